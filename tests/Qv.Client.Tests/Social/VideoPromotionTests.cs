/*
 * Runs the real popup routine of GenericRemoteOfferChecker inside a menu world and looks at what
 * MenuHandler then holds as its current popup. Promo builds the promotion, the checker runs the
 * routine over the following frames, and each test waits for the popup or for the routine's end
 * before it checks the result. The cases cover the choice of language, a thumbnail that cannot be
 * fetched, and the click that starts the video.
 */
using Qv.Client.App;
using Qv.Client.Composition;
using Qv.Client.Shop;
using Qv.Client.Social.CommunityHub;
using Qv.Client.Tests.Garage;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Social;

/// <summary>The video promotion popup: shown only with its thumbnail, in the player's language or English.</summary>
public sealed class VideoPromotionTests
{


    /// <summary>
    /// Each description is its title plus "!", so a test can work out the expected description from
    /// the expected title alone.
    /// </summary>
    static RemoteYoutubePromo Promo(string videoId, params (string Language, string Title)[] titles)
    {
        var promo = new RemoteYoutubePromo { videoId = videoId, theme = "racing" };
        foreach ((string language, string title) in titles)
        {
            promo.titles[language] = title;
            promo.descriptions[language] = title + "!";
        }
        return promo;
    }

    /// <summary>
    /// Each row holds the case's name, the titles on offer and the title expected. The player's
    /// language here is Simplified Chinese: with "Final" and "决赛" on offer the popup takes "决赛",
    /// while with English and German it falls back to "Final".
    /// </summary>
    public static TheoryData<string, (string, string)[], string> Languages => new()
    {
        { "the player's language", [("english", "Final"), ("chinesesimplified", "决赛")], "决赛" },
        { "English when the player's is missing", [("english", "Final"), ("german", "Finale")], "Final" },
        { "nothing when neither is there", [("german", "Finale")], "" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_popup_shows_the_promotion_once_its_thumbnail_has_arrived(string name, (string, string)[] titles, string shown)
    {
        using ClassicWorld world = HubWorld.Menu();
        GenericRemoteOfferChecker checker = world.World.FindComponent<GenericRemoteOfferChecker>()!;
        checker.StartRoutine(checker.ShowYoutubePromotionPopup(Promo("dusk_final", titles)));
        HubWorld.WaitReal(world, () => MenuHandler.Instance?.CurrentPopup is Popup { Object.ActiveSelf: true }, name + ": the popup");
        YoutubeVideoPromo content = MenuHandler.Instance!.CurrentPopup!.Object.GetComponentInChildren<YoutubeVideoPromo>()!;
        world.Host.StepFrames(2);
        Assert.True(content.fetcher!.fetchSucceeded, name);
        Assert.Equal((shown, shown.Length == 0 ? "" : shown + "!"), (content.titleText!.Text, content.descriptionText!.Text));
        // The promotion's look shows its decorations.
        Assert.True(content.themeContents.Single().content!.ActiveSelf, name);
    }

    [Fact]
    public void Without_a_thumbnail_the_popup_is_dropped_and_watching_marks_the_video_seen()
    {
        using ClassicWorld world = HubWorld.Menu();
        GenericRemoteOfferChecker checker = world.World.FindComponent<GenericRemoteOfferChecker>()!;
        // An id that is not one of our videos has no thumbnail.
        Qv.Engine.Time.Routine failed = checker.StartRoutine(checker.ShowYoutubePromotionPopup(Promo("../x", ("english", "x"))));
        // A dropped promotion brings up no popup to wait for, so the wait is on the routine
        // itself.
        HubWorld.WaitReal(world, () => !failed.IsRunning, "the failed download");
        world.Host.StepFrames(2);
        Assert.Null(MenuHandler.Instance!.CurrentPopup);
        Assert.Null(world.World.FindComponent<YoutubeVideoPromo>());

        // The same checker is used again, so this also shows that a failed promotion does not
        // block the next one.
        checker.StartRoutine(checker.ShowYoutubePromotionPopup(Promo("dusk_final", ("english", "Final"))));
        HubWorld.WaitReal(world, () => MenuHandler.Instance?.CurrentPopup is Popup { Object.ActiveSelf: true }, "the popup");
        ((Popup)MenuHandler.Instance.CurrentPopup!).OnButton1Click();
        // The click itself must record the id, as this is checked before the wait for the replay
        // scene.
        Assert.Contains("dusk_final", world.Player.Tutorial.GetSeenGuideItems());
        world.WaitUntilLoaded(() => world.World.ActiveScene.Name == Qv.Client.Social.Replays.ReplayScene.Name, "the video playing");
    }
}
