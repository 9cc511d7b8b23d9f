using Qv.Engine.Rendering;

namespace Qv.Client.Services.Video;

/// <summary>Every recording operation the match scenes, end screens and menus use; which recorder answers is the manager's business.</summary>
public interface IVideoRecorder
{
    bool IsSupported();

    void Initialize(RecorderConfig recorderConfig);

    void SetMetaData();

    /// <summary>Shows the last recording; <paramref name="videoEncodingStarted"/> runs when its clip starts being written, <paramref name="videoEncodingFinished"/> once it is ready.</summary>
    void PlayLastRecording(Action? videoEncodingStarted, Action? videoEncodingFinished);

    void StartRecording();

    void StopRecording();

    void PauseRecording();

    void ResumeRecording();

    void StartBroadcasting();

    void StopBroadcasting();

    Sprite? GetThumbnail();

    /// <summary>The recorder's clips matching <paramref name="searchQuery"/>, handed to <paramref name="callback"/>.</summary>
    void GetClips(string searchQuery, Action<IReadOnlyList<string>>? callback);

    void Share();

    string GetVideoURL();

    bool HasClip();
}
