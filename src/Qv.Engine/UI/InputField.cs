using System.Text;
using Qv.Engine.Input;
using Qv.Engine.Scenes;

namespace Qv.Engine.UI;

/// <summary>
/// A one-line text box: a click gives it the keyboard; typed characters are appended (up to
/// <see cref="CharacterLimit"/>), Backspace deletes the last one, Enter ends the edit and raises
/// <see cref="Submitted"/>. It shows its text (with a blinking caret while editing) on
/// <see cref="TextComponent"/>, and <see cref="Placeholder"/> while empty.
/// </summary>
public sealed class InputField : Component, IPointerClickHandler
{
    const float CaretBlinkSeconds = 0.5f;

    readonly StringBuilder _builder = new();
    string _text = "";
    string? _shownText;
    bool _shownCaret;

    public UIText? TextComponent { get; set; }
    public UIText? Placeholder { get; set; }

    /// <summary>The most characters (code points) the field takes; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool Interactable { get; set; } = true;

    public string Text
    {
        get => _text;
        set
        {
            string limited = Limit(value ?? "");
            if (limited == _text)
                return;
            _text = limited;
            ValueChanged?.Invoke(_text);
        }
    }

    public bool IsFocused => World.GetSystem<UISystem>()?.Selected == this;

    public event Action<string>? ValueChanged;

    /// <summary>Raised with the text when Enter ends the edit.</summary>
    public event Action<string>? Submitted;

    /// <summary>Gives the field the keyboard.</summary>
    public void Focus()
    {
        if (Interactable && World.GetSystem<UISystem>() is { } ui)
            ui.Selected = this;
    }

    /// <summary>Appends the clipboard's text, within the limit; false when the clipboard holds none.</summary>
    public bool Paste()
    {
        string? clip = World.GetSystem<UISystem>()?.Input.ClipboardText;
        if (string.IsNullOrEmpty(clip))
            return false;
        Text = _text + Printable(clip);
        return true;
    }

    static string Printable(string text)
    {
        var builder = new StringBuilder(text.Length);
        foreach (Rune rune in text.EnumerateRunes())
        {
            if (rune.Value >= 32 && rune.Value != 127)
                builder.Append(rune.ToString());
        }
        return builder.ToString();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData pointer) => Focus();

    protected override void Update()
    {
        UISystem? ui = World.GetSystem<UISystem>();
        bool focused = ui is not null && ui.Selected == this;
        if (focused && Interactable)
            Edit(ui!);
        Show(focused);
    }

    protected override void OnDisable()
    {
        if (World.GetSystem<UISystem>() is { } ui && ui.Selected == this)
            ui.Selected = null;
        Show(focused: false);
    }

    void Edit(UISystem ui)
    {
        InputSystem input = ui.Input;
        string before = _text;
        _builder.Clear().Append(_text);
        foreach (int codepoint in input.TypedText)
        {
            if (codepoint < 32 || codepoint == 127 || !Rune.IsValid(codepoint))
                continue;
            _builder.Append(new Rune(codepoint).ToString());
        }
        if (input.GetKeyDown(Key.Backspace) && _builder.Length > 0)
        {
            int remove = _builder.Length >= 2 && char.IsLowSurrogate(_builder[^1]) && char.IsHighSurrogate(_builder[^2]) ? 2 : 1;
            _builder.Length -= remove;
        }
        if (!_builder.Equals(before.AsSpan()))
            Text = _builder.ToString();
        bool control = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        if (control && input.GetKeyDown(Key.V))
            Paste();
        if (input.GetKeyDown(Key.Escape))
        {
            ui.Selected = null;
            return;
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KpEnter))
        {
            ui.Selected = null;
            Submitted?.Invoke(_text);
        }
    }

    void Show(bool focused)
    {
        bool caret = focused && (int)(Clock.UnscaledTime / CaretBlinkSeconds) % 2 == 0;
        if (TextComponent is not null && (!ReferenceEquals(_shownText, _text) || _shownCaret != caret))
        {
            _shownText = _text;
            _shownCaret = caret;
            TextComponent.Text = caret ? _text + "|" : _text;
        }
        if (Placeholder is not null)
            Placeholder.Enabled = _text.Length == 0 && !focused;
    }

    string Limit(string value)
    {
        if (CharacterLimit <= 0)
            return value;
        int count = 0;
        int index = 0;
        foreach (Rune rune in value.EnumerateRunes())
        {
            if (count == CharacterLimit)
                return value[..index];
            count++;
            index += rune.Utf16SequenceLength;
        }
        return value;
    }
}
