/*
 * Gathers the buttons beneath its object on each enable and pushes one shared status to them,
 * taken from the online manager, until disabling stops the routine.
 */
using System.Collections;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.App;

/// <summary>Switches the online-only and offline-only buttons under it: at once when shown, then every real second.</summary>
public sealed class RequireOnline : Component
{
    static readonly Wait s_oneRealSecond = Wait.RealSeconds(1f);

    readonly List<OnlineButtonState> _statusObjects = [];

    protected override void OnEnable()
    {
        _statusObjects.Clear();
        // Inactive children are gathered too; a button added later is noticed only at the next
        // enable.
        Object.GetComponentsInChildren(_statusObjects, includeInactive: true);
        Refresh();
        StartRoutine(Loop());
    }

    protected override void OnDisable() => StopAllRoutines();

    IEnumerator Loop()
    {
        while (true)
        {
            yield return s_oneRealSecond;
            Refresh();
        }
    }

    void Refresh()
    {
        // A missing manager counts as online.
        var current = OnlineManager.Instance?.InOfflineMode ?? false
            ? OnlineButtonState.OnlineButtonStatus.Offline
            : OnlineButtonState.OnlineButtonStatus.Online;
        foreach (OnlineButtonState button in _statusObjects)
            button.RefreshStatus(current);
    }
}
