using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Modes.Classic;

/// <summary>The small offer to try football after a classic match; it takes the retry button's place.</summary>
public sealed class TrySoccerOverOffer : Component
{
    public const string RetryObjectName = "Retry";
    public const string ShowTrigger = "Show";

    public void Show()
    {
        Object.SetActive(true);
        World.FindObject(RetryObjectName)?.SetActive(false);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).Object.GetComponent<Animator>()?.SetTrigger(ShowTrigger);
    }

    public void Hide() => Object.SetActive(false);
}
