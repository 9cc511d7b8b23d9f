/*
 * Relays the engine's Update, LateUpdate and FixedUpdate callbacks to static events whose handlers
 * sit in one slot per event, so subscribing needs no instance but raising does.
 */
using Qv.Engine;

namespace Qv.Client.App;

/// <summary>Engine-loop events for code that is not a component: every frame, after every frame and every physics step.</summary>
public sealed class InGameTickManager : SingletonBase<InGameTickManager>
{
    public delegate void DoOnInGameTickManagerEvent();

    static readonly StateSlot<DoOnInGameTickManagerEvent?> s_onUpdate = new();
    public static event DoOnInGameTickManagerEvent? OnUpdate
    {
        // Adding does not check for duplicates: a handler added twice runs twice per frame and
        // needs two removals.
        add => s_onUpdate.Value += value;
        remove => s_onUpdate.Value -= value;
    }

    static readonly StateSlot<DoOnInGameTickManagerEvent?> s_onLateUpdate = new();
    public static event DoOnInGameTickManagerEvent? OnLateUpdate
    {
        add => s_onLateUpdate.Value += value;
        remove => s_onLateUpdate.Value -= value;
    }

    static readonly StateSlot<DoOnInGameTickManagerEvent?> s_onFixedUpdate = new();
    public static event DoOnInGameTickManagerEvent? OnFixedUpdate
    {
        add => s_onFixedUpdate.Value += value;
        remove => s_onFixedUpdate.Value -= value;
    }

    /// <summary>
    /// Delegate chains are immutable, so a handler removed during this call still runs in it; one
    /// that throws keeps later handlers from running.
    /// </summary>
    protected override void Update() => s_onUpdate.Value?.Invoke();

    protected override void LateUpdate() => s_onLateUpdate.Value?.Invoke();

    protected override void FixedUpdate() => s_onFixedUpdate.Value?.Invoke();
}
