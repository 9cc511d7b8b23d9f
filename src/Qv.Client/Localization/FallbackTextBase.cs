using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;

namespace Qv.Client.Localization;

/// <summary>
/// Base of components that show texts players type (names, crew names, input): such a text may
/// hold characters the game's font lacks, so the component switches to a display whose font covers
/// every script when the language or the text needs it.
/// </summary>
public abstract class FallbackTextBase : Component
{
    /// <summary>The last text given to <see cref="SetText"/>.</summary>
    protected string? _text = "";

    public string Text
    {
        get => GetText();
        set => SetText(value);
    }

    public abstract void LocalizationChanged();

    public abstract string GetText();

    public abstract void SetText(string? text);

    /// <summary>
    /// True for the languages whose script the game font cannot draw, and for a text with a character
    /// that <paramref name="fontAsset"/> (missing counts as lacking everything) does not hold.
    /// </summary>
    public bool AlternativeInputUsed(Font? fontAsset)
    {
        Languages? language = LocalizationManager.Instance?.language;
        if (language is Languages.ChineseSimplified or Languages.ChineseTraditional or Languages.Japanese)
            return true;
        if (_text == null)
            return false;
        if (fontAsset == null)
            return true;
        return !fontAsset.HasCharacters(_text, out _);
    }

    protected override void OnEnable()
    {
        LocalizationManager.LanguageChanged -= LocalizationChanged;
        LocalizationManager.LanguageChanged += LocalizationChanged;
        LocalizationChanged();
    }

    protected override void OnDisable() => LocalizationManager.LanguageChanged -= LocalizationChanged;
}
