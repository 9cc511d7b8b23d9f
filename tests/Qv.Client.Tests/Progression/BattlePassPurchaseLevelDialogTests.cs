/*
 * Drives the level offer and the help dialog of the pass screen inside a started client whose
 * server runs offline beside it. The constructor starts a fresh world for each test and registers
 * the pass scene. A test then loads that scene, steps frames until it has a season and road slots,
 * and works the dialogs through the shared dialog manager. Results are read from the client's
 * player model, and after a successful purchase from the server's copy too.
 */
using System.Globalization;
using Qv.Client.App;
using Qv.Client.Progression;
using Qv.Client.Tests.App;
using Qv.Client.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Progression;

/// <summary>The pass screen's dialogs over a real offline session: the level offer from the road, and the help.</summary>
public sealed class BattlePassPurchaseLevelDialogTests : IDisposable
{
    readonly StartupWorld _game = new();

    public BattlePassPurchaseLevelDialogTests()
    {
        _game.RunStartup();
        // The tests load the pass scene by name, so it has to be registered before the first of
        // them asks for it.
        Qv.Client.Composition.ClientScenes.Register(_game.Host.World.SceneRegistry, BattlePassScene.Register);
    }

    public void Dispose() => _game.Dispose();

    PlayerModel Player => _game.Users.PlayerModel!;

    /// <summary>
    /// The price is read from the game config, so the gem checks follow the configured cost instead
    /// of a fixed number.
    /// </summary>
    int LevelCost => Player.GameConfig.InAppProductData[InAppProductId.FromString(BattlePassPurchaseLevelDialog.LevelProductId)!].Cost;

    BattlePassPurchaseLevelDialog OpenFromRoad(out LogicBattlePassSeason season)
    {
        _game.Host.World.LoadScene(BattlePassScene.Name);
        BattlePassScene? scene = null;
        // The condition assigns the scene while it polls, so after the wait the variable holds the
        // very instance that passed. Waiting for slots as well as the season means the road is
        // built before its level button is looked up.
        _game.StepUntil(() => (scene = _game.Host.World.FindComponent<BattlePassScene>()) is { ShownSeason: not null, Slots.Count: > 0 }, "the pass screen");
        season = scene!.ShownSeason!;
        _game.Host.World.FindComponent<BattlePassPurchaseLevelButton>()!.OpenBattlePassPurchaseLevelDialog();
        QVDialogManager manager = QVDialogManager.Instance!;
        _game.StepUntil(() => manager.GetCurrentDialog() is BattlePassPurchaseLevelDialog, "the level offer");
        return (BattlePassPurchaseLevelDialog)manager.GetCurrentDialog()!;
    }

    [Fact]
    public void The_offer_prices_the_next_level_in_gems_and_buying_raises_the_level_closes_and_announces_it()
    {
        BattlePassPurchaseLevelDialog dialog = OpenFromRoad(out LogicBattlePassSeason season);
        Assert.Same(season, dialog.Season);
        Assert.Equal(BattlePassPurchaseLevelDialog.LevelProductId, dialog.Product!.ProductId!.ToString());
        Assert.EndsWith(LevelCost.ToString(CultureInfo.InvariantCulture), dialog.CostText);
        // A gift of exactly one level's price covers the purchase whatever the player started
        // with. The balance is read only afterwards, so the later difference is the price alone.
        DeveloperSetup.Run(_game.Host, new LogicGiveGemsDebugAction(LevelCost, "test"));
        int gems = Player.Inventory.NumGems;
        int level = BattlePassScene.DisplayLevel(Player, season);
        string next = (level + 1).ToString(CultureInfo.InvariantCulture);

        // The currency tag is drawn as its icon, never as the markup itself.
        Assert.NotNull(dialog._costText!.SpriteAtlas);
        // Experience already earned inside the level, on both sides as play would have left it.
        foreach (PlayerModel side in new[] { Player, _game.Online.OfflineServer!.PlayerModel! })
            side.InApps.GiveBattlePassExperience(side, season.SeasonId!, 22, "test");
        // The 22 points must stay short of the next level. If they crossed it, the level and the
        // next level's text read above would be out of date.
        Assert.Equal(level, BattlePassScene.DisplayLevel(Player, season));
        // Total experience less the requirement of the level already reached leaves the progress
        // inside that level: a total of 22 over a requirement of 0 gives 22.
        int earned = Player.InApps.GetBattlePassExperience(season.SeasonId)
            - Player.InApps.GetPreviousRewardExperienceRequirement(Player, season);
        Assert.True(earned > 0);

        dialog.PurchaseLevel();

        Assert.Equal(gems - LevelCost, Player.Inventory.NumGems);
        Assert.Equal(level + 1, BattlePassScene.DisplayLevel(Player, season));
        Assert.Equal(next, _game.Host.World.FindComponent<BattlePassScene>()!.LevelText);
        // The experience earned inside the level stays earned in the level bought.
        Assert.StartsWith(earned.ToString(CultureInfo.InvariantCulture) + "/", BattlePassScene.ExperienceLine(Player, season));
        // The level reached is announced; the note reads the level of the shown season.
        Assert.True(RuntimeSettings.Instance!.hasBattlePassLevelUpBeenShown);
        var note = _game.Host.World.FindComponent<BattlePassScene>()!.Object.AddComponent<BattlePassLevelUpDialog>();
        note.Setup(0, Player.InApps.GetBattlePassExperience(season.SeasonId));
        Assert.Equal(next, note.LevelText);
        _game.StepUntil(() => dialog.Object.IsDestroyed, "the offer closing");
        // Both models were given the same 22 points by hand, so their totals can agree only once
        // the server has carried out the purchase too.
        _game.StepUntil(() => _game.Online.OfflineServer!.PlayerModel!.InApps.GetBattlePassExperience(season.SeasonId)
            == Player.InApps.GetBattlePassExperience(season.SeasonId), "the server's level");
    }

    [Fact]
    public void Without_gems_the_purchase_tells_so_changes_nothing_and_closes()
    {
        BattlePassPurchaseLevelDialog dialog = OpenFromRoad(out LogicBattlePassSeason season);
        // Taking exactly what the balance holds leaves zero gems, whatever the starting amount
        // was.
        Player.Inventory.TakeGems(Player, Player.Inventory.NumGems, "test");
        int experience = Player.InApps.GetBattlePassExperience(season.SeasonId);

        dialog.PurchaseLevel();

        Assert.Equal(experience, Player.InApps.GetBattlePassExperience(season.SeasonId));
        QVDialogManager manager = QVDialogManager.Instance!;
        _game.StepUntil(() => manager.GetCurrentDialog() is GenericWideInfoDialog, "the not-enough-gems note");
        Assert.True(dialog.Object.IsDestroyed || !dialog.Object.ActiveSelf || manager.GetCurrentDialog() != dialog);
    }

    [Fact]
    public void The_info_button_opens_the_pass_help_and_a_season_switch_closes_it()
    {
        _game.Host.World.LoadScene(BattlePassScene.Name);
        BattlePassScene? scene = null;
        _game.StepUntil(() => (scene = _game.Host.World.FindComponent<BattlePassScene>()) is { ShownSeason: not null, Slots.Count: > 0 }, "the pass screen");
        QVDialogManager manager = QVDialogManager.Instance!;

        _game.Host.World.FindComponent<BattlePassInfoButton>()!.OpenInfoDialog();
        _game.StepUntil(() => manager.GetCurrentDialog() is BattlePassInfoDialog, "the pass help");
        var help = (BattlePassInfoDialog)manager.GetCurrentDialog()!;
        Assert.NotNull(help._premiumStatus);
        // A new player has no pro pass in the shown season.
        Assert.False(help._premiumSwitch!.ShowsPremium);
        Assert.True(help._premiumSwitch._disableWithPremium[0].ActiveSelf);

        scene!.SwitchSeason();
        // No frame is stepped after the switch, so the season change itself has to clear the
        // current dialog.
        Assert.Null(manager.GetCurrentDialog());
    }
}
