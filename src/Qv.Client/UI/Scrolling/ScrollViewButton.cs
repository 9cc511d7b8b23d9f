using Qv.Client.Audio;

namespace Qv.Client.UI.Scrolling;

/// <summary>
/// A carousel entry's button: pushes its content down and darker while held and plays its press and
/// release sounds, the release never sooner than 0.15 s after the press. Unlike the standard button it
/// stays silent where no sound is named.
/// </summary>
public sealed class ScrollViewButton : SoundButton
{
    protected override void Start()
    {
        string down = onButtonDownSound;
        string up = onButtonUpSound;
        base.Start();
        onButtonDownSound = down;
        onButtonUpSound = up;
    }
}
