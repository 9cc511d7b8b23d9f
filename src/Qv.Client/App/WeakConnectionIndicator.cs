using System.Collections;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.App;

/// <summary>Shows its indicator while the session is neither online nor deliberately offline; checks once a second.</summary>
public sealed class WeakConnectionIndicator : Component
{
    static readonly Wait s_oneSecond = Wait.Seconds(1f);

    public SceneObject? _indicator;
    bool _isOnline = true;
    bool _monitor;

    protected override void OnEnable()
    {
        _monitor = true;
        Evaluate(force: true);
        StartRoutine(Loop());
    }

    protected override void OnDisable()
    {
        _monitor = false;
        StopAllRoutines();
    }

    IEnumerator Loop()
    {
        while (_monitor)
        {
            yield return s_oneSecond;
            Evaluate(force: false);
        }
    }

    void Evaluate(bool force)
    {
        OnlineManager? online = OnlineManager.Instance;
        bool good = online == null || online.InOfflineMode || online.StateStatus == OnlineStatus.Online;
        if (good == _isOnline && !force)
            return;
        _isOnline = good;
        _indicator?.SetActive(!good);
    }
}
