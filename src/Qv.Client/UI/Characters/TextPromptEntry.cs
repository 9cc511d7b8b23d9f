using Qv.Engine.Rendering;
using Qv.Engine.Time;

namespace Qv.Client.UI.Characters;

/// <summary>One text of a looping prompt: what it says, its colour over its time, and how long it shows.</summary>
public sealed class TextPromptEntry
{
    public string _localizationKey = "";
    public Gradient _textColorOverTime = new([(0f, Color.White)]);
    public float _textDuration = 1f;

    public TextPromptEntry()
    {
    }

    public TextPromptEntry(string localizationKey, Gradient textColorOverTime, float textDuration)
    {
        _localizationKey = localizationKey;
        _textColorOverTime = textColorOverTime;
        _textDuration = textDuration;
    }

    public string LocalizationKey => _localizationKey;
    public Gradient TextColorOverTime => _textColorOverTime;
    public float TextDuration => _textDuration;
}
