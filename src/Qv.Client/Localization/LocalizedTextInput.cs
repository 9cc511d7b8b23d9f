using Qv.Engine.UI;

namespace Qv.Client.Localization;

/// <summary>
/// A text-entry field that swaps to an input widget whose font covers every script when the game
/// font cannot show the language or the typed text.
/// </summary>
public sealed class LocalizedTextInput : FallbackTextBase
{
    /// <summary>The input widget with the game's font.</summary>
    public InputField? tmpInputField;
    /// <summary>The input widget used when the game's font cannot show the text.</summary>
    public InputField? inputField;

    bool UsesAlternative => AlternativeInputUsed(tmpInputField?.TextComponent?.Font);

    public override void LocalizationChanged()
    {
        bool alternative = UsesAlternative;
        inputField?.Object.SetActive(alternative);
        tmpInputField?.Object.SetActive(!alternative);
        if (_text != null)
            SetText(_text);
    }

    public override string GetText() => (UsesAlternative ? inputField?.Text : tmpInputField?.Text) ?? "";

    public override void SetText(string? text)
    {
        _text = text;
        if (tmpInputField != null)
            tmpInputField.Text = text ?? "";
        if (inputField != null)
            inputField.Text = text ?? "";
    }
}
