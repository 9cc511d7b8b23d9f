using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Localization;

/// <summary>
/// Shows the localized text of a key (optionally formatted, or joined with a second key) on the
/// text of its object, and redraws whenever the language changes.
/// </summary>
public sealed class LocalizedLabel : Component
{
    public string localizationKey = "";
    LocalizationManager? _lman;
    public string[] localizationReplaceStrings = Array.Empty<string>();
    /// <summary>A second key whose text follows the first after a space.</summary>
    public string compositeString = "";
    UIText? _text;
    TextRenderer? _worldLabel;
    /// <summary>Always use the font that covers every script.</summary>
    public bool useAlternativeFont;

    public void SetKey(string key)
    {
        localizationKey = key;
        localizationReplaceStrings = Array.Empty<string>();
        SetText();
    }

    public void SetKey(string key, string[] replaceStrings)
    {
        localizationKey = key;
        localizationReplaceStrings = replaceStrings;
        SetText();
    }

    /// <summary>Redraws the text; nothing before the label's first frame.</summary>
    public void SetText()
    {
        if (_lman == null)
            return;
        string text;
        if (!string.IsNullOrEmpty(compositeString))
            text = _lman.GetString(localizationKey) + " " + _lman.GetString(compositeString);
        else if (localizationReplaceStrings.Length > 0)
            text = _lman.GetFormattedString(localizationKey, localizationReplaceStrings, true);
        else
            text = _lman.GetString(localizationKey);

        if (_text != null)
        {
            if (useAlternativeFont)
                _text.Font = _lman.GetAlternativeFont();
            else if (_lman.AlternativeFontUsed())
                _text.Font = _lman.GetCurrentFontFamily();
            _text.Text = text;
        }
        if (_worldLabel != null)
            _worldLabel.Text = text;
    }

    protected override void Start()
    {
        _lman = LocalizationManager.Instance;
        // One kind of text per label: the search stops at the first kind found.
        _text = Object.GetComponent<UIText>();
        if (_text == null)
            _worldLabel = Object.GetComponent<TextRenderer>();
        SetText();
    }

    protected override void OnEnable()
    {
        LocalizationManager.LanguageChanged -= SetText;
        LocalizationManager.LanguageChanged += SetText;
        SetText();
    }

    protected override void OnDisable() => LocalizationManager.LanguageChanged -= SetText;
}
