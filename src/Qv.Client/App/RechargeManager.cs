using Qv.Engine;
using System.Collections;
using Qv.Engine.Time;

namespace Qv.Client.App;

/// <summary>
/// The one-second real-time tick that every countdown on screen follows. It starts once the save
/// record, an initialised client-state facade, the lifetime manager and a game time exist, and keeps
/// coming while a match is paused.
/// </summary>
public sealed class RechargeManager : SingletonBase<RechargeManager>
{
    public delegate void RechargeAction();

    static readonly StateSlot<RechargeAction?> s_onTimerRefresh = new();
    public static event RechargeAction? OnTimerRefresh
    {
        add => s_onTimerRefresh.Value += value;
        remove => s_onTimerRefresh.Value -= value;
    }

    static readonly Wait s_oneRealSecond = Wait.RealSeconds(1f);

    protected override void OnEnable() => StartRoutine(Tick());

    protected override void OnDisable() => StopAllRoutines();

    IEnumerator Tick()
    {
        while (true)
        {
            if (CanTick())
                s_onTimerRefresh.Value?.Invoke();
            yield return s_oneRealSecond;
        }
    }

    static bool CanTick() =>
        PlayerDataManager.Instance?.PlayerData != null
        && UserStateManager.TryGetPlayer(out _)
        && GameManager.Instance is { } game
        && game.GetServerOrDeviceTime() != DateTime.MinValue;
}
