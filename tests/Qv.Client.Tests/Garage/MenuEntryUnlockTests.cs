/*
 * Checks that games played unlock items, in play and in the rule tables. The first class counts
 * every reward popup through the dialog event, sets the games played on the client's and the
 * offline server's player, and walks through a menu to set off the unlock. It then waits until the
 * server has confirmed the client's operations. The second class needs no world: it compares the
 * client's unlock rows with the shared rules.
 */
using Qv.Client.App;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Garage;

public sealed class MenuEntryUnlockTests : IDisposable
{
    static readonly LogicHelmetId Golden = LogicHelmetId.FromContentNumber(165);

    readonly ClassicWorld _world = new();
    readonly List<ItemRewardDialog> _popups = [];

    /// <summary>
    /// The listener is added before any test opens the lobby, so a popup raised by that first menu
    /// is caught too.
    /// </summary>
    public MenuEntryUnlockTests() => QVDialogManager.OnDialogOpen += Opened;

    public void Dispose()
    {
        // The event is static and would keep this instance and its list alive, so the listener has
        // to come off.
        QVDialogManager.OnDialogOpen -= Opened;
        _world.Dispose();
    }

    void Opened(QVDialog dialog)
    {
        if (dialog is ItemRewardDialog popup)
            _popups.Add(popup);
    }

    /// <summary>
    /// The offline server keeps a player model of its own, next to the client's in _world.Player.
    /// </summary>
    PlayerModel Server => OnlineManager.Instance!.OfflineServer!.PlayerModel!;

    /// <summary>
    /// The count is written straight into the models and no action carries it over, so both have to
    /// be set to the same number for the two sides to agree on the unlock.
    /// </summary>
    void Played(int games)
    {
        // Both sides count the practice games the player finished.
        _world.Player.GameModes.SetGameModeGamesPlayedCount(LogicGameMode.Classic1P, games);
        Server.GameModes.SetGameModeGamesPlayedCount(LogicGameMode.Classic1P, games);
    }

    void EnterAnotherMenuAndBack()
    {
        AsyncMenuHandler menus = AsyncMenuHandler.Instance!;
        LogicMenuType lobby = menus.CurrentMenuType;
        menus.OpenMenu(LogicMenuType.TrophyRoad, null);
        _world.WaitUntilLoaded(() => menus is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.TrophyRoad }, "the trophy road");
        menus.CloseMenu(null, 1);
        _world.WaitUntilLoaded(() => !menus.IsTransitionInProgress && menus.CurrentMenuType == lobby, "the lobby again");
    }

    [Fact]
    public void Entering_a_menu_with_the_games_played_unlocks_the_helmet_once_on_both_sides_with_one_popup()
    {
        // 24 is one game short, so opening the lobby must unlock nothing and raise no popup; 25
        // further down is the first count that does.
        Played(24);
        GarageLobby.Open(_world);
        Assert.False(_world.Player.Inventory.IsHelmetUnlocked(Golden));
        Assert.Empty(_popups);

        Played(25);
        EnterAnotherMenuAndBack();
        _world.WaitUntil(() => _popups.Count > 0, 600, "the reward popup");
        Assert.True(_world.Player.Inventory.IsHelmetUnlocked(Golden));
        ItemRewardDialog popup = Assert.Single(_popups);
        Assert.Equal(_world.Player.GameConfig.HelmetData[Golden].Name is { } key ? UIBuild.Text(key) : "", popup.ItemName);

        QVDialogManager.Require().CloseCurrentDialog();
        EnterAnotherMenuAndBack();
        // The condition is false throughout, so this simply runs 60 steps and gives a second popup
        // time to appear if one were wrongly raised.
        _world.StepUntil(() => false, 60);
        Assert.Single(_popups);

        var context = UserStateManager.Require().PlayerContext!;
        // The index is noted first, so the wait ends once the server has confirmed the operations
        // up to this point. Only then do the desync flag and the server's helmet say anything.
        int last = context.Journal.LastOperationIndex;
        _world.WaitUntil(() => context.Journal.ConfirmedOperationIndex >= last, 3000, "the server's confirmation");
        Assert.False(context.IsDesynchronized);
        Assert.True(Server.Inventory.IsHelmetUnlocked(Golden));
    }
}

public sealed class AchievementUnlockTableTests
{
    // The client's rows say when an item unlocks; the shared rules are what the server admits.
    [Fact]
    public void Every_games_played_unlock_of_the_client_is_one_the_server_admits_alike()
    {
        var modes = new Dictionary<Qv.Client.Content.AchievementConditionType, LogicGameMode>
        {
            [Qv.Client.Content.AchievementConditionType.GamesPlayed1PScore] = LogicGameMode.Classic1P,
            [Qv.Client.Content.AchievementConditionType.GamesPlayed2PScore] = LogicGameMode.Classic2P,
            [Qv.Client.Content.AchievementConditionType.MissionsCompleted] = LogicGameMode.Missions,
            [Qv.Client.Content.AchievementConditionType.SuperStarMissionsCompleted] = LogicGameMode.Calendar,
        };
        // Conditions outside the four counted types are left out, and the check below keeps the
        // loop from passing on an empty list.
        var counted = Qv.Client.Content.StaticDataObjects.achievementConditions.Where(c => modes.ContainsKey(c.achievementConditionType)).ToList();
        Assert.NotEmpty(counted);
        foreach (Qv.Client.Content.AchievementCondition row in counted)
        {
            // The rule id is the item's kind followed by its number: a helmet with id 165 becomes
            // helmet165. Any kind other than car or helmet is looked up as an arena.
            string id = (row.itemTypeToBeUnlocked switch { Qv.Client.Content.ItemType.Car => "car", Qv.Client.Content.ItemType.Helmet => "helmet", _ => "arena" }) + row.itemToBeUnlockedID;
            Qv.Shared.Rules.AchievementUnlockRule? rule = Qv.Shared.Rules.AchievementUnlockRules.RuleFor(id);
            Assert.True(rule != null, id);
            Assert.Equal((modes[row.achievementConditionType], row.valueToAchieve), (rule.Mode, rule.GamesPlayed));
        }
    }
}
