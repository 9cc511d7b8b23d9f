using Qv.Client.UI;
using Qv.Engine.Scenes;

namespace Qv.Client.Social.Crew;

/// <summary>
/// A window of the crew lobby that answers the back key: while enabled it sits in the lobby's popup
/// registry, and the back key closes it when it is the one registered last.
/// </summary>
public abstract class CrewPopup : Component
{
    protected CrewMenuController? _crewGroundsMenu;

    protected override void OnEnable()
    {
        _crewGroundsMenu = Object.GetComponentInParent<CrewMenuController>() ?? World.FindComponent<CrewMenuController>();
        _crewGroundsMenu?.AddPopup(Object);
    }

    protected override void OnDisable() => _crewGroundsMenu?.RemovePopup(Object);

    /// <summary>Plays the window's closing, then deactivates the popup and runs <paramref name="then"/>; at once without a window.</summary>
    protected void CloseWith(WindowController? window, Action? then = null)
    {
        void Done()
        {
            Object.SetActive(false);
            then?.Invoke();
        }
        if (window == null)
            Done();
        else
            window.CloseWindow(Done);
    }

    /// <summary>Closes the window the way its close button does.</summary>
    public abstract void CloseFromBackKey();
}
