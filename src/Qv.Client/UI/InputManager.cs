using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Engine.Input;

namespace Qv.Client.UI;

/// <summary>
/// The back key (Escape on the desktop, the pad's back button): whatever is on top of the screen
/// registers an escape action while it is shown, and a press runs only the top one. With nothing
/// registered the game asks whether to quit.
/// </summary>
public sealed class InputManager : SingletonBase<InputManager>
{
    readonly List<InputAction> _escapeActionStack = [];
    bool _androidBackButtonEnabled = true;

    public delegate void KeyDownEventHandler(Keys key);

    static readonly StateSlot<KeyDownEventHandler?> s_keyDown = new();
    /// <summary>Raised on every accepted back press, before its escape action runs.</summary>
    public static event KeyDownEventHandler? KeyDown
    {
        add => s_keyDown.Value += value;
        remove => s_keyDown.Value -= value;
    }

    /// <summary>The number of registered escape actions.</summary>
    public int EscapeActionCount => _escapeActionStack.Count;

    /// <summary>The id of the top escape action, or null.</summary>
    public string? TopEscapeActionId => _escapeActionStack.Count > 0 ? _escapeActionStack[^1].Id : null;

    public void RegisterEscapeAction(InputAction action)
    {
        if (_escapeActionStack.Count > 0 && _escapeActionStack[^1].Id == action.Id)
        {
            Log.Warning("Escape action with id " + action.Id + " already registered");
            return;
        }
        if (action.OnClickFunc is null)
        {
            Log.Warning("Can't register null escape action");
            return;
        }
        Log.Info("#InputManager - Register Escape Action: " + action.Id);
        _escapeActionStack.Add(action);
    }

    /// <summary>Pops the top entries while they carry <paramref name="id"/>; an id lower down stays.</summary>
    public void UnregisterEscapeAction(string id)
    {
        while (_escapeActionStack.Count > 0 && _escapeActionStack[^1].Id == id)
        {
            Log.Info("#InputManager - Unregister Escape Action: " + id);
            Pop();
        }
        Log.Info($"#InputManager - _escapeActionStack: {_escapeActionStack.Count}, top: {TopEscapeActionId ?? "null"}");
    }

    /// <summary>
    /// Takes out every entry with <paramref name="id"/> wherever it sits, for an owner that goes while
    /// something registered after it (the screen it opened on) is still on top.
    /// </summary>
    public void RemoveEscapeAction(string id)
    {
        int removed = _escapeActionStack.RemoveAll(action => action.Id == id);
        if (removed > 0)
            Log.Info($"#InputManager - Removed Escape Action: {id}, _escapeActionStack: {_escapeActionStack.Count}, top: {TopEscapeActionId ?? "null"}");
    }

    public void ClearEscapeActions()
    {
        Log.Info("#InputManager -Clear");
        _escapeActionStack.Clear();
    }

    public void EnableAndroidBackButton(bool enabled) => _androidBackButtonEnabled = enabled;

    /// <summary>Runs what a back press runs: the top escape action, or the quit question when there is none.</summary>
    public void OnEscapeAction()
    {
        Log.Info($"#InputManager - OnEscapeAction - _escapeActionStack: {_escapeActionStack.Count}, top: {TopEscapeActionId ?? "null"}");
        if (_escapeActionStack.Count == 0)
        {
            ShowQuitGamePopup();
            return;
        }
        InputAction top = _escapeActionStack[^1];
        if (top.OnClickFunc is null)
        {
            Log.Info("#InputManager - OnEscapeAction: " + top.Id + " func was null");
            Pop();
            return;
        }
        Log.Info("#InputManager - OnEscapeAction: " + top.Id);
        bool finished;
        try
        {
            finished = top.OnClickFunc();
        }
        catch (Exception e)
        {
            // A failing action must not keep the back key stuck on it.
            Log.Error($"#InputManager - Escape action {top.Id} failed: {e}");
            Pop();
            return;
        }
        if (finished)
            UnregisterEscapeAction(top.Id);
    }

    /// <summary>Asks the publisher's exit prompt whether to quit.</summary>
    public void ShowQuitGamePopup()
    {
        Log.Info("#InputManager - ShowQuitGamePopup");
        // Scenes without menus (a match, a demo) ask with the same popup as the menus do, in the
        // player's language even where the scene itself reads no texts.
        MenuHandler.EnsureIn(World.ActiveScene);
        SingletonBase<LocalizationManager>.Ensure(World.ActiveScene);
        MenuHandler.ShowQuitGamePopup();
    }

    protected override void Update()
    {
        if (_androidBackButtonEnabled && World.GetSystem<InputSystem>() is { BackKeyDown: true })
        {
            s_keyDown.Value?.Invoke(Keys.AndroidBackButton);
            OnEscapeAction();
        }
    }

    void Pop()
    {
        Log.Info("#InputManager -Pop");
        _escapeActionStack.RemoveAt(_escapeActionStack.Count - 1);
    }
}
