using Qv.Engine.Rendering;

namespace Qv.Client.Services.Video;

/// <summary>The recorder of a platform that cannot record: unsupported, so every recording control hides itself.</summary>
public sealed class DummyRecorder : IVideoRecorder
{
    public bool IsSupported() => false;

    public void Initialize()
    {
    }

    // Callers ask IsSupported first, so reaching these is a fault of the caller.
    public void Initialize(RecorderConfig recorderConfig) => throw new NotImplementedException("#DummyRecorder - Recording is not supported");

    public void SetMetaData()
    {
    }

    public void PlayLastRecording(Action? videoPreviewOpened)
    {
    }

    public void PlayLastRecording(Action? videoEncodingStarted, Action? videoEncodingFinished) =>
        throw new NotImplementedException("#DummyRecorder - Recording is not supported");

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

    public string GetVideoURL() => throw new NotImplementedException("#DummyRecorder - Recording is not supported");

    public bool HasClip() => false;
}
