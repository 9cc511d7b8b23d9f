using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.Social.Crew;

/// <summary>
/// The crew lobby's menu controller: one crew menu at a time, and the registry of the windows open
/// over it. The back key closes only the window registered last, or leaves the lobby when none is.
/// </summary>
public sealed class CrewMenuController : MenuControllerBase<CrewMenuID>
{
    public const string BackKeyId = "CrewLobby";

    readonly List<SceneObject> _popups = new();
    Action<CrewMenuID>? _requestListener;

    public IReadOnlyList<SceneObject> Popups => _popups;

    /// <summary>Set when the back key left the lobby (the menu scene is loading).</summary>
    public bool LeftLobby { get; private set; }

    public void AddPopup(SceneObject popup)
    {
        if (_popups.Contains(popup))
        {
            Log.Warning("popup is already on the list");
            return;
        }
        _popups.Add(popup);
    }

    public void RemovePopup(SceneObject popup) => _popups.Remove(popup);

    public bool IsPopupOnTop(SceneObject popup) => _popups.Count > 0 && _popups[^1] == popup;

    protected override void SubscribeToMenuTriggerEvents(bool subscribe)
    {
        _requestListener ??= OnRequestMenuEventListener;
        MenuEventTrigger.OnRequestMenuEvent -= _requestListener;
        if (subscribe)
            MenuEventTrigger.OnRequestMenuEvent += _requestListener;
    }

    // A request for the menu already on screen keeps it as it is (the lobby's phase watch and a
    // screen's own request may both ask for the same menu).
    public override void RequestMenu(CrewMenuID menuID)
    {
        if (_activeMenu != null && _activeMenu.MenuID.Equals(menuID) && _activeMenu.Object.ActiveSelf)
            return;
        base.RequestMenu(menuID);
    }

    protected override void OnEnable()
    {
        if (InputManager.Instance is { } input)
        {
            input.UnregisterEscapeAction(BackKeyId);
            input.RegisterEscapeAction(new InputAction(BackKeyId, OnBackKey));
        }
    }

    protected override void OnDisable() => InputManager.Instance?.UnregisterEscapeAction(BackKeyId);

    /// <summary>The back key: the top window closes itself; with none open the lobby leaves for the menu scene (true: the key's entry is done).</summary>
    public bool OnBackKey()
    {
        for (int i = _popups.Count - 1; i >= 0; i--)
        {
            SceneObject top = _popups[i];
            if (top.IsDestroyed || !top.ActiveInHierarchy)
            {
                _popups.RemoveAt(i);
                continue;
            }
            if (top.GetComponent<CrewPopup>() is { } popup && IsPopupOnTop(top))
                popup.CloseFromBackKey();
            return false;
        }
        LeftLobby = true;
        AsyncMenuHandler.LoadMenuScene(World);
        return true;
    }
}
