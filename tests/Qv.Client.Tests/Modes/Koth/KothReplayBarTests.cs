/*
 * Plays a short king-of-the-hill game with match recording on or off, then looks at the replay bar
 * on the end screen. With recording on, the bar must appear and its button must open a player
 * holding frames; with it off, the bar must stay hidden. The match comes from
 * KothMatchTests.LoadKoth, and hits are reported directly to the scene.
 */
using System.Diagnostics;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Modes.Koth;
using Qv.Client.Services.Video;
using Qv.Client.Social.Replays;
using Qv.Engine.Rendering;
using Slider = Qv.Client.Match.Slider;

namespace Qv.Client.Tests.Modes.Koth;

/// <summary>King of the hill's end screen offers the recorded round on the replay bar, as the classic one does.</summary>
public sealed class KothReplayBarTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_recorded_game_ends_with_the_replay_bar_which_plays_the_round_and_without_recording_there_is_none(bool recordMatches)
    {
        // Recording needs drawn frames it can read back: a small software-drawn screen.
        using var world = new ClassicWorld(seed: 31, drawing: true, screen: new HeadlessRenderBackend(320, 180) { Rasterize = true });
        // Stored before the match loads, so the whole game runs under this choice.
        world.Store.SetInt(VideoRecordingManager.RecordMatchesKey, recordMatches ? 1 : 0);
        KothScene scene = KothMatchTests.LoadKoth(world);
        world.WaitUntil(() => scene.cars.Any(c => c.Player == 2 && c.HelmetBehaviour != null) && !scene.roundOver, 900, "an enemy in play");
        scene.HelmetHit(2, true, scene.cars.First(c => c.Player == 2).HelmetBehaviour!.Object);
        // Lets the round run on for some frames, giving the recording material before the end.
        world.Host.StepFrames(60);
        CarBehavior player = scene.GetPlayerCar(1)!;
        player.HelmetBehaviour!.SetImmunity(false, HelmetImmunitySource.Mission);
        scene.HelmetHit(1, false, player.HelmetBehaviour.Object);
        world.WaitUntil(() => scene.GameOver, 30, "the game's end");

        Slider replay = world.Ui.panelSliders!.GetComponent<SliderPanel>()!.viewReplayBar!;
        if (!recordMatches)
        {
            // Waits well past the game's end, so a bar sliding in late would be caught too.
            world.Host.StepFrames(120);
            Assert.False(replay.Object.ActiveInHierarchy, "the replay bar offers a replay that was never recorded");
            return;
        }
        world.WaitUntil(() => replay.Object.ActiveInHierarchy, 300, "the replay bar sliding in");
        Assert.Equal(Qv.Client.UI.UIBuild.Text("watch_replay"), replay.description);
        Assert.NotNull(replay.btnDelegate);

        // The bar's button plays the round's clip in the replay scene.
        replay.btnDelegate!();
        var clock = Stopwatch.StartNew();
        // Bounded by real time, not by a frame count. A timeout does not throw here; the
        // assertions below report it.
        while (world.World.FindComponent<RecordingPlayer>() is not { _videoPlayer.IsReady: true } && clock.Elapsed < TimeSpan.FromSeconds(30))
            world.Host.StepFrame();
        RecordingPlayer shown = Assert.IsType<RecordingPlayer>(world.World.FindComponent<RecordingPlayer>());
        Assert.True(shown._videoPlayer!.FrameCount > 0, "the replay has no frames");
    }
}
