/*
 * Swap looks up one style of the configured list and writes its sprites both into the button's
 * four state looks and into the picture on screen, so that later state changes stay within the
 * chosen style.
 */
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>Switches a button between sprite styles (its image's picture and the pictures of its other states).</summary>
public sealed class ButtonImageSwapper : Component
{
    public sealed class ButtonStyle
    {
        public Sprite? normalSprite;
        public Sprite? highlightedSprite;
        public Sprite? pressedSprite;
        public Sprite? disabledSprite;
    }

    public Button? _button;
    public List<ButtonStyle> _buttonStyles = [];

    public void Swap(int styleIndex)
    {
        if (styleIndex < 0 || styleIndex >= _buttonStyles.Count)
        {
            Log.Warning($"#ButtonImageSwapper - StyleIndex {styleIndex} is out of range!");
            return;
        }
        if (_button is null)
            return;
        ButtonStyle style = _buttonStyles[styleIndex];
        // Each look is copied with its sprite replaced, so its other values stay; a sprite missing
        // from the style is written as null too.
        _button.Normal = _button.Normal with { Sprite = style.normalSprite };
        _button.Highlighted = _button.Highlighted with { Sprite = style.highlightedSprite };
        _button.Pressed = _button.Pressed with { Sprite = style.pressedSprite };
        _button.Disabled = _button.Disabled with { Sprite = style.disabledSprite };
        // The image shows the normal sprite at once, whatever state the button is in.
        if ((_button.TargetImage ?? _button.GetComponent<UIImage>()) is { } image)
            image.Sprite = style.normalSprite;
    }
}
