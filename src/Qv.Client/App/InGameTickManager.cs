namespace Qv.Client.App;

/// <summary>Engine-loop events for code that is not a component: every frame, after every frame and every physics step.</summary>
public sealed class InGameTickManager : SingletonBase<InGameTickManager>
{
    public delegate void DoOnInGameTickManagerEvent();

    public static event DoOnInGameTickManagerEvent? OnUpdate;
    public static event DoOnInGameTickManagerEvent? OnLateUpdate;
    public static event DoOnInGameTickManagerEvent? OnFixedUpdate;

    protected override void Update() => OnUpdate?.Invoke();

    protected override void LateUpdate() => OnLateUpdate?.Invoke();

    protected override void FixedUpdate() => OnFixedUpdate?.Invoke();
}
