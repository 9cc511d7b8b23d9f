using Qv.Client.Content;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.App;

/// <summary>Fits its camera to the arena: the whole level width when the screen allows, else the whole height.</summary>
public sealed class CameraResizer : Component
{
    const float ExtraWideMinimum = 127.6503f;

    protected override void Start()
    {
        if (GetComponent<Camera>() is not { } camera)
            return;
        var (width, height) = DeviceScreen.Size(World);
        if (height > 0)
            camera.OrthographicSize = TargetOrthoHeight(width, height);
    }

    /// <summary>The orthographic half height that shows the level on a screen of this size.</summary>
    public static float TargetOrthoHeight(int screenWidth, int screenHeight)
    {
        float aspect = DeviceScreen.AspectRatio(screenWidth, screenHeight);
        float size = GlobalConstants.LevelWidthInPixels / 2f / aspect;
        if (size * 2f > GlobalConstants.LevelHeightInPixels)
            size = GlobalConstants.LevelHeightInPixels / 2f;
        if (DeviceScreen.IsExtraWide(screenWidth, screenHeight))
            size = Math.Max(size, ExtraWideMinimum);
        return size;
    }
}
