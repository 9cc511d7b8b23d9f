using Qv.Client.App;
using Qv.Engine.Scenes;

namespace Qv.Client.Social.Replays;

/// <summary>A control that plays the last recording; it hides itself where nothing can be played.</summary>
public sealed class PlayReplayVideoButton : Component
{
    protected override void Start()
    {
        if (GameManager.Instance?.VideoRecordingManager.videoRecorder is not { } recorder || !recorder.IsSupported() || !recorder.HasClip())
            Object.SetActive(false);
    }

    public void PlayLastRecording() => GameManager.Instance?.VideoRecordingManager.videoRecorder?.PlayLastRecording(null, null);
}
