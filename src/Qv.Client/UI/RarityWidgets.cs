using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.UI;

/// <summary>Shows a rarity as stars, a colour, a picture or a text colour.</summary>
public abstract class RarityBase : Component
{
    public void SetRarity(LogicRarity rarity) => SetRarity(RarityHelper.RarityToStars(rarity));

    public abstract void SetRarity(int stars);

    public abstract void SetAsRandom();

    // The entry for a star count: one star is the first, counts past the end take the last.
    protected static T Pick<T>(T[] entries, int stars) => entries[Math.Clamp(stars - 1, 0, entries.Length - 1)];
}

public sealed class RarityColors : RarityBase
{
    public Color[] _colors = [];

    public override void SetRarity(int stars)
    {
        if (_colors.Length > 0 && GetComponent<UIImage>() is { } image)
            image.Color = Pick(_colors, stars);
    }

    public override void SetAsRandom()
    {
    }
}

public sealed class RaritySprites : RarityBase
{
    public Sprite? _randomSprite;
    public Sprite?[] _sprites = [];

    public override void SetRarity(int stars)
    {
        if (_sprites.Length > 0 && GetComponent<UIImage>() is { } image)
            image.Sprite = Pick(_sprites, stars);
    }

    public override void SetAsRandom()
    {
        if (GetComponent<UIImage>() is { } image)
            image.Sprite = _randomSprite;
    }
}

public sealed class RarityStars : RarityBase
{
    public SceneObject?[] _stars = [];

    /// <summary>A row of up to <paramref name="count"/> gold stars of <paramref name="starSize"/> points, centred at <paramref name="offset"/>.</summary>
    public static RarityStars Build(SceneObject parent, Vector2 anchor, Vector2 offset, float starSize, int count = 5)
    {
        SceneObject row = UIBuild.Node(parent, "RarityStars", anchor, new Vector2(starSize * count, starSize), offset);
        // The shown stars sit side by side, centred as a group whatever their number.
        LayoutGroup layout = row.AddComponent<LayoutGroup>();
        layout.Axis = LayoutAxis.Horizontal;
        layout.FitContent = true;
        RarityStars stars = row.AddComponent<RarityStars>();
        stars._stars = new SceneObject?[count];
        for (int k = 0; k < count; k++)
            stars._stars[k] = UIBuild.Label(row, "Star" + k, "★", starSize, UIBuild.Gold, new Vector2(starSize, starSize)).Object;
        return stars;
    }

    public override void SetRarity(int stars)
    {
        for (int k = 0; k < _stars.Length; k++)
            _stars[k]?.SetActive(k < stars);
    }

    public override void SetAsRandom()
    {
    }
}

public sealed class RarityTextColors : RarityBase
{
    public Color[] _colors = [Color.White];

    public override void SetRarity(int stars)
    {
        if (_colors.Length > 0 && GetComponent<UIText>() is { } text)
            text.Color = Pick(_colors, stars);
    }

    public override void SetAsRandom()
    {
    }
}

/// <summary>A button's picture, state pictures and place in the one region that has its own look.</summary>
public sealed class ButtonChinaSprites : Component
{
    public Button? target;
    public Vector2 offset;
    public bool _sub;
    public bool visibleChinaOnly;
    public Sprite? img;
    public ButtonStateSprites state;

    UIImage? _targetImg;
    RectLayout? _rt;
    Vector2 _origPos;
    Sprite? _origSprite;
    ButtonStateSprites _origSpriteState;

    protected override void Start()
    {
        if (target is not null)
            _targetImg = target.TargetImage ?? target.GetComponent<UIImage>();
        if (_targetImg is not null && target is not null)
        {
            _origSpriteState = ButtonStateSprites.Of(target);
            _origSprite = _targetImg.Sprite;
            _rt = _targetImg.GetComponent<RectLayout>();
            _origPos = _rt?.AnchoredPosition ?? Vector2.Zero;
        }
        enableChina(PlayerDataManager.Instance?.PlayerRegion == CountryCodes.CN);
    }

    public void enableChina(bool enabled)
    {
        if (_targetImg is null || target is null)
            return;
        if (visibleChinaOnly)
            _targetImg.Object.SetActive(enabled);
        _targetImg.Sprite = enabled ? img : _origSprite;
        (enabled ? state : _origSpriteState).ApplyTo(target, _targetImg.Sprite);
        if (_rt is null)
            return;
        if (_targetImg.Sprite is { } sprite)
            _rt.SizeDelta = sprite.Size;
        _rt.AnchoredPosition = enabled ? _origPos + offset : _origPos;
    }
}

/// <summary>A button's pictures for its highlighted, pressed and disabled states.</summary>
public struct ButtonStateSprites
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? disabledSprite;

    public static ButtonStateSprites Of(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return new ButtonStateSprites
        {
            highlightedSprite = button.Highlighted.Sprite, pressedSprite = button.Pressed.Sprite, disabledSprite = button.Disabled.Sprite,
        };
    }

    /// <summary>Gives the button these state pictures; its idle picture becomes <paramref name="normal"/>.</summary>
    public readonly void ApplyTo(Button button, Sprite? normal)
    {
        ArgumentNullException.ThrowIfNull(button);
        // The idle look carries the picture too, so a release goes back to it.
        button.Normal = button.Normal with { Sprite = normal };
        button.Highlighted = button.Highlighted with { Sprite = highlightedSprite };
        button.Pressed = button.Pressed with { Sprite = pressedSprite };
        button.Disabled = button.Disabled with { Sprite = disabledSprite };
    }
}

/// <summary>The picture of an image on this platform, at its own size.</summary>
public sealed class PlatformBasedImage : Component
{
    public Sprite? iosImage;
    public Sprite? androidImage;

    protected override void Start()
    {
        if (GetComponent<UIImage>() is not { } image)
            return;
        image.Sprite = androidImage;
        if (androidImage is not null && GetComponent<RectLayout>() is { } rect)
            rect.SizeDelta = androidImage.Size;
    }
}

/// <summary>A button's up and down pictures on this platform.</summary>
public sealed class ChangePlatformSpecificButtonGraphics : Component
{
    public Sprite? iosButtonUpSprite;
    public Sprite? iosButtonDownSprite;
    public Sprite? androidButtonUpSprite;
    public Sprite? androidButtonDownSprite;

    protected override void Start()
    {
        if (GetComponent<UIImage>() is { } image)
            image.Sprite = androidButtonUpSprite;
        if (GetComponent<Button>() is { } button)
            new ButtonStateSprites { pressedSprite = androidButtonDownSprite }.ApplyTo(button, androidButtonUpSprite);
    }
}
