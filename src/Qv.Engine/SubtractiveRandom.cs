namespace Qv.Engine;

/// <summary>
/// Knuth's subtractive generator with a fixed, documented sequence: a seed gives the same draws on
/// every device and runtime, which the daily missions and the saga map's layout rely on. Unlike
/// <see cref="GameRandom"/> it is an object owned by its user, made fresh from a seed for each roll.
/// </summary>
public sealed class SubtractiveRandom
{
    const int MBig = int.MaxValue;
    const int MSeed = 161803398;

    readonly int[] _state = new int[56];
    int _next;
    int _nextP;

    public SubtractiveRandom(int seed)
    {
        int d = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = MSeed - d;
        _state[55] = mj;
        int mk = 1;
        for (int i = 1; i < 55; i++)
        {
            int ii = 21 * i % 55;
            _state[ii] = mk;
            mk = mj - mk;
            if (mk < 0)
                mk += MBig;
            mj = _state[ii];
        }
        for (int k = 0; k < 4; k++)
        {
            for (int i = 1; i < 56; i++)
            {
                _state[i] -= _state[1 + (i + 30) % 55];
                if (_state[i] < 0)
                    _state[i] += MBig;
            }
        }
        _next = 0;
        _nextP = 21;
    }

    /// <summary>The next sample in [0, 1).</summary>
    public double Sample()
    {
        if (++_next >= 56)
            _next = 1;
        if (++_nextP >= 56)
            _nextP = 1;
        int v = _state[_next] - _state[_nextP];
        if (v == MBig)
            v--;
        if (v < 0)
            v += MBig;
        _state[_next] = v;
        return v * (1.0 / MBig);
    }

    /// <summary>
    /// An integer in [<paramref name="min"/>, <paramref name="max"/>); always one sample, also for an
    /// empty or one-wide range, so the draws that follow stay in step.
    /// </summary>
    public int Next(int min, int max) => (int)(Sample() * ((long)max - min)) + min;
}
