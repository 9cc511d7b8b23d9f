using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Services.Video;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Client.Social.Replays;

namespace Qv.Client.Composition.Showcase;

/// <summary>The demo match recorded with "record matches" on, then its replay played over it, as an end screen's replay bar opens it.</summary>
public static class RecordedReplayShowcase
{
    public const string Name = "RecordedReplayDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Name, scene =>
        {
            scene.World.GetSystem<SettingsStore>()?.SetInt(VideoRecordingManager.RecordMatchesKey, 1);
            GameScene.Build(scene, manager =>
            {
                MatchDemoScene demo = manager.AddComponent<MatchDemoScene>();
                demo.autoStartSeconds = 0.5f;
                return demo;
            });
            scene.CreateObject("Autopilot").AddComponent<DriveAutopilot>();
            scene.CreateObject("ReplayOpener").AddComponent<RecordedReplayOpener>();
        });
    }
}

/// <summary>After a few seconds of the demo match, plays its recording and starts the playback.</summary>
public sealed class RecordedReplayOpener : Component
{
    public float playSeconds = 3.5f;
    double _since = -1;
    bool _opened;
    bool _playing;

    protected override void Update()
    {
        if (_since < 0)
            _since = Clock.RealTimeSinceStartup;
        if (!_opened && Clock.RealTimeSinceStartup - _since >= playSeconds && BaseScene.instance is { } match)
        {
            _opened = true;
            match.PlayLastRecording();
        }
        if (_opened && !_playing && World.FindComponent<RecordingPlayer>() is { _videoPlayer.IsReady: true } player)
        {
            _playing = true;
            player.PlayRecording();
        }
    }
}
