/*
 * Turns a reward kind plus an untyped value into either a player action that grants it or a
 * RewardData bundle that displays it. Both conversions switch on RewardType and read Value through
 * Amount or ValueAs, which throw when the value does not fit the kind. Neither changes the player:
 * TryCreatePlayerAction only builds the action, and the caller has to execute it. A new kind needs
 * a case in both switches.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Shared.Actions;

/// <summary>
/// A reward of one kind, as the progressive ads hand out: an amount for a currency kind, or the id
/// of a car, helmet or arena.
/// </summary>
public sealed class LogicGenericRewardInfo
{
    public LogicRewardType RewardType { get; set; }

    /// <summary>
    /// Has to match RewardType: an int for amounts, an id object for a car, helmet or arena.
    /// Nothing is checked on assignment, only when a conversion reads it.
    /// </summary>
    public object? Value { get; set; }

    /// <summary>The grant action that gives this reward; false for kinds no single action grants.</summary>
    public bool TryCreatePlayerAction(PlayerModel player, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out PlayerAction action, string source)
    {
        // False covers an unlisted kind and battle pass rewards without an active season. A value
        // of the wrong type is not reported as false: it throws an ArgumentException.
        action = RewardType switch
        {
            LogicRewardType.Car => new LogicUnlockCarDebugAction(ValueAs<LogicCarId>()),
            LogicRewardType.Helmet => new LogicUnlockHelmetDebugAction(ValueAs<LogicHelmetId>(), source),
            LogicRewardType.Arena => new LogicUnlockArenaDebugAction(ValueAs<LogicArenaId>(), source),
            LogicRewardType.Gems => new LogicGiveGemsDebugAction(Amount(), source),
            LogicRewardType.Coins => new LogicGiveCoinsDebugAction(Amount(), source),
            LogicRewardType.Wrenches => new LogicGiveWrenchesDebugAction(Amount(), source),
            LogicRewardType.BasicTickets => new LogicGiveBasicTicketsDebugAction(Amount(), source),
            LogicRewardType.RiftTickets => new LogicGiveRiftTicketsDebugAction(Amount(), source),
            LogicRewardType.Bolts => new LogicGiveBoltsDebugAction(Amount(), source),
            LogicRewardType.RiftBolts => new LogicGiveRiftBoltsDebugAction(Amount(), source),
            LogicRewardType.Tokens or LogicRewardType.BattlePassExperience => BattlePassExperience(player, source),
            _ => null,
        };
        return action != null;
    }

    /// <summary>The bundle this reward stands for, to show it; kinds without a field give an empty bundle.</summary>
    public RewardData ConvertToRewardData()
    {
        var reward = new RewardData();
        // Tokens and battle pass experience keep separate fields here, while TryCreatePlayerAction
        // gives both as battle pass experience. The id cases rely on a new RewardData having its
        // lists already created.
        switch (RewardType)
        {
            case LogicRewardType.Car: reward.Cars!.Add(ValueAs<LogicCarId>()); break;
            case LogicRewardType.Helmet: reward.Helmets!.Add(ValueAs<LogicHelmetId>()); break;
            case LogicRewardType.Arena: reward.Arenas!.Add(ValueAs<LogicArenaId>()); break;
            case LogicRewardType.Gems: reward.Gems += Amount(); break;
            case LogicRewardType.Coins: reward.Coins += Amount(); break;
            case LogicRewardType.Wrenches: reward.Wrenches += Amount(); break;
            case LogicRewardType.BasicTickets: reward.BasicTickets += Amount(); break;
            case LogicRewardType.RiftTickets: reward.RiftTickets += Amount(); break;
            case LogicRewardType.Bolts: reward.Bolts += Amount(); break;
            case LogicRewardType.RiftBolts: reward.RiftBolts += Amount(); break;
            case LogicRewardType.Tokens: reward.Tokens += Amount(); break;
            case LogicRewardType.BattlePassExperience: reward.BattlePassExperience += Amount(); break;
        }
        return reward;
    }

    /// <summary>
    /// Null when no season is active, which makes TryCreatePlayerAction return false. Amount is
    /// read only after a season is found, so an unsuitable value goes unnoticed without one.
    /// </summary>
    private PlayerAction? BattlePassExperience(PlayerModel player, string source) =>
        player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season)
            ? new PlayerGiveBattlePassExperienceDebugAction(season.SeasonId!, Amount(), source)
            : null;

    /// <summary>
    /// Matches a boxed int only: 5 passes, while 5L, "5" and null throw. The sign and size of the
    /// amount are not checked.
    /// </summary>
    private int Amount() => Value is int amount ? amount : throw WrongValue("an amount");

    /// <summary>
    /// The cast gives null both for a missing value and for one of another type, so both end in the
    /// same exception.
    /// </summary>
    private T ValueAs<T>()
        where T : class => Value as T ?? throw WrongValue("a " + typeof(T).Name);

    /// <summary>
    /// Builds the exception without throwing it, so that callers can use it in a throw expression.
    /// A Gems reward holding a string reads "A Gems reward needs an amount as its value, not
    /// String".
    /// </summary>
    private ArgumentException WrongValue(string expected) =>
        new($"#LogicGenericRewardInfo - A {RewardType} reward needs {expected} as its value, not {Value?.GetType().Name ?? "null"}");
}
