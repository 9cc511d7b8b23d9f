using System.Numerics;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Screens.Dialogs;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Sidebar;

/// <summary>
/// The lobbies' connection corner: offline, a tappable label saying so (or that the server is back,
/// or under maintenance); online, a mark that shows only while the connection is weak. The two halves
/// switch with the offline mode, so one of them stands in the same place on every lobby.
/// </summary>
public static class SidebarConnectionStatus
{
    public const string OfflineName = "OfflineState";
    public const string WeakName = "WeakConnection";
    const float Width = 200f, Height = 42f;

    public static RequireOnline Create(SceneObject sidebar, Vector2 anchor, Vector2 offset)
    {
        SceneObject root = Node(sidebar, "ConnectionStatus", anchor, new Vector2(Width, Height), offset, new Vector2(0.5f, 0.5f));
        // Built asleep: the indicators take their first look once their parts are in place.
        root.SetActive(false);

        SceneObject offline = Node(root, OfflineName, new Vector2(0.5f, 0.5f), new Vector2(Width, Height));
        offline.AddComponent<OnlineButtonState>().status = OnlineButtonState.OnlineButtonStatus.Offline;
        Image(offline, Pill(Color.Parse("#FF8A65"), Color.Parse("#C62828"), Ink, 20f), Color.White, raycast: true);
        SceneObject mark = Node(offline, "Mark", new Vector2(0f, 0.5f), new Vector2(32f, 32f), new Vector2(24f, 0f));
        Image(mark, Sprite.Circle(16f, Color.White) with { Outline = Ink, OutlineWidth = 2f }, Color.White);
        Label(mark, "Glyph", "!", 24f, Color.Parse("#C62828"), new Vector2(32f, 32f));
        OfflineStateIndicator state = offline.AddComponent<OfflineStateIndicator>();
        state.statusText = Label(offline, "Label", "", 24f, Color.White, new Vector2(150f, 40f), new Vector2(18f, 0f)).Object.AddComponent<LocalizedLabel>();
        ClickButton(offline, state.IndicatorClicked);

        // The weak mark's holder stays active online; the indicator shows or hides only the mark.
        SceneObject online = Node(root, WeakName, new Vector2(0.5f, 0.5f), new Vector2(Width, Height));
        online.AddComponent<OnlineButtonState>().status = OnlineButtonState.OnlineButtonStatus.Online;
        SceneObject weak = Node(online, "Mark", new Vector2(0.5f, 0.5f), new Vector2(Width, Height));
        Image(weak, Pill(Color.Parse("#FFE082"), Color.Parse("#FFB300"), Ink, 20f), Color.White);
        Label(weak, "Glyph", "!", 24f, Color.Parse("#C62828"), new Vector2(30f, 36f), new Vector2(-76f, 0f));
        Label(weak, "Label", "", 20f, Ink, new Vector2(160f, 36f), new Vector2(14f, 0f)).Object.AddComponent<LocalizedLabel>().SetKey("weak_connection");
        online.AddComponent<WeakConnectionIndicator>()._indicator = weak;

        RequireOnline switcher = root.AddComponent<RequireOnline>();
        root.SetActive(true);
        return switcher;
    }
}
