using System.Numerics;
using Qv.Client.App;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Match;

/// <summary>Mirrors what its camera shows: the projection is scaled by <see cref="flipVector"/>, left to right by default.</summary>
public sealed class CameraFlipper : Component
{
    public Vector3 flipVector;
    public Camera? camera;

    protected override void OnCreate()
    {
        flipVector = new Vector3(-1f, 1f, 1f);
        camera = GetComponent<Camera>();
    }

    protected override void OnEnable()
    {
        if (camera != null)
            camera.PreRender += Flip;
    }

    protected override void OnDisable()
    {
        if (camera == null)
            return;
        camera.PreRender -= Flip;
        camera.ProjectionOverride = null;
    }

    // Rebuilt from the default each frame, so a changed size or target never compounds with an older flip.
    void Flip(Camera target)
    {
        target.ProjectionOverride = null;
        var (width, height) = DeviceScreen.Size(World);
        float aspect = target.Aspect(width, height);
        target.ProjectionOverride = target.DefaultProjection(aspect) * Matrix4x4.CreateScale(flipVector);
    }
}
