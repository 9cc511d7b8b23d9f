using System.Numerics;
using Qv.Engine.Scenes;

namespace Qv.Engine.Rendering;

/// <summary>
/// An orthographic camera: it looks at its object's position, turned by its rotation, and shows
/// <see cref="OrthographicSize"/> world units above and below the centre. Cameras draw in order of
/// <see cref="Depth"/> (lowest first), each the renderers whose object's layer is in
/// <see cref="CullingMask"/>, into the screen or into <see cref="TargetTexture"/>, the whole of it or
/// its <see cref="PixelRect"/>.
/// </summary>
public sealed class Camera : Component
{
    float _orthographicSize = 5f;

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "An orthographic size is a positive number");
            _orthographicSize = value;
        }
    }

    public float Depth { get; set; }
    public LayerMask CullingMask { get; set; } = LayerMask.All;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color BackgroundColor { get; set; } = Color.Parse("#1F2A44");

    /// <summary>Draw into this texture instead of the screen; read it back with <see cref="RenderSystem.ReadPixels"/>.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>
    /// Replaces the orthographic projection: maps view space (world units around the camera, y up) to
    /// clip space (-1..1 on both axes, y up). Only its 2D affine part is used. Null for the default.
    /// </summary>
    public Matrix4x4? ProjectionOverride { get; set; }

    /// <summary>
    /// The part of the target the camera draws into, in pixels from the target's top-left (y down);
    /// null for the whole target. Only this part is cleared, so a camera that does not clear can fill
    /// one tile of a texture after another and keep the rest.
    /// </summary>
    public Rect? PixelRect { get; set; }

    /// <summary>Runs just before the camera draws each frame: the last moment to move it or change its target.</summary>
    public event Action<Camera>? PreRender;

    /// <summary>Width over height of what the camera draws into.</summary>
    public float Aspect(int screenWidth, int screenHeight)
    {
        Rect view = ViewRect(TargetWidth(screenWidth), TargetHeight(screenHeight));
        return view.Width / Math.Max(1f, view.Height);
    }

    /// <summary>The pixels of a target <paramref name="width"/> by <paramref name="height"/> the camera draws into.</summary>
    public Rect ViewRect(int width, int height)
    {
        if (PixelRect is not { } rect)
            return new Rect(0, 0, width, height);
        float x0 = Math.Clamp(rect.X, 0f, width), y0 = Math.Clamp(rect.Y, 0f, height);
        float x1 = Math.Clamp(rect.XMax, x0, width), y1 = Math.Clamp(rect.YMax, y0, height);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    bool _skipFrame;

    /// <summary>
    /// From <see cref="PreRender"/>: this frame the camera draws nothing and its target keeps what it
    /// holds, for a texture whose picture has not changed.
    /// </summary>
    public void SkipFrame() => _skipFrame = true;

    internal void RaisePreRender() => PreRender?.Invoke(this);

    /// <summary>Whether this frame was skipped; the request lasts one frame.</summary>
    internal bool TakeSkip()
    {
        bool skip = _skipFrame;
        _skipFrame = false;
        return skip;
    }

    /// <summary>The default projection for a target of the given aspect.</summary>
    public Matrix4x4 DefaultProjection(float aspect) =>
        Matrix4x4.CreateOrthographic(2f * _orthographicSize * aspect, 2f * _orthographicSize, -1000f, 1000f);

    /// <summary>World to the pixels of a target <paramref name="width"/> by <paramref name="height"/> (y down).</summary>
    public Matrix3x2 WorldToPixels(int width, int height)
    {
        Rect view = ViewRect(width, height);
        Matrix4x4 projection = ProjectionOverride ?? DefaultProjection(view.Width / Math.Max(1f, view.Height));
        var viewToClip = new Matrix3x2(projection.M11, projection.M12, projection.M21, projection.M22, projection.M41, projection.M42);
        Matrix3x2.Invert(CameraMatrix(), out Matrix3x2 worldToView);
        var clipToPixels = new Matrix3x2(view.Width / 2f, 0f, 0f, -view.Height / 2f, view.X + view.Width / 2f, view.Y + view.Height / 2f);
        return worldToView * viewToClip * clipToPixels;
    }

    /// <summary>A screen pixel (y down) to the world point under it, for a camera drawing to the screen.</summary>
    public Vector2 ScreenToWorldPoint(Vector2 pixel, int screenWidth, int screenHeight)
    {
        Matrix3x2.Invert(WorldToPixels(TargetWidth(screenWidth), TargetHeight(screenHeight)), out Matrix3x2 inverse);
        return Vector2.Transform(pixel, inverse);
    }

    public Vector2 WorldToScreenPoint(Vector2 world, int screenWidth, int screenHeight) =>
        Vector2.Transform(world, WorldToPixels(TargetWidth(screenWidth), TargetHeight(screenHeight)));

    /// <summary>The world rectangle the camera sees (its bounds when rotated).</summary>
    public Rect VisibleWorldRect(int width, int height)
    {
        Matrix3x2.Invert(WorldToPixels(width, height), out Matrix3x2 inverse);
        return ViewRect(width, height).Transform(inverse);
    }

    internal int TargetWidth(int screenWidth) => TargetTexture?.Width ?? screenWidth;

    internal int TargetHeight(int screenHeight) => TargetTexture?.Height ?? screenHeight;

    /// <summary>The camera's pose without its scale: scale never zooms an orthographic camera.</summary>
    Matrix3x2 CameraMatrix() =>
        Matrix3x2.CreateRotation(Transform.Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(Transform.Position);

    protected override void OnEnable() => World.GetSystem<RenderSystem>()?.Add(this);

    protected override void OnDisable() => World.GetSystem<RenderSystem>()?.Remove(this);
}
