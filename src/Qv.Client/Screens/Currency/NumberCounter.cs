/*
 * Counts a label from one number to another in a routine, one step a frame, after an optional
 * delay. RunCounter stops the previous routine before starting its own, so two counts never write
 * to the label in turn. Disabling stops the count and leaves the last written number standing.
 */
using System.Collections;
using System.Globalization;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Screens.Currency;

/// <summary>A label that counts from one number to another over a time, between a prefix and a postfix.</summary>
public sealed class NumberCounter : Component
{
    public UIText? _counterLabel;
    public string _prefix = "";
    public string _postfix = "";

    Routine? _routine;

    /// <summary>
    /// A new prefix or postfix appears with the next number written; setting it does not redraw the
    /// label.
    /// </summary>
    public string Prefix
    {
        get => _prefix;
        set => _prefix = value;
    }

    public string Postfix
    {
        get => _postfix;
        set => _postfix = value;
    }

    public bool IsCounting => _routine is { IsRunning: true };

    public void RunCounter(int from, int to, float duration, float delay)
    {
        StopRoutine(_routine);
        _routine = StartRoutine(Count(from, to, duration, delay));
    }

    IEnumerator Count(int from, int to, float duration, float delay)
    {
        SetCounterLabelValue(from);
        if (delay > 0f)
            yield return Wait.Seconds(delay);
        float time = 0f;
        float progress = 0f;
        while (progress < 1f)
        {
            time += Clock.DeltaTime;
            progress = duration > 0f ? Math.Clamp(time / duration, 0f, 1f) : 1f;
            // From 10 to 20 over 2 s, 0.5 s gives progress 0.25 and 2.5 rounds to the even 2, so
            // 12 is shown.
            SetCounterLabelValue(from + (int)Math.Round(progress * ((long)to - from), MidpointRounding.ToEven));
            yield return null;
        }
    }

    public void SetCounterLabelValue(int amount)
    {
        if (_counterLabel != null)
            _counterLabel.Text = _prefix + amount.ToString(CultureInfo.InvariantCulture) + _postfix;
    }

    protected override void OnDisable() => StopRoutine(_routine);
}
