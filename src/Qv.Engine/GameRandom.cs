namespace Qv.Engine;

/// <summary>
/// The engine's one random generator for game code: match behaviour draws from it, so a test that
/// seeds it with <see cref="InitState"/> replays the same match. Each running game has its own (<see cref="GameState"/>); main thread only.
/// </summary>
public static class GameRandom
{
    static readonly StateSlot<Random> s_random = new(() => new Random());

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => s_random.Value = new Random(seed);

    /// <summary>A uniform float in [0, 1].</summary>
    public static float Value => (float)(s_random.Value.Next(0, 16777217) / 16777216.0);

    /// <summary>A uniform float in the closed range [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A uniform integer in [<paramref name="min"/>, <paramref name="maxExclusive"/>); <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : s_random.Value.Next(min, maxExclusive);
}
