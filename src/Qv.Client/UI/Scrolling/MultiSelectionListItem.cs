/*
 * Shows one choice and turns button clicks into toggle requests. The list calls Setup, then
 * SetSelectedStatus, then assigns ToggleAction each time it binds the view, because a pooled view
 * still carries the state of its previous choice. The click handler is attached only while the
 * component is enabled.
 */
using Qv.Client.Localization;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI.Scrolling;

/// <summary>The view of one choice: its text, marked "&lt;" … "&gt;" while selected; a click asks the list to toggle it.</summary>
public sealed class MultiSelectionListItem : Component
{
    public UIText? _text;

    /// <summary>Asked with (index, select); false refuses the change.</summary>
    public Func<int, bool, bool>? ToggleAction;

    bool _selectedStatus;
    bool _hasData;
    MultiSelectionItemData? _data;
    string _localizedText = "";
    Button? _button;
    Action? _onClick;

    public bool Selected => _selectedStatus;

    public void Setup(MultiSelectionItemData data, bool localize)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        _hasData = true;
        _localizedText = localize ? LocalizationManager.Instance?.GetString(data.Text) ?? data.Text : data.Text;
        // Draws with the current status because SetSelectedStatus returns early when the status is
        // unchanged and would leave the old text.
        if (_text is not null)
            _text.Text = _selectedStatus ? "<" + _localizedText + ">" : _localizedText;
    }

    public void SetSelectedStatus(bool selected)
    {
        if (_selectedStatus == selected)
            return;
        _selectedStatus = selected;
        if (_text is not null)
            _text.Text = selected ? "<" + _localizedText + ">" : _localizedText;
    }

    protected override void OnEnable()
    {
        _button ??= GetComponent<Button>();
        if (_button is null)
            return;
        _onClick ??= OnClickListener;
        // Removing the cached delegate first keeps a single subscription, so one click cannot
        // toggle twice.
        _button.Clicked -= _onClick;
        _button.Clicked += _onClick;
    }

    protected override void OnDisable()
    {
        if (_button is not null && _onClick is not null)
            _button.Clicked -= _onClick;
    }

    public void OnClickListener()
    {
        if (_selectedStatus && !_hasData)
            return;
        // The list may refuse, for instance at its selection limit, and the view then stays as it
        // was. With no ToggleAction the view toggles by itself.
        if (ToggleAction is { } toggle && _data is not null && !toggle(_data.Index, !_selectedStatus))
            return;
        SetSelectedStatus(!_selectedStatus);
    }
}
