using Qv.Engine;

namespace Qv.Client.App;

// The older main menu's hints at the garage and the prize machine: the garage's lasts until the player opens the collection book with bolts enough to craft.
public sealed partial class GameManager
{
    static readonly StateSlot<bool> s_showGaragePopup = new(() => true);
    static readonly StateSlot<bool> s_showPrizeMachinePopup = new(() => true);

    /// <summary>Whether the older main menu still points at the prize machine; lasts while the app runs.</summary>
    public bool showPrizeMachinePopup
    {
        get => s_showPrizeMachinePopup.Value;
        set => s_showPrizeMachinePopup.Value = value;
    }

    /// <summary>Whether the older main menu still points at the collection book; lasts while the app runs.</summary>
    public bool showGaragePopup
    {
        get => s_showGaragePopup.Value;
        set => s_showGaragePopup.Value = value;
    }
}
