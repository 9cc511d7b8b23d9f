/*
 * Builds the battle pass screen and keeps it in step with the player's data. Registered scene
 * names lead to Build, which makes the canvas and puts the season manager and this component on
 * one root object. Update waits for the player model and then runs BuildScreen once to create the
 * fixed widgets. Refresh fills those widgets for the season the manager holds and lays the reward
 * road out anew through BattlePassRewardList. Claims, purchases and season switches all come back
 * to Refresh, while Update moves the road towards the scroll target it last set.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Progression;

/// <summary>
/// The battle pass scene "BattlePass": the shown season's header (name, time left, level and
/// experience, premium state, season switch) over its reward road of free and premium rewards.
/// </summary>
public sealed class BattlePassScene : Component
{
    public const string Name = "BattlePass";
    public const string PreviousSeasonSceneName = "BattlePassPrevious";
    /// <summary>The pass screen with the premium offer open over it, for the smoke runs.</summary>
    public const string PurchaseSceneName = "BattlePassPurchase";
    public const string NewSeasonSceneName = "BattlePassNewSeason";
    public const string PromotionSceneName = "BattlePassPromotion";
    public const string ProInfoSceneName = "BattlePassProInfo";
    public const string SubscriptionSceneName = "BattlePassSubscription";
    /// <summary>
    /// The id under which the escape action is registered and removed, so both calls have to use
    /// this same value.
    /// </summary>
    public const string BackKeyId = "BattlePassScene";
    /// <summary>
    /// Slots are spaced 1.15 times this width apart, 138 units, here in AddSlots and in
    /// BattlePassRewardList.ColumnWidth; the two have to agree or slots drift out of their columns.
    /// </summary>
    public const float SlotWidth = 120f;
    const float MarkerSize = 48f;
    public const float Spacing = 18f;
    /// <summary>
    /// Used three times: as the gap before the first column, as the gap after the last one, and as
    /// the distance a scrolled-to marker keeps from the road's left edge.
    /// </summary>
    public const float LeftPadding = 40f;
    const float RoadHeight = 420f;

    public delegate void OnSeasonChange(LogicBattlePassSeason season);

    /// <summary>
    /// Holds the handlers for the event below, whose accessors add to and remove from its Value;
    /// SwitchSeason raises the event by invoking that same Value.
    /// </summary>
    static readonly StateSlot<OnSeasonChange?> s_onSeasonChanged = new();
    public static event OnSeasonChange? OnSeasonChanged
    {
        add => s_onSeasonChanged.Value += value;
        remove => s_onSeasonChanged.Value -= value;
    }

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Name, scene => Build(scene, previous: false));
        registry.Register(PreviousSeasonSceneName, scene => Build(scene, previous: true));
        // Build returns before the screen's widgets exist, so a property set on its result here is
        // in place when BuildScreen reads it on a later Update.
        registry.Register(PurchaseSceneName, scene => Build(scene, previous: false).OpenPurchaseOnStart = true);
        registry.Register(NewSeasonSceneName, scene => Build(scene, previous: false).OpenDialogOnStart = QVDialogManager.QVDialogType.BattlePassNewSeasonDialog);
        registry.Register(PromotionSceneName, scene => Build(scene, previous: false).OpenDialogOnStart = QVDialogManager.QVDialogType.BattlePassUnclaimedPromotionDialog);
        registry.Register(ProInfoSceneName, scene => Build(scene, previous: false).OpenDialogOnStart = QVDialogManager.QVDialogType.BattlePassProInfoDialog);
        registry.Register(SubscriptionSceneName, scene => Build(scene, previous: false).OpenDialogOnStart = QVDialogManager.QVDialogType.BattlePassSubscriptionPurchaseDialog);
    }

    public static BattlePassScene Build(Scene scene, bool previous)
    {
        SceneObject canvas = ProgressionStage.Build(scene, Color.Parse("#1A1033"));
        SceneObject root = Fill(canvas, "BattlePassScene");
        // This image sits on the same object as the screen component; ApplySeasonLook and
        // BuildScreen find it again with GetComponent, the first to recolour it and the second to
        // compose the backdrop.
        Image(root, Sprite.Rectangle(1f, 1f, Color.Parse("#4A2C8A"), 0f) with { GradientEnd = Color.Parse("#120A26") }, Color.White, raycast: true);
        // The season manager has to share the root with the screen, because BuildScreen fetches it
        // with GetComponent and uses it without a null check.
        root.AddComponent<BattlePassSeasonManager>();
        BattlePassScene screen = root.AddComponent<BattlePassScene>();
        screen._startOnPrevious = previous;
        // The battle pass step runs here too: its dim and hint over the pass, under the lifted rewards;
        // the hint sits under the reward rows, left of the video icon's bubble in the bottom-right corner.
        Tutorial.TutorialDimLayer.Create(scene, new System.Numerics.Vector2(-110f, -300f));
        return screen;
    }

    public bool OpenPurchaseOnStart { get; set; }

    /// <summary>A dialog of the pass opened over the screen once it is built (the smoke runs' scenes).</summary>
    public QVDialogManager.QVDialogType? OpenDialogOnStart { get; set; }

    /// <summary>
    /// A wish, not a guarantee: when there is no previous season, BuildScreen shows the current one
    /// instead.
    /// </summary>
    bool _startOnPrevious;
    /// <summary>
    /// Turns true once and stays so; it stops Update from building twice and lets Refresh through.
    /// </summary>
    bool _built;
    BattlePassSeasonManager? _holder;
    UIText? _levelText;
    Screens.Currency.CurrencyLabel? _gems;
    UIText? _experienceText;
    BattlePassPremiumStatus? _premiumStatus;
    UIText? _switchText;
    UIText? _badgeText;
    SceneObject? _badge;
    SceneObject? _switchButton;
    SceneObject? _premiumButton;
    SceneObject? _content;
    ScrollView? _scroll;
    BattlePassProgressBar? _bar;
    BattlePassSeasonTimer? _timer;
    BattlePassPurchaseDialog? _purchaseDialog;
    BattlePassProPassStateUI? _proPassState;
    /// <summary>
    /// Entry i belongs to level i + 1. BuildRoad fills the list, and the entries, the progress bar
    /// and the scroll target all read their positions from it, so it must be laid out before any of
    /// them.
    /// </summary>
    readonly List<BattlePassRewardList.Column> _columns = new();
    /// <summary>
    /// Slot counts per level, road-trip keys included; kept as a field so that each rebuild reuses
    /// the list as input for the layout.
    /// </summary>
    readonly List<(int Free, int Premium)> _rowSizes = new();
    /// <summary>
    /// The top object of each level's column. Slots, keys and the buy button are its children, so
    /// destroying these objects clears the road.
    /// </summary>
    readonly List<SceneObject> _entries = new();
    readonly List<BattlePassRewardSlot> _slots = new();
    readonly List<BattlePassRewardSlot> _keySlots = new();
    /// <summary>
    /// The slide's state, written by StartScrollToNextReward and consumed by Update: where the
    /// content began, where it goes, how long it has run and which level it heads for.
    /// </summary>
    float _scrollStart;
    float _scrollTarget;
    float _scrollElapsed;
    int _scrollLevel;
    bool _scrolling;

    public LogicBattlePassSeason? ShownSeason => _holder?.ActiveSeason;
    /// <summary>
    /// Answers true until BuildScreen has fetched the manager.
    /// </summary>
    public bool ViewingCurrentSeason => _holder?.ViewingCurrentSeason ?? true;
    /// <summary>
    /// This and the two slot lists hand out the live lists, so their contents change under a caller
    /// at the next road rebuild.
    /// </summary>
    public IReadOnlyList<BattlePassRewardList.Column> Columns => _columns;
    public IReadOnlyList<BattlePassRewardSlot> Slots => _slots;

    /// <summary>The road-trip key slots, one per gate a shown level opens.</summary>
    public IReadOnlyList<BattlePassRewardSlot> KeySlots => _keySlots;
    public string LevelText => _levelText?.Text ?? "";
    public string ExperienceText => _experienceText?.Text ?? "";
    public bool BadgeShown => _badge?.ActiveSelf == true;
    public float ContentX => _content?.GetComponent<RectLayout>()?.AnchoredPosition.X ?? 0f;
    public BattlePassPurchaseDialog? PurchaseDialog => _purchaseDialog;
    public BattlePassProPassStateUI? ProPassState => _proPassState;

    // The screen waits for the session's model before it builds; a tap needs it (RequirePlayer).
    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    protected override void OnEnable()
    {
        // Paired with OnDisable, so a disabled screen no longer reacts to the tick and cannot send
        // the player to the menu.
        RechargeManager.OnTimerRefresh += RefreshTimer;
        if (InputManager.Instance is { } input)
        {
            // Clears whatever is still registered under the id first, so enabling the screen again
            // does not leave two back actions.
            input.UnregisterEscapeAction(BackKeyId);
            input.RegisterEscapeAction(new InputAction(BackKeyId, () => { OnBackButtonOnClick(); return true; }));
        }
    }

    protected override void OnDisable()
    {
        RechargeManager.OnTimerRefresh -= RefreshTimer;
        InputManager.Instance?.UnregisterEscapeAction(BackKeyId);
    }

    protected override void Update()
    {
        // The model may arrive some frames after the scene, so this is polled each frame until the
        // build has happened.
        if (!_built && Player != null)
            BuildScreen();
        if (_scrolling && _content != null)
        {
            RectLayout layout = _content.GetComponent<RectLayout>()!;
            // The position is taken before the frame's time is added, so the first frame draws the
            // start. From 0 to -500, for example, 0.175 elapsed seconds give -250 and 0.35 give
            // -500.
            float x = BattlePassRewardList.ScrollPosition(_scrollStart, _scrollTarget, _scrollLevel, _scrollElapsed);
            layout.AnchoredPosition = layout.AnchoredPosition with { X = x };
            _scrollElapsed += Clock.UnscaledDeltaTime;
            // Reaching the target ends the slide, and so does a start already at or left of it,
            // since ScrollPosition then returns the start. The time limit of 0.45 seconds ends it
            // too if rounding leaves x a hair right of the target.
            if (x <= _scrollTarget || _scrollElapsed > BattlePassRewardList.ContentAnimationTime + 0.1f)
                _scrolling = false;
        }
    }

    void BuildScreen()
    {
        // Set before the work, because the Refresh near the end of this method returns at once
        // while it is false.
        _built = true;
        PlayerModel player = Player!;
        _holder = GetComponent<BattlePassSeasonManager>();
        bool hasCurrent = player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? current);
        // The season before the current one, or null; it is the fallback when no season is active,
        // and it also decides whether the switch button is shown.
        LogicBattlePassSeason? previous = BattlePassSeasonManager.OtherSeason(player, viewingCurrent: true);
        // The order of choice is the previous season if asked for and present, then the active
        // one, then the previous one marked as not current. With neither season the manager holds
        // null and Refresh leaves the widgets unfilled.
        if (_startOnPrevious && previous != null)
            _holder!.Show(previous, current: false);
        else
            _holder!.Show(hasCurrent ? current : previous, current: hasCurrent);

        SceneObject root = Object;
        SceneObject header = Node(root, "Header", new Vector2(0.5f, 1f), new Vector2(1280f, 150f), Vector2.Zero, new Vector2(0.5f, 1f));
        UIImage headerPanel = Image(header, Panel(Ink.WithAlpha(0.8f), 0f, Gold.WithAlpha(0.6f), 2f), Color.White);
        TextButton(header, "Back", "back", new Vector2(0f, 1f), new Vector2(150f, 56f), new Vector2(95f, -40f),
            Color.Parse("#B39DDB"), Color.Parse("#5E35B1"), Color.White, OnBackButtonOnClick, 26f);
        UIText seasonText = Label(header, "Season", "", 40f, Gold, new Vector2(420f, 56f), new Vector2(-160f, 36f));
        UIText timerText = Label(header, "Timer", "", 22f, Color.Parse("#D1C4E9"), new Vector2(420f, 30f), new Vector2(-160f, -4f));
        _timer = header.AddComponent<BattlePassSeasonTimer>();
        _timer._seasonText = seasonText;
        _timer._timerText = timerText;
        _proPassState = BattlePassProPassStateUI.Build(header, new Vector2(-160f, -36f));
        // Declared ahead of its component because the button's callback captures the variable,
        // while the component can be added only once the button exists. The ProInfo button further
        // down uses the same variable.
        BattlePassInfoButton? info = null;
        // The quests, whose points fill this pass, are a scene of their own.
        TextButton(header, "Quests", "quests_button", new Vector2(0f, 1f), new Vector2(140f, 48f), new Vector2(255f, -108f),
            Color.Parse("#81D4FA"), Color.Parse("#0277BD"), Color.White, static () => { }, 24f)
            .AddComponent<LoadSceneButton>()._menuToLoad = QuestScene.Name;
        SceneObject infoButton = TextButton(header, "Info", "quests_info_button", new Vector2(1f, 1f), new Vector2(56f, 56f), new Vector2(-48f, -40f),
            Color.Parse("#B39DDB"), Color.Parse("#5E35B1"), Color.White, () => info?.OpenInfoDialog(), 30f);
        info = infoButton.AddComponent<BattlePassInfoButton>();
        TextButton(header, "ProInfo", "pro_pass_info_button", new Vector2(0.5f, 0.5f), new Vector2(104f, 36f), new Vector2(42f, -36f),
            Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Color.Parse("#3E2000"), () => info?.OpenProInfoDialog(), 18f);

        SceneObject level = Node(header, "Level", new Vector2(0.5f, 0.5f), new Vector2(104f, 104f), new Vector2(150f, 6f));
        Image(level, Panel(Color.Parse("#FFB300"), 48f, Color.White, 4f) with { GradientEnd = Color.Parse("#E65100") }, Color.White);
        Label(level, "Caption", Text("battle_pass_level"), 18f, Color.Parse("#3E2000"), new Vector2(100f, 24f), new Vector2(0f, 28f));
        _levelText = Label(level, "Number", "", 44f, Color.White, new Vector2(100f, 50f), new Vector2(0f, -10f));
        _experienceText = Label(header, "Experience", "", 24f, Color.White, new Vector2(200f, 34f), new Vector2(150f, -58f));

        _premiumStatus = BattlePassPremiumStatus.Build(header, new Vector2(300f, 34f), new Vector2(430f, 34f));
        _premiumButton = TextButton(header, "BuyPremium", "battle_pass_buy_premium", new Vector2(0.5f, 0.5f), new Vector2(260f, 60f), new Vector2(430f, -16f),
            Gold, Color.Parse("#FB8C00"), Color.Parse("#3E2000"), OpenPurchaseDialog, 26f);
        _switchButton = TextButton(header, "SeasonSwitch", "previous_season", new Vector2(0f, 1f), new Vector2(150f, 48f), new Vector2(95f, -108f),
            Color.Parse("#90CAF9"), Color.Parse("#1E63C4"), Color.White, SwitchSeason, 20f);
        // Depends on TextButton naming its text child "Label"; Refresh rewrites this text with the
        // season the button leads to.
        _switchText = _switchButton.Transform.Find("Label")!.Object.GetComponent<UIText>();
        _badge = Node(_switchButton, "Badge", new Vector2(1f, 1f), new Vector2(30f, 30f), new Vector2(-6f, -6f));
        Image(_badge, Panel(Color.Parse("#E53935"), 15f, Color.White, 2f), Color.White);
        _badgeText = Label(_badge, "Count", "", 18f, Color.White, new Vector2(30f, 30f));
        // Decided here once and not revisited by Refresh.
        _switchButton.SetActive(previous != null);

        // The road: a masked, horizontally scrolled strip with the free row over the premium row.
        // Its right edge stops short of the crew chat's tab on the screen's edge.
        SceneObject viewport = Node(root, "Road", new Vector2(0.5f, 0.5f), new Vector2(1206f, RoadHeight), new Vector2(-7f, -60f));
        UIImage roadPanel = Image(viewport, Panel(Color.Black.WithAlpha(0.25f), 20f, Color.White.WithAlpha(0.2f), 2f), Color.White, raycast: true);
        // Clips the content, which is usually wider than the viewport, to the road's frame.
        viewport.AddComponent<RectMask>();
        // The premium row's tint comes from the season's look.
        SceneObject proRow = Node(viewport, "PremiumOverlay", new Vector2(0.5f, 0f), new Vector2(1200f, RoadHeight / 2f - 10f), new Vector2(0f, 10f), new Vector2(0.5f, 0f));
        // The panel itself is white so that the image colour alone sets the tint; ApplySeasonLook
        // replaces this faint default.
        _premiumOverlay = Image(proRow, Panel(Color.White, 16f, Color.Clear, 0f), Color.White.WithAlpha(0.08f));
        Label(viewport, "FreeCaption", Text("battle_pass_free"), 20f, Color.Parse("#B3E5FC"), new Vector2(120f, 28f), new Vector2(-540f, 196f));
        Label(viewport, "PremiumCaption", Text("battle_pass_premium"), 20f, Gold, new Vector2(120f, 28f), new Vector2(-540f, -196f));
        // Positioned by its left edge, so X = 0 shows the start of the road and a negative X
        // brings later levels into view. BuildRoad replaces the starting width with the real one.
        _content = Node(viewport, "Content", new Vector2(0f, 0.5f), new Vector2(1200f, RoadHeight), Vector2.Zero, new Vector2(0f, 0.5f));
        _scroll = viewport.AddComponent<ScrollView>();
        _scroll.Content = _content.GetComponent<RectLayout>();
        _scroll.Vertical = false;
        _scroll.Horizontal = true;
        // While the pass's step lifts a reward above the dim, the road holds still so that reward stays in view.
        viewport.AddComponent<Qv.Client.Tutorial.TutorialScrollRect>().SetConditions(
            new(LogicTutorialStep.BattlePassTutorial, 0), new(LogicTutorialStep.BattlePassTutorial, 1));
        // A child of the content, so it scrolls with the levels; its size here is provisional, and
        // SetProgressBar passes on the real length and progress.
        SceneObject barObject = Node(_content, "ProgressBar", new Vector2(0f, 0.5f), new Vector2(10f, 16f), Vector2.Zero, new Vector2(0f, 0.5f));
        Image(barObject, Panel(Color.Parse("#1B1230"), 8f, Color.Parse("#1B1230"), 0f), Color.White);
        SceneObject fill = Node(barObject, "Fill", new Vector2(0f, 0.5f), new Vector2(0f, 16f), Vector2.Zero, new Vector2(0f, 0.5f));
        Image(fill, Pill(Color.Parse("#FFE082"), Color.Parse("#FFB300"), Color.Parse("#FFB300"), 8f), Color.White);
        _bar = barObject.AddComponent<BattlePassProgressBar>();
        _bar._track = barObject.GetComponent<RectLayout>();
        _bar._fill = fill.GetComponent<RectLayout>();
        Social.VideoPlacement.GlobalVideoPlayerIcon.Build(root, IconLocation.BattlePass, new Vector2(1f, 0f), new Vector2(-90f, 47f), 0.75f,
            Social.VideoPlacement.GlobalVideoPlayerSpeechBubble.Side.Left);
        _gems = GemBalance(root);

        // The backdrop and the translucent panels under the header and the road change only with the season's
        // look: one composed picture instead of four blended layers a frame.
        if (GetComponent<UIImage>() is { } background)
        {
            // The four images are added in stacking order, from the backdrop to the premium row's
            // tint. ApplySeasonLook later changes the first and the last of them.
            ComposedBackdrop backdrop = root.AddComponent<ComposedBackdrop>();
            backdrop.Add(background);
            backdrop.Add(headerPanel);
            backdrop.Add(roadPanel);
            backdrop.Add(_premiumOverlay);
        }

        AnalyticsController.SendUIFlowEvent("battle_pass");
        // Has to follow the creation of the widgets above, since Refresh uses several of them
        // without null checks. The dialogs come after it and so open over a filled screen.
        Refresh();
        if (OpenPurchaseOnStart)
            OpenPurchaseDialog();
        if (OpenDialogOnStart is { } dialog)
            QVDialogManager.Require().OpenDialog(dialog, true, null);
    }

    /// <summary>Rebuilds the screen for the shown season; also run on every change of the player's data.</summary>
    public void Refresh()
    {
        // Does nothing before the build, without a player model or without a shown season, so
        // callers need not check any of these.
        if (!_built || Player is not { } player || _holder?.ActiveSeason is not { } season)
            return;
        Log.Info("Refresh battle pass view. Sub active: " + (player.InApps.HasActiveBattlePassPremium(player) ? "True" : "False"));
        // Asked for the shown season, so a previous season keeps its own premium state whatever
        // the current one has.
        bool premium = player.InApps.HasBattlePassPremiumInSeason(player, season.SeasonId);
        _premiumStatus!.Refresh(season);
        // The offer needs three things at once: premium not yet owned, the current season on
        // screen, and a product to sell.
        _premiumButton!.SetActive(!premium && ViewingCurrentSeason && season.PremiumProduct != null);
        _switchText!.Text = Text(ViewingCurrentSeason ? "previous_season" : "current_season");
        _proPassState?.Setup();
        ApplySeasonLook(season);
        // An empty list ends the refresh here, because BuildRoad reads the last column and needs
        // at least one row.
        List<LogicBattlePassReward> rows = player.GameConfig.GetBattlePassRewards(season.SeasonId);
        if (rows.Count == 0)
            return;
        SetProgressionUI(player, season);
        UpdateRewardCounterText(player);
        BuildRoad(player, season, rows);
        // Runs last so that a level-up dialog opens over a road already showing the new level.
        CheckLevelUp(player, season);
    }

    /// <summary>
    /// Loaded on the first refresh that finds an asset store and kept from then on; until then the
    /// default look applies.
    /// </summary>
    BattlePassMenuAssets? _menuAssets;
    UIImage? _premiumOverlay;

    /// <summary>The look applied for the shown season.</summary>
    public BattlePassMenuAssets.SeasonAssets? SeasonLook { get; private set; }

    void ApplySeasonLook(LogicBattlePassSeason season)
    {
        if (_menuAssets == null && World.GetSystem<Qv.Engine.Assets.AssetStore>() is { } assets)
            _menuAssets = BattlePassMenuAssets.Load(assets);
        BattlePassMenuAssets.SeasonAssets look = _menuAssets?.GetSeasonAssets(season.SeasonIdGraphics?.ToString()) ?? BattlePassMenuAssets.SeasonAssets.Default;
        // Refresh runs after every claim and purchase, so an unchanged look returns here and the
        // sprite is not made again.
        if (look == SeasonLook)
            return;
        SeasonLook = look;
        if (GetComponent<UIImage>() is { } background)
            background.Sprite = Sprite.Rectangle(1f, 1f, look.ProBackgroundTopShineColor, 0f) with { GradientEnd = look.ProBackgroundPatternColor };
        if (_premiumOverlay != null)
            _premiumOverlay.Color = look.ProScrollViewOverlayColor;
    }

    /// <summary>
    /// The baseline for CheckLevelUp: the current season and its experience at the last look. A
    /// different season only sets a new baseline and announces nothing, which also covers the first
    /// refresh.
    /// </summary>
    LogicBattlePassSeasonId? _seenSeason;
    int _seenExperience;

    // The level reached since the last look at the current season is announced once.
    void CheckLevelUp(PlayerModel player, LogicBattlePassSeason season)
    {
        // Looking at the previous season leaves the baseline alone, so experience gained meanwhile
        // is still compared after switching back.
        if (!ViewingCurrentSeason)
            return;
        int experience = player.InApps.GetBattlePassExperience(season.SeasonId);
        // The old value is saved and the baseline moved before the comparison, so the same gain is
        // not announced again by the next refresh.
        int old = _seenExperience;
        bool same = _seenSeason == season.SeasonId;
        _seenSeason = season.SeasonId;
        _seenExperience = experience;
        // Levels are compared, not experience. If the old experience counts as level 1 and the new
        // one as level 3, a single dialog opens covering both steps; a gain within one level opens
        // none.
        if (!same || player.InApps.GetBattlePassLevelFromExperience(player, season.SeasonId, old)
            >= player.InApps.GetBattlePassLevelFromExperience(player, season.SeasonId, experience))
            return;
        if (RuntimeSettings.Instance is { } settings)
            settings.hasBattlePassLevelUpBeenShown = true;
        // The dialog receives both experience values rather than levels.
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.BattlePassLevelUpDialog, true,
            dialog => (dialog as BattlePassLevelUpDialog)?.Setup(old, experience));
    }

    void SetProgressionUI(PlayerModel player, LogicBattlePassSeason season)
    {
        PlayerInAppModel inApps = player.InApps;
        // Uses the raised display level, whereas BuildRoad works with the raw one, which may lie
        // below 1.
        int level = DisplayLevel(player, season);
        _levelText!.Text = inApps.IsMaxBattlePassLevel(player, season.SeasonId) ? "MAX" : level.ToString(CultureInfo.InvariantCulture);
        _experienceText!.Text = ExperienceLine(player, season);
    }

    /// <summary>The level shown: a player below the first row counts as before level 1.</summary>
    public static int DisplayLevel(PlayerModel player, LogicBattlePassSeason season)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(season);
        return Math.Max(1, player.InApps.GetBattlePassLevel(player, season.SeasonId));
    }

    /// <summary>"{0}/{1}": experience past the last reward over the experience between it and the next.</summary>
    public static string ExperienceLine(PlayerModel player, LogicBattlePassSeason season)
    {
        ArgumentNullException.ThrowIfNull(player);
        PlayerInAppModel inApps = player.InApps;
        int exp = inApps.GetBattlePassExperience(season.SeasonId);
        int prev = inApps.GetPreviousRewardExperienceRequirementFromExperience(player, exp, season);
        int next = inApps.GetNextRewardExperienceRequirementFromExperience(player, exp, season);
        // Both numbers are counted from the previous requirement. With 250 experience between
        // requirements of 200 and 300 the line reads "50/100".
        return string.Format(CultureInfo.InvariantCulture, "{0}/{1}", exp - prev, next - prev);
    }

    /// <summary>
    /// Counts the rewards of the season that is not on screen, because the badge sits on the button
    /// that leads there.
    /// </summary>
    void UpdateRewardCounterText(PlayerModel player)
    {
        LogicBattlePassSeason? other = BattlePassSeasonManager.OtherSeason(player, ViewingCurrentSeason);
        if (other?.SeasonId == null)
            return;
        // Without a pass state for that season there is nothing to count, so the badge is hidden.
        if (!player.InApps.TryGetBattlePassState(other.SeasonId, out _))
        {
            _badge!.SetActive(false);
            return;
        }
        player.InApps.TryGetClaimableBattlePassRewardCount(player, other.SeasonId, enforcePremium: true, out int count);
        // The count decides whether the badge shows, whatever the call above returned.
        _badge!.SetActive(count > 0);
        _badgeText!.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The gem balance under the road.</summary>
    public Screens.Currency.CurrencyLabel? GemsLabel => _gems;

    // The scene has no currency bar, yet levels are bought and rewards paid in gems: the balance shows under
    // the road, popping and counting to each change.
    static Screens.Currency.CurrencyLabel GemBalance(SceneObject root)
    {
        SceneObject pill = Node(root, "Gems", new Vector2(0f, 0f), new Vector2(170f, 46f), new Vector2(110f, 36f));
        Image(pill, Panel(Ink.WithAlpha(0.85f), 18f, Color.Parse("#4FC3F7"), 2f), Color.White);
        Image(Node(pill, "Icon", new Vector2(0f, 0.5f), new Vector2(32f, 32f), new Vector2(26f, 0f)),
            Sprite.Circle(0.5f, Color.Parse("#4FC3F7")) with { OutlineWidth = 2f, Outline = Ink }, Color.White);
        UIText amount = Label(pill, "Amount", "", 26f, Color.White, new Vector2(110f, 40f), new Vector2(22f, 0f));
        // Set up before it first wakes, so it follows gems from the start.
        pill.SetActive(false);
        Screens.Currency.CurrencyLabel label = amount.Object.AddComponent<Screens.Currency.CurrencyLabel>();
        label._inAppCurrencyType = InAppCurrencyType.Gems;
        label._label = amount;
        pill.SetActive(true);
        return label;
    }

    /// <summary>
    /// Rebuilds the road from nothing in a fixed order: count the slots, lay out the columns, build
    /// the entries, size the content, then place the bar and the scroll. Each step reads what an
    /// earlier one left in the fields.
    /// </summary>
    void BuildRoad(PlayerModel player, LogicBattlePassSeason season, List<LogicBattlePassReward> rows)
    {
        // Destroying an entry takes its slots and keys with it, so the slot lists are cleared too
        // and hold no destroyed components.
        foreach (SceneObject entry in _entries)
            entry.Destroy();
        _entries.Clear();
        _slots.Clear();
        _keySlots.Clear();
        _rowSizes.Clear();
        // The road trip's gates are placed on the levels that open them; a gated level's column takes its key too.
        PlayerSagaEvent? roadTrip = player.Events.CurrentSagaMap();
        // The event is brought up to date before its gates are read; without a road trip the gates
        // are null and no level gets a key.
        roadTrip?.UpdateEventData(player);
        _roadTripGates = roadTrip?.LevelGates;
        for (int i = 0; i < rows.Count; i++)
        {
            LogicSagaMapNodeInfo? gate = RoadTripGate(player, i + 1);
            // A key takes one place in each row whose limit is set. Two free rewards, one premium
            // reward and a gate with only a free limit give (3, 1). BuildEntry applies the same
            // conditions when it places the keys, and the two must stay alike or a column gets the
            // wrong width.
            _rowSizes.Add(((rows[i].FreeRewards?.Count ?? 0) + (gate is { LevelLimit: > 0 } ? 1 : 0),
                (rows[i].PremiumRewards?.Count ?? 0) + (gate is { ProPassLevelLimit: > 0 } ? 1 : 0)));
        }
        // With one reward in each of two levels, the first column starts at 40, is 196 wide and
        // has its marker near 81.7; the second starts at 196, is 174 wide and has its marker near
        // 258.1.
        BattlePassRewardList.Layout(_rowSizes, SlotWidth, Spacing, LeftPadding, _columns);
        int level = player.InApps.GetBattlePassLevel(player, season.SeasonId);
        bool atMax = player.InApps.IsMaxBattlePassLevel(player, season.SeasonId);
        for (int i = 0; i < rows.Count; i++)
            _entries.Add(BuildEntry(player, season, rows[i], i, level, atMax));

        // The last column's right end plus the closing gap; a single column at 40 that is 196 wide
        // gives 276.
        float total = _columns[^1].X + _columns[^1].Width + LeftPadding;
        RectLayout content = _content!.GetComponent<RectLayout>()!;
        // Must come before the scroll is started, which derives its furthest position from this
        // width.
        content.SizeDelta = content.SizeDelta with { X = total };
        SetProgressBar(player, season, level);
        StartScrollToNextReward(player, season, rows, level);
    }

    /// <summary>
    /// Gate nodes keyed by battle pass level, counted from 1. Replaced on each road rebuild, so
    /// RoadTripGate answers for the latest one.
    /// </summary>
    Qv.Shared.Collections.OrderedDictionary<int, LogicSagaMapNodeId>? _roadTripGates;

    /// <summary>The road-trip gate that battle pass level <paramref name="level"/> opens, if any.</summary>
    LogicSagaMapNodeInfo? RoadTripGate(PlayerModel player, int level) =>
        _roadTripGates != null && _roadTripGates.TryGetValue(level, out LogicSagaMapNodeId? node) && node != null
            && player.GameConfig.SagaMapNodeInfos.TryGetValue(node, out LogicSagaMapNodeInfo? row) ? row : null;

    /// <summary>
    /// Builds one level's column: highlight, marker, both reward rows and, on the player's own
    /// level, the buy button. The index counts from 0 while the level and the gates count from 1,
    /// hence each index + 1.
    /// </summary>
    SceneObject BuildEntry(PlayerModel player, LogicBattlePassSeason season, LogicBattlePassReward row, int index, int level, bool atMax)
    {
        BattlePassRewardList.Column column = _columns[index];
        SceneObject entry = Node(_content!, "Entry" + (index + 1), new Vector2(0f, 0.5f), new Vector2(column.Width, RoadHeight), new Vector2(column.X, 0f), new Vector2(0f, 0.5f));
        // The marker turned from road coordinates into the entry's own; a marker at 81.7 in a
        // column starting at 40 gives 41.7. Children of the entry are placed by this value.
        float centre = column.Marker - column.X;
        if (row.IsHighlighted)
        {
            SceneObject glow = Node(entry, "Highlight", new Vector2(0f, 0.5f), new Vector2(1.15f * SlotWidth + 8f, RoadHeight - 20f), new Vector2(centre, 0f));
            Image(glow, Panel(Gold.WithAlpha(0.14f), 16f, Gold.WithAlpha(0.6f), 2f), Color.White);
        }
        SceneObject marker = Node(entry, "Level", new Vector2(0f, 0.5f), new Vector2(MarkerSize, MarkerSize), new Vector2(centre, 0f));
        // The state check keeps a row that asks for 0 experience unlit while the player has no
        // pass state for the season.
        bool reached = row.ExperienceRequirement <= player.InApps.GetBattlePassExperience(season.SeasonId) && player.InApps.TryGetBattlePassState(season.SeasonId!, out _);
        Image(marker, Panel(reached ? Color.Parse("#FFB300") : Color.Parse("#5E548E"), 22f, Color.White, 3f), Color.White);
        Label(marker, "Number", row.IsRepeating ? "∞" : (index + 1).ToString(CultureInfo.InvariantCulture), 24f, Color.White, new Vector2(MarkerSize, MarkerSize));
        LogicSagaMapNodeInfo? gate = RoadTripGate(player, index + 1);
        // Free rewards sit above the markers and premium ones below. The limits are tested
        // separately, so a gate with both set gets a key in each row.
        AddSlots(entry, season, row, row.FreeRewards, row.FreeRewardIds, premium: false, centre, 105f, gate is { LevelLimit: > 0 } ? gate : null);
        AddSlots(entry, season, row, row.PremiumRewards, row.PremiumRewardIds, premium: true, centre, -105f, gate is { ProPassLevelLimit: > 0 } ? gate : null);
        // Repeating rows and ordinary levels are put on sale by separate season flags.
        bool canBuy = row.IsRepeating ? season.CanPurchaseRepeatedRewards : season.CanPurchaseLevels;
        // Shown on the reached level's entry because the purchase is for the one after it; a
        // player still at level 0 matches no entry and sees no button.
        if (ViewingCurrentSeason && canBuy && index + 1 == level)
        {
            // Between this level's marker and the next one: the level it buys.
            float next = index + 1 < _columns.Count ? _columns[index + 1].Marker - column.X : centre + column.Width;
            // With markers at 81.7 and 258.1 and a column starting at 40, centre is 41.7 and next
            // is 218.1, so the button is handed 129.9. The last column has no next marker and uses
            // its own width instead.
            BuildBuyLevelButton(player, entry, (centre + next) / 2f, atMax);
        }
        return entry;
    }

    /// <summary>
    /// Places one row of a level, with rewards and ids matched by position in their two lists.
    /// </summary>
    void AddSlots(SceneObject entry, LogicBattlePassSeason season, LogicBattlePassReward row, List<RewardId>? rewards, List<LogicBattlePassRewardId>? ids, bool premium, float centre, float y,
        LogicSagaMapNodeInfo? gate)
    {
        int count = (rewards?.Count ?? 0) + (gate != null ? 1 : 0);
        float unit = 1.15f * SlotWidth;
        // Centres the whole row on the marker's position. For two slots around 60 the spacing of
        // 138 gives -9 and 129; a key as third item shifts the start to -78 and the key itself
        // goes to 198.
        float start = centre - (count - 1) * unit / 2f;
        if (gate != null)
        {
            // The key takes the last place, after the rewards. It is made before the null check
            // below, so a level without rewards in this row still gets its key.
            BattlePassRewardSlot key = BattlePassRewardSlot.Create(entry, "Key" + (premium ? "P" : "F"), new Vector2(start + (count - 1) * unit, y), SlotWidth);
            key.SetupRoadTripLevelKey(season, gate);
            _keySlots.Add(key);
        }
        if (rewards == null)
            return;
        for (int i = 0; i < rewards.Count; i++)
        {
            // A missing id is treated like a missing reward: the slot is skipped. Its place stays
            // empty, since positions follow i and not the number of slots made.
            LogicBattlePassRewardId? id = ids != null && i < ids.Count ? ids[i] : null;
            // A reward id without a row is left out.
            if (Player?.GameConfig.RewardData.TryGetValue(rewards[i], out RewardData? reward) != true || id == null)
                continue;
            BattlePassRewardSlot slot = BattlePassRewardSlot.Create(entry, "Slot" + (premium ? "P" : "F") + i, new Vector2(start + i * unit, y), SlotWidth);
            // The experience requirement belongs to the level, so its slots share it; Setup works
            // out from it whether the slot shows a claim button, a lock or the claimed mark.
            slot.Setup(this, season, reward!, id, row.ExperienceRequirement, premium, row.IsRepeating);
            _slots.Add(slot);
        }
    }

    void BuildBuyLevelButton(PlayerModel player, SceneObject entry, float centre, bool atMax)
    {
        // At the maximum level the purchase is a repeated reward, which has a product of its own
        // and so possibly another price.
        string sku = atMax ? "sku_battle_pass_repeated_reward" : "sku_battle_pass_level";
        // A product missing from the configuration means no button, not an error.
        if (!player.GameConfig.InAppProductData.TryGetValue(InAppProductId.FromString(sku)!, out InAppProductInfo? product))
            return;
        // Captured by the click callback before it has a value, because the component can be added
        // only after the button exists.
        BattlePassPurchaseLevelButton? opener = null;
        // Markers are placed by their left edge: the gap between two of them is centred half a marker further right.
        // The price sits inside the button, which covers the line between the markers and nothing else; it is low enough
        // to leave a gap to the claim button above and the premium reward below.
        SceneObject button = TextButton(entry, "BuyLevel", "battle_pass_buy_level", new Vector2(0f, 0.5f), new Vector2(104f, 42f), new Vector2(centre + MarkerSize / 2f, 0f),
            Color.Parse("#C5E1A5"), Color.Parse("#43A047"), Color.Parse("#0F2A00"), () => opener?.OpenBattlePassPurchaseLevelDialog(), 18f);
        opener = button.AddComponent<BattlePassPurchaseLevelButton>();
        // The title moves up to make room for the price line placed under it.
        if (button.Transform.Find("Label")?.Object.GetComponent<RectLayout>() is { } title)
            title.AnchoredPosition = new Vector2(0f, 8f);
        Label(button, "Price", Text("gems") + " " + product.Cost.ToString(CultureInfo.InvariantCulture), 14f, Color.Parse("#0F2A00"), new Vector2(100f, 18f), new Vector2(0f, -11f));
    }

    /// <summary>Buys the next level with gems; without enough gems nothing changes.</summary>
    public bool BuyLevel()
    {
        // The purchase attempt stands last in the condition, so it runs only with a season on
        // screen that is the current one.
        if (_holder?.ActiveSeason is not { } season || !ViewingCurrentSeason || !BattlePassPurchaseLevelDialog.TryPurchaseLevel(season))
            return false;
        Refresh();
        return true;
    }

    void SetProgressBar(PlayerModel player, LogicBattlePassSeason season, int level)
    {
        if (_columns.Count == 0)
            return;
        // Level 0 is treated as 1 so that the marker lookups below stay inside the list; the upper
        // end is capped by the column count in the same way.
        int shown = Math.Max(1, level);
        bool atMax = player.InApps.IsMaxBattlePassLevel(player, season.SeasonId);
        // Normally the stretch runs from the reached level's marker to the next one. At the
        // maximum it is the last two markers, and with a single column both ends are the same
        // marker.
        float from = atMax ? _columns[Math.Max(0, _columns.Count - 2)].Marker : _columns[Math.Min(shown, _columns.Count) - 1].Marker;
        float to = atMax ? _columns[^1].Marker : _columns[Math.Min(shown + 1, _columns.Count) - 1].Marker;
        // Below the first row there is no reached marker: the bar stays empty.
        bool hasState = player.InApps.TryGetBattlePassState(season.SeasonId!, out _);
        float completion = hasState ? player.InApps.GetBattlePassLevelPercentageCompletion(player, season) : 0f;
        // The completion is a percentage, hence the division by 100. Between markers at 81.7 and
        // 258.1, 25 percent puts the bar's end near 125.8.
        float progress = hasState ? from + (to - from) * completion / 100f : 0f;
        // The bar is as long as the distance to the last marker, not as the whole content.
        _bar!.Setup(_columns[^1].Marker, progress);
        RectLayout barLayout = _bar.Object.GetComponent<RectLayout>()!;
        barLayout.AnchoredPosition = new Vector2(0f, 0f);
        // Keeps the bar first among the content's children, ahead of the entries that BuildRoad
        // has just added.
        _bar.Object.Transform.SetSiblingIndex(0);
    }

    void StartScrollToNextReward(PlayerModel player, LogicBattlePassSeason season, List<LogicBattlePassReward> rows, int level)
    {
        RectLayout content = _content!.GetComponent<RectLayout>()!;
        // Without a pass state there is no progress to scroll to, so the road shows its beginning.
        if (!player.InApps.TryGetBattlePassState(season.SeasonId!, out _))
        {
            content.AnchoredPosition = content.AnchoredPosition with { X = 0f };
            return;
        }
        bool premium = player.InApps.HasBattlePassPremiumInSeason(player, season.SeasonId);
        // Prefers the next claimable reward and falls back to the player's level. A reward not
        // found in the rows gives 0, which ScrollTarget clamps to the first column.
        int target = player.InApps.TryGetNextClaimableBattlePassReward(player, season.SeasonId, !premium, out LogicBattlePassReward? next)
            ? rows.IndexOf(next) + 1
            : Math.Max(1, level);
        // The road scrolls no further than its end allows.
        float limit = -Math.Max(0f, content.SizeDelta.X - 1220f);
        // The padding leaves the marker 40 units inside the road's left edge. In a content 3000
        // wide the limit is -1780: a marker at 1000 gives -960, while one at 2500 would give -2460
        // and is held at -1780. The inner minimum keeps the content from moving right of its
        // start.
        _scrollTarget = Math.Max(limit, Math.Min(0f, BattlePassRewardList.ScrollTarget(_columns, target) + LeftPadding));
        _scrollStart = content.AnchoredPosition.X;
        _scrollLevel = target;
        _scrollElapsed = 0f;
        // Early levels are placed at once and cancel a slide still running, matching the rule in
        // ScrollPosition.
        if (target < BattlePassRewardList.FirstAnimatedLevel)
        {
            content.AnchoredPosition = content.AnchoredPosition with { X = _scrollTarget };
            _scrolling = false;
            return;
        }
        // Update takes over from here; it moves the content leftwards only, so a road already past
        // the target stays where it is.
        _scrolling = true;
    }

    /// <summary>Shows the other season (previous or current) and tells the season's listeners.</summary>
    public void SwitchSeason()
    {
        PlayerModel player = UserStateManager.RequirePlayer();
        if (_holder == null)
            return;
        LogicBattlePassSeason? other = BattlePassSeasonManager.OtherSeason(player, ViewingCurrentSeason);
        if (other == null)
            return;
        // The argument is evaluated before Show runs, so it negates the old state. Refresh comes
        // before the event, so listeners find the screen already showing the new season.
        _holder.Show(other, current: !ViewingCurrentSeason);
        Refresh();
        s_onSeasonChanged.Value?.Invoke(other);
    }

    /// <summary>Leaves for the menu once the shown current season is over; checked on the one-second tick.</summary>
    public void RefreshTimer()
    {
        // Runs before the checks, so the pro pass display is updated for a previous season too.
        _proPassState?.RefreshTimer();
        if (Player is not { } player || _holder?.ActiveSeason is not { } season || !ViewingCurrentSeason)
            return;
        // The end time itself already counts as over. A previous season has been turned away
        // above, since it has normally ended and would otherwise close the screen at once.
        if (player.CurrentTime >= season.EndTime)
            OnBackButtonOnClick();
    }

    public void OpenPurchaseDialog()
    {
        if (ShownSeason is { } season)
            _purchaseDialog = BattlePassPurchaseDialog.Open(Object, season);
    }

    /// <summary>
    /// Bound to the component's whole life instead of to OnEnable, so a purchase is noticed even
    /// while the screen is disabled. The event is static, so without the removal in OnDestroy it
    /// would keep calling a destroyed screen.
    /// </summary>
    protected override void Start() => BattlePassPurchaseDialog.OnPremiumPurchased += OnPremiumPurchased;

    protected override void OnDestroy() => BattlePassPurchaseDialog.OnPremiumPurchased -= OnPremiumPurchased;

    void OnPremiumPurchased(InAppProductInfo product)
    {
        // Drops the reference so that PurchaseDialog no longer reports the dialog the purchase
        // came from.
        _purchaseDialog = null;
        // False when the season has no bundle; otherwise true when the bought product's id equals
        // the bundle's. The unlock dialog is told which of the two it was.
        bool bundle = ShownSeason?.BundleProduct?.KeyObject is InAppProductId id && id.Equals(product.ProductId);
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.BattlePassProUnlockedDialog, true,
            dialog => (dialog as BattlePassProUnlockDialog)?.Setup(product, bundle));
        Refresh();
    }

    /// <summary>
    /// Called by a slot after its claim has been executed. The refresh destroys that very slot
    /// along with the road, so the slot must not use its own objects after this call.
    /// </summary>
    internal void OnSlotClaimed() => Refresh();

    /// <summary>
    /// The one way out of the screen, shared by the back button, the escape key and the end of the
    /// season.
    /// </summary>
    public void OnBackButtonOnClick() => AsyncMenuHandler.LoadMenuScene(World);
}
