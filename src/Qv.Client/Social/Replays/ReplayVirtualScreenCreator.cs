using Qv.Engine.Scenes;

namespace Qv.Client.Social.Replays;

/// <summary>
/// Where the replay's picture goes: to the screen, to the recorder, or both. Our recorder reads the
/// drawn screen itself, so neither switch needs a screen of its own when the component starts.
/// </summary>
public sealed class ReplayVirtualScreenCreator : Component
{
    public bool BlitToScreen = true;
    public bool BlitToRecorder;
}
