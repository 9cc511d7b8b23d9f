using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Rules;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Actions;

/// <summary>
/// Starts the progressive-ad ladder over once its reset interval has passed since the last reset;
/// the ladder screen dry-runs it every second and runs it when it would succeed.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicResetProgressiveAdsDebugAction)]
public sealed partial class LogicResetProgressiveAdsDebugAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        PlayerInAppModel inApps = player.InApps;
        MetaDuration interval = MetaDuration.FromMinutes(player.GameConfig.ProgressiveAdSettings.ResetIntervalMinutes);
        if (player.CurrentTime < inApps.PreviousProgressiveAdsResetTime + interval)
            return ActionResult.Adhoc1;
        if (commit)
        {
            inApps.ResetProgressiveAds();
            inApps.SetPreviousProgressiveAdsResetTime(player.CurrentTime);
            inApps.ProgressiveAdsCooldownStartTime = MetaTime.Epoch;
        }
        return ActionResult.Success;
    }
}

/// <summary>One more step of the ladder claimed; the next step's cooldown runs from now.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicIncrementProgressiveAdsClaimedCountDebugAction)]
public sealed partial class LogicIncrementProgressiveAdsClaimedCountDebugAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
        {
            player.InApps.IncrementProgressiveAdsClaimedCount();
            player.InApps.ProgressiveAdsCooldownStartTime = player.CurrentTime;
        }
        return ActionResult.Success;
    }
}

/// <summary>The player opened the ladder since its last reset.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicMarkProgressiveAdsViewedAction)]
public sealed partial class LogicMarkProgressiveAdsViewedAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.InApps.MarkProgressiveAdsViewed();
        return ActionResult.Success;
    }
}

/// <summary>
/// The ladder's rules that the menu, the sidebar and the claim share: the rewards a step offers,
/// the rarity of each, and the draw of the one a claim pays.
/// </summary>
public static class ProgressiveAdLadder
{
    public const string GachaCarReward = "gachacar";
    public const string GachaHelmetReward = "gachahelmet";
    public const string GachaArenaReward = "gachaarena";

    /// <summary>The analytics and grant source of a step: the first step's ends in 1.</summary>
    public static string SourceOf(LogicProgressiveAdInfo step)
    {
        ArgumentNullException.ThrowIfNull(step);
        return "progressivead_" + (step.Index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The rarities a random step draws from, in their order.</summary>
    public static readonly LogicRarity[] Rarities = [LogicRarity.Common, LogicRarity.Uncommon, LogicRarity.Rare, LogicRarity.Epic, LogicRarity.Legendary];

    /// <summary>The weights of the rarity draw: out of 1000, the common rides most often.</summary>
    public static readonly IReadOnlyList<(LogicRarity Rarity, int Chance)> DefaultRarityChances =
    [
        (LogicRarity.Common, 650), (LogicRarity.Uncommon, 180), (LogicRarity.Rare, 100), (LogicRarity.Epic, 50), (LogicRarity.Legendary, 20),
    ];

    /// <summary>The steps in the order they are climbed.</summary>
    public static List<LogicProgressiveAdInfo> Steps(SharedGameConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var steps = new List<LogicProgressiveAdInfo>(config.ProgressiveAdInfo.Values);
        steps.Sort((a, b) => a.Index.CompareTo(b.Index));
        return steps;
    }

    /// <summary>
    /// What a step offers: every gacha car, helmet or arena of the five rarities for the random
    /// steps, else the first currency of its reward row that is at least 1; empty when nothing.
    /// </summary>
    public static List<LogicGenericRewardInfo> GetRewards(PlayerModel player, LogicProgressiveAdInfo step)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(step);
        SharedGameConfig config = player.GameConfig;
        var rewards = new List<LogicGenericRewardInfo>();
        string id = step.Rewards?.Value ?? "";
        switch (id)
        {
            case GachaCarReward:
                foreach (LogicRarity rarity in Rarities)
                    foreach (LogicCarInfo car in config.GetGachaCars(player, rarity))
                        rewards.Add(new LogicGenericRewardInfo { RewardType = LogicRewardType.Car, Value = car.Id });
                return rewards;
            case GachaHelmetReward:
                foreach (LogicRarity rarity in Rarities)
                    if (config.GachaHelmets.TryGetValue(rarity, out List<LogicHelmetInfo>? helmets))
                        foreach (LogicHelmetInfo helmet in helmets)
                            rewards.Add(new LogicGenericRewardInfo { RewardType = LogicRewardType.Helmet, Value = helmet.Id });
                return rewards;
            case GachaArenaReward:
                foreach (LogicRarity rarity in Rarities)
                    if (config.GachaArenas.TryGetValue(rarity, out List<LogicArenaInfo>? arenas))
                        foreach (LogicArenaInfo arena in arenas)
                            rewards.Add(new LogicGenericRewardInfo { RewardType = LogicRewardType.Arena, Value = arena.Id });
                return rewards;
        }
        if (step.Rewards == null || !config.RewardData.TryGetValue(step.Rewards, out RewardData? row))
            return rewards;
        (int Amount, LogicRewardType Type)[] currencies =
        [
            (row.Coins, LogicRewardType.Coins), (row.Bolts, LogicRewardType.Bolts), (row.RiftBolts, LogicRewardType.RiftBolts),
            (row.BasicTickets, LogicRewardType.BasicTickets), (row.RiftTickets, LogicRewardType.RiftTickets), (row.Wrenches, LogicRewardType.Wrenches),
            (row.Gems, LogicRewardType.Gems), (row.Tokens, LogicRewardType.Tokens), (row.BattlePassExperience, LogicRewardType.BattlePassExperience),
        ];
        foreach ((int amount, LogicRewardType type) in currencies)
        {
            if (amount >= 1)
            {
                rewards.Add(new LogicGenericRewardInfo { RewardType = type, Value = amount });
                break;
            }
        }
        return rewards;
    }

    /// <summary>The rarity of a car, helmet or arena reward; any other reward counts as common.</summary>
    public static LogicRarity RarityOf(SharedGameConfig config, LogicGenericRewardInfo reward)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(reward);
        return reward.Value switch
        {
            LogicCarId car when config.CarData.TryGetValue(car, out LogicCarInfo? row) => row.Rarity,
            LogicHelmetId helmet when config.HelmetData.TryGetValue(helmet, out LogicHelmetInfo? row) => row.Rarity,
            LogicArenaId arena when config.ArenaData.TryGetValue(arena, out LogicArenaInfo? row) => row.Rarity,
            _ => LogicRarity.Common,
        };
    }

    /// <summary>
    /// The reward a claim of <paramref name="step"/> pays now, drawn with <paramref name="random"/>:
    /// among the step's rewards the player can still be given (a ride already owned pays nothing),
    /// a rarity by its weight, then one reward of that rarity uniformly. Only the rarities present
    /// are drawn, which is what re-rolling until a present one comes up gives, in one bounded draw;
    /// when the present rarities all weigh 0 they are drawn alike. Null when nothing can be paid.
    /// </summary>
    public static LogicGenericRewardInfo? PickReward(PlayerModel player, LogicProgressiveAdInfo step, RandomPCG random,
        IReadOnlyList<(LogicRarity Rarity, int Chance)>? chances = null)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(random);
        string source = SourceOf(step);
        List<LogicGenericRewardInfo> payable = GetRewards(player, step).FindAll(r => r.TryCreatePlayerAction(player, out PlayerAction? grant, source)
            && grant.Execute(player, commit: false).IsSuccess);
        if (payable.Count <= 1)
            return payable.Count == 1 ? payable[0] : null;
        chances ??= DefaultRarityChances;
        // Largest chance first, equal chances in list order, as the roll walks them.
        var order = new List<(LogicRarity Rarity, int Chance)>(chances);
        order = order.Select((pair, at) => (pair, at)).OrderByDescending(x => x.pair.Chance).ThenBy(x => x.at).Select(x => x.pair).ToList();
        var present = new List<(LogicRarity Rarity, int Chance)>();
        foreach ((LogicRarity rarity, int chance) in order)
            if (!present.Exists(p => p.Rarity == rarity) && payable.Exists(r => RarityOf(player.GameConfig, r) == rarity))
                present.Add((rarity, Math.Max(chance, 0)));
        // A reward of a rarity the weights do not name still counts as drawable, at weight 0.
        foreach (LogicGenericRewardInfo reward in payable)
        {
            LogicRarity rarity = RarityOf(player.GameConfig, reward);
            if (!present.Exists(p => p.Rarity == rarity))
                present.Add((rarity, 0));
        }
        int total = present.Sum(p => p.Chance);
        LogicRarity picked;
        if (total > 0)
        {
            int roll = random.NextInt(total);
            int sum = 0;
            picked = present[^1].Rarity;
            foreach ((LogicRarity rarity, int chance) in present)
            {
                sum += chance;
                if (sum > roll)
                {
                    picked = rarity;
                    break;
                }
            }
        }
        else
        {
            picked = present[random.NextInt(present.Count)].Rarity;
        }
        List<LogicGenericRewardInfo> candidates = payable.FindAll(r => RarityOf(player.GameConfig, r) == picked);
        return candidates[random.NextInt(candidates.Count)];
    }
}

/// <summary>
/// Claims the ladder's next step and pays its reward: only the step the ladder stands on, once its
/// cooldown has run out, and for a step that is not free only with an advert view the server
/// recorded and no grant has named yet. The reward is drawn from the player model's generator, so
/// the client's dry run, the client's commit and the server pay the same thing.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerClaimProgressiveAdStep)]
public sealed partial class PlayerClaimProgressiveAdStep : PlayerAction
{
    [MetaMember(1)] public int Index;
    /// <summary>The recorded advert view that pays a step which is not free (<see cref="GrantProofs.OfAdView"/>).</summary>
    [MetaMember(2)] public string? AdViewProof;

    public PlayerClaimProgressiveAdStep()
    {
    }

    public PlayerClaimProgressiveAdStep(int index, string? adViewProof = null)
    {
        Index = index;
        AdViewProof = adViewProof;
    }

    public static readonly MetaActionResult NoSuchStep = ActionResult.ConfigsNotFound;
    public static readonly MetaActionResult NotTheNextStep = ActionResult.Adhoc1;
    public static readonly MetaActionResult StepCoolingDown = ActionResult.Adhoc2;
    public static readonly MetaActionResult NoRecordedAdView = ActionResult.Adhoc3;
    public static readonly MetaActionResult NothingToPay = ActionResult.Adhoc4;

    /// <summary>Null when the claim may run now; else why not, for logs.</summary>
    public string? Refusal(PlayerModel player) => Check(player, out _) is { } reason ? reason.Text : null;

    (MetaActionResult Result, string Text)? Check(PlayerModel player, out LogicProgressiveAdInfo? step)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!player.GameConfig.ProgressiveAdInfo.TryGetValue(Index, out step))
            return (NoSuchStep, $"the ladder has no step {Index}");
        PlayerInAppModel inApps = player.InApps;
        if (Index != inApps.NumProgressiveAdsClaimed)
            return (NotTheNextStep, $"step {Index} is not the next one ({inApps.NumProgressiveAdsClaimed} claimed)");
        if (step.CooldownMinutes > 0 && inApps.ProgressiveAdsCooldownStartTime + MetaDuration.FromMinutes(step.CooldownMinutes) > player.CurrentTime)
            return (StepCoolingDown, $"step {Index} is still cooling down");
        if (!step.Free && GrantProofs.Check(player, GrantProofKind.RewardedAdView, AdViewProof) is { } noView)
            return (NoRecordedAdView, $"step {Index} is paid by an advert: {noView}");
        return null;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (Check(player, out LogicProgressiveAdInfo? step) is { } refused)
            return refused.Result;
        // The dry run draws from a copy, so it pays what the commit will and leaves the generator alone.
        RandomPCG random = commit ? player.Random : player.Random.Clone();
        string source = ProgressiveAdLadder.SourceOf(step!);
        if (ProgressiveAdLadder.PickReward(player, step!, random) is not { } reward || !reward.TryCreatePlayerAction(player, out PlayerAction? grant, source))
            return NothingToPay;
        if (!commit)
            return ActionResult.Success;
        if (!step!.Free)
            player.InApps.MarkAdViewPaid(int.Parse(AdViewProof!, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture));
        grant.Execute(player, commit: true);
        player.InApps.IncrementProgressiveAdsClaimedCount();
        player.InApps.ProgressiveAdsCooldownStartTime = player.CurrentTime;
        return ActionResult.Success;
    }
}
