using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Localization;

/// <summary>
/// Sets a name and widens its rectangle with the name's length, up to <see cref="_maxSize"/> at
/// <see cref="_maxCharacters"/> characters. Prefers a <see cref="FallbackText"/> so names in any script show.
/// </summary>
public sealed class DynamicSizeText : Component
{
    public int _maxCharacters = 20;
    public int _maxSize = 200;
    public UIText? _label;
    public FallbackText? _fallbackText;
    public RectLayout? _rectTransform;

    public void SetText(string text)
    {
        _fallbackText ??= Object.GetComponent<FallbackText>();
        _label ??= Object.GetComponent<UIText>();
        _rectTransform ??= Object.GetComponent<RectLayout>();

        if (_fallbackText != null)
            _fallbackText.SetText(text);
        else if (_label != null)
            _label.Text = text;

        if (_rectTransform != null)
        {
            float share = Math.Clamp(text.Length / (float)_maxCharacters, 0f, 1f);
            float width = MathF.Round(share * _maxSize, MidpointRounding.ToEven);
            _rectTransform.SizeDelta = new Vector2(width, _rectTransform.SizeDelta.Y);
        }
    }

    public string GetText()
    {
        _fallbackText ??= Object.GetComponent<FallbackText>();
        return _fallbackText != null ? _fallbackText.GetText() : _label?.Text ?? "";
    }
}
