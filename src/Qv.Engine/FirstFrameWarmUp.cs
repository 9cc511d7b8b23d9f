using Qv.Engine.Rendering;
using Qv.Engine.Time;

namespace Qv.Engine;

/// <summary>
/// The framework's generic code over our value types that a first scene's first frame runs (ordering
/// curve keys and points, sorting a mesh's hull, comparing mesh keys and colours). Precompiled images
/// cannot hold it, so without this it is compiled on the main thread in that frame. Run on a worker
/// beside the window's opening; it builds throwaway values only and touches no cache or game state.
/// </summary>
public static class FirstFrameWarmUp
{
    public static void Run()
    {
        _ = Curve.EaseInOut(0f, 0f, 1f, 1f);
        _ = Curve.Linear(0f, 0f, 1f, 1f);
        ShapeMesh.WarmUp();
    }
}
