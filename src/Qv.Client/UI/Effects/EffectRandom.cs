using Qv.Engine;

namespace Qv.Client.UI.Effects;

/// <summary>
/// The generator of looks that change nothing in play (a flickering lamp, a blinking eye, a pulse's
/// phase): what they draw stays off <see cref="GameRandom"/>, so a seed still replays a match whatever
/// the scenery does. Each running game has its own, from a fixed seed unless the game seeds it, so a
/// recorded screen repeats; main thread only.
/// </summary>
public static class EffectRandom
{
    static readonly StateSlot<Random> s_random = new(() => new Random(7919));

    /// <summary>Restarts the sequence from <paramref name="seed"/> (a seeded game draws the same looks each run).</summary>
    public static void InitState(int seed) => s_random.Value = new Random(seed);

    /// <summary>A uniform float in [0, 1).</summary>
    public static float Value => s_random.Value.NextSingle();

    /// <summary>A uniform float in the closed range [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float Range(float min, float max) => min + (max - min) * (float)(s_random.Value.Next(0, 16777217) / 16777216.0);

    /// <summary>A uniform integer in [<paramref name="min"/>, <paramref name="maxExclusive"/>); <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : s_random.Value.Next(min, maxExclusive);
}
