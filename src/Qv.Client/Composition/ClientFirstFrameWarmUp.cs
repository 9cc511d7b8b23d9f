using Qv.Client.UI;
using Qv.Client.UI.Effects;
using Qv.Engine.Time;
using Qv.Shared.Serialization;

namespace Qv.Client.Composition;

/// <summary>
/// What the game's own first scene compiles at run time in its first frame and nothing precompiled
/// holds: the read-only lists this assembly makes for curves written as lists of points or keys (each
/// assembly has its own list type), the input manager's action stack, the backdrops' timed frames and the model checksum's hash (a
/// package the precompiled images leave to the run-time compiler). Run on a worker beside the window's
/// opening; it builds throwaway values only and touches no game state.
/// </summary>
public static class ClientFirstFrameWarmUp
{
    // Longer than the hash's short-input cases, as every player model's encoding is.
    const int ModelSizedInput = 256;

    public static void Run()
    {
        _ = Curve.FromPoints([(0f, 0f), (1f, 1f)]);
        _ = new Curve([new CurveKey(0f, 0f, 0f, 0f), new CurveKey(1f, 1f, 0f, 0f)]);
        _ = new List<InputAction>();
        _ = new List<TimedFrame>();
        _ = MetaSerialization.Xxh3Low32(stackalloc byte[ModelSizedInput]);
    }
}
