using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.App;

/// <summary>Keeps a camera's view as it was authored for a 2.140625 : 1 screen, scaled to the actual screen's shape.</summary>
public sealed class ConstantCameraAspect : Component
{
    public const float AuthoredAspect = 2.140625f;

    public float initialSize;

    protected override void OnCreate()
    {
        if (GetComponent<Camera>() is not { } camera)
            return;
        initialSize = camera.OrthographicSize;
        Apply(camera);
    }

    public void SetOrtographicSize(float size)
    {
        initialSize = size;
        if (GetComponent<Camera>() is { } camera)
            Apply(camera);
    }

    void Apply(Camera camera)
    {
        var (width, height) = DeviceScreen.Size(World);
        if (height > 0)
            camera.OrthographicSize = initialSize * (DeviceScreen.AspectRatio(width, height) / AuthoredAspect);
    }
}
