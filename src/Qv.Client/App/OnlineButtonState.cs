using Qv.Engine.Scenes;

namespace Qv.Client.App;

/// <summary>A button that exists only online, or only offline.</summary>
public sealed class OnlineButtonState : Component
{
    public enum OnlineButtonStatus
    {
        Online = 0,
        Offline = 1,
    }

    public OnlineButtonStatus status;

    public void RefreshStatus(OnlineButtonStatus current) => Object.SetActive(current == status);
}
