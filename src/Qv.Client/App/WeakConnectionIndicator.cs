using Qv.Engine.Scenes;

namespace Qv.Client.App;

/// <summary>Shows its indicator while the session is neither online nor deliberately offline; checks once a second.</summary>
public sealed class WeakConnectionIndicator : ConnectionIndicator
{
    public SceneObject? _indicator;
    bool _isOnline = true;

    protected override void Refresh(bool force)
    {
        OnlineManager? online = OnlineManager.Instance;
        bool good = online == null || online.InOfflineMode || online.StateStatus == OnlineStatus.Online;
        if (good == _isOnline && !force)
            return;
        _isOnline = good;
        _indicator?.SetActive(!good);
    }
}
