/*
 * Plays the post-match screen on which pool bars drain while the deck's cars gain parts.
 * EnterGameState tests the stored gains; if there is something to show, SetInitialState rewinds
 * the display to the amounts before the match and sums the gains by rarity, and StartCountUp
 * launches the particles. Update then moves bars, podiums and summaries forward by one shared
 * progress value and finally reveals the buttons. The player's model already holds the final
 * amounts, so only the display is animated. ExitGameState empties the gains and drops the event
 * subscriptions, and OnDestroy drops them too.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Garage;
using Qv.Client.Localization;
using Qv.Client.Match.EndScreen;
using Qv.Client.Progression;
using Qv.Client.UI;
using Log = Qv.Engine.Log;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;
using static Qv.Client.UI.UIBuild;
using Qv.Client.Screens.CarPartPools;

namespace Qv.Client.Shop.EndOptions;

/// <summary>
/// After a battle, shows the parts the deck's cars drew from the pools: parts fly from each pool's
/// bar to its car, the bars drain and the podiums and summaries count up together over 1.5 s of
/// unscaled time. A deck that gained nothing passes straight on.
/// </summary>
public sealed class CarPartPoolsGameState : GameState
{
    public const string Id = "carpartpools_game_state";
    public const float CountUpSeconds = 1.5f;
    /// <summary>
    /// Number of car slots Build creates. The loops over the deck are also bounded by the slot
    /// arrays, so a longer deck simply has its extra cars left out.
    /// </summary>
    const int DeckSlots = 3;

    public SceneObject? _container;
    public SceneObject? _bottomBar;
    public UIText? _rechargeTimer;
    public CarPartPoolBar? _commonPartPool;
    public CarPartPoolBar? _uncommonPartPool;
    public CarPartPoolBar? _rarePartPool;
    public CarPartPoolBar? _epicPartPool;
    public CarPartPoolBar? _legendaryPartPool;
    public CarPartPoolsAnimator? _poolAnimator;
    public SceneObject? _battlePassPurchaseButton;
    public ItemPodium[] _carPodiums = [];
    public CarPartSummary[] _carPartSummaries = [];
    public CarPartParticleSystem[] _carPartParticles = [];

    bool _animationOnGoing;
    /// <summary>
    /// True while Refresh is subscribed to the recharge tick; it keeps entry from subscribing twice
    /// and lets StopTicking be called repeatedly.
    /// </summary>
    bool _ticking;
    bool _listeningToPremium;
    float _elapsed;
    /// <summary>
    /// Parts drawn from each pool, summed over the shown deck cars of that rarity. SetInitialState
    /// rebuilds it, and RefreshAnimationProgress reads it on each animated frame.
    /// </summary>
    readonly Dictionary<LogicRarity, int> _gainedPartsByRarity = new();

    public override string GameStateId => Id;

    public bool AnimationOnGoing => _animationOnGoing;

    public int GainedParts(LogicRarity rarity) => _gainedPartsByRarity.GetValueOrDefault(rarity);

    // The pools' gains are the player's reward for the match: the state runs only in a session.
    static PlayerModel Player => UserStateManager.RequirePlayer();

    /// <summary>
    /// The dictionary belongs to the runtime settings, not to this state; it is null when no
    /// settings instance exists, which TryGain treats as no gain.
    /// </summary>
    static Dictionary<LogicCarId, RuntimeSettings.CarPartPoolGain>? Gains => RuntimeSettings.Instance?.carPartPoolGains;

    static bool TryGain(LogicCarId car, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out RuntimeSettings.CarPartPoolGain? gain)
    {
        // Assigned first because the lookup below is skipped when there are no gains, and an out
        // parameter must be set on every path.
        gain = null;
        return Gains is { } gains && gains.TryGetValue(car, out gain) && gain != null;
    }

    /// <summary>A podium's count during the count-up: from the parts before the match to the parts now.</summary>
    public static int PodiumParts(int numParts, int gained, float progress) => numParts - gained + (int)(gained * progress);

    /// <summary>A pool's count during the count-up: from its amount before the draw down to its amount now.</summary>
    public static int BarParts(int numCurrency, int drawn, float progress) => numCurrency + drawn - (int)(drawn * progress);

    protected override void OnCreate()
    {
        // A container assigned beforehand is kept; the layout is built only when there is none.
        if (_container == null)
            Build();
    }

    public override void Initialise(GameStateManager gameStateManager)
    {
        base.Initialise(gameStateManager);
        _container?.SetActive(false);
        _battlePassPurchaseButton?.SetActive(false);
    }

    public override void EnterGameState()
    {
        _container?.SetActive(true);
        _bottomBar?.SetActive(false);
        PlayerModel player = Player;
        // One deck car with parts or coins is enough to stay here. A gain of 0 parts and 50 coins
        // qualifies, while overflow parts alone do not.
        if (player.Inventory.CarPartPools is { Active: true }
            && player.GameModes.GetBattleDeck(LogicGameMode.BattleArena).Exists(car => TryGain(car, out RuntimeSettings.CarPartPoolGain? gain) && (gain.Parts > 0 || gain.Coins > 0)))
        {
            // Must run before StartCountUp, whose first progress refresh reads the per-rarity sums
            // filled here.
            SetInitialState();
            StartCountUp();
            if (!_ticking)
            {
                RechargeManager.OnTimerRefresh += Refresh;
                _ticking = true;
            }
            return;
        }
        MoveToNextGameState();
    }

    public override void ExitGameState()
    {
        _container?.SetActive(false);
        _animationOnGoing = false;
        StopTicking();
        // Empties the shared dictionary itself, so entering again without new gains skips the
        // screen rather than replaying this match.
        Gains?.Clear();
        ListenToPremium(false);
    }

    protected override void OnDestroy()
    {
        // These events are reached through their types, not an instance, so a handler left
        // subscribed would keep this object referenced and called after its destruction.
        StopTicking();
        ListenToPremium(false);
    }

    void StopTicking()
    {
        if (!_ticking)
            return;
        RechargeManager.OnTimerRefresh -= Refresh;
        _ticking = false;
    }

    public void SetInitialState()
    {
        RefreshBars();
        RefreshTimer();
        // The loop below adds to these sums, so without the clear a second call would count the
        // same gains twice.
        _gainedPartsByRarity.Clear();
        PlayerModel player = Player;
        List<LogicCarId> deck = player.GameModes.GetBattleDeck(LogicGameMode.BattleArena);
        for (int i = 0; i < deck.Count; i++)
        {
            LogicCarId carId = deck[i];
            // A car with no config row, no summary slot or no unlocked entry is skipped entirely,
            // and its gain is then missing from the rarity sum as well.
            if (!player.GameConfig.CarData.TryGetValue(carId, out LogicCarInfo? row) || row == null || i >= _carPartSummaries.Length
                || !player.UnlockedCars.TryGetValue(carId, out LogicCar? car) || car == null)
                continue;
            _carPartSummaries[i].Refresh(row);
            if (i < _carPodiums.Length)
            {
                _carPodiums[i].SetThumb(carId);
                _carPodiums[i].Set(car, 1, 1, 1f, false);
            }
            if (TryGain(carId, out RuntimeSettings.CarPartPoolGain? gain))
            {
                Log.Info(string.Format("#CarPartPoolGain - carId: {0}, Parts: {1}, OverflowParts: {2}, Coins: {3}, Rarity: {4}",
                    carId, gain.Parts, gain.OverflowParts, gain.Coins, row.Rarity));
                // Cars of one rarity share a pool: two Rare cars drawing 10 and 15 parts give 25
                // for the Rare bar.
                _gainedPartsByRarity[row.Rarity] = GainedParts(row.Rarity) + gain.Parts;
                // The car's count already includes the gain, so it is subtracted to get the
                // starting figure: 50 parts now with 20 gained starts at 30. Without a next level,
                // or with a part cost of zero, there is no target to count towards and the podium
                // stays as Set left it.
                if (i < _carPodiums.Length && car.TryGetNextLevelInfo(player.GameConfig, out LogicUpgradeLevelInfo? next) && next.PartCost > 0)
                    _carPodiums[i].SetCarParts(car.NumParts - gain.Parts, next.PartCost);
            }
            if (i < _carPartParticles.Length)
                _carPartParticles[i].SetRarity(row.Rarity);
        }
        foreach (LogicRarity rarity in Enum.GetValues<LogicRarity>())
        {
            int drawn = GainedParts(rarity);
            // The pool amount is already reduced by the draw, so adding it back shows the full
            // bar: 100 left after drawing 25 starts at 125. Rarities without a draw or a pool get
            // the plain refresh.
            if (drawn > 0 && Pool(player, rarity) is { } pool)
            {
                RefreshBar(rarity, pool.NumCurrency + drawn);
                TriggerBarAnimation(rarity, "GainedParts");
            }
            else
                RefreshBar(rarity);
        }
        ListenToPremium(true);
    }

    void StartCountUp()
    {
        _animationOnGoing = true;
        _elapsed = 0f;
        PlayerModel player = Player;
        List<LogicCarId> deck = player.GameModes.GetBattleDeck(LogicGameMode.BattleArena);
        for (int i = 0; i < deck.Count && i < _carPartParticles.Length; i++)
        {
            // Only cars that gained parts send out particles; a gain of coins alone still runs
            // through the count-up, but without a stream.
            if (!player.GameConfig.CarData.TryGetValue(deck[i], out LogicCarInfo? row) || row == null
                || !TryGain(deck[i], out RuntimeSettings.CarPartPoolGain? gain) || gain.Parts <= 0)
                continue;
            CarPartParticleSystem particles = _carPartParticles[i];
            if (BarOrCommon(row.Rarity) is { } bar)
                particles.SetPosition(WorldCentre(bar.Object));
            if (i < _carPodiums.Length)
                particles.SetTarget(_carPodiums[i].Transform);
            // The stream keeps its own time, separate from the count-up: 14 parts emit for 0.2 +
            // 1.4 = 1.6 s, slightly longer than the 1.5 s count.
            particles.Emit(gain.Parts);
        }
        // Draws progress zero at once, so the starting figures are in place before the first
        // Update.
        RefreshAnimationProgress(player, deck, 0f);
    }

    protected override void Update()
    {
        if (!_animationOnGoing)
            return;
        PlayerModel player = Player;
        // Unscaled: the count-up also plays while the game is paused.
        _elapsed += Clock.UnscaledDeltaTime;
        List<LogicCarId> deck = player.GameModes.GetBattleDeck(LogicGameMode.BattleArena);
        if (_elapsed <= CountUpSeconds)
        {
            RefreshAnimationProgress(player, deck, _elapsed / CountUpSeconds);
            return;
        }
        // Frames rarely land exactly on the end. At 1.49 s progress is about 0.993, and 20 parts
        // truncate to 19, so this last call with exactly 1 is what brings the figures to their
        // final values.
        RefreshAnimationProgress(player, deck, 1f);
        // The bar holding the continue button was hidden on entry and returns only now, so the
        // player cannot use it to leave halfway through the count.
        _bottomBar?.SetActive(true);
        _animationOnGoing = false;
        _battlePassPurchaseButton?.SetActive(true);
    }

    public void RefreshAnimationProgress(PlayerModel player, IReadOnlyList<LogicCarId> deck, float progress)
    {
        for (int i = 0; i < deck.Count && i < _carPartSummaries.Length; i++)
        {
            // Summaries advance for each slot in use, including cars that gained nothing; the
            // podium below moves only for a car with gained parts and a next level to fill.
            _carPartSummaries[i].SetAnimationProgress(progress);
            if (i < _carPodiums.Length && player.UnlockedCars.TryGetValue(deck[i], out LogicCar? car) && car != null
                && TryGain(deck[i], out RuntimeSettings.CarPartPoolGain? gain) && gain.Parts > 0
                && car.TryGetNextLevelInfo(player.GameConfig, out LogicUpgradeLevelInfo? next) && next.PartCost > 0)
                _carPodiums[i].SetCarParts(PodiumParts(car.NumParts, gain.Parts, progress), next.PartCost);
        }
        foreach (LogicRarity rarity in Enum.GetValues<LogicRarity>())
        {
            int drawn = GainedParts(rarity);
            // The bar runs the opposite way: 100 left after a draw of 20 shows 100 + 20 - 10 = 110
            // at half progress. The fraction is truncated in both directions, so a car and its
            // pool step together when only that car drew from it.
            if (drawn > 0 && Pool(player, rarity) is { } pool)
                RefreshBar(rarity, BarParts(pool.NumCurrency, drawn, progress));
            else
                RefreshBar(rarity);
        }
    }

    /// <summary>The one-second tick: the countdown always, the bars only when no animation owns them.</summary>
    public void Refresh()
    {
        RefreshTimer();
        // A plain refresh here would overwrite the interpolated amounts in the middle of an
        // animation.
        if (_animationOnGoing || _poolAnimator is { AnimationRunning: true })
            return;
        RefreshBars();
    }

    public void RefreshBars()
    {
        foreach (LogicRarity rarity in Enum.GetValues<LogicRarity>())
            RefreshBar(rarity);
    }

    public void RefreshTimer()
    {
        // The once-a-second countdown only: it may tick on after the session ended.
        if (_rechargeTimer == null || !UserStateManager.TryGetPlayer(out PlayerModel? player) || player.Inventory.CarPartPools is not { } pools
            || LocalizationManager.Instance is not { } texts)
            return;
        // The countdown runs to the last recharge plus the configured duration, measured against
        // the player's own current time rather than the engine clock.
        MetaTime next = pools.PoolsLastRechargedTime + player.GameConfig.CarPartPoolSettings.RechargeDuration;
        _rechargeTimer.Text = texts.GetFormattedString("carpart_recharge_timer", texts.GetLocalizedTimerWithTwoValues(player.CurrentTime, next), false);
    }

    public void RefreshBar(LogicRarity rarity) => Bar(rarity)?.Refresh(rarity);

    public void RefreshBar(LogicRarity rarity, int numParts) => Bar(rarity)?.RefreshPartAmount(rarity, numParts);

    public void TriggerBarAnimation(LogicRarity rarity, string trigger) => Bar(rarity)?._battlePassLockAnimator?.SetTrigger(trigger);

    /// <summary>
    /// Gives null for a value outside the five rarities or a bar not yet assigned, and the refresh
    /// and trigger methods above then do nothing.
    /// </summary>
    public CarPartPoolBar? Bar(LogicRarity rarity) => rarity switch
    {
        LogicRarity.Common => _commonPartPool,
        LogicRarity.Uncommon => _uncommonPartPool,
        LogicRarity.Rare => _rarePartPool,
        LogicRarity.Epic => _epicPartPool,
        LogicRarity.Legendary => _legendaryPartPool,
        _ => null,
    };

    /// <summary>
    /// Gives particles a starting point even when the rarity has no bar of its own.
    /// </summary>
    CarPartPoolBar? BarOrCommon(LogicRarity rarity) => Bar(rarity) ?? _commonPartPool;

    /// <summary>
    /// Null when the player has no pools or none for this rarity; callers then use the plain
    /// refresh instead of an animated amount.
    /// </summary>
    static LogicCarPartPool? Pool(PlayerModel player, LogicRarity rarity) =>
        player.Inventory.CarPartPools?.Pools is { } pools && pools.TryGetValue(rarity, out LogicCarPartPool? pool) ? pool : null;

    /// <summary>
    /// Uses the centre of the laid-out rectangle where there is one, and otherwise the object's own
    /// position.
    /// </summary>
    static Vector2 WorldCentre(SceneObject o) =>
        o.GetComponent<RectLayout>() is { } rect ? UI.Particles.UiWorldPoint.CentreOf(rect) : o.Transform.Position;

    void ListenToPremium(bool listen)
    {
        // Any existing subscription is removed before a new one is made, so repeated calls with
        // true still leave exactly one handler, and calls with false are harmless when nothing is
        // subscribed.
        if (_listeningToPremium)
        {
            BattlePassPurchaseDialog.OnPremiumPurchased -= OnPremiumPurchased;
            _listeningToPremium = false;
        }
        if (!listen)
            return;
        BattlePassPurchaseDialog.OnPremiumPurchased += OnPremiumPurchased;
        _listeningToPremium = true;
    }

    /// <summary>
    /// The purchased product is not examined. While the animation started here runs, the tick in
    /// Refresh leaves the bars alone.
    /// </summary>
    void OnPremiumPurchased(InAppProductInfo product) => _poolAnimator?.RunAnimation();

    public void OpenBattlePassPurchaseDialog()
    {
        PlayerModel player = Player;
        if (_container == null)
            return;
        player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season);
        BattlePassPurchaseDialog.Open(_container, season);
    }

    // Drawn here: the pools on the left, the three deck cars with their summaries on the right.
    void Build()
    {
        _container = Fill(Object, "CarPartPools");
        Image(_container, null, Ink.WithAlpha(0.82f));
        Label(_container, "Title", Text("carpartpools_title"), 40f, Gold, new Vector2(900f, 60f), new Vector2(0f, 300f));
        _rechargeTimer = Label(_container, "Timer", "", 22f, Color.White.WithAlpha(0.8f), new Vector2(600f, 32f), new Vector2(-300f, 240f));
        SceneObject pools = Node(_container, "Pools", new Vector2(0.5f, 0.5f), new Vector2(620f, 360f), new Vector2(-320f, 20f));
        CarPartPoolBar AddBar(LogicRarity rarity, float y) =>
            Node(pools, rarity + "Pool", new Vector2(0.5f, 0.5f), new Vector2(600f, 50f), new Vector2(0f, y)).AddComponent<CarPartPoolBar>();
        _commonPartPool = AddBar(LogicRarity.Common, 140f);
        _uncommonPartPool = AddBar(LogicRarity.Uncommon, 70f);
        _rarePartPool = AddBar(LogicRarity.Rare, 0f);
        _epicPartPool = AddBar(LogicRarity.Epic, -70f);
        _legendaryPartPool = AddBar(LogicRarity.Legendary, -140f);
        _poolAnimator = pools.AddComponent<CarPartPoolsAnimator>();
        // The animator is given the same five bar objects this state refreshes, which is why
        // Refresh checks whether it is running.
        _poolAnimator._commonPartPool = _commonPartPool;
        _poolAnimator._uncommonPartPool = _uncommonPartPool;
        _poolAnimator._rarePartPool = _rarePartPool;
        _poolAnimator._epicPartPool = _epicPartPool;
        _poolAnimator._legendaryPartPool = _legendaryPartPool;

        var podiums = new List<ItemPodium>();
        var summaries = new List<CarPartSummary>();
        var particles = new List<CarPartParticleSystem>();
        for (int i = 0; i < DeckSlots; i++)
        {
            // Slot centres are 205 apart, at x = 110, 315 and 520; with a width of 190 this leaves
            // a gap of 15 between neighbours.
            SceneObject slot = Node(_container, "Car" + i, new Vector2(0.5f, 0.5f), new Vector2(190f, 330f), new Vector2(110f + i * 205f, 20f));
            Image(slot, Panel(Color.Parse("#1E2A40"), 20f, Color.Parse("#4FC3F7")), Color.White);
            podiums.Add(ItemPodium.Build(slot, new Vector2(170f, 160f), new Vector2(0f, 55f), withParts: true));
            SceneObject summaryRoot = Node(slot, "Summary", new Vector2(0.5f, 0.5f), new Vector2(180f, 60f), new Vector2(0f, -120f));
            CanvasGroup group = summaryRoot.AddComponent<CanvasGroup>();
            CarPartSummary summary = summaryRoot.AddComponent<CarPartSummary>();
            summary._containerCanvasGroup = group;
            summary._fadeTime = 0.3f;
            summary._waitTime = 1.2f;
            SceneObject icon = Node(summaryRoot, "PartIcon", new Vector2(0.5f, 0.5f), new Vector2(40f, 40f), new Vector2(-55f, 0f));
            summary._partIcon = Image(icon, CarPartPoolBar.PartSprite(Color.White), Color.White);
            summary._coinIcon = Node(summaryRoot, "CoinIcon", new Vector2(0.5f, 0.5f), new Vector2(38f, 38f), new Vector2(-55f, 0f));
            Image(summary._coinIcon, Panel(Gold, 19f, Color.Parse("#B8860B"), 3f), Color.White);
            Label(summary._coinIcon, "Sign", "¢", 24f, Color.Parse("#8D6E00"), new Vector2(38f, 38f));
            summary._coinIcon.SetActive(false);
            summary._amount = Label(summaryRoot, "Amount", "--", 34f, Color.White, new Vector2(110f, 50f), new Vector2(25f, 0f));
            summaries.Add(summary);
            SceneObject emitter = _container.World.CreateObject("Particles" + i, _container.Transform);
            particles.Add(emitter.AddComponent<CarPartParticleSystem>());
        }
        // The three arrays share one index: entry i of each belongs to slot i and shows deck car
        // i. Reordering one alone would send parts or totals to the wrong car.
        _carPodiums = podiums.ToArray();
        _carPartSummaries = summaries.ToArray();
        _carPartParticles = particles.ToArray();

        _bottomBar = Node(_container, "BottomBar", new Vector2(0.5f, 0f), new Vector2(1280f, 120f), new Vector2(0f, 10f), new Vector2(0.5f, 0f));
        TextButton(_bottomBar, "Continue", "continue", new Vector2(0.5f, 0.5f), new Vector2(320f, 84f), Vector2.Zero,
            Color.Parse("#66BB6A"), Color.Parse("#2E7D32"), Color.White, MoveToNextGameState, 32f);
        _bottomBar.SetActive(false);
        _battlePassPurchaseButton = TextButton(_container, "ProPass", "carpartpools_get_pro", new Vector2(0.5f, 0.5f), new Vector2(300f, 64f),
            new Vector2(-300f, -210f), Gold, Color.Parse("#FFA000"), Ink, OpenBattlePassPurchaseDialog, 24f);
        _battlePassPurchaseButton.SetActive(false);
        _container.SetActive(false);
    }
}
