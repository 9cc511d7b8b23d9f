/*
 * Runs the daily mission card through a whole visit in a started game: first with recording off,
 * then with it on, through the swap of its two replay cards to closing. A clip by another player
 * is put into the in-process server's store beforehand, so the featured card can find it by
 * mission. Searching and loading take real time, so those steps wait with StepReal, while fixed
 * frame counts serve where nothing has to arrive. The phases share one card and depend on their
 * order.
 */
using System.Diagnostics;
using System.Numerics;
using Qv.Backend.Video;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Content;
using Qv.Client.Screens.Calendar;
using Qv.Client.Screens.Missions;
using Qv.Client.Services.Video;
using Qv.Client.Social.Replays;
using Qv.Client.Tests.App;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Social;

/// <summary>The calendar's mission card with its replay cards, in the started game against its in-process server.</summary>
public sealed class MissionCardReplayTests
{
    /// <summary>
    /// The menu is initialized before a calendar is shown, and one frame is stepped so that the
    /// game has run once with it open.
    /// </summary>
    static CalendarMenu OpenCalendar(StartupWorld game)
    {
        SceneObject root = game.Host.World.CreateObject("Calendar");
        root.AddComponent<RectLayout>().Stretch();
        CalendarMenu menu = root.AddComponent<CalendarMenu>();
        menu.Initialize();
        menu.ShowEventCalendar(false);
        game.Host.StepFrame();
        return menu;
    }

    /// <summary>
    /// Steps frames until the condition holds, for at most 30 seconds of real time. The short sleep
    /// lets work on other threads move on between frames. The condition is evaluated once more at
    /// the end, so it must still be true then and should have no side effects.
    /// </summary>
    static void StepReal(StartupWorld game, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            game.Host.StepFrame();
            Thread.Sleep(1);
        }
        Assert.True(condition(), "waited in vain for " + what);
    }

    /// <summary>
    /// Checks the cards as a pair: the one in front has glow and light, the other neither. The
    /// light must be fully opaque while its sprite's fill is fully transparent, so that it doesn't
    /// cover the picture.
    /// </summary>
    static void AssertInFront(ReplayCard front, ReplayCard behind)
    {
        Assert.True(front.glow!.ActiveSelf && front.lightEffect!.ActiveSelf, front.Object.Name + " in front shows its glow and light");
        Assert.False(behind.glow!.ActiveSelf || behind.lightEffect!.ActiveSelf, behind.Object.Name + " behind shows neither");
        UIImage light = front.lightEffect.GetComponent<UIImage>()!;
        Assert.Equal(1f, light.Color.A, 3);
        Assert.Equal(0f, light.Sprite!.Fill.A, 3);
    }

    [Fact]
    public void With_recording_on_todays_card_shows_another_players_replay_beside_it_and_closing_puts_both_away()
    {
        using var game = new StartupWorld();
        game.RunStartup();
        // The date comes from the game's clock, not from the device directly, so that it fits the
        // day the mission manager works with.
        DateTime today = GameManager.Require().GetServerOrDeviceTime().Date;
        RuntimeMission mission = MissionManager.Require().GetDailyMission(today, CalendarType.SuperStar)!;
        var pictures = Enumerable.Range(0, 4).Select(i => Png.Encode(new Image(16, 9))).ToList();
        // The metadata carries the mission's id, which ties the clip to this mission. The four
        // blank 16 by 9 pictures only have to form a playable clip.
        var clip = new VideoClip(30f, 16, 9, new EveryplayMetadata { missionId = mission.MissionID, missionCompleted = true }.ToDictionary(), pictures);
        game.Online.OfflineServer!.Server.Videos.Store.Add(EntityId.FromRaw(77), "飞天蓝轮子王", "回放", clip, clip.ToBytes(), MetaTime.FromDateTime(DateTime.UtcNow));

        // Recording off: no replay cards and no searches.
        CalendarMenu menu = OpenCalendar(game);
        DailyMissionCard card = menu.dailyCalendar!.dailyMissionCard!;
        // Thirty frames leave time for a search to start, so an empty list afterwards means that
        // none delivered anything.
        card.OpenDailyMissionCard(mission);
        game.Host.StepFrames(30);
        Assert.False(card.replayCardRecord!.Object.ActiveSelf);
        Assert.Empty(card.replayCardFeatured!.SavedReplays);
        Assert.False(card.switchButton!.ActiveSelf);
        card.CloseDailyMissionCard();
        game.Host.StepFrames(30);

        // The recorder captures what is drawn: the screen is drawn in software from now on.
        game.Screen.Rasterize = true;
        game.Host.World.GetSystem<SettingsStore>()!.SetInt(VideoRecordingManager.RecordMatchesKey, 1);
        Assert.True(ResourceManagerMono.IsVideoRecordingEnabled());
        // A fixed value takes chance out of the card's random choice.
        card.replayCardFeatured.Random = () => 1f;
        card.OpenDailyMissionCard(mission);
        Assert.True(card.replayCardRecord.Object.ActiveSelf && card.switchButton.ActiveSelf);
        StepReal(game, () => card.replayCardFeatured.CanPlay, "the featured replay");
        Assert.Equal("飞天蓝轮子王", card.replayCardFeatured.recordHolder!.Text);
        Assert.Equal(mission.MissionID, card.replayCardRecord.SelectedReplay);

        // The swap waits for the cards to be in, brings the card behind to the front and ignores a second press while it runs.
        StepReal(game, () => !card.replayCardRecord.IsSliding && !card.replayCardFeatured.IsSliding, "the cards in");
        // Places are read only after both cards have stopped sliding; read earlier, they would be
        // points on the way and the comparison after the swap would fail.
        Vector2 recordPlace = card.replayCardRecord.GetComponent<RectLayout>()!.AnchoredPosition;
        Vector2 featuredPlace = card.replayCardFeatured.GetComponent<RectLayout>()!.AnchoredPosition;
        int frontBefore = card.replayCardRecord.Transform.SiblingIndex;
        AssertInFront(card.replayCardRecord, card.replayCardFeatured);
        card.swapReplayCards();
        Assert.True(card.CardsAreMoving);
        // If this second call counted, the cards would change back and the order checked below
        // would be the old one.
        card.swapReplayCards();
        StepReal(game, () => !card.CardsAreMoving, "the swap");
        Assert.True(card.replayCardFeatured.Transform.SiblingIndex > card.replayCardRecord.Transform.SiblingIndex);
        // The swap is a full exchange: the featured card takes over the other's sibling index and
        // place, and the record card gets the featured one's place.
        Assert.Equal(frontBefore, card.replayCardFeatured.Transform.SiblingIndex);
        Assert.True(card.replayCardFeatured.glow!.ActiveSelf);
        Assert.False(card.replayCardRecord.glow!.ActiveSelf);
        Assert.Equal(recordPlace, card.replayCardFeatured.GetComponent<RectLayout>()!.AnchoredPosition);
        Assert.Equal(featuredPlace, card.replayCardRecord.GetComponent<RectLayout>()!.AnchoredPosition);
        // The card brought forward looks as the first one in front did: lit, its picture not washed out.
        AssertInFront(card.replayCardFeatured, card.replayCardRecord);

        card.CloseDailyMissionCard();
        // Put away means shrunk to scale 0. Only then are the selection, -1 for none, and the
        // hidden switch button checked.
        StepReal(game, () => card.replayCardFeatured.Transform.LocalScale.X == 0f && card.replayCardRecord.Transform.LocalScale.X == 0f, "both cards put away");
        Assert.Equal(-1, card.replayCardFeatured.SelectedReplay);
        Assert.False(card.switchButton.ActiveSelf);
    }
}
