using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>
/// The root of every grantable reward that travels with mail, offers and resolved purchases. The
/// kinds keep one type code under every root, so a reward written through one root reads back
/// through another.
/// </summary>
[MetaSerializable]
public abstract partial class MetaPlayerRewardBase
{
}

/// <summary>A reward that grants itself to a player model.</summary>
[MetaSerializable]
public abstract partial class MetaPlayerReward : MetaPlayerRewardBase
{
    public abstract void Consume(PlayerModel player);
}

/// <summary>The game's player rewards: created by the reward cells of the configuration and consumed by the inbox.</summary>
[MetaSerializable]
public abstract partial class PlayerReward : MetaPlayerReward
{
    internal const string MailRewardSource = "MailReward";
}

[MetaSerializable]
[MetaSerializableDerived(1)]
public sealed partial class RewardGems : PlayerReward
{
    [MetaMember(1)] public int Amount;

    public override void Consume(PlayerModel player) => player.Inventory.GiveGems(player, Amount, MailRewardSource, null);
}

[MetaSerializable]
[MetaSerializableDerived(2)]
public sealed partial class RewardCoins : PlayerReward
{
    [MetaMember(1)] public int Amount;

    public override void Consume(PlayerModel player) => player.Inventory.GiveCoins(player, Amount, MailRewardSource, null);
}

[MetaSerializable]
[MetaSerializableDerived(3)]
public sealed partial class RewardWrenches : PlayerReward
{
    [MetaMember(1)] public int Amount;

    public override void Consume(PlayerModel player) => player.Inventory.GiveWrenches(player, Amount, MailRewardSource, null);
}

[MetaSerializable]
[MetaSerializableDerived(4)]
public sealed partial class RewardBolts : PlayerReward
{
    [MetaMember(1)] public int Amount;

    public override void Consume(PlayerModel player) => player.Inventory.GiveBolts(player, Amount, MailRewardSource, null);
}

/// <summary>Parts of one car; what the car has no room for is paid in coins first.</summary>
[MetaSerializable]
[MetaSerializableDerived(5)]
public sealed partial class RewardCar : PlayerReward
{
    [MetaMember(1)] public LogicCarId? LogicCarId;
    [MetaMember(2)] public int Amount;

    public override void Consume(PlayerModel player)
    {
        SharedGameConfig config = player.GameConfig;
        LogicCar car = player.Inventory.GetCar(config, LogicCarId!);
        int room = car.PartsUntilMax(config);
        if (Amount > room)
        {
            int coins = LogicCarPartsInfo.ConvertCarPartsToCoins(config, car.CarInfo!.Rarity, Amount - room);
            if (coins > 0)
                player.Inventory.GiveCoins(player, coins, MailRewardSource, null);
        }
        player.Inventory.GiveCarParts(player, config, LogicCarId!, Math.Min(Amount, room), MailRewardSource);
    }
}

/// <summary>A whole reward row, looked up in the configuration only when consumed.</summary>
[MetaSerializable]
[MetaSerializableDerived(6)]
public sealed partial class PlayerRewardData : PlayerReward
{
    [MetaMember(1)] public RewardId? RewardId;

    public override void Consume(PlayerModel player)
    {
        if (RewardId != null && player.GameConfig.RewardData.TryGetValue(RewardId, out RewardData? row))
            player.ClaimRewardData(row, InAppCurrencyType.Free, 0, MailRewardSource);
    }
}

/// <summary>One gacha box, rolled by the server.</summary>
[MetaSerializable]
[MetaSerializableDerived(7)]
public sealed partial class RewardGachaBox : PlayerReward
{
    [MetaMember(1)] public LogicGachaBoxId? GachaBoxId;

    public override void Consume(PlayerModel player)
    {
        if (GachaBoxId == null || !player.GameConfig.GachaBoxes.ContainsKey(GachaBoxId))
            return;
        player.Gacha.IsWaitingGacha = true;
        player.ServerListener.GachaOpened(GachaBoxId, InAppCurrencyType.Free, 0);
    }
}

/// <summary>Several gacha boxes; ids without a box row are dropped, and the server is asked even when none is left.</summary>
[MetaSerializable]
[MetaSerializableDerived(8)]
public sealed partial class RewardGachaBoxes : PlayerReward
{
    [MetaMember(1)] public List<LogicGachaBoxId>? GachaBoxIds;

    public override void Consume(PlayerModel player)
    {
        var kept = new List<LogicGachaBoxId>();
        foreach (LogicGachaBoxId id in GachaBoxIds ?? [])
        {
            if (id != null && player.GameConfig.GachaBoxes.ContainsKey(id))
                kept.Add(id);
        }
        player.Gacha.IsWaitingGacha = true;
        player.ServerListener.GachaOpened(kept, InAppCurrencyType.Free, 0);
    }
}

[MetaSerializable]
[MetaSerializableDerived(9)]
public sealed partial class RewardRiftBolts : PlayerReward
{
    [MetaMember(1)] public int Amount;

    public override void Consume(PlayerModel player) => player.Inventory.GiveRiftBolts(player, Amount, MailRewardSource, null);
}

[MetaSerializable]
[MetaSerializableDerived(10)]
public sealed partial class RewardHelmet : PlayerReward
{
    [MetaMember(1)] public LogicHelmetId? HelmetId;

    public override void Consume(PlayerModel player)
    {
        if (!player.Inventory.IsHelmetUnlocked(HelmetId!))
            player.Inventory.UnlockHelmet(player, player.GameConfig, HelmetId!, MailRewardSource);
    }
}

[MetaSerializable]
[MetaSerializableDerived(11)]
public sealed partial class RewardArena : PlayerReward
{
    [MetaMember(1)] public LogicArenaId? ArenaId;

    public override void Consume(PlayerModel player)
    {
        if (!player.Inventory.IsArenaUnlocked(ArenaId!))
            player.Inventory.UnlockArena(player, player.GameConfig, ArenaId!, MailRewardSource);
    }
}
