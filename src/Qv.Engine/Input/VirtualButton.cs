namespace Qv.Engine.Input;

/// <summary>
/// A button that on-screen controls press. It joins the named button of the same name: held while
/// either is held. A press and release between two polls still counts as one frame held.
/// </summary>
public sealed class VirtualButton
{
    private bool _held;
    private bool _pressedSincePoll;

    internal VirtualButton(string name) => Name = name;

    public string Name { get; }

    public bool IsRegistered { get; internal set; } = true;

    public void Press()
    {
        _held = true;
        _pressedSincePoll = true;
    }

    public void Release() => _held = false;

    // Read by the poll: a tap shorter than a frame is not lost.
    internal bool TakeHeld()
    {
        bool held = _held || _pressedSincePoll;
        _pressedSincePoll = false;
        return held;
    }
}
