/*
 * Checks the clip format on disk, then the hub's video tab and the replay scene it leads to.
 * SmallClip builds tiny clips in memory; the format tests write, damage and read them without a
 * game world. The hub and player tests start a menu world from HubWorld, open the hub or a video
 * link, and step frames until a dialog, scene or clip is ready before they assert. Dialogs and
 * scenes load over frames, so an assertion placed before its wait would look at the previous
 * screen. A clip file reaches the player through the path that CommunityVideoLinks.ClipPath gives
 * for its id.
 */
using Qv.Backend.Video;
using Qv.Client.App;
using Qv.Client.Composition;
using Qv.Client.Services.Video;
using Qv.Client.Social;
using Qv.Client.Social.CommunityHub;
using Qv.Client.Social.Replays;
using Qv.Client.Tests.Content;
using Qv.Client.Tests.Garage;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Shared.Actions;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Social;

/// <summary>The hub's social tab, our clip files and the replay scene that plays them.</summary>
public sealed class CommunityVideoTests
{
    /// <summary>
    /// Frame i has one white pixel in the top row at column i % width, so at the default width
    /// neighbouring frames encode to different bytes, while frame 8 repeats frame 0. At the default
    /// rate, 90 frames last three seconds.
    /// </summary>
    static VideoClip SmallClip(int frames, int width = 8, int height = 6, float rate = 30f)
    {
        var pictures = new List<byte[]>();
        for (int i = 0; i < frames; i++)
        {
            var image = new Image(width, height);
            image.SetPixel(i % width, 0, Color.White);
            pictures.Add(Png.Encode(image));
        }
        return new VideoClip(rate, width, height, new Dictionary<string, string> { ["gameMode"] = "Battle", ["winner"] = "1" }, pictures);
    }

    /// <summary>
    /// The last picture has its white pixel at column 4, unlike the four before it, so frames read
    /// back in the wrong order would not match.
    /// </summary>
    [Fact]
    public void A_clip_reads_back_what_was_written_through_its_file()
    {
        string path = Path.Combine(Directory.CreateTempSubdirectory("qv-clip-").FullName, "a" + VideoClip.Extension);
        VideoClip clip = SmallClip(5);
        clip.Save(path);
        VideoClip read = VideoClip.Load(path);
        Assert.Equal((30f, 8, 6, 5), (read.FrameRate, read.Width, read.Height, read.Frames.Count));
        Assert.Equal("Battle", read.Metadata["gameMode"]);
        Assert.Equal(clip.Frames[4], read.Frames[4]);
        // Save must leave no temporary file beside the clip; the folder is new, so a match could
        // come only from this save.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp*"));
    }

    /// <summary>
    /// A row holds the name of the damage, the function that does it and a part of the expected
    /// message. Some functions change the array in place and others return a new one, so the caller
    /// must use the returned array. The count's own four bytes and four more come before the first
    /// picture, so +8 flips that picture's first byte and breaks its PNG signature. Offset 12 is
    /// the width.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "cut short", bytes => bytes[..^3], "cut short" },
        { "empty", _ => [], "cut short" },
        { "wrong header", bytes => { bytes[0] = (byte)'X'; return bytes; }, "header is wrong" },
        { "bytes after the frames", bytes => [.. bytes, 1, 2], "after its last frame" },
        { "a frame count over the bound", bytes => { BitConverter.GetBytes(VideoClip.MaxFrames + 1).CopyTo(bytes, FrameCountAt(bytes)); return bytes; }, "not between" },
        { "a negative frame count", bytes => { BitConverter.GetBytes(-1).CopyTo(bytes, FrameCountAt(bytes)); return bytes; }, "not between" },
        { "a frame that is not a picture", bytes => { bytes[FrameCountAt(bytes) + 8] ^= 0xFF; return bytes; }, "not a picture" },
        { "a size of 0", bytes => { BitConverter.GetBytes(0).CopyTo(bytes, 12); return bytes; }, "" },
    };

    // Header 8, rate 4, width 4, height 4, metadata length 4 and its bytes.
    static int FrameCountAt(byte[] bytes) => 24 + BitConverter.ToInt32(bytes, 20);

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_oversized_clip_is_refused(string what, Func<byte[], byte[]> damage, string message)
    {
        // A new three-frame clip is serialised for each row, so damage done in place cannot carry
        // over to the next.
        byte[] bytes = damage(SmallClip(3).ToBytes());
        var error = Assert.Throws<VideoClipException>(() => VideoClip.Read(bytes));
        // Assert.True lets a failure print the row's name along with the message that came
        // instead.
        Assert.True(error.Message.Contains(message, StringComparison.Ordinal), what + ": " + error.Message);
    }

    [Fact]
    public void A_frame_of_another_size_and_a_file_over_the_bound_are_refused()
    {
        VideoClip clip = SmallClip(2);
        // Writing does not check picture sizes: ToBytes takes a 9x6 second frame in an 8x6 clip,
        // and Read is what refuses it.
        var mixed = new VideoClip(30f, 8, 6, null, [clip.Frames[0], SmallClip(1, 9, 6).Frames[0]]);
        Assert.Contains("not the clip's 8x6", Assert.Throws<VideoClipException>(() => VideoClip.Read(mixed.ToBytes())).Message);
        string path = Path.Combine(Directory.CreateTempSubdirectory("qv-clip-").FullName, "big" + VideoClip.Extension);
        // SetLength makes the file one byte too long without writing any content. The block closes
        // it before Load opens it, since File.Create shares the file with nobody. The size must be
        // what Load complains of, although the header is wrong as well.
        using (FileStream file = File.Create(path))
            file.SetLength(VideoClip.MaxFileBytes + 1);
        Assert.Contains("over the", Assert.Throws<VideoClipException>(() => VideoClip.Load(path)).Message);
    }



    /// <summary>
    /// The dialog appears only over later frames, so the cast holds only after the wait has seen
    /// the hub as the current dialog.
    /// </summary>
    static CommunityHubMenuDialog OpenHub(ClassicWorld world, CommunityHubTab tab)
    {
        CommunityHubMenuDialog.OpenMenu(tab);
        world.WaitUntilLoaded(() => QVDialogManager.Instance?.GetCurrentDialog() is CommunityHubMenuDialog, "the hub");
        return (CommunityHubMenuDialog)QVDialogManager.Instance!.GetCurrentDialog()!;
    }

    /// <summary>
    /// The starting index counts from one and is held to the rows present. With three rows, 2
    /// centres dusk_final, 0 falls to the first and 9 to the third; with a limit of 0 there is one
    /// row, so 2 centres that one.
    /// </summary>
    [Theory]
    // Featured rows newest first; the limit is tested after adding, so 0 still makes one.
    [InlineData(5, 2, "dusk_final", 3)]
    [InlineData(0, 2, "flip_saves", 1)]
    [InlineData(5, 0, "flip_saves", 3)]
    [InlineData(5, 9, "jump_pads", 3)]
    public void The_social_tab_lists_the_videos_and_centres_the_starting_one(int maxFeatured, int startIndex, string centred, int count)
    {
        using ClassicWorld world = HubWorld.Menu();
        // The limits are changed before the hub opens, so the tab is built under them.
        LogicCommunityHubSettings settings = world.Player.GameConfig.CommunityHubSettings;
        settings.MaxFeaturedVideoEntries = maxFeatured;
        settings.SocialSectionStartingItemIndex = startIndex;
        settings.MaxCommuntiyVideoEntries = 3;
        CommunityHubSocialManager social = OpenHub(world, CommunityHubTab.Social).Social!;
        world.WaitUntil(() => social.Featured.Count > 0 && !social.featuredScroll!.IsSnapping, 120, "the featured videos at rest");
        Assert.Equal(count, social.Featured.Count);
        Assert.Equal(new[] { "flip_saves", "dusk_final", "jump_pads" }[..count], social.Featured.Select(e => PictureId(e.Video!.YouTubeLink)));
        // CenteredSlot counts from one and the list from zero, hence the subtraction. It is read
        // only after the scroll has come to rest.
        Assert.Equal(centred, PictureId(social.Featured[social.featuredScroll!.CenteredSlot - 1].Video!.YouTubeLink));
        Assert.Equal(["last_second", "double_bounce", "head_shot"], social.Community.Select(e => PictureId(e.Video!.URL)));
        Assert.Equal(6, social.Buttons.Count);
        HubWorld.WaitReal(world, () => social.Featured.All(e => e.HasThumbnail) && social.Community.All(e => e.HasThumbnail), "the thumbnails");
    }

    /// <summary>
    /// Featured rows carry their address in YouTubeLink and community rows in URL; both are cut
    /// down to the video id so the lists compare by id alone.
    /// </summary>
    static string PictureId(string? link) => Qv.Client.Services.PictureDownloader.VideoId(link!);

    [Fact]
    public void A_featured_video_off_centre_is_centred_first_and_played_on_the_second_press()
    {
        using ClassicWorld world = HubWorld.Menu();
        // One is added when the menu world has none, because the full-screen flag checked later is
        // read from it.
        GameContextManager contexts = world.World.FindComponent<GameContextManager>()
            ?? world.World.CreateObject("Contexts").AddComponent<GameContextManager>();
        CommunityHubSocialManager social = OpenHub(world, CommunityHubTab.Social).Social!;
        world.Host.StepFrames(2);
        CommunityHubFeaturedVideoEntry first = social.Featured[0];
        first.OnButtonPressed();
        // No frame is stepped between the presses: the first moves the centred slot at once, so
        // the second already finds the entry centred and opens the video.
        Assert.Equal(1, social.featuredScroll!.CenteredSlot);
        Assert.Equal(Qv.Client.Screens.MenuScene.Name, world.World.ActiveScene.Name);
        first.OnButtonPressed();
        world.WaitUntilLoaded(() => world.World.ActiveScene.Name == ReplayScene.Name, "the replay scene");
        // The hub does not stay over the video.
        world.WaitUntil(() => QVDialogManager.Instance?.GetCurrentDialog() == null, 120, "the hub closed");
        RecordingPlayer player = world.World.FindComponent<RecordingPlayer>()!;
        HubWorld.WaitReal(world, () => player._videoPlayer?.IsReady == true, "the drawn video");
        Assert.Equal(90, player._videoPlayer!.FrameCount);
        // The id in the metadata ties the playing clip to the pressed entry, the first featured
        // row.
        Assert.Equal("flip_saves", player._videoPlayer.Clip.Metadata["videoId"]);
        // The video is full-screen content, so the crew chat's tab hides while it plays.
        Assert.True(contexts.CurrentGameContext.HasFlag(GameContext.FullScreenContent));

        // Back from the video, the menus open the hub on its videos again.
        player.Close();
        world.WaitUntilLoaded(() => QVDialogManager.Instance?.GetCurrentDialog() is CommunityHubMenuDialog { Tab: CommunityHubTab.Social }, "the hub on its videos");
        Assert.False(contexts.CurrentGameContext.HasFlag(GameContext.FullScreenContent));
    }

    [Fact]
    public void The_player_plays_pauses_seeks_and_runs_at_half_speed()
    {
        using ClassicWorld world = HubWorld.Menu();
        // The file is put where ClipPath looks for this id before the link is opened; the width of
        // 8 checked below is that of this file.
        string path = CommunityVideoLinks.ClipPath(world.World, "recorded_one")!;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        SmallClip(90).Save(path);
        CommunityVideoLinks.Open(world.World, "qv://videos/watch?v=recorded_one");
        world.WaitUntilLoaded(() => world.World.ActiveScene.Name == ReplayScene.Name, "the replay scene");
        RecordingPlayer player = world.World.FindComponent<RecordingPlayer>()!;
        HubWorld.WaitReal(world, () => player._videoPlayer?.IsReady == true, "the clip file");
        ClipPlayback clip = player._videoPlayer!;
        Assert.Equal(8, clip.Clip.Width);

        // A clip that is ready does not start by itself; PlayRecording starts it, and a later call
        // pauses it.
        Assert.False(player.ShowsPauseButton);
        player.PlayRecording();
        Assert.True(player.ShowsPauseButton && clip.IsPlaying);
        // SetSpeed switches between normal and slow: this call gives 0.5 and the next one returns
        // to 1.
        player.SetSpeed();
        Assert.Equal((0.5f, "0.5x"), (clip.Speed, player._speedText!.Text));
        // One second at half speed is half a second of a clip of thirty frames a second.
        world.Host.StepFrames(60);
        Assert.InRange(clip.CurrentFrame, 14, 16);
        // The bar holds the current frame over the frame count, so frame 15 of 90 puts it near
        // 0.167, with one frame of tolerance each way.
        Assert.InRange(player._slider!.Value, 14f / 90f, 16f / 90f);
        player.SetSpeed();
        Assert.Equal((1f, "1.0x"), (clip.Speed, player._speedText.Text));

        // Dragging the seek bar moves the clip, and the bar no longer follows the clip.
        player.OnDragBegin();
        player._slider.Value = 0.5f;
        // Half of 90 frames is frame 45, reached as soon as the value is set, with no step in
        // between.
        Assert.Equal(45, clip.CurrentFrame);
        player.PlayRecording();
        Assert.False(clip.IsPlaying);
        player._slider.Value = 0.75f;
        world.Host.StepFrames(3);
        Assert.Equal(0.75f, player._slider.Value);
        player.OnDragEnd();
        world.Host.StepFrames(1);
        // 0.75 of 90 is 67.5, and the clip takes frame 67. Once the drag has ended, the next step
        // writes that frame's own position, about 0.744, over the 0.75 left by the drag.
        Assert.Equal(67f / 90f, player._slider.Value, 3);

        // An authored speed other than normal and slow stays.
        player.speed = PlaybackSpeed.fast;
        player.SetSpeed();
        Assert.Equal((1.5f, "1.5x"), (clip.Speed, player._speedText.Text));
    }

    [Fact]
    public void A_damaged_clip_file_is_refused_without_a_crash_and_a_bad_id_or_an_outside_address_opens_nothing_at_once()
    {
        using ClassicWorld world = HubWorld.Menu();
        string path = CommunityVideoLinks.ClipPath(world.World, "broken")!;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Forty bytes keep the 24 bytes of fixed fields and 16 more, so the header is intact and
        // reading fails further on for want of data.
        File.WriteAllBytes(path, SmallClip(4).ToBytes()[..40]);
        using var log = new LogCapture();
        // A bad id is refused inside Open, so the warning is there without stepping a frame.
        // ClipPath gives null for an id with path parts in it, so no file path is made from one.
        CommunityVideoLinks.Open(world.World, "qv://videos/watch?v=../../etc");
        Assert.Contains("#CommunityVideoLinks - Not a video id: ../../etc", log.Warnings);
        Assert.Null(CommunityVideoLinks.ClipPath(world.World, "../x"));

        CommunityVideoLinks.Open(world.World, "https://example.com/watch?v=1");
        world.WaitUntilLoaded(() => QVDialogManager.Instance?.GetCurrentDialog() is ExternalAppConfirmationDialog, "the confirmation");
        var confirm = (ExternalAppConfirmationDialog)QVDialogManager.Instance!.GetCurrentDialog()!;
        Assert.Equal("将在另一个应用中打开", confirm.BodyText);
        // Closed without confirming, so the next link is opened with this dialog dismissed.
        confirm.Close();

        // This id is well formed, so the replay scene does open. The damage shows only when the
        // player reads the file, and it answers with a status text and a warning and makes no
        // playback.
        CommunityVideoLinks.Open(world.World, "qv://videos/watch?v=broken");
        world.WaitUntilLoaded(() => world.World.ActiveScene.Name == ReplayScene.Name, "the replay scene");
        RecordingPlayer player = world.World.FindComponent<RecordingPlayer>()!;
        HubWorld.WaitReal(world, () => player.StatusText == "视频文件已损坏，无法播放", "the refusal");
        Assert.Null(player._videoPlayer);
        Assert.Contains(log.Warnings, line => line.StartsWith("#RecordingPlayer - Can't play the clip: the clip is cut short", StringComparison.Ordinal));
    }

    [Fact]
    public void A_social_button_without_a_picture_is_left_out_and_an_unknown_one_logs()
    {
        var assets = CommunityHubAssets.CreateDefault();
        using var log = new LogCapture();
        // C# lets an enum hold a number that has no named member. For such a value the sprite
        // lookup returns false and logs an error, while LinkFor answers null.
        Assert.False(assets.TryGetSocialMediaSprite((SocialMediaAdvertisement)99, out _));
        Assert.Contains("99 not found! Set it in CommunityHubAssets/Social Media Sprites.", log.Errors);
        Assert.Null(CommunityHubSocialMediaButton.LinkFor((SocialMediaAdvertisement)99));
        Assert.Equal(ExternalLinks.Discord, CommunityHubSocialMediaButton.LinkFor(SocialMediaAdvertisement.Discord));
    }
}
