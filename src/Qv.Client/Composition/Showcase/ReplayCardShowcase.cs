using Qv.Backend.Video;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Screens;
using Qv.Client.Screens.Calendar;
using Qv.Client.Services.Video;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Shared.Config;
using Qv.Shared.Values;
using Qv.Client.Social.Replays;

namespace Qv.Client.Composition.Showcase;

/// <summary>
/// Today's calendar mission card with its replay cards, recording on: another player's replay of the
/// mission is kept by the in-process server first, so the world record card finds and shows it.
/// </summary>
public static class ReplayCardShowcase
{
    public const string Name = "ReplayCardDemo";

    /// <summary>The other player who shared the demo's replay.</summary>
    public const string AuthorName = "飞天蓝轮子王";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Name, scene =>
        {
            scene.World.GetSystem<SettingsStore>()?.SetInt(VideoRecordingManager.RecordMatchesKey, 1);
            PartyModeInfoSeen.MarkIn(scene);
            MenuScene.Build(scene);
            scene.CreateObject("ReplaySeeder").AddComponent<SharedReplaySeeder>();
        });
    }
}

/// <summary>Shares a drawn clip of today's mission as another player on the in-process server, then walks to the mission card.</summary>
public sealed class SharedReplaySeeder : Component
{
    Task? _sharing;

    protected override void Update()
    {
        if (_sharing == null)
        {
            if (OnlineManager.Instance?.OfflineServer?.Server is not { } server || GameManager.Instance is not { } game
                || MissionManager.Instance?.GetDailyMission(game.GetServerOrDeviceTime().Date, CalendarType.SuperStar) is not { } mission)
            {
                return;
            }
            int missionId = mission.MissionID;
            MetaTime sharedAt = OnlineManager.Instance.Now();
            _sharing = RepeatableRun.Load(() =>
            {
                VideoClip drawn = DrawnVideos.Make("daily_" + missionId);
                var metadata = new EveryplayMetadata { missionId = missionId, missionCompleted = true, intGameTime = 41000, gameTime = 41000 }.ToDictionary();
                var clip = new VideoClip(drawn.FrameRate, drawn.Width, drawn.Height, metadata, drawn.Frames);
                server.Videos.Store.Add(EntityId.FromRaw(77), ReplayCardShowcase.AuthorName, "回放", clip, clip.ToBytes(), sharedAt);
            });
            return;
        }
        if (!_sharing.IsCompleted)
            return;
        if (_sharing.Exception is { } error)
            Log.Warning("#SharedReplaySeeder - The demo replay was not shared: " + error.InnerException?.Message);
        Enabled = false;
        Object.AddComponent<CalendarShowcaseDriver>().stop = CalendarShowcaseDriver.Stop.Card;
        Object.AddComponent<ReplayCardSwapper>();
    }
}

/// <summary>Once the featured replay has loaded, brings it to the front, as the swap button does.</summary>
public sealed class ReplayCardSwapper : Component
{
    protected override void Update()
    {
        if (World.FindComponent<CalendarMenu>()?.dailyCalendar?.dailyMissionCard is not { IsOpen: true } card
            || card.replayCardFeatured is not { CanPlay: true, IsSliding: false } || card.replayCardRecord is not { IsSliding: false })
        {
            return;
        }
        Enabled = false;
        card.swapReplayCards();
    }
}
