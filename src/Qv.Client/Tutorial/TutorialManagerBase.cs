using Qv.Client.App;

namespace Qv.Client.Tutorial;

/// <summary>Base of the managers that drive tutorial proxies: each registered proxy updates its state on demand.</summary>
public abstract class TutorialManagerBase<T> : SingletonBase<T> where T : TutorialManagerBase<T>
{
    protected readonly List<TutorialProxyBase> _proxies = [];

    public void RegisterProxy(TutorialProxyBase proxy)
    {
        _proxies.Add(proxy);
        UpdateStates();
    }

    public void DeregisterProxy(TutorialProxyBase proxy) => _proxies.Remove(proxy);

    /// <summary>Updates every registered proxy in registration order once the game has finished starting.</summary>
    public virtual void UpdateStates()
    {
        if (!(GameManager.Instance?.InitCompleted ?? false))
            return;
        for (int i = 0; i < _proxies.Count; i++)
        {
            if (_proxies[i] is { IsDestroyed: false } proxy)
                proxy.UpdateState();
        }
    }

    protected override void OnEnable() => UpdateStates();
}
