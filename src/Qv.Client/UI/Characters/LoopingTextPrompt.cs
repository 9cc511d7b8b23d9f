/*
 * Shows one prompt entry at a time on a label: each frame adds to the entry's elapsed time and
 * recolours the label, and once its duration is passed the next entry is shown, wrapping to the
 * first.
 */
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI.Characters;

/// <summary>Cycles short coloured texts on a label, each for its own time; texts show as stored, without a lookup.</summary>
public sealed class LoopingTextPrompt : Component
{
    public UIRichText? _label;
    public List<TextPromptEntry> _promptEntries = [];

    float _time;
    int _currentItem;

    public void AddTextPromtEntry(TextPromptEntry entry) => _promptEntries.Add(entry ?? throw new ArgumentNullException(nameof(entry)));

    public void SetTextPromptEntries(List<TextPromptEntry> entries)
    {
        // The caller's list itself is kept, so later AddTextPromtEntry calls add to it.
        _promptEntries = entries ?? throw new ArgumentNullException(nameof(entries));
        _currentItem = 0;
        _time = 0f;
    }

    protected override void Start()
    {
        if (_promptEntries.Count > 0)
            ShowCurrent();
    }

    protected override void Update()
    {
        if (_promptEntries.Count == 0 || _label is null)
            return;
        if (_currentItem >= _promptEntries.Count)
            _currentItem = 0;
        TextPromptEntry entry = _promptEntries[_currentItem];
        _time += Clock.DeltaTime;
        if (_time <= entry.TextDuration)
        {
            // The gradient is read by the share of the duration gone: 0.5 s into a 2 s entry gives
            // 0.25. A zero duration takes the end colour, avoiding a division by zero.
            _label.Color = entry.TextColorOverTime.Evaluate(entry.TextDuration > 0f ? Math.Clamp(_time / entry.TextDuration, 0f, 1f) : 1f);
            return;
        }
        _currentItem = (_currentItem + 1) % _promptEntries.Count;
        ShowCurrent();
        _time = 0f;
    }

    void ShowCurrent()
    {
        if (_label is null)
            return;
        TextPromptEntry entry = _promptEntries[_currentItem];
        _label.Text = entry.LocalizationKey;
        _label.Color = entry.TextColorOverTime.Evaluate(0f);
    }
}
