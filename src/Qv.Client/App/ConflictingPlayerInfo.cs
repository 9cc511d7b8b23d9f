using Qv.Backend.Protocol;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.App;

/// <summary>One side of a save conflict: what the player holds, as the choice shows it.</summary>
public sealed class ConflictingPlayerInfo
{
    public EntityId PlayerId;
    public string? PlayerName;

    /// <summary>Last login, in milliseconds since the Unix epoch.</summary>
    public long LastUpdatedTime;
    public int TrophyCount;
    public IReadOnlyList<string> Cars = [];
    public IReadOnlyList<string> Helmets = [];
    public IReadOnlyList<string> Arenas = [];
    public int Gems;
    public int Coins;
    public int Tokens;
    public int Bolts;
    public int RiftBolts;
    public int BasicTickets;
    public int RiftTickets;
    public int MissionKeys;

    /// <summary>The bolts plus the craft price of every unlocked item.</summary>
    public long BoltValue;

    public static ConflictingPlayerInfo FromPlayer(PlayerModel model) => FromSummary(ConflictingPlayerSummary.FromModel(model));

    public static ConflictingPlayerInfo FromSummary(ConflictingPlayerSummary summary)
    {
        ArgumentNullException.ThrowIfNull(summary);
        return new ConflictingPlayerInfo
        {
            PlayerId = EntityId.FromRaw(summary.PlayerId),
            PlayerName = summary.PlayerName,
            LastUpdatedTime = summary.LastUpdatedMs,
            TrophyCount = summary.TrophyCount,
            Cars = summary.Cars ?? [],
            Helmets = summary.Helmets ?? [],
            Arenas = summary.Arenas ?? [],
            Gems = summary.Gems,
            Coins = summary.Coins,
            Tokens = summary.Tokens,
            Bolts = summary.Bolts,
            RiftBolts = summary.RiftBolts,
            BasicTickets = summary.BasicTickets,
            RiftTickets = summary.RiftTickets,
            MissionKeys = summary.MissionKeys,
            BoltValue = summary.BoltValue,
        };
    }

    /// <summary>Progress a player would not give up lightly: more than four cars, any gems, many tokens, trophies or rift bolts.</summary>
    public bool IsSaveFileImportant() => Cars.Count > 4 || Gems > 0 || Tokens > 999 || TrophyCount > 499 || RiftBolts > 249;

    /// <summary>The same counts of cars, helmets and arenas, the same trophies and the same eight balances.</summary>
    public bool IsIdenticalTo(ConflictingPlayerInfo other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return Cars.Count == other.Cars.Count && Helmets.Count == other.Helmets.Count && Arenas.Count == other.Arenas.Count
            && TrophyCount == other.TrophyCount && Gems == other.Gems && Coins == other.Coins && Tokens == other.Tokens && Bolts == other.Bolts
            && RiftBolts == other.RiftBolts && BasicTickets == other.BasicTickets && RiftTickets == other.RiftTickets && MissionKeys == other.MissionKeys;
    }
}

/// <summary>Asks the player which of two players this device goes on with.</summary>
public interface ISaveFileConflictPresenter
{
    /// <summary>
    /// Shows both players with <paramref name="recommended"/> marked; <paramref name="choice"/> hears the
    /// pick once the player confirms it. False when no dialog can be shown.
    /// </summary>
    bool Show(ConflictingPlayerInfo player1, ConflictingPlayerInfo player2, SaveFileConflictStatus recommended, Action<SaveFileConflictStatus, ConflictingPlayerInfo> choice);
}
