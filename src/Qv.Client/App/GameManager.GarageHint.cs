using Qv.Engine;

namespace Qv.Client.App;

// The older main menu's hint at the garage: shown until the player first opens the collection book with bolts enough to craft.
public sealed partial class GameManager
{
    static readonly StateSlot<bool> s_showGaragePopup = new(() => true);

    /// <summary>Whether the older main menu still points at the collection book; lasts while the app runs.</summary>
    public bool showGaragePopup
    {
        get => s_showGaragePopup.Value;
        set => s_showGaragePopup.Value = value;
    }
}
