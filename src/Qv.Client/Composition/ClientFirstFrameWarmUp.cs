using Qv.Client.UI;
using Qv.Engine.Time;

namespace Qv.Client.Composition;

/// <summary>
/// What the game's own first scene compiles at run time in its first frame and nothing precompiled
/// holds: the read-only lists this assembly makes for curves written as lists of points or keys (each
/// assembly has its own list type) and the input manager's action stack. Run on a worker beside the
/// window's opening; it builds throwaway values only and touches no game state.
/// </summary>
public static class ClientFirstFrameWarmUp
{
    public static void Run()
    {
        _ = Curve.FromPoints([(0f, 0f), (1f, 1f)]);
        _ = new Curve([new CurveKey(0f, 0f, 0f, 0f), new CurveKey(1f, 1f, 0f, 0f)]);
        _ = new List<InputAction>();
    }
}
