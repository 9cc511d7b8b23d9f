/*
 * Checks the video icons of the menus: when they show, what they show, where a tap leads, and that
 * watching is paid once. Most tests change the lobby's row in the player's config, build an icon
 * through Icon, tap it, and wait for the dialog or scene that follows. The reward is measured as
 * the difference between two calls of Paid. The last test leaves the lobby and checks icons tied
 * to one car or one saga mission.
 */
using Qv.Client.App;
using Qv.Client.Composition;
using Qv.Client.Social;
using Qv.Client.Social.CommunityHub;
using Qv.Client.Social.Replays;
using Qv.Client.Social.VideoPlacement;
using Qv.Client.Tests.Content;
using Qv.Client.Tests.Garage;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Social;

/// <summary>The video icons of the menus: which video they show, their bubble and highlight, and the watch reward paid once.</summary>
public sealed class VideoPlacementTests
{
    static readonly LogicGlobalVideoPlayerInfoId LobbyVideo = LogicGlobalVideoPlayerInfoId.FromString("video_lobby_tv")!;


    /// <summary>
    /// Single throws if the row is missing or doubled. The row is the world's own config object, so
    /// what a test writes to it is what the icon reads.
    /// </summary>
    static LogicGlobalVideoPlayerInfo Row(ClassicWorld world) => world.Player.GameConfig.GlobalVideoPlayerInfos.Values.Single(r => Equals(r.Id, LobbyVideo));

    static GlobalVideoPlayerIcon Icon(ClassicWorld world)
    {
        // Two frames let the new icon read its row and settle before a test looks at it.
        GlobalVideoPlayerIcon icon = GlobalVideoPlayerIcon.Build(GarageLobby.Canvas(world), IconLocation.MainMenu, new(0.5f, 0.5f), default);
        world.Host.StepFrames(2);
        return icon;
    }


    // What the player has been paid for watching: battle-pass experience, or its amount in coins without a season.
    static int Paid(PlayerModel player) => player.Inventory.NumCoins + player.InApps.GetBattlePassExperience(player);

    /// <summary>
    /// One case of the icon test. The fields up to Claimed are set up in the world, and the rest
    /// are what the icon must then show. Asked is null where no thumbnail may be requested.
    /// </summary>
    public sealed record Look(bool Enabled, IconClickResult Click, string Url, string Thumbnail, string BubbleKey, bool Claimed,
        bool Shown, bool Highlight, bool LinkMark, bool Bubble, string? Asked);

    /// <summary>
    /// The highlight needs an unclaimed video; the bubble needs that and a text key as well. A
    /// watch address given as thumbnail is turned into a picture address by its own v value, so
    /// v=abc asks for the picture under vi/abc, although the video itself is v=jump_pads.
    /// </summary>
    public static TheoryData<string, Look> Looks => new()
    {
        // enabled, click, URL, thumbnail, bubble key, claimed before: shown, highlight, link mark, bubble, thumbnail asked for
        { "no active row hides the icon", new(false, IconClickResult.TakeToTV, "", "", "video_bubble_lobby", false, false, false, false, false, null) },
        { "a link row without its address is not shown", new(true, IconClickResult.TakeToYoutube, "", "", "video_bubble_lobby", false, false, false, false, false, null) },
        { "a watch address stands for the thumbnail of its id", new(true, IconClickResult.TakeToYoutube, "qv://videos/watch?v=jump_pads",
            "qv://videos/watch?v=abc", "video_bubble_lobby", false, true, true, true, true, "qv://pictures/vi/abc/mqdefault.jpg") },
        { "our channel: no mark of a link that leaves the screen", new(true, IconClickResult.TakeToTV, "", "qv://pictures/news/a",
            "video_bubble_lobby", false, true, true, false, true, "qv://pictures/news/a") },
        { "a claimed video: no highlight, no bubble", new(true, IconClickResult.TakeToTV, "", "", "video_bubble_lobby", true, true, false, false, false, null) },
        { "no bubble text: no bubble", new(true, IconClickResult.TakeToTV, "", "", "", false, true, true, false, false, null) },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void The_icon_shows_its_video_highlight_mark_and_bubble(string name, Look c)
    {
        using ClassicWorld world = HubWorld.Menu();
        LogicGlobalVideoPlayerInfo row = Row(world);
        (row.Enabled, row.IconClickResult, row.URL, row.ThumbnailURL, row.SpeechBubbleId) = (c.Enabled, c.Click, c.Url, c.Thumbnail, c.BubbleKey);
        // The claim runs as a player action before the icon is built, so the icon meets the video
        // as already paid.
        if (c.Claimed)
            UserStateManager.Require().ExecuteAction(new PlayerClaimVideoPlacementReward(row));

        GlobalVideoPlayerIcon icon = Icon(world);
        // The case name is passed as the message, so a failure tells which row of the table broke.
        Assert.True(c.Shown == icon.Object.ActiveSelf, name);
        // A hidden icon has nothing more to check, so its case ends here.
        if (!c.Shown)
            return;
        Assert.True((c.Highlight, c.LinkMark, c.Bubble) == (icon._highlight!.ActiveSelf, icon._externalLinkImage!.ActiveSelf, icon._speechBubble!.Object.ActiveSelf), name);
        Assert.Equal(c.Asked, icon.ThumbnailRequested);
        if (c.Bubble)
            Assert.Equal("看看本周的决赛！", icon._speechBubble._text!.Text);
        // Without an address the picture shows at once; with one it shows once the download ends, even a failed one.
        HubWorld.WaitReal(world, () => icon._thumbnailImage!.Object.ActiveSelf && !icon._staticImage!.ActiveSelf, name + ": the thumbnail");
    }

    [Fact]
    public void Our_channel_opens_in_the_hub_and_pays_once_however_often_it_is_tapped()
    {
        using ClassicWorld world = HubWorld.Menu();
        GlobalVideoPlayerIcon icon = Icon(world);
        Assert.True(icon._highlight!.ActiveSelf);
        // The player may already hold coins or experience, so only the difference from this value
        // counts as reward.
        int before = Paid(world.Player);

        // No frame passes between the two taps, so the second arrives before the hub has opened.
        // Still only one reward of 100 is paid.
        icon.OnClick();
        icon.OnClick();
        world.WaitUntilLoaded(() => QVDialogManager.Instance?.GetCurrentDialog() is CommunityHubMenuDialog { Tab: CommunityHubTab.Social }, "the hub on its videos");
        Assert.Equal(100, Paid(world.Player) - before);
        Assert.Contains(LobbyVideo, world.Player.Social.VideoPlacementContentsViewed!);
        Assert.False(icon._highlight.ActiveSelf || icon._speechBubble!.Object.ActiveSelf);
    }

    [Fact]
    public void With_the_channel_switched_off_the_menus_are_loaded_again_with_the_link_to_the_hub()
    {
        using ClassicWorld world = HubWorld.Menu();
        world.Player.GameConfig.CommunityHubSettings.EnableQVTV = false;
        GlobalVideoPlayerIcon icon = Icon(world);
        icon.OnClick();
        // Read before another frame runs: the link must be stored by the tap itself, because the
        // menus that load later take their direction from it.
        Assert.Equal(CommunityHubTab.Social, RuntimeSettings.Require().CommunityHubDeepLink);
        // The reloaded menus follow the link into the hub (which, with its channel off, shows its news).
        world.WaitUntilLoaded(() => QVDialogManager.Instance?.GetCurrentDialog() is CommunityHubMenuDialog, "the hub");
        // The link is used up on arrival. If it stayed set, the next load of the menus would be
        // sent to the hub again.
        Assert.Equal(CommunityHubTab.None, RuntimeSettings.Require().CommunityHubDeepLink);
        Assert.Contains(LobbyVideo, world.Player.Social.VideoPlacementContentsViewed!);
    }

    [Fact]
    public void A_video_is_paid_only_once_the_player_goes_on_from_the_confirmation_and_then_plays()
    {
        using ClassicWorld world = HubWorld.Menu();
        LogicGlobalVideoPlayerInfo row = Row(world);
        (row.IconClickResult, row.URL) = (IconClickResult.TakeToYoutube, "qv://videos/watch?v=jump_pads");
        GlobalVideoPlayerIcon icon = Icon(world);
        int before = Paid(world.Player);

        icon.OnClick();
        world.WaitUntilLoaded(() => QVDialogManager.Instance?.GetCurrentDialog() is ExternalAppConfirmationDialog, "the confirmation");
        var confirm = (ExternalAppConfirmationDialog)QVDialogManager.Instance!.GetCurrentDialog()!;
        Assert.Equal("该视频将在视频站打开", confirm.BodyText);
        // Being asked is not yet watching, so the open confirmation must not have paid anything.
        Assert.Equal(0, Paid(world.Player) - before);

        confirm.YesButton!.Click();
        // The reward comes with the click itself, before the replay scene has loaded.
        Assert.Equal(100, Paid(world.Player) - before);
        world.WaitUntilLoaded(() => world.World.ActiveScene.Name == ReplayScene.Name, "the video playing");
    }

    [Fact]
    public void A_video_whose_address_went_missing_logs_and_neither_asks_nor_pays()
    {
        using ClassicWorld world = HubWorld.Menu();
        LogicGlobalVideoPlayerInfo row = Row(world);
        (row.IconClickResult, row.URL) = (IconClickResult.TakeToYoutube, "qv://videos/watch?v=jump_pads");
        GlobalVideoPlayerIcon icon = Icon(world);
        // The address is cleared only after the icon was built with one. A link row that starts
        // without an address hides its icon, and there would be nothing to tap.
        row.URL = "";
        using var log = new LogCapture();
        icon.OnClick();
        // The frames give a dialog the time to appear, so that finding none below means something.
        world.Host.StepFrames(5);
        Assert.Contains("Trying to open video 'video_lobby_tv' but the URL hasn't been set!", log.Warnings);
        Assert.Null(QVDialogManager.Instance!.GetCurrentDialog());
        // The list can still be null for a player who has viewed nothing, which counts as empty
        // here.
        Assert.Empty(world.Player.Social.VideoPlacementContentsViewed ?? []);
    }

    [Fact]
    public void The_old_popup_kind_pays_at_once_and_its_continue_pays_nothing_more()
    {
        using ClassicWorld world = HubWorld.Menu();
        LogicGlobalVideoPlayerInfo row = Row(world);
        (row.IconClickResult, row.URL) = (IconClickResult.VideoPopup, "qv://videos/watch?v=jump_pads");
        GlobalVideoPlayerIcon icon = Icon(world);
        int before = Paid(world.Player);
        using var log = new LogCapture();

        icon.OnClick();
        // The kind is reported as an error but still works: the tap pays at once and the
        // confirmation follows.
        Assert.Contains("VideoPopup is obsolete! Change IconClickResult into something else.", log.Errors);
        Assert.Equal(100, Paid(world.Player) - before);
        world.WaitUntilLoaded(() => QVDialogManager.Instance?.GetCurrentDialog() is ExternalAppConfirmationDialog, "the confirmation");
        ((ExternalAppConfirmationDialog)QVDialogManager.Instance!.GetCurrentDialog()!).YesButton!.Click();
        // The reward was already claimed by the tap, so going on from the confirmation leaves the
        // difference at 100.
        Assert.Equal(100, Paid(world.Player) - before);
    }

    [Fact]
    public void The_icons_of_a_car_and_of_a_saga_mission_show_only_their_own_video()
    {
        using ClassicWorld world = HubWorld.Menu();
        SceneObject canvas = GarageLobby.Canvas(world);
        GlobalVideoPlayerIcon car = GlobalVideoPlayerIcon.Build(canvas, IconLocation.CarUpgradeMenu, new(0.5f, 0.5f), default);
        GlobalVideoPlayerIcon saga = GlobalVideoPlayerIcon.Build(canvas, IconLocation.SagaMapMissionScreen, new(0.5f, 0.5f), default);
        world.Host.StepFrames(2);
        // They wait for their screen.
        Assert.False(car.Object.ActiveSelf || saga.Object.ActiveSelf);

        // Setup takes the mission first and the car second, and each icon passes null for the one
        // it does not use.
        car.Setup(null, LogicCarId.FromString("car1"));
        saga.Setup(LogicSagaMissionId.FromString("saga_m02"), null);
        // This car and this mission have no video of their own, so both icons stay hidden instead
        // of borrowing another's.
        Assert.False(car.Object.ActiveSelf || saga.Object.ActiveSelf);
        car.Setup(null, LogicCarId.FromString("car19"));
        saga.Setup(LogicSagaMissionId.FromString("saga_m01"), null);
        // The second Setup replaces the first on the same icons, so one icon can serve a screen
        // whose car or mission changes.
        Assert.Equal(("video_car19_upgrade", "video_saga_m01"), (car.VideoInfo?.Id?.ToString(), saga.VideoInfo?.Id?.ToString()));
        Assert.True(car.Object.ActiveSelf && saga.Object.ActiveSelf);
    }
}
