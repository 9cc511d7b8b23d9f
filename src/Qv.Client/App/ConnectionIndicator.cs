using System.Collections;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.App;

/// <summary>Base of the connection indicators: refreshed at once when shown, then once a second of game time while shown.</summary>
public abstract class ConnectionIndicator : Component
{
    static readonly Wait s_oneSecond = Wait.Seconds(1f);

    bool _monitor;

    protected override void OnEnable()
    {
        _monitor = true;
        Refresh(force: true);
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
            Refresh(force: false);
        }
    }

    /// <summary>Updates the display; only on a change unless <paramref name="force"/>.</summary>
    protected abstract void Refresh(bool force);
}
