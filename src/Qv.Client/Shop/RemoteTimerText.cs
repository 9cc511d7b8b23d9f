using System.Collections;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Shop;

/// <summary>The countdown of the remote football offer: once a second, the time left until the remote settings say it ends.</summary>
public sealed class RemoteTimerText : Component
{
    UIText? _text;
    Routine? _loop;

    protected override void OnEnable()
    {
        _text = GetComponent<UIText>();
        _loop = StartRoutine(Loop());
    }

    protected override void OnDisable()
    {
        StopRoutine(_loop);
        _loop = null;
    }

    IEnumerator Loop()
    {
        while (true)
        {
            yield return Wait.RealSeconds(1f);
            if (_text != null && LocalizationManager.Instance is { } texts && GameManager.Instance is { } game && RemoteSettingsManager.Instance is { } remote)
                _text.Text = texts.GetLocalizedTimerShort(game.Today, remote.SoccerOfferExpires);
        }
    }
}
