using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.Match;
using Qv.Client.App.Missions;
using Qv.Client.Progression;
using Qv.Client.Services;
using Qv.Client.Tutorial;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;
using Qv.Client.Modes.Battle;
using Qv.Client.Screens.CarPartPools;
using Qv.Client.Screens.Dialogs;
using Qv.Client.Social.Leaderboards;
using Qv.Client.Shop;
using Qv.Client.Services.Payments;

namespace Qv.Client.Screens.Battle;

/// <summary>
/// The battle arena lobby (menu "BattleArena"): the player's deck of three cars on their podiums, which
/// the player rearranges by dragging, replaces through the collection or shuffles; the deck's
/// trophies, which count up after a battle; the running battle event; and the button that starts a battle.
/// </summary>
public sealed partial class BattleModeMenu : AsyncGameModeMenu
{
    public const int DeckSize = PlayerStartBattle.DeckSize;

    public readonly List<DeckButton> deckButtons = new();
    public Qv.Engine.UI.UIText? trophyLabel;
    public TraitInfoWindow? traitInfoWindow;
    public HelmetButton? helmetButton;

    // The lobby's pictures draw without a session too (a showcase); what a tap starts requires the player.
    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    public BattleTutorialProxy? tutorialProxy;
    SceneObject? _battleButton;

    // The online battle button: hovering or pressing lifts the top of its gloss.
    static void MakeOnlineButton(SceneObject button)
    {
        SceneObject gloss = Node(button, "Gloss", new Vector2(0.5f, 0.5f), new Vector2(250f, 26f), new Vector2(0f, 24f), new Vector2(0.5f, 0.5f));
        Image(gloss, Sprite.Rectangle(1f, 1f, Color.White, 13f), Color.White.WithAlpha(0.28f));
        OnlineButton online = button.AddComponent<OnlineButton>();
        online.mask = gloss.GetComponent<Qv.Engine.UI.RectLayout>();
        online.highlightOffsetY = 41f;
        if (button.GetComponent<Qv.Engine.UI.UIImage>() is { Sprite: { } face } image)
            online.otherImagesToSwap.Add(new MultiImageButton.SwappableImage { image = image, normalSprite = face, highlightedSprite = face, pressedSprite = face });
    }
    public BattleWelcomeTutorialProxy? welcomeProxy;
    public BattleArenaEventNameLabel? eventNameLabel;
    public BattleArenaEventTimer? eventTimer;
    public BattleArenaTraitTipController? traitTips;
    SceneObject? _leaderboardButton;
    ObjectTemplate? _trophyParticleTemplate;
    readonly PlayerDataManager.ValueChanged _currencyChanged;

    const int TraitIconCount = 3;

    // The right-hand column (trait tip, pools, boss hunt, event), clear of the chat tab on the screen's edge and ending
    // above the sidebar's offer and free chest under it.
    const float ColumnX = 498f;

    public BattleModeMenu() => _currencyChanged = _ => RefreshTotalTrophies();

    public override void Initialize()
    {
        AnalyticsController.SendUIFlowEvent("main_menu", null);
        base.Initialize();
        Build();
        // An ended rent takes its car out of the deck before the slots are drawn.
        UserStateManager.Require().ExecuteAction(new PlayerRentACarRefreshAction());
        RefreshDeckCars();
        if (StartLobbyTutorial())
            ShowNotificationDialogs();
        RefreshTotalTrophies();
        if (AsyncMenuHandler.Require().TryShowPendingAchievementsAndConsentPopup())
            MenuScreenBase.TryShowLeaderboardsRewardsDialog();
    }

    /// <summary>
    /// The lobby decides which menu step starts: the arena battle's dim, an upgrade, a switch, or a new
    /// mode. True when none did, so the lobby's own notices may show.
    /// </summary>
    public static bool StartLobbyTutorial()
    {
        if (TutorialSteps.CurrentStep == LogicTutorialStep.PlayBattleArena)
            TutorialSteps.CurrentStepObject?.ToggleDimmer(true);
        else if (BattleTutorial.UpgradeRequired && TutorialSteps.CurrentStepObject is null)
            TutorialSteps.GoToStep(LogicTutorialStep.UpgradeCar, 0, true);
        else if (BattleTutorial.SwitchRequired && TutorialSteps.CurrentStepObject is null)
            TutorialSteps.GoToStep(LogicTutorialStep.ChangeCar, 0, true);
        else if (TutorialSteps.CurrentStepObject is null)
            return PlayerDataManager.Instance?.TryTriggerGameModeTutorial(LogicGameMode.ZaveVodeze) != true;
        return false;
    }

    // The hint layer over the lobby: a dim, the tip box, arrows and texts, all hidden until a hint shows.
    void BuildTutorialHints(SceneObject root)
    {
        SceneObject layer = Fill(root, "TutorialHints");
        SceneObject fader = Fill(layer, "Fader");
        Image(fader, null, Ink.WithAlpha(0.55f));
        fader.SetActive(false);
        SceneObject box = Node(layer, "InfoBox", new Vector2(0.5f, 0.5f), new Vector2(720f, 64f), new Vector2(0f, 150f));
        Image(box, Panel(Ink.WithAlpha(0.85f), 18f, Gold), Color.White);
        Label(box, "Text", "", 26f, Color.White, new Vector2(690f, 56f));
        // Hidden until the hint manager gives it a tip: before the game has started it gives none.
        box.SetActive(false);
        SceneObject arrow = Node(layer, "ArrowTemplate", new Vector2(0.5f, 0.5f), new Vector2(48f, 48f));
        Image(arrow, UIShapes.Arrow(false, Gold), Color.White);
        arrow.Transform.LocalRotation = 90f;
        arrow.SetActive(false);
        SceneObject text = Node(layer, "TextTemplate", new Vector2(0.5f, 0.5f), new Vector2(560f, 60f));
        Image(text, Panel(Gold, 16f, Ink), Color.White);
        text.AddComponent<Tutorial.TutorialFloatingText>()._text = Label(text, "Text", "", 26f, Ink, new Vector2(540f, 54f));
        text.SetActive(false);

        // The welcome's own, smaller text fits in the 40 units between the deck and the battle button it points at.
        SceneObject welcomeText = Node(layer, "WelcomeTextTemplate", new Vector2(0.5f, 0.5f), new Vector2(300f, 36f));
        Image(welcomeText, Panel(Gold, 14f, Ink), Color.White);
        welcomeText.AddComponent<Tutorial.TutorialFloatingText>()._text = Label(welcomeText, "Text", "", 24f, Ink, new Vector2(290f, 32f));
        welcomeText.SetActive(false);
        welcomeProxy = layer.AddComponent<BattleWelcomeTutorialProxy>();
        welcomeProxy._tutorialParent = layer.Transform;
        welcomeProxy._tutorialTextTemplate = welcomeText;
        // It follows the button: placed as the layer is enabled, before the lobby is laid out, it would stay on the
        // lobby's middle, over the middle card.
        welcomeProxy._firstTimeTarget = new TutorialTarget { TargetElement = _battleButton, Offset = new Vector2(0f, 65f), Follow = true };

        tutorialProxy = layer.AddComponent<BattleTutorialProxy>();
        tutorialProxy._fader = fader;
        tutorialProxy._tutorialParent = layer.Transform;
        tutorialProxy._tutorialArrowTemplate = arrow;
        tutorialProxy._tutorialTextTemplate = text;
        tutorialProxy._infoBox = box.AddComponent<InfoBox>();
        var slots = new List<TutorialTarget>();
        foreach (DeckButton deck in deckButtons)
            slots.Add(new TutorialTarget { TargetElement = deck.Object, Offset = new Vector2(0f, 150f), Follow = true });
        tutorialProxy._carSwitchArrowTargets = [.. slots];
        tutorialProxy._upgradeArrowTargets = [.. slots];
    }

    /// <summary>Back returns to the menu the lobby was opened from (the mode select).</summary>
    public override bool OnClickBackButtonClick()
    {
        if (AsyncMenuHandler.Instance is not { } menus || !menus.TryGetPreviousMenuType(out _))
            return false;
        menus.CloseMenu(null, 1);
        return true;
    }

    void Build()
    {
        SceneObject root = Object;
        Label(root, "Title", Text("battle_arena_title"), 52f, Gold, new Vector2(800f, 70f), new Vector2(0f, 285f));
        SceneObject trophies = Node(root, "Trophies", new Vector2(0.5f, 0.5f), new Vector2(260f, 56f), new Vector2(0f, 220f));
        Image(trophies, Panel(Ink.WithAlpha(0.8f), 20f, Gold), Color.White);
        Image(Node(trophies, "Icon", new Vector2(0f, 0.5f), new Vector2(40f, 40f), new Vector2(34f, 0f)), UIShapes.Star(20f, Gold), Color.White);
        trophyLabel = Label(trophies, "Count", "0", 34f, Gold, new Vector2(180f, 50f), new Vector2(20f, 0f));
        BuildDeck(root);
        // Left of the middle: the sidebar's trophy-road reward chip stands over the bottom bar to the right.
        TextButton(root, "Shuffle", "shuffle", new Vector2(0.5f, 0.5f), new Vector2(200f, 70f), new Vector2(-330f, -250f),
            Color.Parse("#90CAF9"), Color.Parse("#1E88E5"), Color.White, OnClickShuffle, 28f);
        // Raised a little over the shuffle row, clear of the player panel's pass counter below.
        _battleButton = TextButton(root, "Battle", "battle_start", new Vector2(0.5f, 0.5f), new Vector2(280f, 90f), new Vector2(-50f, -240f),
            Color.Parse("#FFD54F"), Color.Parse("#FB8C00"), Ink, OnCLickPlay, 40f);
        MakeOnlineButton(_battleButton);
        // The arena battle step points at the start of the first battle.
        _battleButton.AddComponent<HighlightableTutorialObject>().SetConditions(new HighlightCondition(LogicTutorialStep.PlayBattleArena, 0));
        // The trait tip explains what the current theme rewards.
        TextButton(root, "TraitTip", "trait_tip", new Vector2(0.5f, 0.5f), new Vector2(200f, 56f), new Vector2(ColumnX, 220f),
            Color.Parse("#B39DDB"), Color.Parse("#5E35B1"), Color.White, OpenBattleArenaTraitInfoWindow, 24f);
        BuildEventPanel(root);
        BuildRoadButtons(root);
        // Top, between the corner offer and the title: the right-hand column is full (pools, boss hunt, free chest).
        // Small enough that its bubble below stays left of the trophy count.
        Social.VideoPlacement.GlobalVideoPlayerIcon.Build(root, IconLocation.MainMenu, new Vector2(0.5f, 0.5f), new Vector2(-195f, 300f), 0.5f,
            Social.VideoPlacement.GlobalVideoPlayerSpeechBubble.Side.Below);
        ModeSelectionButton modeSelection = ModeSelectionButton.Build(root, LogicGameMode.BattleArena, new Vector2(0f, 1f), new Vector2(24f, -24f));
        _modeSelectionButtonHighlight = AddHighlight(modeSelection.Object);
        // The car-part pools that feed the deck after each battle.
        Node(root, "CarPartPools", new Vector2(0.5f, 0.5f), new Vector2(200f, 70f), new Vector2(ColumnX, 140f)).AddComponent<CarPartPoolsButton>();
        // The boss hunt's entry, under the pools.
        Raid.EnterRaidBossButton.Build(root, new Vector2(0.5f, 0.5f), new Vector2(ColumnX, 58f));
        _trophyParticleTemplate = World.GetSystem<AssetStore>()?.LoadResourceTemplate(Qv.Client.Screens.Currency.CurrencyBar.GainEffectPath);
        // Clear of the collection and hub tabs on the screen's left edge.
        helmetButton = HelmetButton.Build(root, new Vector2(0.5f, 0.5f), new Vector2(-485f, 10f));
        helmetButton.Picked += OnHelmetPicked;
        // After the lobby's own widgets, so the open window lies over all of them.
        traitInfoWindow = TraitInfoWindow.Build(root);
        ItemListOverlay.Build(root);
        BuildTutorialHints(root);
        BuildStartBadge(_battleButton);
    }

    public override void OnEnterMenu()
    {
        base.OnEnterMenu();
        ShowSelectedHelmet();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        PlayerDataManager.TrophiesChanged -= _currencyChanged;
        PlayerDataManager.TrophiesChanged += _currencyChanged;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        PlayerDataManager.TrophiesChanged -= _currencyChanged;
    }

    /// <summary>The lobby's total: the trophies of the player's battle deck.</summary>
    public void RefreshTotalTrophies()
    {
        if (trophyLabel != null && Player is { } player)
            trophyLabel.Text = player.GameModes.GetBattleDeckTrophies(player, LogicGameMode.BattleArena).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnClickTrophyRoad() => AsyncMenuHandler.Require().OpenMenu(LogicMenuType.TrophyRoad, null);

    public void OnClickLeaderBoards() => AsyncMenuHandler.Require().OpenMenu(LogicMenuType.Leaderboards, null);

    public void OpenBattleArenaTraitInfoWindow() => traitInfoWindow?.OpenTraitInfoWindow();

    /// <summary>Shows or hides every deck slot.</summary>
    public void SetDeckVisible(bool visible)
    {
        foreach (DeckButton button in deckButtons)
            button.Object.SetActive(visible);
    }

    /// <summary>Stops the lobby's and the slots' routines, the trophy count-up among them.</summary>
    public void StopRoutines()
    {
        _trophiesRunning = false;
        StopAllRoutines();
        foreach (DeckButton button in deckButtons)
            button.StopRoutines();
    }

    // The event's name, the countdown to its next arenas and the traits its theme favours.
    void BuildEventPanel(SceneObject root)
    {
        // Between the boss hunt's entry above and the sidebar's event button below, clear of both.
        SceneObject panel = Node(root, "BattleEvent", new Vector2(0.5f, 0.5f), new Vector2(220f, 136f), new Vector2(ColumnX, -54f));
        // Built inactive: the widgets refresh when enabled, once their parts are set.
        panel.SetActive(false);
        Image(panel, Panel(Ink.WithAlpha(0.8f), 20f, Color.Parse("#B39DDB")), Color.White);
        eventNameLabel = Label(panel, "Name", "", 24f, Gold, new Vector2(200f, 40f), new Vector2(0f, 48f)).Object.AddComponent<BattleArenaEventNameLabel>();
        SceneObject timer = Node(panel, "Timer", new Vector2(0.5f, 0.5f), new Vector2(210f, 40f), new Vector2(0f, 18f));
        eventTimer = Label(timer, "Text", "", 18f, Color.White, new Vector2(210f, 40f)).Object.AddComponent<BattleArenaEventTimer>();
        eventTimer._timerObjects.Add(Image(Node(timer, "Clock", new Vector2(0f, 0.5f), new Vector2(18f, 18f), new Vector2(2f, 0f)),
            Sprite.Circle(0.5f, Color.Parse("#B39DDB")) with { OutlineWidth = 2f, Outline = Color.White }, Color.White).Object);
        SceneObject tips = Node(panel, "TraitTips", new Vector2(0.5f, 0.5f), new Vector2(200f, 60f), new Vector2(0f, -32f));
        Image(tips, null, Color.Clear, raycast: true);
        traitTips = tips.AddComponent<BattleArenaTraitTipController>();
        ClickButton(tips, traitTips.OnTraitTipOnClick);
        for (int i = 0; i < TraitIconCount; i++)
        {
            SceneObject icon = Node(tips, "Trait" + i, new Vector2(0.5f, 0.5f), new Vector2(56f, 56f), new Vector2((i - (TraitIconCount - 1) / 2f) * BattleArenaTraitTipController.IconSpacing, 0f));
            traitTips._traitIcons.Add(Image(icon, null, Color.White));
        }
        panel.SetActive(true);
    }

    // The trophy road and the leaderboards, where the deck's trophies count.
    void BuildRoadButtons(SceneObject root)
    {
        _leaderboardButton = TextButton(root, "Leaderboards", "leaderboard_button", new Vector2(0.5f, 0.5f), new Vector2(200f, 56f), new Vector2(-530f, -120f),
            Color.Parse("#80CBC4"), Color.Parse("#00897B"), Color.White, OnClickLeaderBoards, 24f);
        // Lit while a leaderboard or trophy-road reward waits; shown again whenever the lobby is.
        Social.Leaderboards.LeaderboardLobbyButton.Attach(_leaderboardButton, LogicGameMode.BattleArena, true);
        root.AddComponent<Social.Leaderboards.LeaderboardRemoteButton>()._leaderboardButton = _leaderboardButton.GetComponent<Qv.Engine.UI.Button>();
        TextButton(root, "TrophyRoad", "lobby_trophy_road", new Vector2(0.5f, 0.5f), new Vector2(200f, 56f), new Vector2(-530f, -185f),
            Color.Parse("#FFCC80"), Color.Parse("#EF6C00"), Ink, OnClickTrophyRoad, 24f);
    }

    /// <summary>The helmet slot shows the helmet the player wears.</summary>
    public void ShowSelectedHelmet()
    {
        if (helmetButton == null || Player is not { } player)
            return;
        helmetButton.Item = null;
        helmetButton.Item = ResourceManagerMono.Instance?.GetHelmetContentInfo(LegacyId.GetFor(player.GameModes.SelectedHelmet));
    }

    // A picked helmet is worn from now on; random leaves the worn one and draws one per battle.
    static void OnHelmetPicked(HelmetContentInfoScriptable? helmet)
    {
        if (helmet == null)
            return;
        UserStateManager users = UserStateManager.Require();
        var select = new LogicSetSelectedHelmetAction(helmet.BackendCompliantId);
        if (!users.DryExecuteAction(select, logFailed: true))
            return;
        users.ExecuteAction(select);
        new SelectedHelmetUpdatedCommand().Execute();
    }

    public const string StartBadgeGuideItem = "battle_arena_start";

    // A "new" badge on the start button until the lobby has been seen once; in the button's corner, clear of
    // its caption (the bubble over the button leaves no room above its edge).
    static void BuildStartBadge(SceneObject button)
    {
        SceneObject badge = Node(button, "NewBadge", new Vector2(1f, 1f), new Vector2(60f, 30f), new Vector2(-8f, -8f));
        badge.SetActive(false);
        Image(badge, Pill(Color.Parse("#FF5252"), Color.Parse("#C62828"), Color.White, 15f), Color.White);
        Label(badge, "Label", Text("new"), 18f, Color.White, new Vector2(60f, 30f));
        GuideItem guide = badge.AddComponent<GuideItem>();
        guide.guideName = StartBadgeGuideItem;
        guide.hideAutomatically = true;
        badge.SetActive(true);
    }

    /// <summary>Starts a battle: checks the deck, asks for an opponent, fills the match settings and loads the match.</summary>
    public static void StartBattleArena()
    {
        UserStateManager users = UserStateManager.Require();
        PlayerModel player = UserStateManager.RequirePlayer();
        var start = new PlayerStartBattle();
        if (!users.DryExecuteAction(start, out MetaActionResult result))
        {
            Log.Info("Failed to start match because: " + result);
            return;
        }
        SetupMatch();
        MatchSettings settings = MatchSettings.Require();
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        settings.gameMode = GameMode.Battle;
        settings.gameModeName = "battle";
        settings.demoMode = false;
        int helmet = AsyncMenuHandler.Instance?.CurrentMenu is BattleModeMenu { helmetButton.ItemId: 0 } ? 0 : LegacyId.GetFor(player.GameModes.SelectedHelmet);
        settings.p1Helmet = helmet > 0 ? helmet : registry?.GetRandomHelmetID() ?? 1;
        settings.p2Helmet = registry?.GetRandomHelmetID() ?? 1;
        settings.useMultipleCars = false;
        settings.p1AIOn = false;
        settings.p2AIOn = true;
        settings.coopOn = false;
        settings.SetDefaultStatSettings(GameMode.Battle);
        settings.SetP1Cars(player.GameModes.GetBattleDeck(LogicGameMode.BattleArena).Select(LegacyId.GetFor).ToArray());
        MissionManager.Require().SetNoMission();
        GameManager? game = GameManager.Instance;
        AnalyticsController.GenericAnalyticsEventV2("GameStarted",
        [
            new("game_id", game?.GenerateMatchID() ?? ""),
            new("game_mode", "TeamBattle"),
            new("game_start_cause", "Menu"),
            new("vehicle_selection", settings.GetP1Cars().FirstOrDefault() is int car and not 0 ? "car" + car : "random"),
            new("helmet_selection", settings.p1Helmet == 0 ? "random" : "helmet" + settings.p1Helmet),
        ]);
        users.ExecuteAction(start);
        BattleTutorial.BattleEntered();
        game?.SaveLastMainMenuAndMode(LogicMenuType.BattleArena, "battle");
        PlayerDataManager.Require().SaveGame();
        if (game != null)
            game.activeScene = GameManager.Scenes.Main;
        settings.World.LoadScene(GameScene.Name);
    }

    /// <summary>Asks for an opponent; a battle theme of the running event picks the arena.</summary>
    public static void SetupMatch()
    {
        MatchmakingManager.Require().StartMatchmaking();
        MatchSettings settings = MatchSettings.Require();
        if (settings.baThemeInfo is { Arenas.Count: > 0 } theme)
            settings.level = theme.Arenas[GameRandom.Range(0, theme.Arenas.Count)];
    }

    /// <summary>
    /// The lobby's notices when nothing else claims the screen: the rate-us popup, else the promotion
    /// of the pass's unclaimed premium rewards; then every unseen note about changes to the player's data.
    /// </summary>
    public void ShowNotificationDialogs()
    {
        if (GameManager.Instance?.TryShowRateUs(null) == true)
            return;
        if (UserStateManager.Instance is not { PlayerModel: { } player } users || QVDialogManager.Instance is not { } dialogs)
            return;
        var promo = new PlayerBattlePassIncrementPromoTriggeredCountAction();
        if (users.DryExecuteAction(promo, logFailed: false) && BattlePassPurchaseDialog.CanOpen(player, IAPManager.Current))
        {
            // The menu's pass notices announce a pass bought from the promotion.
            World.FindComponent<BattlePassMenuNotices>()?.ListenForPurchase();
            dialogs.OpenDialog(QVDialogManager.QVDialogType.BattlePassUnclaimedPromotionDialog, false, null);
            users.ExecuteAction(promo);
        }
        foreach (LogicMigrationHistoryEntry entry in player.Inbox.MigrationHistory ?? [])
        {
            if (!entry.Seen)
                _ = dialogs.OpenDialogAsync(QVDialogManager.QVDialogType.MigrationDialog, false, dialog => (dialog as MigrationDialog)?.Setup(entry));
        }
    }
}
