/*
 * Checks which reward dialogs the dialog manager opens for unlock conditions and reward data, in
 * what order and with what texts. The constructor adds the player, assets, resource registry and
 * remote settings to the menu world and then loads the dialog templates. A test asks for popups,
 * steps a frame and uses ShowAll to close them one after another, collecting each as it comes up.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Tests.Content;
using Qv.Client.UI;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using static Qv.Client.UI.QVDialogManager;

namespace Qv.Client.Tests.UI;

public sealed class RewardPopupTests : IDisposable
{
    readonly MenuWorld _menus = new(LogicMenuType.Arcade);

    public RewardPopupTests()
    {
        // The popups read the player's collection, the content's pictures and the duplicate payout, as in the game.
        World world = _menus.Host.World;
        world.CreateObject("Users").AddComponent<UserStateManager>().PlayerModel = ShippedPlayer.Create(out _);
        world.AddSystem(new AssetStore(world, AssetStore.DefaultContentRoot));
        world.CreateObject("Registry").AddComponent<ResourceManagerMono>();
        world.CreateObject("RemoteSettings").AddComponent<RemoteSettingsManager>();
        LoadRewardDialogs(_menus);
    }

    /// <summary>Gives the menus the shipped templates of both result dialogs.</summary>
    internal static void LoadRewardDialogs(MenuWorld menus)
    {
        foreach (QVDialogType type in new[] { QVDialogType.ItemReward, QVDialogType.BoughtItemDialog })
        {
            // The dialog's key serves both as the template's name and as its path below the
            // content root, with the extension added.
            string key = DialogKey(type);
            menus.Templates.Add(key, File.ReadAllText(Path.Combine(AssetStore.DefaultContentRoot, key + AssetStore.TemplateExtension)));
        }
        // Settling comes after both templates have been added, so one call covers them.
        menus.Settle();
    }

    public void Dispose() => _menus.Dispose();

    /// <summary>
    /// Popups appear one at a time: closing the current one and stepping a frame brings up the
    /// next. The limit of 20 ends the loop if a dialog refuses to close.
    /// </summary>
    List<QVDialog> ShowAll()
    {
        var shown = new List<QVDialog>();
        for (int i = 0; i < 20 && Dialogs.GetCurrentDialog() is { } current; i++)
        {
            shown.Add(current);
            current.Close();
            _menus.Host.StepFrame();
        }
        return shown;
    }

    QVDialogManager Dialogs => _menus.Dialogs;

    [Fact]
    public void Unlock_conditions_open_one_item_popup_each_with_line_breaks_as_spaces()
    {
        // An empty list must open nothing.
        Dialogs.ShowRewardPopupsFromUnlockConditions([]);
        _menus.Host.StepFrame();
        Assert.Null(Dialogs.GetCurrentDialog());

        Dialogs.ShowRewardPopupsFromUnlockConditions(
        [
            new AchievementCondition(ItemType.Car, 5, AchievementConditionType.FlawlessVictories, 0, 3, () => "赢得三场\n比赛"),
            new AchievementCondition(ItemType.Helmet, 2, AchievementConditionType.FlawlessVictories, 0, 3, () => "second"),
        ]);
        _menus.Host.StepFrame();
        List<QVDialog> shown = ShowAll();
        Assert.Equal(2, shown.Count);
        var first = Assert.IsType<ItemRewardDialog>(shown[0]);
        // The line break in the condition's text has become a space.
        Assert.Equal("赢得三场 比赛", first._descriptionLabel!.Text);
        Assert.Equal("you_got", first._titleLabel!.Text);
    }

    [Fact]
    public void A_reward_of_coins_and_a_helmet_shows_the_coins_first_and_mission_keys_show_nothing()
    {
        // Mission keys, an empty box list and the premium flag together still open no popup.
        Dialogs.ShowRewardPopup(new RewardData { MissionKeys = 3, GachaBoxIds = [], BattlePassPremium = true }, null, null, null, null);
        _menus.Host.StepFrame();
        Assert.Null(Dialogs.GetCurrentDialog());

        var filled = new List<BoughtItemDialog>();
        Dialogs.ShowRewardPopups([new RewardData { Coins = 100, Helmets = [LogicHelmetId.FromContentNumber(2)] }], filled.Add);
        _menus.Host.StepFrame();
        List<QVDialog> shown = ShowAll();
        Assert.Equal(2, shown.Count);
        // The callback must have received the same dialogs in the order they were shown, coins at
        // 0 and the helmet at 1.
        Assert.Equal(shown.Cast<BoughtItemDialog>(), filled);
        Assert.Equal("100", filled[0].ItemName);
        Assert.Equal(0, filled[1].BoltReward);
        Assert.Contains("helmet", filled[1].Title);
    }
}
