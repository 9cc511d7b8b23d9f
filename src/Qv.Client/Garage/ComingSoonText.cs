using System.Collections;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Garage;

/// <summary>
/// On a teased mode's button: counts down to the start of the mode's next event. The countdown is
/// kept, so disabling the button stops it (every kind of event alike).
/// </summary>
public sealed class ComingSoonText : Component
{
    public LogicGameMode _gameMode;
    public UIText? _textLabel;
    Routine? _animationRoutine;

    public bool IsCountingDown => _animationRoutine is { IsRunning: true };

    protected override void OnEnable()
    {
        if (_textLabel == null && Object.GetComponent<UIText>() is { } own)
        {
            _textLabel = own;
            own.Text = "";
        }
        StopCountdown();
        // Zave vodeze, boss hunt and saga map events have no model in this build, so there is no
        // start to count down to: the text stays empty until they come.
        if (_textLabel != null && _gameMode is LogicGameMode.ZaveVodeze or LogicGameMode.BossHunt)
            _textLabel.Text = "";
    }

    protected override void OnDisable() => StopCountdown();

    /// <summary>Counts from <paramref name="startMs"/> to <paramref name="endMs"/> (milliseconds since the epoch), one second each real second.</summary>
    public void StartCountdown(long startMs, long endMs)
    {
        StopCountdown();
        _animationRoutine = StartRoutine(Countdown(startMs, endMs));
    }

    void StopCountdown()
    {
        StopRoutine(_animationRoutine);
        _animationRoutine = null;
    }

    IEnumerator Countdown(long start, long end)
    {
        while (start <= end)
        {
            start += 1000;
            if (_textLabel != null)
                _textLabel.Text = LocalizationManager.GetCountdownTimer(TimeSpan.FromMilliseconds(end - start));
            yield return Wait.RealSeconds(1f);
        }
    }
}
