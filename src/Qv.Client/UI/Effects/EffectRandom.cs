using Qv.Engine;

namespace Qv.Client.UI.Effects;

/// <summary>
/// The generator of looks that change nothing in play (a flickering lamp, a blinking eye, a jittering
/// volcano): what they draw stays off <see cref="GameRandom"/>, so a seed still replays a match whatever
/// the arena's scenery does. Each running game has its own; main thread only.
/// </summary>
public static class EffectRandom
{
    static readonly StateSlot<Random> s_random = new(() => new Random());

    /// <summary>Restarts the sequence from <paramref name="seed"/> (tests that want the same flickers each run).</summary>
    public static void InitState(int seed) => s_random.Value = new Random(seed);

    /// <summary>A uniform float in the closed range [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float Range(float min, float max) => min + (max - min) * (float)(s_random.Value.Next(0, 16777217) / 16777216.0);

    /// <summary>A uniform integer in [<paramref name="min"/>, <paramref name="maxExclusive"/>); <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : s_random.Value.Next(min, maxExclusive);
}
