using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Raylib;
using Qv.Engine.Time;

namespace Qv.Engine;

/// <summary>
/// The framework's generic code over our value types that a first scene's first frame runs (ordering
/// curve keys and points, sorting a mesh's hull, comparing mesh keys and colours, the lists and arrays
/// the frame keeps, the backend's spare vertex arrays). Precompiled images cannot hold it, so without
/// this it is compiled on the main thread between the window's opening and the first frame; so would the
/// transform's matrices, which are compiled optimised on purpose instead of precompiled. Run on a
/// worker beside the window's opening; it builds throwaway values only and touches no cache or game state.
/// </summary>
public static class FirstFrameWarmUp
{
    public static void Run()
    {
        _ = Curve.EaseInOut(0f, 0f, 1f, 1f);
        _ = Curve.Linear(0f, 0f, 1f, 1f);
        ShapeMesh.WarmUp();
        Scenes.Transform.WarmUp();
        // Their static parts are made at first use, each instantiation apart.
        _ = new List<Rect>();
        _ = new List<(int, Rect)>();
        _ = new List<float>();
        _ = new List<(string, Color)>();
        _ = new List<(string, double)>();
        _ = Array.Empty<Input.Key>();
        _ = new TaskCompletionSource<bool>();
        _ = float.MultiplyAddEstimate(1f, 1f, 1f);
        // A store of its own: the backend's keeps its arrays.
        var store = new PlacedCopyStore();
        store.Return(store.Rent(1));
    }
}
