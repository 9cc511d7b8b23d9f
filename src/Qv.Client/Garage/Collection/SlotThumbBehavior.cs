using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Garage.Collection;

/// <summary>The picture of a slot: its sprite at its own size, resized and tinted by the slot.</summary>
public sealed class SlotThumbBehavior : Component
{
    UIImage? Image => GetComponent<UIImage>();

    /// <summary>The slot's picture; setting it also sizes the image to the sprite's own size.</summary>
    public Sprite? ThumbImage
    {
        get => Image?.Sprite;
        set => ShowAtOwnSize(this, value);
    }

    /// <summary>Puts <paramref name="sprite"/> in <paramref name="owner"/>'s image and sizes the image to the sprite's own size.</summary>
    internal static void ShowAtOwnSize(Component owner, Sprite? sprite)
    {
        if (owner.GetComponent<UIImage>() is not { } image)
            return;
        image.Sprite = sprite;
        if (sprite != null && owner.GetComponent<RectLayout>() is { } layout)
            layout.SizeDelta = sprite.Size;
    }

    /// <summary>The picture's rectangle: <paramref name="x"/> times the sprite's width by <paramref name="y"/> times its height.</summary>
    public void SetThumbImageSize(float x, float y)
    {
        if (Image?.Sprite is { } sprite && GetComponent<RectLayout>() is { } layout)
            layout.SizeDelta = new Vector2(sprite.Size.X * x, sprite.Size.Y * y);
    }

    public void SetThumbImageColor(Color colour)
    {
        if (Image is { } image)
            image.Color = colour;
    }

    public Color GetThumbColor() => Image?.Color ?? Color.White;
}
