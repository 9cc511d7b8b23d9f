/*
 * Keeps one menu of a group on show and swaps it on request. Initialise walks the tree below the
 * controller, registers and hides the active menus, then subscribes. A request passes through
 * RequestMenu, which looks up the id and starts the routine that does the swap. No menu is active
 * until the first request.
 */
using System.Collections;
using Qv.Engine.Scenes;

namespace Qv.Client.UI;

/// <summary>A sub-menu of a <see cref="MenuControllerBase{T}"/>, living in the controller's object tree.</summary>
public abstract class MenuBase<T> : Component where T : struct, Enum
{
    public T _menuID;

    public T MenuID => _menuID;

    public virtual void EnableMenu(bool enable)
    {
        // Refreshes the content before the object is activated; hiding skips the refresh.
        if (enable)
            UpdateMenu();
        Object.SetActive(enable);
    }

    public virtual void InitialiseMenu()
    {
    }

    public virtual void UpdateMenu()
    {
    }
}

/// <summary>Switches between the sub-menus below it by id, covering each change with its vignette.</summary>
public class MenuControllerBase<T> : Component where T : struct, Enum
{
    public FadeScreen? _vignette;

    protected readonly Dictionary<T, MenuBase<T>> _menusDict = [];
    protected MenuBase<T>? _activeMenu;

    public MenuBase<T>? ActiveMenu => _activeMenu;

    /// <summary>Called by the subclass: turns the vignette on, finds the sub-menus and subscribes to the requests.</summary>
    public void Initialise()
    {
        if (_vignette is not null)
            _vignette.IsActive = true;
        // The dictionary is filled before subscribing, so a request raised on subscription already
        // finds its menu.
        CreateMenuDict();
        SubscribeToMenuTriggerEvents(true);
    }

    public void Release() => SubscribeToMenuTriggerEvents(false);

    protected override void OnDestroy() => Release();

    /// <summary>
    /// An explicit Release followed by OnDestroy passes false twice, so an override must tolerate a
    /// repeated unsubscribe.
    /// </summary>
    protected virtual void SubscribeToMenuTriggerEvents(bool subscribe)
    {
    }

    protected virtual void OnRequestMenuEventListener(T menuID) => RequestMenu(menuID);

    public virtual void RequestMenu(T menuID)
    {
        // An id with no registered menu is ignored and the current menu stays.
        if (_menusDict.TryGetValue(menuID, out MenuBase<T>? menu))
            StartRoutine(OpenMenuRoutine(menu));
    }

    protected virtual IEnumerator OpenMenuRoutine(MenuBase<T> menu)
    {
        // The first opening has nothing to cover, so it skips the fade-in and only fades out.
        if (_activeMenu is not null)
        {
            if (_vignette is not null)
                yield return _vignette.GetFadeInAnimation();
            _activeMenu.EnableMenu(false);
        }
        _activeMenu = menu;
        menu.EnableMenu(true);
        if (_vignette is not null)
            yield return _vignette.GetFadeOutAnimation();
    }

    void CreateMenuDict()
    {
        _menusDict.Clear();
        Collect(Transform);
    }

    void Collect(Transform node)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            SceneObject child = node.GetChild(i).Object;
            // Skips the whole subtree, so menus below an inactive object are not registered.
            if (!child.ActiveSelf)
                continue;
            if (child.GetComponent<MenuBase<T>>() is { } menu)
            {
                // With duplicate ids the first in depth-first order wins; later ones are still
                // initialised and hidden.
                _menusDict.TryAdd(menu.MenuID, menu);
                menu.InitialiseMenu();
                menu.EnableMenu(false);
            }
            Collect(child.Transform);
        }
    }
}
