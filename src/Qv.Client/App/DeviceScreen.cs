using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.App;

/// <summary>The size of the screen the world draws to, and the two shape tests layouts use.</summary>
public static class DeviceScreen
{
    /// <summary>Width over height above this counts as extra wide.</summary>
    public const float ExtraWideAspect = 2.0f;

    /// <summary>The screen in pixels; (0, 0) in a world that draws nothing.</summary>
    public static (int Width, int Height) Size(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetSystem<RenderSystem>()?.Backend is { } screen ? (screen.ScreenWidth, screen.ScreenHeight) : (0, 0);
    }

    /// <summary>Width over height; 0 for a screen without height.</summary>
    public static float AspectRatio(int width, int height) => height > 0 ? (float)width / height : 0f;

    public static bool IsExtraWide(int width, int height) => AspectRatio(width, height) > ExtraWideAspect;
}
