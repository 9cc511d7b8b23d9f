using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.UI;

/// <summary>A button that opens its target menu, or goes back one menu, through the menu handler.</summary>
public class AsyncMenuButton : AbstractButton
{
    public LogicMenuType _targetMenu = LogicMenuType.Unknown;

    /// <summary>Go back one menu on a click instead of opening the target.</summary>
    public bool closeOnClick;

    public void OpenMenu()
    {
        if (AsyncMenuHandler.Instance is { } handler)
            handler.OpenMenu(_targetMenu, null);
        else
            Log.Warning($"AsyncMenuHandler instance is null, can't open menu {_targetMenu}");
    }

    public virtual void CloseMenu()
    {
        if (AsyncMenuHandler.Instance is { } handler)
            handler.CloseMenu(null, 1);
        else
            Log.Warning("AsyncMenuHandler instance is null, can't close menu");
    }

    public override void OnButtonOnClick()
    {
        if (closeOnClick)
            CloseMenu();
        else
            OpenMenu();
    }
}
