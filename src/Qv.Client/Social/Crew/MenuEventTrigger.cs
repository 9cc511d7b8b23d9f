using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.Social.Crew;

/// <summary>Asks the crew lobby to switch menus; the lobby's <see cref="CrewMenuController"/> answers.</summary>
public sealed class MenuEventTrigger : Component
{
    static readonly StateSlot<Action<CrewMenuID>?> s_onRequestMenuEvent = new(() => static _ => { });

    /// <summary>Starts with an empty handler, so raising it with no listener does nothing.</summary>
    public static event Action<CrewMenuID>? OnRequestMenuEvent
    {
        add => s_onRequestMenuEvent.Value += value;
        remove => s_onRequestMenuEvent.Value -= value;
    }

    public void RequestMenu(CrewMenuID menuID) => s_onRequestMenuEvent.Value?.Invoke(menuID);

    /// <summary>The trigger of <paramref name="owner"/>'s object, added when it has none.</summary>
    public static MenuEventTrigger Of(Component owner) =>
        owner.GetComponent<MenuEventTrigger>() ?? owner.Object.AddComponent<MenuEventTrigger>();
}

/// <summary>A button that switches the lobby to its menu.</summary>
public sealed class RequestMenuButton : AbstractButton
{
    public CrewMenuID _toMenu;

    public override void OnButtonOnClick() => MenuEventTrigger.Of(this).RequestMenu(_toMenu);
}
