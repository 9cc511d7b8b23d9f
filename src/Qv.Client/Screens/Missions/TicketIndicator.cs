/*
 * Shows how many tickets the player has, out of how many, and when the next one comes. While
 * enabled, the base class listens to the recharge timer's event, and each refresh calls three
 * delegates supplied by the subclass, then writes to whichever widgets are assigned. The mission
 * subclass answers from the current player's state and falls back to zeros when there is no
 * player.
 */
using System.Globalization;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Screens.Missions;

/// <summary>A ticket count with its cap and the countdown to the next free ticket, refreshed every second while shown.</summary>
public abstract class TicketIndicatorBase : Component
{
    public UIText? _timerLabel;
    public UIText? _ticketCountLabel;
    public Button? _button;
    public List<SceneObject> _activeObjects = [];
    public List<SceneObject> _inactiveObjects = [];

    protected abstract Func<int> CurrentTickets { get; }
    protected abstract Func<int> MaxTickets { get; }
    protected abstract Func<TimeSpan> TimeUntilRecharge { get; }

    protected override void OnEnable()
    {
        // Paired with the removal in OnDisable; without it, each re-enable would add another
        // refresh per tick. The direct call below fills the labels without waiting for the next
        // tick.
        RechargeManager.OnTimerRefresh += Refresh;
        Refresh();
    }

    protected override void OnDisable() => RechargeManager.OnTimerRefresh -= Refresh;

    public virtual void Refresh()
    {
        int cap = MaxTickets();
        int count = CurrentTickets();
        if (_ticketCountLabel != null)
            _ticketCountLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", count, cap);
        if (_timerLabel != null)
        {
            // With no usable clock the label shows "-" and no countdown is requested.
            if (GameManager.Instance?.GetServerOrDeviceTime() is not { } now || now == DateTime.MinValue)
                _timerLabel.Text = "-";
            else
                _timerLabel.Text = count < cap ? LocalizationManager.GetCountdownTimer(TimeUntilRecharge()) : "";
        }
        if (_button != null)
            _button.Interactable = count > 0;
        // At 3 of 5 the inactive list shows; at 5 or above, the active list. Without a player, 0
        // of 0 counts as full, yet the button stays disabled.
        bool full = count >= cap;
        foreach (SceneObject o in _activeObjects)
            o.SetActive(full);
        foreach (SceneObject o in _inactiveObjects)
            o.SetActive(!full);
    }
}

/// <summary>The player's mission tickets (mission keys), their cap and the next free one's countdown.</summary>
public sealed class MissionTicketIndicator : TicketIndicatorBase
{
    Func<int>? _current;
    Func<int>? _max;
    Func<TimeSpan>? _untilRecharge;

    /// <summary>
    /// The delegate is cached but looks the player up on each call, so it holds no stale player.
    /// </summary>
    protected override Func<int> CurrentTickets => _current ??= static () =>
        UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.Inventory.NumMissionKeys : 0;

    protected override Func<int> MaxTickets => _max ??= static () =>
        UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.GameConfig.CurrencyPoolInfo.MissionKeysMax : 0;

    protected override Func<TimeSpan> TimeUntilRecharge => _untilRecharge ??= static () =>
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player))
            return TimeSpan.Zero;
        MetaDuration left = player.Inventory.TimeUntilNextMissionTicketRecharge(player.CurrentTime);
        // A recharge time already past gives a negative span, shown as zero.
        return TimeSpan.FromMilliseconds(Math.Max(0, left.Milliseconds));
    };
}
