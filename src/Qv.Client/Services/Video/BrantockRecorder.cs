using Qv.Engine.Rendering;

namespace Qv.Client.Services.Video;

/// <summary>A recorder for a third-party recording service that this build does not ship: it answers like a recorder with nothing to offer.</summary>
public sealed class BrantockRecorder : IVideoRecorder
{
    public bool IsSupported() => false;

    public void Initialize(RecorderConfig recorderConfig)
    {
    }

    public void SetMetaData()
    {
    }

    public void PlayLastRecording(Action? videoEncodingStarted, Action? videoEncodingFinished)
    {
    }

    public void StartRecording()
    {
    }

    public void StopRecording()
    {
    }

    public void PauseRecording()
    {
    }

    public void ResumeRecording()
    {
    }

    public void StartBroadcasting()
    {
    }

    public void StopBroadcasting()
    {
    }

    public Sprite? GetThumbnail() => null;

    public void GetClips(string searchQuery, Action<IReadOnlyList<string>>? callback)
    {
    }

    public void Share()
    {
    }

    public string GetVideoURL() => "";

    public bool HasClip() => false;
}
