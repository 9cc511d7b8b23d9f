using System.Collections;
using Qv.Client.App;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Services;

/// <summary>A button that can be pressed only while its placement's advert is ready and the game is online; it checks every 3 s of game time.</summary>
public sealed class WatchAdButton : Component
{
    public const float CheckSeconds = 3f;

    public Button? adButton;
    public string adPlacement = "";
    Routine? _check;

    public void SetPlacement(string placement) => adPlacement = placement ?? "";

    protected override void OnEnable()
    {
        adButton = GetComponent<Button>();
        _check = StartRoutine(CheckLoop());
    }

    protected override void OnDisable()
    {
        if (_check != null)
            StopRoutine(_check);
        _check = null;
    }

    IEnumerator CheckLoop()
    {
        while (true)
        {
            if (adButton != null)
                adButton.Interactable = adPlacement.Length > 0 && (GameManager.Instance?.HasInternetConnection ?? false)
                    && (AdsHelper.Instance?.IsAdReady(adPlacement) ?? false);
            yield return Wait.Seconds(CheckSeconds);
        }
    }
}
