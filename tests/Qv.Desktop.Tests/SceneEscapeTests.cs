/*
 * Opens the desktop's scenes one by one in a headless host, presses Escape and checks what the
 * press did. Expected pairs a scene name with an Answer: one test holds its keys against the scene
 * registry, and Scenes turns its entries into the cases of the other. That test steps frames until
 * Ready sees the state the answer needs, presses the key, then runs the answer's checks in a
 * switch. The game is read through process-wide instances such as InputManager.Instance and
 * MenuHandler.Instance, so the class joins a collection that does not run in parallel with other
 * tests.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Match;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Client.Composition;
using Qv.Client.Screens;
using Qv.Client.Screens.Splash;

namespace Qv.Desktop.Tests;

/// <summary>
/// No screen leaves the player without a way out: in every scene the desktop can open, Escape either
/// does the scene's own back action or asks whether to quit, and the question's "退出" ends the game.
/// </summary>
[Collection(nameof(SceneDrawsTests))]
public sealed class SceneEscapeTests
{
    /// <summary>
    /// An answer is used twice by Escape_answers_in_every_scene: Ready turns it into the state to
    /// wait for before the press, and the switch turns it into the checks afterwards. A new value
    /// needs an arm in both; without one in Ready, the wait runs out and the test fails before the
    /// key is pressed. The enum is public because public test methods take it as a parameter.
    /// </summary>
    public enum Answer
    {
        /// <summary>The quit question opens.</summary>
        AsksToQuit,
        /// <summary>The match's start view is left for the menu.</summary>
        LeavesForMenu,
        /// <summary>A screen of its own (quests, pass) goes back to the menu by its own back action.</summary>
        BackToMenu,
        /// <summary>The running match pauses.</summary>
        Pauses,
        /// <summary>The dialog on top takes the press. This host has no config archive beside it, so the
        /// start-up opens its damaged-config dialog and the menu its offline notice.</summary>
        DialogTakesIt,
        /// <summary>A screen opened over the lobby goes back to it.</summary>
        GoesBack,
        /// <summary>The shop leaves for the menu scene.</summary>
        LeavesShop,
        /// <summary>The house ad on top closes early.</summary>
        AdCloses,
        /// <summary>The scripted first battle goes on: leaving it would skip the first car.</summary>
        Ignored,
        /// <summary>The lobby's open match-rule panel closes; the lobby stays.</summary>
        PanelCloses,
        /// <summary>A services overlay (data request form, achievements screen) closes.</summary>
        OverlayCloses,
        /// <summary>The leaderboards' reward road closes; the leaderboards stay.</summary>
        RoadCloses,
    }

    /// <summary>
    /// Keys are scene names, compared without regard to case. Two constants that hold the same name
    /// do not clash here: the indexer form overwrites, so the later entry's answer counts. The
    /// answers hold for this host, with no session and no config archive, so a scene meant to show
    /// a window may be listed with the answer of the menu beneath it. When a scene is registered,
    /// add its line here, or the registry test fails.
    /// </summary>
    static readonly Dictionary<string, Answer> Expected = new(StringComparer.OrdinalIgnoreCase)
    {
        [SplashScene.Name] = Answer.DialogTakesIt,
        [Qv.Client.Tutorial.TutorialScene.Name] = Answer.Ignored,
        [Qv.Client.Composition.Showcase.TutorialShowcase.StageScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.TutorialShowcase.PrizeScene] = Answer.AsksToQuit,
        // Without a config archive this host starts no session, so the step is never handed over.
        [Qv.Client.Composition.Showcase.MenuTutorialShowcase.SceneName] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.ArenaTutorialShowcase.SceneName] = Answer.AsksToQuit,
        [Qv.Client.Car.DriveScene.Name] = Answer.AsksToQuit,
        [Qv.Client.Car.DriveScene.DemoName] = Answer.AsksToQuit,
        [GameScene.Name] = Answer.LeavesForMenu,
        [MatchDemoScene.Name] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.MenuShowcaseScene.Name] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.ScrollShowcasePages.CarouselName] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.ScrollShowcasePages.RingName] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.ScrollShowcasePages.PagesName] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.CharacterShowcasePage.Name] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.LegacyShowcasePages.LegacyPopupScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.LegacyShowcasePages.TooltipScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.LegacyShowcasePages.TabsScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.LegacyShowcasePages.RefusalScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.LegacyShowcasePages.ArcadeTooltipScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.HouseAdShowcasePage.Name] = Answer.AdCloses,
        [Qv.Client.Content.ContentGalleryScene.Name] = Answer.AsksToQuit,
        [Qv.Client.Content.ContentGalleryScene.EnglishName] = Answer.AsksToQuit,
        [MenuScene.Name] = Answer.DialogTakesIt,
        [Qv.Client.Shop.KioskShopScene.Name] = Answer.LeavesShop,
        // Without a config archive this host starts no session, so the shop lists nothing and no popup opens.
        [Qv.Client.Composition.Showcase.ShopShowcases.ConfirmShowcaseName] = Answer.LeavesShop,
        [Qv.Client.Composition.Showcase.ShopShowcases.OfferShowcaseName] = Answer.LeavesShop,
        [Qv.Client.Composition.Showcase.ShopShowcases.OfferDialogShowcaseName] = Answer.LeavesShop,
        [Qv.Client.Composition.Showcase.ShopShowcases.RefreshShowcaseName] = Answer.LeavesShop,
        [Qv.Client.Composition.Showcase.ShopShowcases.PurchaseShowcaseName] = Answer.LeavesShop,
        [Qv.Client.Composition.Showcase.ShopShowcases.OfferPageShowcaseName] = Answer.LeavesShop,
        [Qv.Client.Composition.Showcase.ShopShowcases.ScrolledShowcaseName] = Answer.LeavesShop,
        [Qv.Client.Composition.Showcase.ShopShowcases.DailyShowcaseName] = Answer.LeavesShop,
        // Without a config archive this host starts no session, so these windows never open over their menu.
        [Qv.Client.Composition.Showcase.SidebarShowcasePages.ProfileScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.SidebarShowcasePages.PaymentScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.SidebarShowcasePages.PoolsScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.SidebarShowcasePages.EmblemScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.SidebarShowcasePages.HelmetScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.SidebarShowcasePages.RiftBoltsOfferScene] = Answer.AsksToQuit,
        [Qv.Client.Match.EndScreen.EndScreenManager.SceneName] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.GarageShowcase.ModeSelectScene] = Answer.GoesBack,
        [Qv.Client.Composition.Showcase.GarageShowcase.CollectionScene] = Answer.GoesBack,
        // The book and its craft open from the sidebar once a session is ready, which this host never has.
        [Qv.Client.Composition.Showcase.CollectionShowcase.BookScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.CollectionShowcase.CraftScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.CollectionShowcase.HelpScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.CollectionShowcase.EventArenaScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.MainMenuShowcase.Scene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.BobbleheadShowcase.Scene] = Answer.AsksToQuit,
        // Without a session the lobby is not opened and the popup not shown: the menus answer.
        [Qv.Client.Composition.Showcase.VideoPlacementShowcase.Scene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.VideoPlacementShowcase.PromoScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.GarageShowcase.CarUpgradeScene] = Answer.GoesBack,
        [Qv.Client.Composition.Showcase.GarageShowcase.TraitInfoScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.GarageShowcase.HelmetSlotScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.GarageShowcase.CarRentScene] = Answer.GoesBack,
        [Qv.Client.Composition.Showcase.GarageShowcase.CarSelectionScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.GarageShowcase.CarSelectionEventScene] = Answer.AsksToQuit,
        // Without a config archive this host has no player, so no offer is called up over the lobby.
        [Qv.Client.Composition.Showcase.OfferShowcase.ContextualOfferScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.OfferShowcase.SidebarOfferScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.OfferShowcase.TestDriveOfferScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.LeaderboardShowcase.Scene] = Answer.GoesBack,
        [Qv.Client.Composition.Showcase.TrophyRoadShowcase.Scene] = Answer.GoesBack,
        [Qv.Client.Composition.Showcase.LevelPopupsShowcase.Scene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.ZipStreakPopupsShowcase.StreakScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.ZipStreakPopupsShowcase.MonthlyScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.BattleShowcase.LobbyScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.BattleShowcase.IntroScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.BattleShowcase.RoundScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.BattleShowcase.VictoryScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.BattleShowcase.SummaryScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.BattleShowcase.PoolsScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.BattleShowcase.SpinnerScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.BattleShowcase.ResultsScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.BattleShowcase.DefeatScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.BattleShowcase.StuntProgressScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.RiftEndScreenShowcase.SceneName] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.RiftShowcase.LobbyScene] = Answer.AsksToQuit,
        // Without a player here the lobby's popups and dialogs have no event to show: back asks to quit.
        [Qv.Client.Composition.Showcase.RiftShowcase.FirstVisitScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.RiftShowcase.RefillScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.RiftShowcase.NextWeekPrizeScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.RiftShowcase.BattleOverScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.RiftShowcase.GameOverScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.RiftShowcase.VersusScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.RiftShowcase.LeaderboardScene] = Answer.AsksToQuit,
        [Qv.Client.Modes.Classic.ClassicMode.DemoSceneName] = Answer.Pauses,
        [Qv.Client.Modes.Classic.ClassicMode.PowerUpsDemoSceneName] = Answer.Pauses,
        [Qv.Client.Modes.Classic.ClassicMode.ItemsDemoSceneName] = Answer.Pauses,
        // With no box queued (no session here) the gacha scenes leave at once for the menu.
        [Qv.Client.App.RewardManager.GachaSceneName] = Answer.DialogTakesIt,
        [Qv.Client.Shop.GachaScene.DemoName] = Answer.DialogTakesIt,
        [Qv.Client.Composition.Showcase.ResultDialogShowcasePage.BoughtScene] = Answer.DialogTakesIt,
        [Qv.Client.Composition.Showcase.ResultDialogShowcasePage.RewardScene] = Answer.DialogTakesIt,
        [Showcase.ShowcaseScene.Name] = Answer.AsksToQuit,
        [Qv.Client.Progression.QuestScene.Name] = Answer.BackToMenu,
        [Qv.Client.Progression.BattlePassScene.Name] = Answer.BackToMenu,
        [Qv.Client.Progression.BattlePassScene.PreviousSeasonSceneName] = Answer.BackToMenu,
        [Qv.Client.Progression.BattlePassScene.PurchaseSceneName] = Answer.BackToMenu,
        [Qv.Client.Progression.QuestScene.DeepLinkSceneName] = Answer.BackToMenu,
        [Qv.Client.Shop.GachaScene.BoxInfoDemoName] = Answer.DialogTakesIt,
        [Qv.Client.Shop.GachaScene.CarInfoDemoName] = Answer.DialogTakesIt,
        [Qv.Client.Shop.GachaScene.OddsDemoName] = Answer.DialogTakesIt,
        [Qv.Client.Shop.GachaScene.SummaryDemoName] = Answer.DialogTakesIt,
        [Qv.Client.Shop.GachaScene.CarOpeningDemoName] = Answer.DialogTakesIt,
        [Qv.Client.Shop.AdRemovalPopupDemo.Name] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.EffectsShowcasePage.Name] = Answer.AsksToQuit,
        // Without a session here the pass screen shows no season, so its dialogs do not stay open.
        [Qv.Client.Progression.BattlePassScene.NewSeasonSceneName] = Answer.BackToMenu,
        [Qv.Client.Progression.BattlePassScene.PromotionSceneName] = Answer.BackToMenu,
        [Qv.Client.Progression.BattlePassScene.ProInfoSceneName] = Answer.BackToMenu,
        [Qv.Client.Progression.BattlePassScene.SubscriptionSceneName] = Answer.BackToMenu,
        [Qv.Client.Composition.Showcase.ArcadeRulesShowcase.Name] = Answer.PanelCloses,
        [Qv.Client.Modes.Classic.ClassicMode.GameOverDemoSceneName] = Answer.Pauses,
        [Qv.Client.Modes.Classic.ClassicMode.ReplayBarDemoSceneName] = Answer.Pauses,
        [Qv.Client.Modes.Classic.ClassicMode.RematchDemoSceneName] = Answer.Pauses,
        [Qv.Client.Screens.Football.FootballScreens.DemoSceneName] = Answer.Pauses,
        [Qv.Client.Screens.Koth.KothScreens.DemoSceneName] = Answer.Pauses,
        [Qv.Client.Screens.Football.FootballScreens.EndDemoSceneName] = Answer.Pauses,
        [Qv.Client.Screens.Koth.KothScreens.EndDemoSceneName] = Answer.Pauses,
        [Qv.Client.Composition.Showcase.MissionShowcase.ClockScene] = Answer.Pauses,
        // Without a session the mission scenes stay at the lobby they start from.
        [Qv.Client.Composition.Showcase.MissionShowcase.StadiumsScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.MissionShowcase.NextStadiumScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.MissionShowcase.CardsScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.MissionShowcase.MatchScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.MissionShowcase.RewardScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.DailyChallengeShowcase.SceneName] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.CalendarShowcase.MonthScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.CalendarShowcase.CardScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.CalendarShowcase.EventScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.CalendarShowcase.MatchScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.CollectionEventShowcase.RequirementsScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.CollectionEventShowcase.ArenaPageScene] = Answer.AsksToQuit,
        // The identity dialog has no cancel: the back key leaves it open.
        [Qv.Client.Composition.Showcase.ComplianceShowcasePage.Name] = Answer.DialogTakesIt,
        [Qv.Client.Composition.Showcase.ComplianceShowcasePage.DataRequestScene] = Answer.OverlayCloses,
        [Qv.Client.Composition.Showcase.ComplianceShowcasePage.AchievementsScene] = Answer.OverlayCloses,
        // Both open over the menu once a session is ready, which this host never has.
        [Qv.Client.Composition.Showcase.ComplianceShowcasePage.SettingsScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.ComplianceShowcasePage.ConsentScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.LeaderboardShowcase.RewardRoadScene] = Answer.RoadCloses,
        // The event reward dialog opens over the lobby once a session is ready, which this host never has.
        [Qv.Client.Composition.Showcase.LeaderboardShowcase.EventRewardScene] = Answer.AsksToQuit,
        // These open over the lobby once a session is ready, which this host never has.
        [Qv.Client.Composition.Showcase.OfferShowcase.GiftScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.OfferShowcase.GiftRevealScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.OfferShowcase.CommunityHubScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.CommunityHubInboxShowcase.SceneName] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.CommunityHubInboxShowcase.SocialSceneName] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.CommunityHubInboxShowcase.ReplaySceneName] = Answer.BackToMenu,
        [Qv.Client.Social.Replays.ReplayScene.Name] = Answer.BackToMenu,
        // The demo match until its replay opens over it.
        [Qv.Client.Composition.Showcase.RecordedReplayShowcase.Name] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.ReplayCardShowcase.Name] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.OfferShowcase.ProductInfoScene] = Answer.LeavesShop,
        [Qv.Client.Composition.Showcase.ShowerShowcase.SpawnersSceneName] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.ShowerShowcase.SceneName(Qv.Client.Content.SuddenDeathType.Asteroids)] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.ShowerShowcase.SceneName(Qv.Client.Content.SuddenDeathType.Spikes)] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.ShowerShowcase.SceneName(Qv.Client.Content.SuddenDeathType.Volcano)] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.ShowerShowcase.SceneName(Qv.Client.Content.SuddenDeathType.Cows)] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.ShowerShowcase.SceneName(Qv.Client.Content.SuddenDeathType.Football)] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.ShowerShowcase.SceneName(Qv.Client.Content.SuddenDeathType.Mine)] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.ShowerShowcase.SceneName(Qv.Client.Content.SuddenDeathType.Tyres)] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.ShowerShowcase.SceneName(Qv.Client.Content.SuddenDeathType.RandomItems)] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.ShowerShowcase.SceneName(Qv.Client.Content.SuddenDeathType.Penguins)] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.ShowerShowcase.SceneName(Qv.Client.Content.SuddenDeathType.Rockets)] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.ShowerShowcase.SceneName(Qv.Client.Content.SuddenDeathType.Lanterns)] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.ShowerShowcase.SceneName(Qv.Client.Content.SuddenDeathType.BurningTyres)] = Answer.AsksToQuit,
        // The banner and the update dialog come over the lobby once a session is ready, which this host never has.
        [Qv.Client.Composition.Showcase.ServiceNoticeShowcase.MaintenanceScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.ServiceNoticeShowcase.UpdateScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.ServiceNoticeShowcase.OfflineLobbyScene] = Answer.AsksToQuit,
        // Without a session here the advert and prompt screens never open over the lobby.
        [Qv.Client.Composition.Showcase.AdLadderShowcase.LadderScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.AdLadderShowcase.GameOverOfferScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.AdLadderShowcase.RateUsScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.AdLadderShowcase.SurveyPopupScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.AdLadderShowcase.SurveyScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.AdLadderShowcase.NotificationActionsScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.AdLadderShowcase.GoldRushOfferScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.ArenaSetPieceShowcase.MoversScene] = Answer.Pauses,
        [Qv.Client.Composition.Showcase.ArenaSetPieceShowcase.FieldsScene] = Answer.Pauses,
        [Qv.Client.Composition.Showcase.ArenaSetPieceShowcase.GravityScene] = Answer.Pauses,
        [Qv.Client.Composition.Showcase.ArenaSetPieceShowcase.PropsScene] = Answer.Pauses,
        [Qv.Client.Composition.Showcase.ArenaSetPieceShowcase.TargetsScene] = Answer.Pauses,
        [Qv.Client.Composition.Showcase.ArenaSetPieceShowcase.SawWorksScene] = Answer.Pauses,
        [Qv.Client.Composition.Showcase.ArenaSetPieceShowcase.MeadowScene] = Answer.Pauses,
        [Qv.Client.Composition.Showcase.ArenaSetPieceShowcase.ToyDepotScene] = Answer.Pauses,
        [Qv.Client.Composition.Showcase.BossKitShowcase.SceneName] = Answer.Pauses,
        [Qv.Client.Composition.Showcase.BossWeaponsShowcase.SceneName] = Answer.Pauses,
        [Qv.Client.Composition.Showcase.RobotBossShowcase.SceneName] = Answer.Pauses,
        [Qv.Client.Composition.Showcase.MissionBossShowcase.PenguinScene] = Answer.Pauses,
        [Qv.Client.Composition.Showcase.MissionBossShowcase.UfoScene] = Answer.Pauses,
        [Qv.Client.Composition.Showcase.MissionBossShowcase.SpiderScene] = Answer.Pauses,
        [Qv.Client.Composition.Showcase.MissionBossShowcase.MonstersScene] = Answer.Pauses,
        [Qv.Client.Composition.Showcase.MissionBossShowcase.VorarizScene] = Answer.Pauses,
        // The hunt's demos start on the menu; without a session here the lobby is never pressed open.
        [Qv.Client.Composition.Showcase.RaidShowcase.LobbyScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.RaidShowcase.FightScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.RaidShowcase.PhaseWonScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.RaidShowcase.LootScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.RaidShowcase.HuntOrWaitScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.RaidShowcase.InfoPopupScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.RaidShowcase.CarPickerScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.RaidShowcase.DragonScene] = Answer.AsksToQuit,
        [Qv.Client.Screens.ZaveVodeze.RiftDemos.RunScene] = Answer.Pauses,
        [Qv.Client.Screens.ZaveVodeze.RiftDemos.LevelUpScene] = Answer.Pauses,
        [Qv.Client.Screens.ZaveVodeze.RiftDemos.NemesisScene] = Answer.Pauses,
        // These press their way from the lobby once a session is ready, which this host never has.
        [Qv.Client.Composition.Showcase.SettingsShowcase.DeviceInfoScene] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.StatisticsShowcase.Scene] = Answer.AsksToQuit,
        // The save conflict opens over the lobby once a session is ready, which this host never has.
        [Qv.Client.Composition.Showcase.SaveConflictShowcase.SceneName] = Answer.AsksToQuit,
        [Qv.Client.Debug.DebugScenes.EmptyTestScene] = Answer.AsksToQuit,
        // The debug tools open over the menu in a developer start only; this host's start is none.
        [Qv.Client.Composition.Showcase.DebugToolShowcases.ConsoleScene] = Answer.AsksToQuit,
        ["DebugToolsGeneral"] = Answer.AsksToQuit,
        ["DebugToolsCars"] = Answer.AsksToQuit,
        ["DebugToolsHelmets"] = Answer.AsksToQuit,
        ["DebugToolsLevels"] = Answer.AsksToQuit,
        ["DebugToolsMissions"] = Answer.AsksToQuit,
        ["DebugToolsDate"] = Answer.AsksToQuit,
        ["DebugToolsOffers"] = Answer.AsksToQuit,
        ["DebugLogViewer"] = Answer.AsksToQuit,
        [Qv.Client.Social.Crew.CrewLobbyScene.Name] = Answer.BackToMenu,
        // Without a session the showcases open no window, so the lobby's own back action answers.
        [Qv.Client.Composition.Showcase.CrewLobbyShowcase.JoinScene] = Answer.BackToMenu,
        [Qv.Client.Composition.Showcase.CrewLobbyShowcase.SearchScene] = Answer.BackToMenu,
        [Qv.Client.Composition.Showcase.CrewLobbyShowcase.CreateScene] = Answer.BackToMenu,
        [Qv.Client.Composition.Showcase.CrewLobbyShowcase.EmblemFormScene] = Answer.BackToMenu,
        [Qv.Client.Composition.Showcase.CrewLobbyShowcase.GroundsScene] = Answer.BackToMenu,
        [Qv.Client.Composition.Showcase.CrewLobbyShowcase.DetailsScene] = Answer.BackToMenu,
        [Qv.Client.Composition.Showcase.CrewLobbyShowcase.MemberInfoScene] = Answer.BackToMenu,
        [Qv.Client.Composition.Showcase.CrewLobbyShowcase.InviteScene] = Answer.BackToMenu,
        [Qv.Client.Composition.Showcase.CrewLobbyShowcase.LeaderboardScene] = Answer.BackToMenu,
        [Qv.Client.Composition.Showcase.CrewLobbyShowcase.QuestsCrewScene] = Answer.BackToMenu,
        [Qv.Client.Composition.Showcase.CrewLobbyShowcase.QuestsMemberScene] = Answer.BackToMenu,
        [Qv.Client.Composition.Showcase.CrewLobbyShowcase.QuestsCrewRewardsScene] = Answer.BackToMenu,
        [Qv.Client.Composition.Showcase.CrewChatShowcase.ChatSceneName] = Answer.AsksToQuit,
        [Qv.Client.Composition.Showcase.CrewChatShowcase.FeedSceneName] = Answer.BackToMenu,
        [Qv.Client.Screens.Saga.SagaMapScene.Name] = Answer.AsksToQuit,
        [Qv.Client.Screens.Saga.SagaMapScene.PopupDemoName] = Answer.AsksToQuit,
        [Qv.Client.Screens.Saga.SagaMapScene.UnlockDemoName] = Answer.AsksToQuit,
        [Qv.Client.Screens.Saga.SagaMissionScreens.DemoSceneName] = Answer.Pauses,
        [Qv.Client.Screens.Saga.SagaMissionScreens.WavesDemoSceneName] = Answer.Pauses,
        ["SagaBossPumpkinDemo"] = Answer.Pauses,
        ["SagaBossUfoDemo"] = Answer.Pauses,
        ["SagaBossPenguinHeadDemo"] = Answer.Pauses,
        ["SagaBossCowDemo"] = Answer.Pauses,
        ["SagaBossSpiderDemo"] = Answer.Pauses,
        ["SagaBossSpiderDeathDemo"] = Answer.Pauses,
        ["SagaBossEscapeDemo"] = Answer.Pauses,
        ["SagaBossVorarizDemo"] = Answer.Pauses,
        ["SagaBossPenguinDemo"] = Answer.Pauses,
        ["SagaBossStarDemo"] = Answer.Pauses,
        ["SagaSawsDemo"] = Answer.Pauses,
        ["SagaWaterDemo"] = Answer.Pauses,
        ["SagaFestivalDemo"] = Answer.Pauses,
        ["SagaBlastDemo"] = Answer.Pauses,
        ["SagaBeastDemo"] = Answer.Pauses,
        ["SagaBeastDeathDemo"] = Answer.Pauses,
        ["SagaLastStandDemo"] = Answer.Pauses,
        ["SagaHazardsDemo"] = Answer.Pauses,
        ["SagaHazardsWaterDemo"] = Answer.Pauses,
        ["SagaHazardsAcidDemo"] = Answer.Pauses,
        ["SagaHazardsOilDemo"] = Answer.Pauses,
        ["SagaHazardsPumpkinJuiceDemo"] = Answer.Pauses,
        ["SagaHazardsLavaDemo"] = Answer.Pauses,
        ["SagaHazardsDeadlyWaterDemo"] = Answer.Pauses,
        ["SagaBossFloatDemo"] = Answer.Pauses,
        // The result screen is open: back leaves the mission (a demo has no saga run to return to, so it ends on the menu).
        [Qv.Client.Screens.Saga.SagaMissionScreens.ResultDemoSceneName] = Answer.LeavesForMenu,
        // The result screen's car selection is open over it: back leaves the mission all the same.
        [Qv.Client.Screens.Saga.SagaMissionScreens.CarChangeDemoSceneName] = Answer.LeavesForMenu,
    };

    /// <summary>
    /// Gives the theory one case per entry of Expected, so a scene added there is tested without
    /// another change. The data comes from the static table alone, since xUnit asks for the cases
    /// before a test has built its host or world.
    /// </summary>
    public static TheoryData<string, Answer> Scenes()
    {
        var data = new TheoryData<string, Answer>();
        // Splits the pair into the theory's two parameters, in the order scene, answer: the entry
        // for GameScene.Name becomes the case (GameScene.Name, LeavesForMenu).
        foreach ((string scene, Answer answer) in Expected)
            data.Add(scene, answer);
        return data;
    }

    /// <summary>
    /// Guards the table in both directions: a scene registered without an entry fails, and so does
    /// an entry whose scene is no longer registered. Without this test a new scene would go
    /// unnoticed, because the theory below runs just the scenes listed in Expected.
    /// </summary>
    [Fact]
    public void Every_scene_the_desktop_registers_has_its_answer_to_escape_listed()
    {
        using var host = new HeadlessHost();
        // Default options are enough, as this test loads no scene and steps no frame; it needs the
        // registry filled and nothing more.
        GameAssembly.Assemble(host.World, new GameOptions());
        // Assemble has registered the game's scenes, such as the menu; this call adds the
        // desktop's own. The theory makes the same two calls in the same order, so the names
        // checked here are the ones it can load.
        DesktopHost.RegisterDesktopScenes(host.World.SceneRegistry);
        // Both sides are sorted because the order of entries does not matter, just the set of
        // names. The sort ignores case but the comparison does not: "Menu" in the table against
        // "menu" in the registry sorts alike and still fails.
        Assert.Equal(Expected.Keys.Order(StringComparer.OrdinalIgnoreCase), host.World.SceneRegistry.Names.Order(StringComparer.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Runs for one scene and its answer, in a fresh host with its own data folder and input
    /// backend. The order matters: assemble, register, load, wait for Ready, count the escape
    /// entries, press, check. A press before Ready holds would reach a half-loaded scene, where a
    /// different answer, or none, could come back.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Escape_answers_in_every_scene(string scene, Answer answer)
    {
        // Files the game writes go to an empty folder of this run, so what one case leaves behind
        // cannot change how the next one starts.
        string folder = Directory.CreateTempSubdirectory("qv-escape-").FullName;
        // The log sink is shared by the whole process, so the present one, which may be null, is
        // kept here and put back in the finally block.
        Action<string>? sink = Log.Sink;
        // Silences the log for this run: errors from scenes opened without their set-up are
        // expected here and do not decide the result.
        Log.Sink = _ => { };
        // Layers are process-wide: the showcase defines its own, the game's scenes use the default one.
        SortingLayers.Define();
        // One backend serves for both keyboard and pointer: the test presses Escape on it, and
        // Click moves and presses its pointer.
        var keys = new HeadlessInputBackend();
        // The host is declared inside the try, so it is disposed before the finally block restores
        // the log and removes the data folder.
        try
        {
            // Drawing is off because the checks read scene objects, menus and handlers, not draws.
            using var host = new HeadlessHost(drawing: false);
            World world = host.World;
            // Opened on their own, the match scenes log errors of their missing set-up and go on, as in the game.
            world.RethrowErrors = false;
            // InputBackend must be the object the test presses, or the game would not see Escape.
            // The fixed seed makes what is drawn from the game's seeded generator repeat from run
            // to run, so a failing scene can be run again under the same start.
            GameAssembly.Assemble(world, new GameOptions { InputBackend = keys, DataFolder = folder, Seed = 7 });
            // Must run before LoadScene, which finds the scene by name: the desktop's own scenes
            // join the registry here.
            DesktopHost.RegisterDesktopScenes(world.SceneRegistry);
            // Raised through the closure below. The AsksToQuit case reads it and expects exactly 1
            // at the end.
            int quits = 0;
            // Subscribed before the scene loads, so a quit raised during loading or by the Escape
            // press itself is counted too and breaks the check for exactly one.
            Application.QuitRequested += () => quits++;

            world.LoadScene(scene);
            // Some frames pass before the first look at Ready. For AsksToQuit an empty escape
            // stack counts as ready, and a scene that has not yet set up its own back action shows
            // an empty stack too; these 10 frames give it time to do so.
            host.StepFrames(10);
            // Waits up to 3000 frames, the default of StepLoading, and goes on as soon as the
            // state is there. A timeout fails here with the awaited answer in the message, so a
            // scene that did not get ready is told apart from one that answered Escape wrongly.
            Assert.True(StepLoading(host, () => Ready(answer)), $"{scene} did not get ready for the back key ({answer})");
            // Taken after Ready and before the press, because loading may add entries until then.
            // DialogTakesIt, OverlayCloses and AdCloses expect one entry fewer afterwards: with 2
            // here, they require 1. A missing InputManager counts as 0.
            int entries = InputManager.Instance?.EscapeActionCount ?? 0;

            // The key is down for one stepped frame, so the game sees the press, and is let go
            // before the checks. Otherwise the frames stepped there would run with Escape still
            // held.
            keys.Press(Key.Escape);
            host.StepFrame();
            keys.Release(Key.Escape);
            // Pauses, DialogTakesIt and PanelCloses check at once, so their effect must be there
            // after the frame of the press; the other cases step or wait further. A value given an
            // arm in Ready must get its case here as well, or the test would pass with nothing
            // checked about the press.
            switch (answer)
            {
                // Walks the whole way out: the question appears, its title is in the language
                // expected for the scene, and its leave button raises one quit.
                case Answer.AsksToQuit:
                    // The popup may take several frames to load, so up to 600 are allowed. Both
                    // halves of the pattern count: null means the question is not the current
                    // popup, and ActiveSelf false means that it exists but is not shown yet.
                    Assert.True(StepLoading(host, () => QuitPopup() is { ActiveSelf: true }, 600), $"Escape in {scene} asked nothing");
                    // The null-forgiving marks rest on the wait above: it ended with a QuitPopup
                    // that was not null, and no frame has been stepped since.
                    Popup popup = QuitPopup()!.GetComponent<Popup>()!;
                    // One scene is expected in English, the gallery's EnglishName; the others must
                    // show the Chinese title. DriveScene.Name, for example, takes the second
                    // branch.
                    string title = scene == Qv.Client.Content.ContentGalleryScene.EnglishName ? "Quit the game?" : "退出游戏？";
                    Assert.Equal(title, popup.titleObj!.GetComponent<UIText>()!.Text);
                    // Find follows child names from the popup's root, so renaming Window or Leave
                    // there breaks this line. Going through the pointer instead of calling the
                    // button's action also tests that the button can be hit on screen.
                    Click(host, keys, popup.Transform.Find("Window/Leave")!.Object);
                    // Click steps the frame of the release before it returns, so a quit raised by
                    // the click is counted by now. 0 would mean that the button did nothing, 2
                    // that the quit was raised twice.
                    Assert.Equal(1, quits);
                    break;
                // Three answers share one check: they differ in the back action Ready waits for,
                // not in where Escape leads. LeavesShop waits for the shop menu's key and
                // LeavesForMenu for that of GameUI, and both must end on the menu scene.
                case Answer.LeavesForMenu or Answer.LeavesShop:
                case Answer.BackToMenu:
                    // A scene change can outlast the frame of the press, so the active scene's
                    // name is polled for up to 600 frames. It must equal MenuScene.Name exactly,
                    // case included.
                    Assert.True(StepLoading(host, () => world.ActiveScene.Name == MenuScene.Name, 600), $"Escape in {scene} stayed there");
                    break;
                case Answer.Pauses:
                    // Ready has already found a GameUI in this world with its tutorial view
                    // closed, which is what the lookup relies on. What counts is that the pause
                    // panel itself is active, not just that the back action ran.
                    Assert.True(world.FindComponent<GameUI>()!.panelPauseMenu!.ActiveSelf, $"Escape in {scene} did not pause");
                    break;
                case Answer.GoesBack:
                    // Ready asked for a current menu that is not ArcadeMenu, so finding ArcadeMenu
                    // here shows that the press changed it. IsTransitionInProgress must be false
                    // as well, or the check could pass in the middle of a change that has not
                    // finished.
                    Assert.True(StepLoading(host, () => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: Qv.Client.Screens.Classic.ArcadeMenu }, 600),
                        $"Escape in {scene} did not go back to the lobby");
                    // Rules out a press that went back and also opened the quit question.
                    Assert.Null(QuitPopup());
                    break;
                case Answer.DialogTakesIt:
                    // The press must use up exactly one escape entry. The dialog itself is not
                    // looked up, because one without a cancel, such as the identity dialog, takes
                    // the press and stays open.
                    Assert.Equal(entries - 1, InputManager.Instance!.EscapeActionCount);
                    // The quit question here would mean that the press went past the dialog to the
                    // menu under it.
                    Assert.Null(QuitPopup());
                    break;
                case Answer.Ignored:
                    // Nothing is expected to happen, so there is no condition to wait for. Thirty
                    // frames pass instead, which gives a late scene change or popup time to show
                    // before the checks below.
                    host.StepFrames(30);
                    // The comparison is exact in case, although the table's keys are not, so the
                    // key in Expected must be spelled as the scene is named.
                    Assert.Equal(scene, world.ActiveScene.Name);
                    Assert.Null(QuitPopup());
                    break;
                case Answer.PanelCloses:
                    // Ready saw this panel active, so finding it inactive is the effect of the
                    // press.
                    Assert.False(world.FindComponent<Qv.Client.Screens.Classic.ArcadeMenu>()!.SettingPanel!.ActiveSelf, $"Escape in {scene} left the panel open");
                    // Closing the panel must not leave the lobby too: the current menu has to be
                    // the very ArcadeMenu object found in the world, not just another of its type.
                    Assert.Same(world.FindComponent<Qv.Client.Screens.Classic.ArcadeMenu>(), AsyncMenuHandler.Instance!.CurrentMenu);
                    Assert.Null(QuitPopup());
                    break;
                case Answer.OverlayCloses:
                    // One more frame runs before the lookups, so an overlay that is removed a
                    // frame after it closes still passes.
                    host.StepFrame();
                    // Both overlay types are looked for whichever scene runs, as the data request
                    // form and the achievements screen share this answer. The one the scene did
                    // open must be gone from the world.
                    Assert.Null(world.FindComponent<Qv.Client.Screens.Dialogs.GDPRDataRequest>());
                    Assert.Null(world.FindComponent<Qv.Client.Screens.Dialogs.AchievementsScreen>());
                    // The overlay's own escape entry must go with it, and no other. An entry left
                    // behind would take the player's next press with nothing on screen to close.
                    Assert.Equal(entries - 1, InputManager.Instance!.EscapeActionCount);
                    Assert.Null(QuitPopup());
                    break;
                case Answer.RoadCloses:
                    host.StepFrame();
                    // Type and property are checked together. Ready asked for LeaderboardMenu with
                    // a RewardRoad that is not null; now the menu must be the same type with
                    // RewardRoad null. Had the press left the leaderboards as well, CurrentMenu
                    // would be something else and the pattern would fail.
                    Assert.True(AsyncMenuHandler.Instance!.CurrentMenu is Qv.Client.Social.Leaderboards.LeaderboardMenu { RewardRoad: null },
                        $"Escape in {scene} did not close the reward road");
                    Assert.Null(QuitPopup());
                    break;
                case Answer.AdCloses:
                    host.StepFrame();
                    // The lookup must come back empty after the extra frame. The entry count below
                    // then shows that the ad took one escape entry with it, for example from 2
                    // down to 1.
                    Assert.Null(world.FindComponent<Qv.Client.Screens.Dialogs.HouseAdScreen>());
                    Assert.Equal(entries - 1, InputManager.Instance!.EscapeActionCount);
                    Assert.Null(QuitPopup());
                    break;
            }
        }
        finally
        {
            // Runs after a failed check as well, so one failing case does not leave later tests
            // without their log output.
            Log.Sink = sink;
            // The host is already disposed here, which matters where open files block deletion, as
            // on Windows. The delete is recursive because the game may have written into the
            // folder, and a plain delete throws when it is not empty.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Tells whether Escape can be expected to give this answer now. The id on top of the escape
    /// stack shows whose action comes next, and state is added where the id is not enough:
    /// GameUI.BackActionId serves LeavesForMenu, Pauses and Ignored, so Pauses also needs a car, a
    /// running round, CanPause and a closed tutorial view, and Ignored needs the tutorial scene.
    /// AsksToQuit accepts an empty stack too. Missing instances read as not ready, because the
    /// accesses are null-conditional or patterns. An unlisted answer gives false, so its wait runs
    /// out.
    /// </summary>
    static bool Ready(Answer answer) => answer switch
    {
        Answer.AsksToQuit => InputManager.Instance is { EscapeActionCount: 0 } || InputManager.Instance?.TopEscapeActionId == AsyncMenuHandler.BackKeyId,
        Answer.LeavesForMenu => InputManager.Instance?.TopEscapeActionId == GameUI.BackActionId,
        Answer.LeavesShop => InputManager.Instance?.TopEscapeActionId == Qv.Client.Shop.KioskShopMenu.BackKeyId,
        Answer.BackToMenu => InputManager.Instance?.TopEscapeActionId is Qv.Client.Progression.QuestScene.BackKeyId or Qv.Client.Progression.BattlePassScene.BackKeyId
            or Qv.Client.Social.Crew.CrewMenuController.BackKeyId or Qv.Client.Social.Replays.RecordingPlayer.BackKeyId,
        // A rift run holds pausing off while a car is placed: the press waits until pausing is allowed.
        Answer.Pauses => BaseScene.instance is { roundOver: false, cars.Count: > 0, CanPause: true } && InputManager.Instance?.TopEscapeActionId == GameUI.BackActionId
            && BaseScene.instance.World.FindComponent<GameUI>() is { tutorialView.ActiveSelf: false },
        Answer.DialogTakesIt => QVDialogManager.Instance?.GetCurrentDialog() is not null,
        Answer.GoesBack => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: not null and not Qv.Client.Screens.Classic.ArcadeMenu }
            && QVDialogManager.Instance?.GetCurrentDialog() is null && InputManager.Instance?.TopEscapeActionId == AsyncMenuHandler.BackKeyId,
        Answer.AdCloses => InputManager.Instance?.TopEscapeActionId == Qv.Client.Screens.Dialogs.HouseAdScreen.EscapeActionId,
        Answer.RoadCloses => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: Qv.Client.Social.Leaderboards.LeaderboardMenu { RewardRoad: not null } }
            && InputManager.Instance?.TopEscapeActionId == AsyncMenuHandler.BackKeyId,
        Answer.OverlayCloses => InputManager.Instance?.TopEscapeActionId is Qv.Client.Screens.Dialogs.GDPRDataRequest.EscapeActionId or Qv.Client.Screens.Dialogs.AchievementsScreen.EscapeActionId,
        Answer.Ignored => BaseScene.instance is Qv.Client.Tutorial.TutorialScene && InputManager.Instance?.TopEscapeActionId == GameUI.BackActionId,
        Answer.PanelCloses => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: Qv.Client.Screens.Classic.ArcadeMenu { SettingPanel.ActiveSelf: true } }
            && QVDialogManager.Instance?.GetCurrentDialog() is null && InputManager.Instance?.TopEscapeActionId == AsyncMenuHandler.BackKeyId,
        _ => false,
    };

    /// <summary>
    /// Gives the quit question if it is the current popup. Null covers a missing MenuHandler, no
    /// current popup and a popup of another name, so Assert.Null on the result would accept a
    /// different popup. ActiveSelf is left to the caller: the question may be returned before it is
    /// shown.
    /// </summary>
    static SceneObject? QuitPopup() => MenuHandler.Instance?.CurrentPopup?.Object is { Name: "QuitGamePopup" } popup ? popup : null;

    // Templates load on worker threads: give them real time between frames on a busy machine.
    static bool StepLoading(HeadlessHost host, Func<bool> condition, int maxFrames = 3000) => host.StepUntil(() =>
    {
        // Tested before the sleep, so a condition that already holds costs no extra wait.
        if (condition())
            return true;
        // At 1 ms or more for each miss, 3000 tries allow at least about 3 seconds of real time
        // and 600 about 0.6, on top of the frames themselves. Without the sleep, a headless host
        // could use up its frames before the workers finish.
        Thread.Sleep(1);
        // False keeps StepUntil going until maxFrames is used up; the callers assert on the result
        // with a message that names the scene.
        return false;
    }, maxFrames);

    /// <summary>
    /// Clicks as a player does, through the input backend, so that hit testing and the button's own
    /// handling run. A frame follows each of the three pointer changes, because the game sees the
    /// backend's state when a frame is stepped: a press and release set within one gap could go
    /// unseen. The button needs a RectLayout.
    /// </summary>
    static void Click(HeadlessHost host, HeadlessInputBackend pointer, SceneObject button)
    {
        // The button must lie on the MenuHandler's canvas, since that canvas converts its
        // position; the quit popup comes from the same handler. A missing handler or canvas
        // throws, here or on the next line, and so fails the test.
        Canvas canvas = MenuHandler.Instance!.Object.GetComponent<Canvas>()!;
        // The layout's centre is in canvas units, the pointer in pixels. With a matrix that scales
        // by 2 and shifts nothing, a centre of (100, 50) becomes the pixel (200, 100).
        Vector2 centre = Vector2.Transform(button.GetComponent<RectLayout>()!.Rect.Center, canvas.CanvasToPixels);
        // The pointer arrives one frame before the press, so the button can already be the object
        // under it when the press comes.
        pointer.MovePointer(centre);
        host.StepFrame();
        pointer.PressPointer();
        host.StepFrame();
        // Released at the spot where it was pressed, so both fall on the same button. The frame
        // after it lets a click that fires on release take effect before the caller checks the
        // result.
        pointer.ReleasePointer();
        host.StepFrame();
    }
}
