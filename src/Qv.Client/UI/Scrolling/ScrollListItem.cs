/*
 * Fills one list entry with a name and a picture, and swaps pictures on a timer when rotation is
 * on. Init and SetContent both go through Show, which sizes the picture; InitWithRotationArray
 * calls Init with the first sprite and then switches the timer in Update on.
 */
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI.Scrolling;

/// <summary>A carousel entry with a name, a picture sized to its sprite and, optionally, pictures that cycle every <see cref="_rotateInterval"/> seconds.</summary>
public sealed class ScrollListItem : Component
{
    public SceneObject? nameObj;
    public SceneObject? infobuttonObj;
    public SceneObject? imageObj;
    public Sprite? sprite;
    public Sprite[] rotatingSprites = [];
    public bool rotate;
    public float _rotateInterval = 0.5f;

    UIImage? _image;
    float _timer;
    int _frame;

    public void Init(string name, Sprite sprite)
    {
        this.sprite = sprite;
        Object.Name = name;
        if (nameObj?.GetComponent<UIText>() is { } label)
            label.Text = name;
        Show(sprite);
        infobuttonObj?.SetActive(false);
    }

    public void InitWithRotationArray(string name, Sprite[] sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        if (sprites.Length == 0)
            throw new ArgumentException("#ScrollListItem - A cycling picture needs at least one sprite", nameof(sprites));
        // The array is kept, not copied, so later changes by the caller show up in the cycle.
        rotatingSprites = sprites;
        Object.Name = name;
        Init(name, sprites[0]);
        rotate = true;
    }

    public void SetContent(string name, Sprite? sprite)
    {
        // A null sprite is logged and leaves the entry as it was. Unlike Init, this method does
        // not touch the label or the info button.
        if (sprite is null)
        {
            Log.Error("sprite null");
            return;
        }
        this.sprite = sprite;
        Object.Name = name;
        Show(sprite);
    }

    void Show(Sprite shown)
    {
        _image ??= imageObj?.GetComponent<UIImage>();
        if (_image is not null)
        {
            _image.Layout.SizeDelta = shown.Size;
            _image.Sprite = shown;
        }
        // Only an entry that asks its layout group for a size takes the picture's; the entry's own
        // rectangle (its card, its frame) keeps the size its screen gave it.
        if (GetComponent<LayoutElement>() is { } element)
        {
            element.PreferredWidth = shown.Size.X;
            element.PreferredHeight = shown.Size.Y;
        }
    }

    protected override void Update()
    {
        if (!rotate || rotatingSprites.Length == 0)
            return;
        float scale = Clock.TimeScale;
        if (scale <= 0f)
            return;
        // Dividing by the time scale takes slow motion out of the interval: a delta of 0.008 at
        // scale 0.5 counts as 0.016. At scale 0 the cycle stands still, which also avoids dividing
        // by zero.
        _timer += Clock.DeltaTime / scale;
        if (_timer < _rotateInterval)
            return;
        // Time beyond the interval is dropped, so a long frame advances by one picture only.
        _timer = 0f;
        Sprite next = rotatingSprites[_frame];
        _image ??= imageObj?.GetComponent<UIImage>();
        if (_image is not null)
        {
            _image.Layout.SizeDelta = next.Size;
            _image.Sprite = next;
        }
        _frame = (_frame + 1) % rotatingSprites.Length;
    }
}
