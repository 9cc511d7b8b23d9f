using Qv.Engine.UI;

namespace Qv.Client.Localization;

/// <summary>
/// A player-typed text shown on <see cref="labelText"/> (the game's font) or, when the language or
/// the text's characters need it, on <see cref="textField"/>, whose font covers every script.
/// The two sit on separate objects and exactly one of them is active.
/// </summary>
public sealed class FallbackText : FallbackTextBase
{
    public UIText? labelText;
    public UIText? textField;

    public override void SetText(string? text)
    {
        _text = text;
        UIText? shown = Switch();
        if (shown != null)
            shown.Text = text ?? "";
    }

    public override string GetText() =>
        (AlternativeInputUsed(labelText?.Font) ? textField?.Text : labelText?.Text) ?? "";

    public override void LocalizationChanged()
    {
        Switch();
        if (_text != null)
            SetText(_text);
    }

    /// <summary>Lines of the text now shown.</summary>
    public int LineCount
    {
        get
        {
            string shown = GetText();
            return shown.Length == 0 ? 0 : shown.Split('\n').Length;
        }
    }

    UIText? Switch()
    {
        bool alternative = AlternativeInputUsed(labelText?.Font);
        labelText?.Object.SetActive(!alternative);
        textField?.Object.SetActive(alternative);
        return alternative ? textField : labelText;
    }
}
