namespace Qv.Engine.Input;

public enum TouchPhase
{
    /// <summary>The finger touched down this frame.</summary>
    Began,

    /// <summary>Held, and moved since the last frame.</summary>
    Moved,

    /// <summary>Held without moving.</summary>
    Stationary,

    /// <summary>Lifted this frame; the touch is reported once more with this phase.</summary>
    Ended,
}
