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

    public void OpenMenu() => AsyncMenuHandler.Require().OpenMenu(_targetMenu, null);

    public virtual void CloseMenu() => AsyncMenuHandler.Require().CloseMenu(null, 1);

    public override void OnButtonOnClick()
    {
        if (closeOnClick)
            CloseMenu();
        else
            OpenMenu();
    }
}
