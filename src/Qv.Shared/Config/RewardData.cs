/*
 * Holds the contents of one reward bundle as a configuration row keyed by its reward id. A new
 * bundle starts with zero amounts and empty lists, and the fields stay open to change, which
 * Append relies on when it merges another bundle in.
 */
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>A reward bundle: currencies, cars, helmets, arenas, car parts, gacha boxes, a game mode, battle pass and emblem grants.</summary>
[MetaSerializable]
public sealed partial class RewardData : IGameConfigData<RewardId>
{
    [MetaMember(1)] public RewardId? RewardId;
    [MetaMember(2)] public int Coins;
    [MetaMember(3)] public int Gems;
    [MetaMember(4)] public int MissionKeys;
    [MetaMember(5)] public int BasicTickets;
    [MetaMember(6)] public int RiftTickets;
    [MetaMember(7)] public int Bolts;
    [MetaMember(8)] public int RiftBolts;
    [MetaMember(9)] public int Wrenches;
    [MetaMember(10)] public int Tokens;
    /// <summary>
    /// The lists start empty but may be set to null, so code that reads them has to accept both.
    /// </summary>
    [MetaMember(11)] public List<LogicCarId>? Cars = [];
    [MetaMember(12)] public List<LogicHelmetId>? Helmets = [];
    [MetaMember(13)] public List<LogicArenaId>? Arenas = [];
    [MetaMember(14)] public LogicGameMode GameMode = LogicGameMode.None;
    [MetaMember(15)] public List<LogicCarPartsInfo>? CarParts = [];
    [MetaMember(16)] public List<LogicGachaBoxId>? GachaBoxIds = [];
    [MetaMember(17)] public LogicBattlePassSeasonId? BattlePassSeasonId;
    [MetaMember(18)] public bool BattlePassPremium;
    [MetaMember(19)] public int BattlePassExperience;
    /// <summary>
    /// In the emblem fields a value below 1 means that nothing is granted.
    /// </summary>
    [MetaMember(20)] public int EmblemBackgroundColor;
    [MetaMember(21)] public int EmblemPattern;
    [MetaMember(22)] public int EmblemPatternColor;
    [MetaMember(23)] public int EmblemIllustration;
    [MetaMember(24)] public int EmblemFrame;
    [MetaMember(25)] public string? IconKey;
    [MetaMember(26)] public bool BattlePassSubscription;
    [MetaMember(27)] public bool ClaimRentedCar;

    /// <summary>
    /// Bundles built in code from a mail reward's amount have no RewardId, so their key is null
    /// despite the non-null type.
    /// </summary>
    public RewardId ConfigKey => RewardId!;
}
