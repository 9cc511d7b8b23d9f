using Qv.Client.App;
using Qv.Client.Social.Crew.Chat;
using Qv.Client.UI;

namespace Qv.Client.Debug;

/// <summary>A developer's button beside the console: makes the crew chat where a scene has none, else shows or hides its toggle.</summary>
public sealed class CreateChatDebugButton : AbstractButton
{
    public override void OnButtonOnClick()
    {
        if (CrewChatManager.Instance is { } chat)
            chat.ToggleChatToggleVisibility();
        else
            SingletonBase<CrewChatManager>.Ensure(World.ActiveScene);
    }
}
