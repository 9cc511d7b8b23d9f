/*
 * Opens one loot box step by step and then decides which scene follows. Prepare takes the box and
 * turns its items into display entries, held in two queues and a summary list; it must run before
 * Start, which picks the first step from what Prepare stored. From there OnClick and Continue
 * drive the sequence, while ShowReward and ShowCarStack deal one entry per call and fall through
 * to Continue once their queue is empty. FinishGacha may return without leaving the scene, so it
 * has to stand repeated calls. Static helpers derive rarities, gauge limits and offer triggers
 * from the configuration.
 */
using System.Globalization;
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Client.Services.Payments;

namespace Qv.Client.Shop;

/// <summary>
/// Continue walks Intro, Rewards, CarStacking, Summary. Do not advance by adding one to the value:
/// one past Rewards is Bonus, not CarStacking.
/// </summary>
public enum GachaSequence
{
    Intro = 0,
    Rewards = 1,
    Bonus = 2,
    CarStacking = 3,
    Summary = 4,
}

/// <summary>
/// Runs the gacha scene for one queued loot box: the box, a card per reward (cars last), the
/// summary, then a contextual offer or the box's target menu; reloads itself for the next box.
/// </summary>
public sealed class GachaRewardsController : Component
{
    public GachaBox? _gachaIntro;
    public GachaRewardCard? _gachaRewardCard;
    public GachaCarCard? _gachaCarCard;
    public GachaSummaryController? _gachaSummary;
    public RewardParticleEffectController? _rewardParticles;
    public SceneObject? _boxInfoBar;
    public GachaBackgroundController? _background;
    public GachaBoxInfoButton? _gachaBoxInfoButton;
    public ProbabilitiesInfoButton? _probabilitiesButton;
    public SceneObject? _claimButton;
    public SceneObject? _touchArea;
    public GachaArtAssetsScriptable _gachaAssets = GachaArtAssetsScriptable.Default;
    /// <summary>
    /// Handed to the reward card with each entry ShowReward deals, so a change made after Prepare
    /// still applies to the first card.
    /// </summary>
    public float _rewardCardDelay = 2f;

    GachaSequence _gachaSequence;
    /// <summary>
    /// Cars have a queue of their own so that they come after the other rewards, whatever their
    /// place in the box.
    /// </summary>
    readonly Queue<RewardEntry> _basicRewardsQueue = new();
    readonly Queue<RewardEntry> _carQueue = new();
    /// <summary>
    /// Holds the same entry objects as the two queues, filled before anything is dealt, so it stays
    /// complete while the queues run empty.
    /// </summary>
    readonly List<RewardEntry> _summaryRewardList = new();
    readonly List<LogicContextualTriggerId> _contextualTriggers = new();
    /// <summary>
    /// Set by Prepare when the reward has no usable box row, and read by Start to begin at the
    /// cards.
    /// </summary>
    bool _skipIntro;
    /// <summary>
    /// When false, Continue finishes the scene after the last car instead of moving to the summary.
    /// </summary>
    bool _showSummary = true;
    Menus _targetMenu = Menus.Main;
    /// <summary>
    /// Stays true once an offer has been shown, so the next FinishGacha leaves the scene rather
    /// than trying the triggers again.
    /// </summary>
    bool _offerOpen;
    /// <summary>
    /// Set when FinishGacha commits to leaving. Prepare can already get that far when no box is
    /// queued, and Start must then do nothing.
    /// </summary>
    bool _finished;

    public GachaSequence Sequence => _gachaSequence;
    /// <summary>The configuration row of the box being opened; null for rewards without a box.</summary>
    public LogicGachaBoxInfo? BoxRow { get; private set; }
    public IReadOnlyList<RewardEntry> SummaryRewards => _summaryRewardList;
    public int BasicRewardsLeft => _basicRewardsQueue.Count;
    public int CarsLeft => _carQueue.Count;
    public IReadOnlyList<LogicContextualTriggerId> ContextualTriggers => _contextualTriggers;
    /// <summary>The scene that finishing loaded, or null while the scene still runs.</summary>
    public string? LoadedScene { get; private set; }

    // The box's rewards are the player's: the scene runs only in a session.
    static PlayerModel Player => UserStateManager.RequirePlayer();

    protected override void OnCreate() { }

    /// <summary>Takes the next loot box and lays out its cards; the scene calls it once its pieces exist.</summary>
    public void Prepare()
    {
        _skipIntro = false;
        // Each piece is hidden before the box is read; Start, Continue and ShowBoxInfo turn on
        // what their step needs. The car card is initialised before it is disabled.
        QVDialogManager.Instance?.CloseCurrentDialog();
        _gachaIntro?.EnableGachaBox(false);
        _boxInfoBar?.SetActive(false);
        _gachaRewardCard?.EnableGachaRewardCard(false);
        _gachaCarCard?.Initialise();
        _gachaCarCard?.EnableGachaCarCard(false);
        _gachaSummary?.EnableGachaSummary(false);

        LootBox? box = RewardManager.Require().GetNextLootBox();
        if (box == null)
        {
            // With nothing to open, the target menu is still its default, Main, so this normally
            // ends in the menu scene.
            FinishGacha();
            return;
        }
        SharedGameConfig config = Player.GameConfig;
        BoxRow = null;
        // The intro needs a known configuration row with a real box type. A missing id, an unknown
        // id or type None all lead to _skipIntro, and BoxRow stays null.
        if (box.GachaBoxId is { } id && config.GachaBoxes.TryGetValue(id, out LogicGachaBoxInfo? row) && row.BoxType != LogicGachaBoxType.None)
        {
            _gachaIntro?.SetLootBoxGraphic(row.BoxType);
            ShowBoxInfo(row);
        }
        else
            _skipIntro = true;

        Parse(box.GuaranteedItems);
        // Claiming jumps to the summary, so the button is offered only if the box allows both the
        // claim and the summary.
        _claimButton?.SetActive(box.AllowClaimAll && box.AllowSummary);
        _showSummary = box.AllowSummary;
        _targetMenu = box.TargetMenu;
        ParseContextualTriggers(box.GuaranteedItems);
    }

    protected override void OnEnable()
    {
        // An existing trigger is reused, so enabling the component again does not add a second
        // one. OnDisable unsets the same context.
        GameContextTrigger trigger = GetComponent<GameContextTrigger>() ?? Object.AddComponent<GameContextTrigger>();
        trigger.SetGameContext(GameContext.GachaOpening);
    }

    protected override void OnDisable()
    {
        GetComponent<GameContextTrigger>()?.UnsetGameContext(GameContext.GachaOpening);
        // The event is static and would go on calling a controller whose scene has gone, so the
        // handler is removed here however the scene is left.
        IAPManager.onPurchaseCompleteEvent -= FinishGacha;
    }

    /// <summary>
    /// Picks the first step from what Prepare found. Without an intro, Continue is called from
    /// Rewards when fewer than two basic entries wait, so queued cars still get their cards: one
    /// helmet and one car show the car card first, and the helmet is then part of the summary list.
    /// </summary>
    protected override void Start()
    {
        if (_finished)
            return;
        if (_skipIntro)
        {
            _gachaSequence = GachaSequence.Rewards;
            _gachaIntro?.EnableGachaBox(false);
            _gachaRewardCard?.EnableGachaRewardCard(true);
            _claimButton?.SetActive(false);
            // A single reward without a box goes straight to the summary.
            if (_basicRewardsQueue.Count < 2)
                Continue();
            else
                ShowReward();
        }
        else
        {
            _gachaSequence = GachaSequence.Intro;
            _gachaIntro?.EnableGachaBox(true);
        }
    }

    /// <summary>
    /// Sorts the items into entries in two passes, first everything but cars, then the cars, so the
    /// summary list has the dealing order. For coins, car, helmet the list becomes coins, helmet,
    /// car.
    /// </summary>
    void Parse(IReadOnlyList<LootBoxReward> items)
    {
        _basicRewardsQueue.Clear();
        _carQueue.Clear();
        _summaryRewardList.Clear();
        foreach (LootBoxReward item in items)
        {
            // Cars give null here because the second pass queues them. An emblem whose row is not
            // found also gives null and is dropped. For emblems the item's Amount carries the
            // emblem id, not a count.
            RewardEntry? entry = item.RewardType switch
            {
                LogicRewardType.Car or LogicRewardType.CarParts => null,
                LogicRewardType.Helmet => CreateHelmetRewardEntry(item.HelmetID, item.IsDuplicate),
                LogicRewardType.Arena => CreateArenaRewardEntry(item.ArenaID, item.IsDuplicate),
                >= LogicRewardType.EmblemBackgroundColor and <= LogicRewardType.EmblemFrame =>
                    TryCreateEmblemRewardEntry(item.RewardType, item.Amount, out RewardEntry? emblem) ? emblem : null,
                _ => CreateCurrencyRewardEntry(item.RewardType, item.Amount),
            };
            if (entry != null)
                _basicRewardsQueue.Enqueue(entry);
        }
        // Copied now, while the queue is still full; dealing the cards later removes entries from
        // the queue only.
        _summaryRewardList.AddRange(_basicRewardsQueue);
        foreach (LootBoxReward item in items)
        {
            // The "or" belongs to the pattern, so the CarID check covers both kinds. A car item
            // without an id gets no entry.
            if (item.RewardType is LogicRewardType.Car or LogicRewardType.CarParts && item.CarID != null)
                _carQueue.Enqueue(CreateCarRewardEntry(item.CarID, item.IsDuplicate, item.Amount, item.CoinConversion, item.CarStartState));
        }
        _summaryRewardList.AddRange(_carQueue);
    }

    // ---- Entry factories ----

    public RewardEntry CreateCurrencyRewardEntry(LogicRewardType rewardType, int amount)
    {
        // The rarity comes from the size of the amount and then selects the illustration and the
        // sound, so a larger sum of one currency can look and sound different.
        LogicRarity rarity = GetRarity(rewardType, amount);
        return new RewardEntry
        {
            RewardType = rewardType,
            Rarity = rarity,
            Title = UIBuild.Text(_gachaAssets.GetLocalizationKey(rewardType)),
            TitleColor = _gachaAssets.GetCurrencyTitleColor(rewardType),
            RewardCardIllustration = _gachaAssets.GetCardIllustration(rewardType, rarity),
            SummaryIllustration = _gachaAssets.GetSummaryIllustration(rewardType),
            SummaryBackground = _gachaAssets.GetSummaryBackground(rewardType),
            Amount = amount,
            SoundEffect = _gachaAssets.GetSound(rewardType, rarity),
        };
    }

    /// <summary>
    /// Indexed by the emblem type's number, so the order must follow LogicEmblemType and there must
    /// be a key for every type in the accepted range.
    /// </summary>
    static readonly string[] EmblemTypeKeys = ["badge_background", "badge_pattern", "badge_patterncolor", "badge_icon", "badge_frame"];

    /// <summary>
    /// Returns false with a null entry for a type outside the emblem range or an id without a
    /// configuration row. Amount is left unset, because the number received is an id.
    /// </summary>
    public bool TryCreateEmblemRewardEntry(LogicRewardType rewardType, int id, out RewardEntry? entry)
    {
        entry = null;
        if (rewardType is < LogicRewardType.EmblemBackgroundColor or > LogicRewardType.EmblemFrame)
            return false;
        SharedGameConfig config = Player.GameConfig;
        // The distance from EmblemBackgroundColor becomes the emblem type: the first reward type
        // gives 0 and so "badge_background". Both enums must list the emblem kinds in the same
        // order.
        var emblemType = (LogicEmblemType)(rewardType - LogicRewardType.EmblemBackgroundColor);
        if (!config.EmblemInfos.TryGetValue(new TupleKey<LogicEmblemType, int>(emblemType, id), out LogicEmblemInfo? row))
            return false;
        entry = new RewardEntry
        {
            RewardType = rewardType,
            Rarity = row.Rarity,
            Title = UIBuild.Text(row.Name ?? ""),
            SubTitle = UIBuild.Text(EmblemTypeKeys[(int)emblemType]),
            TitleColor = _gachaAssets.GetCurrencyTitleColor(rewardType),
            RewardCardIllustration = _gachaAssets.GetCardIllustration(rewardType, row.Rarity),
            SummaryIllustration = _gachaAssets.GetSummaryIllustration(rewardType),
            SummaryBackground = _gachaAssets.GetContentSummaryBackground(row.Rarity),
            SoundEffect = _gachaAssets.GetSound(rewardType, row.Rarity),
        };
        return true;
    }

    /// <summary>
    /// Tolerates an unknown helmet: the rarity falls back to common, the name to the raw id or an
    /// empty text, and the picture to the drawn card for that rarity.
    /// </summary>
    public RewardEntry CreateHelmetRewardEntry(LogicHelmetId? helmetID, bool isDuplicate)
    {
        LogicHelmetInfo? row = helmetID != null && Player.GameConfig.HelmetData.TryGetValue(helmetID, out LogicHelmetInfo? info) ? info : null;
        LogicRarity rarity = row?.Rarity ?? LogicRarity.Common;
        string title = isDuplicate ? DuplicateTitle(rarity, row?.RewardSource ?? default) : UIBuild.Text("new");
        return CreateContentRewardEntry(LogicRewardType.Helmet, UIBuild.Text(RarityKey(rarity)), title, UIBuild.Text(row?.Name ?? helmetID?.Value ?? ""), rarity,
            HelmetThumb(helmetID) ?? _gachaAssets.GetCardIllustration(LogicRewardType.Helmet, rarity), isDuplicate);
    }

    public RewardEntry CreateArenaRewardEntry(LogicArenaId? arenaID, bool isDuplicate)
    {
        LogicArenaInfo? row = arenaID != null && Player.GameConfig.ArenaData.TryGetValue(arenaID, out LogicArenaInfo? info) ? info : null;
        LogicRarity rarity = row?.Rarity ?? LogicRarity.Common;
        string title = isDuplicate ? DuplicateTitle(rarity, row?.RewardSource ?? default) : UIBuild.Text("new_2p_arena");
        return CreateContentRewardEntry(LogicRewardType.Arena, UIBuild.Text(RarityKey(rarity)), title, UIBuild.Text(row?.Name ?? arenaID?.Value ?? ""), rarity,
            ArenaThumb(arenaID) ?? _gachaAssets.GetCardIllustration(LogicRewardType.Arena, rarity), isDuplicate);
    }

    /// <summary>
    /// Adds the bolts paid for a duplicate on a second line. A reward of 50 gives " +50" followed
    /// by the icon tag; with no row for the rarity and source, or a reward of zero, only the word
    /// remains. The tag needs a label that draws rich text.
    /// </summary>
    string DuplicateTitle(LogicRarity rarity, LogicRewardSource source)
    {
        string title = UIBuild.Text("dublicate");
        if (Player.GameConfig.RaritySourceInfos.TryGetValue(new LogicRaritySource(rarity, source), out LogicRaritySourceInfo? info)
            && info.DuplicateBoltReward > 0)
            title += "\n +" + info.DuplicateBoltReward.ToString(CultureInfo.InvariantCulture) + "<sprite=2>";
        return title;
    }

    /// <summary>
    /// Shared by helmets and arenas. The title says new or duplicate, while the item's own name
    /// goes into SubTitle; one picture serves both the card and the summary.
    /// </summary>
    public RewardEntry CreateContentRewardEntry(LogicRewardType rewardType, string rarityTitle, string title, string contentTitle, LogicRarity rarity,
        Sprite? thumb, bool isDuplicate) => new()
    {
        RewardType = rewardType,
        Rarity = rarity,
        Title = title,
        TitleColor = Color.White,
        SubTitle = contentTitle,
        RarityTitle = rarityTitle,
        RewardCardIllustration = thumb,
        SummaryIllustration = thumb,
        SummaryBackground = _gachaAssets.GetContentSummaryBackground(rarity),
        RarityColor = _gachaAssets.GetRarityLabelColor(rarity),
        SummaryContentSpinlightColor = _gachaAssets.GetSpinlightColor(rarity),
        SoundEffect = _gachaAssets.GetSound(rewardType, rarity),
        IsDuplicate = isDuplicate,
    };

    /// <summary>
    /// Builds the same entry for whole cars and car parts, with RewardType set to Car for both. The
    /// car comes from the player's inventory only if its configuration row exists; otherwise level
    /// 0 and limits of 1 are used.
    /// </summary>
    public RewardEntry CreateCarRewardEntry(LogicCarId carID, bool isDuplicate, int amount, int coinConversion, LogicCar? carStartState)
    {
        PlayerModel player = Player;
        SharedGameConfig config = player.GameConfig;
        LogicCarInfo? row = config.CarData.TryGetValue(carID, out LogicCarInfo? info) ? info : null;
        LogicCar? car = row != null ? player.Inventory.GetCar(config, carID) : null;
        LogicRarity rarity = row?.Rarity ?? LogicRarity.Common;
        (int maxParts, int unlockLimit) = car != null ? CarPartLimits(config, car, carStartState, isDuplicate) : (1, 1);
        // CarPartsStart prefers the state before the box, so the gauge can start from the old
        // count, while CarLevel is the level in the inventory now.
        return new RewardEntry
        {
            RewardType = LogicRewardType.Car,
            Rarity = rarity,
            Title = row?.Name is { } name ? UIBuild.Text(name) : "",
            TitleColor = Color.White,
            SubTitle = string.Format(CultureInfo.InvariantCulture, "+{0}", amount),
            RarityTitle = UIBuild.Text(RarityKey(rarity)),
            // The card and the summary show the car itself; the rarity's drawn card only when it has no picture.
            RewardCardIllustration = CarThumb(carID) ?? _gachaAssets.GetCardIllustration(LogicRewardType.Car, rarity),
            SummaryIllustration = CarThumb(carID) ?? _gachaAssets.GetCardIllustration(LogicRewardType.Car, rarity),
            SummaryBackground = _gachaAssets.GetContentSummaryBackground(rarity),
            RarityColor = _gachaAssets.GetRarityLabelColor(rarity),
            SummaryContentSpinlightColor = _gachaAssets.GetSpinlightColor(rarity),
            SoundEffect = _gachaAssets.GetSound(LogicRewardType.Car, rarity),
            CarPunchline = row?.Punchline is { } punchline ? UIBuild.Text(punchline) : "",
            CarID = ContentNumber(carID.Value),
            CarPartsStart = carStartState?.NumParts ?? car?.NumParts ?? 0,
            CarLevel = car?.Level ?? 0,
            MaxCarParts = maxParts,
            UnlockLimit = unlockLimit,
            Amount = amount,
            CoinConversion = coinConversion,
            IsDuplicate = isDuplicate,
        };
    }

    /// <summary>
    /// The car card's gauge limits: the parts the car's next level costs, and the parts a new car needs
    /// to unlock. A free level (the first one, in the shipped data) unlocks with no parts, so a new car's
    /// parts all count towards the first level that costs some; 1 stands for a level that does not exist.
    /// </summary>
    public static (int MaxCarParts, int UnlockLimit) CarPartLimits(SharedGameConfig config, LogicCar car, LogicCar? startState, bool isDuplicate)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(car);
        // Only a car that is not a duplicate and has a start state gets a real unlock cost, which
        // may be 0 for a free level. With a next level costing 10 the limit is 10; for a duplicate
        // it is 1.
        int unlockLimit = startState != null && !isDuplicate && startState.TryGetNextLevelInfo(config, out LogicUpgradeLevelInfo? startNext)
            ? startNext.PartCost : 1;
        return (CostOfNextPaidLevel(config, car), Math.Max(0, unlockLimit));
    }

    /// <summary>
    /// Looks upward from the level after the current one and skips free levels. At level 1, with
    /// level 2 free and level 3 costing 20, the result is 20. The search stops at the first level
    /// without a row and gives 1, so the result is never below 1.
    /// </summary>
    static int CostOfNextPaidLevel(SharedGameConfig config, LogicCar car)
    {
        for (int level = car.Level + 1; car.TryGetLevelInfo(config, level, out LogicUpgradeLevelInfo? info); level++)
        {
            if (info.PartCost > 0)
                return info.PartCost;
        }
        return 1;
    }

    /// <summary>
    /// Null when the resource manager, the content entry or its picture is missing; callers then
    /// use the rarity's drawn card.
    /// </summary>
    static Sprite? CarThumb(LogicCarId carID) =>
        Content.ResourceManagerMono.Instance?.GetCarContentInfo(LegacyId.GetFor(carID))?.Thumb;

    // Helmets and arenas show their own pictures, as in the collection; the rarity's drawn card only without one.
    static Sprite? HelmetThumb(LogicHelmetId? helmetID) =>
        helmetID != null ? Content.ResourceManagerMono.Instance?.GetHelmetContentInfo(LegacyId.GetFor(helmetID))?.Thumb : null;

    static Sprite? ArenaThumb(LogicArenaId? arenaID) =>
        arenaID != null ? Content.ResourceManagerMono.Instance?.GetArenaContentInfo(LegacyId.GetFor(arenaID))?.Thumb : null;

    /// <summary>
    /// Reads the digits at the end of an id: "car12" gives 12 and "car007" gives 7. An id that does
    /// not end in a digit, or whose number does not fit an int, gives 0.
    /// </summary>
    static int ContentNumber(string id)
    {
        int start = id.Length;
        while (start > 0 && char.IsAsciiDigit(id[start - 1]))
            start--;
        return start < id.Length && int.TryParse(id.AsSpan(start), NumberStyles.None, CultureInfo.InvariantCulture, out int number) ? number : 0;
    }

    /// <summary>
    /// The enum name in lower case serves as a text key, so renaming a rarity also changes which
    /// text is looked up.
    /// </summary>
    static string RarityKey(LogicRarity rarity) => rarity.ToString().ToLowerInvariant();

    /// <summary>The first rarity, from common up, whose amount range holds the amount; common when none does.</summary>
    public static LogicRarity GetRarity(SharedGameConfig? config, LogicRewardType rewardType, int amount)
    {
        if (config == null)
            return LogicRarity.Common;
        for (LogicRarity rarity = LogicRarity.Common; rarity <= LogicRarity.Mythical; rarity++)
        {
            // Both limits are inclusive and lower rarities are tried first. If common ends at 10
            // and the next range starts at 10, an amount of 10 is common. A rarity without a row
            // is passed over.
            if (config.RewardAmountRarity.TryGetValue(new TupleKey<LogicRewardType, LogicRarity>(rewardType, rarity), out LogicRewardAmountRarity? row)
                && row.LowerLimit <= amount && amount <= row.UpperLimit)
                return rarity;
        }
        return LogicRarity.Common;
    }

    public LogicRarity GetRarity(LogicRewardType rewardType, int amount) => GetRarity(Player.GameConfig, rewardType, amount);

    // ---- Contextual triggers ----

    void ParseContextualTriggers(IReadOnlyList<LootBoxReward> items)
    {
        // Collects the triggers in reward order, which is also the order in which
        // TryTriggerContextualOffer tries them.
        _contextualTriggers.Clear();
        PlayerModel player = Player;
        foreach (LootBoxReward item in items)
        {
            if (item.RewardType is not (LogicRewardType.Car or LogicRewardType.CarParts) || item.Amount <= 0 || item.CarID == null)
                continue;
            // Without a recorded start state the current car stands for both, so no unlock can be
            // seen for that reward.
            LogicCar car = player.Inventory.GetCar(player.GameConfig, item.CarID);
            foreach (string trigger in ContextualTriggersOf(player.GameConfig, item.CarID, item.CarStartState ?? car, car, item.Amount))
                _contextualTriggers.Add(LogicContextualTriggerId.FromString(trigger)!);
        }
    }

    /// <summary>The trigger ids one car reward raises, from the car before the box and the car now.</summary>
    public static IEnumerable<string> ContextualTriggersOf(SharedGameConfig config, LogicCarId carId, LogicCar start, LogicCar car, int amount)
    {
        string id = carId.Value;
        // This check and the next are independent: a car that had no level and no parts and now
        // has a level raises both the unlocked and the new trigger.
        if (start.Level < 1 && car.Level > 0)
            yield return "car_unlocked_" + id;
        if (start.Level == 0 && start.NumParts == 0)
            yield return "car_new_" + id;
        // Progress towards a level is compared only while the car is still on the level it started
        // from and has a next one.
        if (start.IsMaxLevel(config) || start.Level != car.Level || !start.TryGetNextLevelInfo(config, out LogicUpgradeLevelInfo? next))
            yield break;
        // Division in double lets a free level through without an exception: the start share is
        // then infinite or not a number, no test below holds, and no trigger is raised.
        double cost = next.PartCost;
        double a = (start.NumParts + amount) / cost;
        double b = start.NumParts / cost;
        // Only a threshold crossed by this reward counts, and at most one of the three. At a cost
        // of 20 with 8 parts, 4 more go from 0.4 to 0.6 and raise midway; 8 more reach 0.8 and
        // raise close; 12 more reach 1 and raise levelup. From 10 parts, 4 more raise nothing,
        // since 0.5 was already reached.
        if (a >= 0.5 && a < 0.75 && b < 0.5)
            yield return "car_midway_" + id;
        else if (a >= 0.75 && a < 1 && b < 0.75)
            yield return "car_close_" + id;
        else if (a >= 1 && b < 1)
            yield return "car_levelup_" + id;
    }

    void ShowBoxInfo(LogicGachaBoxInfo row)
    {
        BoxRow = row;
        if (_gachaBoxInfoButton != null)
            _gachaBoxInfoButton._gachaBoxId = row.Id?.Value ?? "";
        if (_probabilitiesButton != null)
        {
            // A row without resolvable chances gives an empty array, which hides the odds button
            // below.
            Qv.Shared.Rules.RarityChance[] chances = row.RarityChances?.MaybeRef?.GetRarityChances() ?? [];
            _probabilitiesButton.Rarities = chances.Select(c => c.Rarity.ToString().ToLowerInvariant() + "_rarity").ToArray();
            // Runs parallel to Rarities by index. Halves round up, so 12.5 shows as 13. Each value
            // is rounded alone, so the list need not add up to 100: three times 33.3 shows as 99.
            _probabilitiesButton.Probabilities = chances.Select(c => (int)Math.Round(c.Chance, MidpointRounding.AwayFromZero)).ToArray();
            _probabilitiesButton.Object.SetActive(chances.Length > 0);
        }
        _boxInfoBar?.SetActive(true);
    }

    /// <summary>The car information dialog of the box being opened.</summary>
    public void ShowBoxCars()
    {
        // Does nothing when the rewards came without a box row.
        if (BoxRow is { } row)
            QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.GachaBoxCarInfo, false, dialog => (dialog as GachaBoxCarInfoDialog)?.Setup(row));
    }

    // ---- Steps ----

    void ShowReward()
    {
        if (_basicRewardsQueue.TryDequeue(out RewardEntry? entry))
        {
            // The count is taken after the dequeue, so it is the number of cards still to come and
            // 0 for the last one.
            _gachaRewardCard?.ShowRewardCard(entry, _basicRewardsQueue.Count, false, _rewardCardDelay);
            _rewardParticles?.StopBonusFlames();
            _rewardParticles?.PlayParticleEffect(entry.RewardType, entry.Rarity);
            PlaySound(entry.SoundEffect);
        }
        else
            Continue();
    }

    void ShowCarStack()
    {
        // An empty queue moves on at once, so a box without cars passes through this step without
        // waiting for a tap.
        if (!_carQueue.TryDequeue(out RewardEntry? entry))
        {
            Continue();
            return;
        }
        _gachaCarCard?.ShowCarRewardCard(entry);
        _rewardParticles?.StopBonusFlames();
        _rewardParticles?.PlayParticleEffect(entry.RewardType, entry.Rarity);
        PlaySound(entry.SoundEffect);
    }

    static void PlaySound(string sound)
    {
        if (sound.Length > 0)
            AudioManager.Instance?.FXPlayOneShot(sound, playInMenu: true);
    }

    /// <summary>Moves to the next step; the box calls it after its intro, the summary's button after the summary.</summary>
    public void Continue()
    {
        // Each case sets the new step before it shows anything, because ShowReward and
        // ShowCarStack may call Continue again straight away. A box with no entries runs from
        // Intro to Summary in one call that way; setting the step later would repeat the same
        // case.
        switch (_gachaSequence)
        {
            case GachaSequence.Intro:
                _gachaSequence = GachaSequence.Rewards;
                _gachaIntro?.EnableGachaBox(false);
                _boxInfoBar?.SetActive(false);
                // The glow warms up as the box gives out its cards.
                if (_background != null)
                    StartRoutine(_background.GetGachaBackgroundGradientRoutine(1f, 0.6f));
                _gachaRewardCard?.EnableGachaRewardCard(true);
                ShowReward();
                break;
            case GachaSequence.Rewards:
                _gachaSequence = GachaSequence.CarStacking;
                _gachaRewardCard?.EnableGachaRewardCard(false);
                _gachaCarCard?.EnableGachaCarCard(true);
                ShowCarStack();
                break;
            case GachaSequence.CarStacking when _showSummary:
                _gachaSequence = GachaSequence.Summary;
                _gachaCarCard?.EnableGachaCarCard(false);
                _gachaSummary?.EnableGachaSummary(true);
                _gachaSummary?.ShowSummary(_summaryRewardList);
                break;
            // Reached from the summary, and from the cars when the box allows no summary.
            default:
                FinishGacha();
                break;
        }
    }

    /// <summary>A tap anywhere on the screen.</summary>
    public void OnClick()
    {
        switch (_gachaSequence)
        {
            case GachaSequence.Intro:
                // The box is already bursting and calls Continue itself when done, so a further
                // tap must not start it again.
                if (_gachaIntro is { IsOpening: true })
                    return;
                _claimButton?.SetActive(false);
                _boxInfoBar?.SetActive(false);
                if (_gachaIntro != null)
                {
                    // The tap that bursts the box shakes it first.
                    _gachaIntro.GetComponent<TapToShake>()?.Shake();
                    _gachaIntro.PlayExplosionAnimation();
                }
                else
                    Continue();
                break;
            case GachaSequence.Rewards:
                // The first tap completes a running card and its particles, and the next one deals
                // the following card. The car card below has no such shortcut: taps are ignored
                // until it has played.
                if (_gachaRewardCard is { IsPlaying: true })
                {
                    _gachaRewardCard.Skip();
                    _rewardParticles?.SkipParticleEffect();
                }
                else
                    ShowReward();
                break;
            case GachaSequence.CarStacking:
                if (_gachaCarCard is { IsPlaying: true })
                    return;
                ShowCarStack();
                break;
            case GachaSequence.Summary:
                FinishGacha();
                break;
        }
    }

    /// <summary>The claim button: straight to the summary of every reward.</summary>
    public void SkipToSummary()
    {
        // The queues keep their entries, but that does no harm: from Summary both a tap and
        // Continue lead to FinishGacha, which never reads them.
        _claimButton?.SetActive(false);
        _boxInfoBar?.SetActive(false);
        _gachaIntro?.EnableGachaBox(false);
        _gachaRewardCard?.EnableGachaRewardCard(false);
        _gachaSummary?.EnableGachaSummary(true);
        _gachaSummary?.ShowSummary(_summaryRewardList);
        _gachaSequence = GachaSequence.Summary;
    }

    /// <summary>Leaves the scene: the next queued box, an open contextual offer, or the target menu.</summary>
    public void FinishGacha()
    {
        // An open dialog blocks the exit without changing any state, so a later tap can try again.
        if (QVDialogManager.Instance is { ShownDialogCount: > 0 })
            return;
        RewardManager rewards = RewardManager.Require();
        // Waiting boxes come before offers and the target menu, so an offer is tried only when the
        // queue is empty. The gacha scene is then loaded afresh for the next box.
        if (rewards.HasLootBoxesQueued())
        {
            _finished = true;
            LoadedScene = RewardManager.GachaSceneName;
            rewards.ShowRewards(true);
            return;
        }
        if (!_offerOpen && TryTriggerContextualOffer())
            return;
        if (_offerOpen && QVDialogManager.Instance is { ShownDialogCount: > 0 })
            return;
        _finished = true;
        IAPManager.onPurchaseCompleteEvent -= FinishGacha;
        (string? target, string scene) = TargetOf(_targetMenu);
        // Sent before the registry check, so the event names the requested target even if the menu
        // is opened in its place.
        if (target != null)
            AnalyticsController.SendUIFlowEvent(target, "gacha", false);
        LoadedScene = scene;
        // The menu has its own loader, so it never goes through World.LoadScene. An unregistered
        // scene also ends here, and LoadedScene is corrected to match.
        if (scene == MenuSceneName || !World.SceneRegistry.Contains(scene))
        {
            if (scene != MenuSceneName)
                Log.Warning($"#Gacha - The scene \"{scene}\" is not in this build; opening the menu");
            LoadedScene = MenuSceneName;
            AsyncMenuHandler.LoadMenuScene(World);
            return;
        }
        World.LoadScene(scene);
    }

    public const string MenuSceneName = "Menu";

    /// <summary>The analytics target and the scene of a target menu.</summary>
    public static (string? Target, string Scene) TargetOf(Menus menu) => menu switch
    {
        Menus.Shop => ("shop", "Shop"),
        Menus.BattlePass => ("battle_pass", "BattlePass"),
        Menus.SagaMap => (null, "SagaMap"),
        Menus.Quests => ("quests", "Quests"),
        _ => (null, MenuSceneName),
    };

    bool TryTriggerContextualOffer()
    {
        // An offer the finish may show on its own: none when the scene runs without a session.
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player) || !player.GameConfig.ContextualTriggerSettings.Enabled
            || GameManager.Instance is not { } manager)
            return false;
        foreach (LogicContextualTriggerId trigger in _contextualTriggers)
        {
            Log.Info($"#C - TryTriggerContextualOffer - triggerId: {trigger}");
            // The first trigger that brings up an offer ends the search, so one finish shows one
            // offer at most.
            if (manager.TryShowTriggeredContextualOffer(player, trigger))
            {
                ContextualOfferTriggered();
                return true;
            }
            Log.Info($"#C - No trigger info found for triggerId: {trigger}");
        }
        return false;
    }

    void ContextualOfferTriggered()
    {
        _offerOpen = true;
        // The tap area stays on: closing the offer without buying lets a tap finish the scene
        // instead of stranding the player here.
        IAPManager.onPurchaseCompleteEvent -= FinishGacha;
        // Removing the handler first keeps it subscribed once, so one purchase finishes the scene
        // once.
        IAPManager.onPurchaseCompleteEvent += FinishGacha;
    }
}
