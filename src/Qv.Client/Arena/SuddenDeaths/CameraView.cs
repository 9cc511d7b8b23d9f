using Qv.Client.App;
using Qv.Client.Content;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.SuddenDeaths;

/// <summary>What the match camera shows, in world units, measured once by the hazards that come from its edges.</summary>
public static class CameraView
{
    const string MainCameraTag = "MainCamera";

    // A world that draws nothing (a headless match) frames as the desktop window does.
    const int FallbackWidth = 1280;
    const int FallbackHeight = 720;

    /// <summary>The main camera's view; the whole level when no camera is there.</summary>
    public static Rect Measure(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.FindObjectWithTag(MainCameraTag)?.GetComponent<Camera>() is not { } camera)
        {
            float halfWidth = GlobalConstants.LevelWidthInPixels * 0.5f;
            float halfHeight = GlobalConstants.LevelHeightInPixels * 0.5f;
            return new Rect(-halfWidth, -halfHeight, 2f * halfWidth, 2f * halfHeight);
        }
        var (width, height) = DeviceScreen.Size(world);
        if (width <= 0 || height <= 0)
            (width, height) = (FallbackWidth, FallbackHeight);
        return camera.VisibleWorldRect(width, height);
    }
}
