using Qv.Engine.Scenes;
using Qv.Shared.Config;
using Qv.Client.UI;

namespace Qv.Client.Screens.Sidebar;

/// <summary>
/// A panel of the main-menu sidebar. The sidebar stays while menus are swapped, so each panel hears
/// which menu starts loading and which has loaded, and shows, hides or refreshes itself for it.
/// </summary>
public abstract class SidebarElement : Component
{
    protected override void OnCreate()
    {
        AsyncMenuHandler.OnMenuLoadingStarted += OnMenuLoadingStarted;
        AsyncMenuHandler.OnMenuLoaded += OnMenuLoaded;
    }

    protected override void OnDestroy()
    {
        AsyncMenuHandler.OnMenuLoadingStarted -= OnMenuLoadingStarted;
        AsyncMenuHandler.OnMenuLoaded -= OnMenuLoaded;
    }

    public virtual void OnMenuLoadingStarted(LogicMenuType menu)
    {
    }

    public virtual void OnMenuLoaded(LogicMenuType menu)
    {
    }

    public virtual void Show() => Object.SetActive(true);

    public virtual void Hide() => Object.SetActive(false);
}

/// <summary>A sidebar panel that opens a menu.</summary>
public abstract class SidebarButton : SidebarElement
{
    public virtual LogicMenuType TargetMenu => LogicMenuType.Unknown;

    /// <summary>Opens <see cref="TargetMenu"/>; a menu without a template is refused by the handler, which logs it.</summary>
    public virtual void GoToScreen()
    {
        AsyncMenuHandler.Require().OpenMenu(TargetMenu, null);
        OnGoToScreen();
    }

    protected virtual void OnGoToScreen()
    {
    }
}
