using System.Collections;
using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Garage.Collection;

/// <summary>
/// The crafting dialog's picture of the item: its sprite, and the pop it plays when the item is crafted
/// (it swells past its size and settles while a flash over it fades).
/// </summary>
public sealed class ThumbBehaviour : Component
{
    public Curve scaleCurve = Curve.FromPoints([(0f, 0.4f), (0.6f, 1.3f), (1f, 1f)]);
    public Curve fadeCurve = Curve.FromPoints([(0f, 0.8f), (1f, 0f)]);
    public float animationSpeed = 1.2f;
    public UIImage? fadeBackground;

    UIImage? Image => GetComponent<UIImage>();

    /// <summary>The picture; setting it also sizes the image to the sprite's own size.</summary>
    public Sprite? ThumbImage
    {
        get => Image?.Sprite;
        set => SlotThumbBehavior.ShowAtOwnSize(this, value);
    }

    /// <summary>Takes the first image below the picture as the flash when none is set.</summary>
    public void InitThumb()
    {
        if (fadeBackground != null)
            return;
        var images = new List<UIImage>();
        Object.GetComponentsInChildren(images, includeInactive: true);
        fadeBackground = images.Count > 1 ? images[1] : null;
    }

    /// <summary>The picture's rectangle: <paramref name="x"/> times the sprite's width by <paramref name="y"/> times its height.</summary>
    public void SetThumbImageSize(float x, float y)
    {
        if (Image?.Sprite is { } sprite && GetComponent<RectLayout>() is { } layout)
            layout.SizeDelta = new Vector2(sprite.Size.X * x, sprite.Size.Y * y);
    }

    /// <summary>The pop, in real time, so a paused game still plays it.</summary>
    public IEnumerator GetThumbAnimation()
    {
        InitThumb();
        Color glow = fadeBackground?.Color ?? Color.White;
        float progress = 0f;
        while (true)
        {
            progress += World.Clock.UnscaledDeltaTime * animationSpeed;
            float p = MathF.Min(progress, 1f);
            Transform.LocalScale = Vector2.One * scaleCurve.Evaluate(p);
            if (fadeBackground != null)
                fadeBackground.Color = glow.WithAlpha(fadeCurve.Evaluate(p));
            yield return Wait.EndOfFrame;
            if (progress > 1f)
                break;
        }
        if (fadeBackground != null)
            fadeBackground.Color = glow.WithAlpha(0f);
        Transform.LocalScale = Vector2.One;
    }
}
