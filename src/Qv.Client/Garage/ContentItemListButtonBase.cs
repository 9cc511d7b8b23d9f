using System.Numerics;
using Qv.Client.Content;
using Qv.Client.Tutorial;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Garage;

/// <summary>What every content list button shares: the record's thumbnail, its mirror image and a size cap.</summary>
public abstract class ContentItemListButtonBase : Component
{
    public UIImage? _thumb;
    public UIImage? _reflectionThumb;
    /// <summary>The largest thumbnail; a zero component means no cap.</summary>
    public Vector2 _thumbMaxSize;
    public HighlightableTutorialBase? _highlightableTutorial;
    /// <summary>The factor the last size cap applied.</summary>
    public float _thumbnailScale = 1f;

    /// <summary>Shows the record's thumbnail as <paramref name="player"/> sees it (2 shows the red variants).</summary>
    public void SetThumb(ContentInfoScriptable contentInfo, int player)
    {
        ArgumentNullException.ThrowIfNull(contentInfo);
        if (_thumb == null)
            return;
        Sprite? sprite = contentInfo.Thumb;
        Vector2 scale = _thumb.Transform.LocalScale;
        switch (contentInfo.ItemType)
        {
            case ItemType.Helmet:
                if (player == 2)
                    sprite = ResourceManagerMono.Instance?.GetRedItemThumb(ItemType.Helmet, contentInfo.ID) ?? sprite;
                // The red player's helmet faces the other way.
                scale = player == 2 ? new Vector2(-2f, 2f) : new Vector2(2f, 2f);
                break;
            case ItemType.Car when player == 2:
                sprite = ResourceManagerMono.Instance?.GetRedItemThumb(ItemType.Car, contentInfo.ID) ?? sprite;
                break;
            case ItemType.Level:
                scale = new Vector2(0.75f, 0.75f);
                break;
        }
        _thumb.Sprite = sprite;
        _thumb.Transform.LocalScale = scale;
        Vector2 natural = sprite?.Size ?? Vector2.Zero;
        SetSize(_thumb, natural);
        if (_reflectionThumb != null)
        {
            _reflectionThumb.Sprite = sprite;
            _reflectionThumb.Transform.LocalScale = new Vector2(scale.X, -scale.Y);
            SetSize(_reflectionThumb, natural);
        }
        ClampThumbSize();
    }

    /// <summary>Shrinks the thumbnail, never grows it, to fit <see cref="_thumbMaxSize"/>.</summary>
    public void ClampThumbSize()
    {
        if (_thumb?.Object.GetComponent<RectLayout>() is not { } rect)
            return;
        Vector2 size = rect.SizeDelta;
        if (_thumbMaxSize.X == 0f || _thumbMaxSize.Y == 0f || size.X == 0f || size.Y == 0f)
            return;
        float factor = MathF.Min(_thumbMaxSize.X / size.X, _thumbMaxSize.Y / size.Y);
        if (factor >= 1f)
        {
            _thumbnailScale = 1f;
            return;
        }
        _thumbnailScale = factor;
        rect.SizeDelta = size * factor;
        if (_reflectionThumb != null)
            SetSize(_reflectionThumb, rect.SizeDelta);
    }

    static void SetSize(UIImage image, Vector2 size)
    {
        RectLayout rect = image.Object.GetComponent<RectLayout>() ?? image.Object.AddComponent<RectLayout>();
        rect.SizeDelta = size;
    }
}
