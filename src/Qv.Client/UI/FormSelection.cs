using Qv.Client.Localization;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>What a form field does when its selection changes.</summary>
public class FormSelectionParameters
{
    public Action<int>? OnSelectionChangedCallback;

    public static FormSelectionParameters Empty => new();
}

/// <summary>Parameters of text fields: whether the option texts are localization keys.</summary>
public sealed class FormTextSelectionParameters : FormSelectionParameters
{
    public bool Localize;
}

/// <summary>A text in its own colour.</summary>
public sealed class ColoredText
{
    public string Text = "";
    public Color TextColor = Color.White;

    public ColoredText()
    {
    }

    public ColoredText(string text, Color textColor)
    {
        Text = text;
        TextColor = textColor;
    }
}

/// <summary>A form field that steps through a fixed list of options with previous and next arrows.</summary>
public abstract class FormSelectionElementBase<TOptionType, TParameters> : Component where TParameters : FormSelectionParameters
{
    protected TOptionType[] _options = [];
    protected TParameters? _parameters;

    public int SelectedIndex { get; protected set; }

    public int OptionCount => _options.Length;

    public virtual void Initialize(TOptionType[] options, TParameters parameters)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(parameters);
        if (options.Length == 0)
            throw new ArgumentException("#" + GetType().Name + " - A form field needs at least one option", nameof(options));
        SelectedIndex = 0;
        _options = options;
        _parameters = parameters;
        RefreshSelection();
    }

    public abstract void RefreshSelection();

    public virtual TOptionType GetSelectedOption() => _options[SelectedIndex];

    /// <summary>Selects an option, clamped to the list; the change is not reported.</summary>
    public void Set(int index)
    {
        SelectedIndex = Math.Clamp(index, 0, Math.Max(0, OptionCount - 1));
        RefreshSelection();
    }

    public void Next()
    {
        if (OptionCount == 0)
            return;
        SelectedIndex = SelectedIndex + 1 >= OptionCount ? 0 : SelectedIndex + 1;
        Changed();
    }

    public void Previous()
    {
        if (OptionCount == 0)
            return;
        SelectedIndex = SelectedIndex - 1 < 0 ? OptionCount - 1 : SelectedIndex - 1;
        Changed();
    }

    void Changed()
    {
        RefreshSelection();
        _parameters?.OnSelectionChangedCallback?.Invoke(SelectedIndex);
    }

    protected static string Localized(string text, bool localize) =>
        localize ? LocalizationManager.Instance?.GetString(text) ?? text.ToLowerInvariant() : text;
}

/// <summary>A form field showing its option as a text.</summary>
public sealed class FormTextSelectionElement : FormSelectionElementBase<string, FormTextSelectionParameters>
{
    public UIText? _optionText;

    public override void RefreshSelection()
    {
        if (_optionText is not null && OptionCount > 0)
            _optionText.Text = GetSelectedOption();
    }

    public override string GetSelectedOption() => Localized(_options[SelectedIndex], _parameters?.Localize ?? false);
}

/// <summary>A form field showing its option as a text in the option's colour.</summary>
public sealed class FormColoredTextSelectionElement : FormSelectionElementBase<ColoredText, FormTextSelectionParameters>
{
    public UIText? _optionText;

    public override void RefreshSelection()
    {
        if (_optionText is null || OptionCount == 0)
            return;
        ColoredText option = GetSelectedOption();
        _optionText.Text = Localized(option.Text, _parameters?.Localize ?? false);
        _optionText.Color = option.TextColor;
    }
}

/// <summary>A form field showing its option as a picture; an empty option hides the picture.</summary>
public sealed class FormSpriteSelectionElement : FormSelectionElementBase<Sprite?, FormSelectionParameters>
{
    public UIImage? _optionImage;

    public override void RefreshSelection()
    {
        if (_optionImage is null || OptionCount == 0)
            return;
        Sprite? option = GetSelectedOption();
        _optionImage.Sprite = option;
        _optionImage.Object.SetActive(option is not null);
    }
}
