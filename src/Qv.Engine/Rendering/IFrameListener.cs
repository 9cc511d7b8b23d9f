namespace Qv.Engine.Rendering;

/// <summary>Something that looks at each frame once it is drawn (on the frame thread, before it is shown).</summary>
public interface IFrameListener
{
    void OnFrameDrawn(IRenderBackend backend);
}
