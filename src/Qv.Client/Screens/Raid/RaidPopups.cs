using Qv.Client.UI;

namespace Qv.Client.Screens.Raid;

/// <summary>Opens the boss hunt's popups through the popup queue, one at a time.</summary>
public static class RaidPopups
{
    /// <summary>
    /// Queues the popup of <paramref name="type"/> with its texts; its first button runs
    /// <paramref name="button1"/> (hiding the popup when none), its second hides it. Null without the popup's template.
    /// </summary>
    public static Popup? Open(Popups type, string title, string description, Action? button1, string extra = "")
    {
        MenuHandler menus = MenuHandler.Require();
        if (menus.GetPopup(type) is not { } popup)
            return null;
        popup.Init(title, description, extra, "", "", null, default, button1 == null ? popup.Hide : () => button1(), popup.Hide, -1f);
        menus.ShowPopup(popup, false, false);
        return popup;
    }
}
