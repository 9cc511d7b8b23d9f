/*
 * Counts down in steps of a second to the next arena change, then looks for the following one.
 * RefreshTimer finds the active and next event, asks GetClosestTimeLimit for the target and starts
 * Countdown, which calls RefreshTimer again once the target has passed. One routine handle is
 * kept; it is stopped before each new start and on disabling, so two countdowns do not write to
 * the label together.
 */
using System.Collections;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Values;

namespace Qv.Client.Modes.Battle;

/// <summary>The lobby's countdown to the next change of arenas: a theme rotation, the event's end or the next event's start.</summary>
public sealed class BattleArenaEventTimer : Component
{
    [Dependency(Optional = true)] LocalizationManager? _texts = null;

    public UIText? _label;
    public List<SceneObject> _timerObjects = [];
    public int _timeLimit = 31_536_000;

    Routine? _eventTimer;

    protected override void OnEnable()
    {
        _label ??= GetComponent<UIText>();
        RefreshTimer();
    }

    protected override void OnDisable() => StopRoutine(_eventTimer);

    public void RefreshTimer()
    {
        StopRoutine(_eventTimer);
        if (UserStateManager.TryGetPlayer(out var player))
        {
            IEnumerable<LogicBattleEventInfo> events = player.GameConfig.BattleEventInfos.Values;
            MetaTime now = player.CurrentTime;
            LogicBattleEventInfo? active = BattleEventManager.ActiveBattleEvent(events, now);
            LogicBattleEventInfo? next = BattleEventManager.NextBattleEvent(events, now);
            // Both events are needed: without a following one the timer is hidden, even while an
            // event runs.
            if (active != null && next != null)
            {
                MetaTime target = GetClosestTimeLimit(active, next, now);
                // A target at or beyond the limit, given in seconds, hides the timer; the long
                // factor keeps 31,536,000 * 1000 from overflowing an int.
                if ((target - now).Milliseconds < _timeLimit * 1000L)
                {
                    _eventTimer = StartRoutine(Countdown(target));
                    return;
                }
            }
        }
        HideTimer();
    }

    /// <summary>
    /// The first of the next rotation (for a rotating event), the active event's end and the next event's
    /// start that still lies ahead; the later event's end once all have passed. Without a next event
    /// only the rotation and the end count.
    /// </summary>
    public static MetaTime GetClosestTimeLimit(LogicBattleEventInfo active, LogicBattleEventInfo? next, MetaTime now)
    {
        MetaTime end = active.EndTime;
        long refresh = active.RefreshDuration.Milliseconds;
        MetaTime? rotation = null;
        if (refresh >= 1)
        {
            long elapsed = (now - active.StartTime).Milliseconds;
            // The double remainder stays within 0 to refresh - 1 even before the event's start.
            // With refresh 1000, elapsed 2300 gives 300, so the rotation is 700 ahead; elapsed
            // -300 gives 700, so it is 300 ahead, at the start itself. An exact multiple gives a
            // full period, so the rotation always lies after now.
            rotation = now + MetaDuration.FromMilliseconds(refresh - ((elapsed % refresh) + refresh) % refresh);
        }
        MetaTime lo, hi, last;
        if (next is null || next == active)
        {
            lo = rotation is { } r1 ? Min(end, r1) : end;
            hi = rotation is { } r2 ? Max(end, r2) : end;
            last = end;
        }
        else
        {
            lo = Min(end, next.StartTime);
            hi = Max(end, next.StartTime);
            if (rotation is { } r)
            {
                lo = Min(lo, r);
                hi = Max(hi, r);
            }
            last = Max(end, next.EndTime);
        }
        // With a rotation the last value is not reached, since hi is then at least the rotation,
        // which is later than now.
        return now < lo ? lo : now < hi ? hi : last;
    }

    static MetaTime Min(MetaTime a, MetaTime b) => a < b ? a : b;

    static MetaTime Max(MetaTime a, MetaTime b) => a < b ? b : a;

    IEnumerator Countdown(MetaTime target)
    {
        ShowTimer();
        while (UserStateManager.TryGetPlayer(out var player) && player.CurrentTime < target)
        {
            SetTime(player.CurrentTime, target);
            yield return Wait.Seconds(1f);
        }
        yield return Wait.Seconds(1f);
        // This stops the very routine it is called from and may start a new one, so no step should
        // follow it. If there is still no player, it hides the timer.
        RefreshTimer();
    }

    public void ShowTimer()
    {
        foreach (SceneObject o in _timerObjects)
            o.SetActive(true);
    }

    public void HideTimer()
    {
        if (_label != null)
            _label.Text = "";
        foreach (SceneObject o in _timerObjects)
            o.SetActive(false);
    }

    public void SetTime(MetaTime now, MetaTime end)
    {
        if (_label is null)
            return;
        // Without texts the label keeps what it shows.
        if (_texts is { } texts)
            _label.Text = texts.GetString("new_arenas_in") + " " + texts.GetLocalizedTimerWithTwoValues(now, end);
    }
}
