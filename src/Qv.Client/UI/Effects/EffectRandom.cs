using Qv.Engine;

namespace Qv.Client.UI.Effects;

/// <summary>
/// The effects' own generator, for picks that only vary a look (a pulse's phase). It is kept apart from
/// <see cref="GameRandom"/>, so a decoration never shifts a seeded match; one per game, from a fixed
/// seed, so a recorded screen repeats.
/// </summary>
public static class EffectRandom
{
    static readonly StateSlot<Random> s_random = new(() => new Random(7919));

    /// <summary>A uniform float in [0, 1).</summary>
    public static float Value => s_random.Value.NextSingle();
}
