using Qv.Engine;

namespace Qv.Client.App;

/// <summary>
/// The mode the player picked for their next match, told to whoever keeps the match's settings. Per
/// game, so the settings hear it whichever of the two was made first.
/// </summary>
public static class MatchModeChoice
{
    /// <summary>A mode's name, its mode, and whether the whole mode was chosen (not only its name kept).</summary>
    public delegate void Chosen(string modeName, GameMode mode, bool whole);

    static readonly StateSlot<Chosen?> s_listeners = new();

    public static event Chosen? ModeChosen
    {
        add => s_listeners.Value += value;
        remove => s_listeners.Value -= value;
    }

    public static void Choose(string modeName, GameMode mode, bool whole) => s_listeners.Value?.Invoke(modeName, mode, whole);
}
