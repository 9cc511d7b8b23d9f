using Qv.Shared.Rules;
using Qv.Shared.Serialization;

namespace Qv.Shared.Model;

/// <summary>The player's gacha state: the awaited and pending results, the roll generator and the counters.</summary>
[MetaSerializable]
public sealed partial class PlayerGachaModel : PlayerSubModel
{
    /// <summary>Set while the server rolls boxes the player opened or was granted.</summary>
    [MetaMember(1, MetaMemberFlags.NoChecksum)] public bool IsWaitingGacha;
    [MetaMember(2, MetaMemberFlags.NoChecksum)] public LogicGachaResult? GachaResult;
    /// <summary>Drawn only by the server's rolls, so the client never holds it.</summary>
    [MetaMember(3, MetaMemberFlags.Hidden | MetaMemberFlags.NoChecksum | MetaMemberFlags.ExcludeFromGdprExport)] public RandomPCG? GachaRandom;
    /// <summary>Results received and not yet claimed; null when nothing is pending (an empty list is pending).</summary>
    [MetaMember(4, MetaMemberFlags.NoChecksum)] public List<LogicGachaResult>? PendingGachaResults;
    [MetaMember(100)] public int NumGachaUsed;
    [MetaMember(101)] public int NumFreeGachaRolls;
    [MetaMember(102)] public int NumForcedGachaUsed;
    /// <summary>
    /// The server's rolled answer until the client applies it, kept with the model so that an
    /// answer lost with a connection is sent again at the next session start.
    /// </summary>
    [MetaMember(200, MetaMemberFlags.ServerOnly)] public List<LogicGachaResult>? AwaitedGachaResults;

    /// <summary>Seeds the gacha generator from the player's seed when it has none (a new or restored model).</summary>
    public void EnsureSeeded(ulong playerSeed)
    {
        if (GachaRandom is { State: not 0 })
            return;
        ulong seed = DeriveSeed(playerSeed);
        GachaRandom = RandomPCG.CreateFromSeed(seed == 0 ? 1 : seed);
    }

    // A SplitMix64 step over the player's seed and a fixed salt, so the gacha draws are not the player's own.
    private static ulong DeriveSeed(ulong playerSeed)
    {
        ulong z = unchecked(playerSeed + 0x9E3779B97F4A7C15UL * 7);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return z ^ (z >> 31);
    }
}
