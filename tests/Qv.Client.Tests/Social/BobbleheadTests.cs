/*
 * Opens the older main screen and drives its bobblehead through the controller, the head's spring,
 * the cap and the speech bubble. MainScreen returns as soon as the figure counts as shown, which
 * can be before its entry swing ends, so tests that need it at rest wait for that themselves.
 * Swings, springs and scaling advance with stepped frames: state read right after a call shows its
 * immediate effect, and the end of an animation has to be stepped to.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Composition;
using Qv.Client.Screens.MainMenu;
using Qv.Client.Social.Bobblehead;
using Qv.Client.Social.CommunityHub;
using Qv.Client.Tests.Content;
using Qv.Client.Tests.Garage;
using Qv.Client.Tests.Modes;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Client.Composition.Showcase;

namespace Qv.Client.Tests.Social;

/// <summary>The older main screen's bobblehead: its swing and wobble, its head, its cap and the promotion in its bubble.</summary>
public sealed class BobbleheadTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it, which also ends the menu and the
    /// figure.
    /// </summary>
    static (ClassicWorld World, MainMenu Menu, BobbleheadController Figure) MainScreen()
    {
        var world = new ClassicWorld(managers: GameManagers.DeepLinks);
        GarageLobby.Open(world);
        MainMenu menu = MainMenuShowcase.Open(world.World.ActiveScene);
        BobbleheadController figure = menu._bobbleheadController!;
        Assert.True(world.StepUntil(() => !figure.isHidden(), 300), "the main screen entered");
        return (world, menu, figure);
    }

    /// <summary>
    /// Sets two text keys and the first button only. The second button and the video are left out,
    /// and the bubble must hide what it has no content for.
    /// </summary>
    static PromotionItem Promotion(bool dismissable, Action? onFirst = null) => PromotionItem.ItemWithAction(item =>
    {
        item.textKeys = ["bobblehead_promo_videos", "bobblehead_promo_watch_hint"];
        item.btn1TextKey = "bobblehead_promo_watch";
        item.btn1Delegate = _ => onFirst?.Invoke();
        item.dismissable = dismissable;
    });

    [Fact]
    public void Entering_the_screen_swings_the_figure_in_and_it_then_wobbles_five_degrees_each_way_once_a_second()
    {
        (ClassicWorld world, _, BobbleheadController figure) = MainScreen();
        using (world)
        {
            // The wobble is measured after the entry swing, whose wider angles would spoil the
            // minimum and maximum.
            world.StepUntil(() => !figure.Swinging, 100);
            // With a straight curve the angle rises evenly from -5 to 5 degrees and then jumps
            // back, which makes the cycles easy to count.
            figure.wobbleCurve = Curve.Linear(0f, 0f, 1f, 1f);
            var body = new List<float>();
            var hand = new List<float>();
            for (int i = 0; i < 75; i++)
            {
                world.Host.StepFrame();
                body.Add(figure.BodyAngle);
                hand.Add(figure.HandAngle);
            }
            Assert.True(figure.Wobbling);
            Assert.InRange(body.Min(), -5.01f, -4.5f);
            Assert.InRange(body.Max(), 4.5f, 5.01f);
            // The hand moves against the body: their sum stays at the two rest angles' sum.
            Assert.All(body.Zip(hand), pair => Assert.Equal(0f, pair.First + pair.Second, 3));
            // An even rise never drops, so a fall of more than 5 degrees between two frames marks
            // the start of a new cycle. The 75 frames must contain exactly one.
            Assert.Equal(1, body.Zip(body.Skip(1)).Count(step => step.Second < step.First - 5f));
        }
    }

    [Fact]
    public void Hiding_swings_the_figure_out_once_and_a_second_hide_only_shows_the_logo()
    {
        (ClassicWorld world, _, BobbleheadController figure) = MainScreen();
        using (world)
        {
            figure.Hide();
            // The figure counts as hidden from the moment the swing out begins, while its object
            // stays active until the swing ends.
            Assert.True(figure.isHidden() && figure.Swinging && !figure.Wobbling);
            Assert.True(world.StepUntil(() => !figure.Object.ActiveSelf, 100), "swung out");
            Assert.Equal(figure._startRotation, figure.BodyAngle, 3);
            // Hides the logo by hand, so that seeing it again proves the second Hide restored it
            // without starting another swing.
            figure.HideLogo();
            figure.Hide();
            Assert.True(figure.logo!.ActiveSelf);
            Assert.False(figure.Swinging || figure.Object.ActiveSelf);
        }
    }

    [Fact]
    public void A_touch_pushes_the_head_up_and_away_and_its_spring_brings_it_back()
    {
        (ClassicWorld world, _, BobbleheadController figure) = MainScreen();
        using (world)
        {
            figure.HeadTouched();
            // Read before any frame is stepped, so the spring has not yet slowed the push.
            Vector2 push = figure.head!.Velocity;
            Assert.Equal(BobbleheadController.HeadImpulse, push.Length(), 3);
            float angle = MathF.Atan2(push.Y, push.X) * 180f / MathF.PI;
            // Between -90 and -36 degrees Y is negative and X is not, so the push never goes
            // towards the other side.
            Assert.InRange(angle, -90f, -36f);
            world.Host.StepFrames(3);
            Assert.NotEqual(Vector2.Zero, figure.head.Offset);
            // Waits for exactly zero: the spring has to settle on the rest position, not just come
            // close to it.
            Assert.True(world.StepUntil(() => figure.head.Offset == Vector2.Zero, 600), "the head back at rest");
        }
    }

    /// <summary>
    /// Zero is a special case: it leaves the cap with the date it is built with. The other values
    /// are days added to the current time.
    /// </summary>
    public static TheoryData<string, int, bool> CapDates => new()
    {
        { "the cap's own date, long past", 0, false },
        { "a day still to come", 1, true },
        { "just past", -1, false },
    };

    [Theory]
    [MemberData(nameof(CapDates))]
    public void The_cap_hides_itself_once_its_date_has_come(string name, int daysFromNow, bool shown)
    {
        using var world = new ClassicWorld(managers: GameManagers.DeepLinks);
        GarageLobby.Open(world);
        SceneObject canvas = GarageLobby.Canvas(world);
        SceneObject holder = world.World.CreateObject("Cap", canvas.Transform);
        // The holder is inactive while the cap is added, so that the date can be set before the
        // cap first checks it. Activating the holder below triggers that check.
        holder.SetActive(false);
        BobbleHeadCap cap = holder.AddComponent<BobbleHeadCap>();
        // Takes the time from the game's own time manager, so that a day ahead or behind does not
        // hinge on a second clock.
        DateTime now = GameManager.Require().TimeManager.GetServerOrDeviceTime();
        if (daysFromNow != 0)
            cap.stopShowingCap = now.AddDays(daysFromNow);
        holder.SetActive(true);
        Assert.True(shown == holder.ActiveSelf, name);
    }

    [Fact]
    public void A_promotion_covers_the_play_button_until_its_bubble_scales_out_in_half_a_second()
    {
        (ClassicWorld world, MainMenu menu, BobbleheadController figure) = MainScreen();
        using (world)
        {
            BobbleheadBubble bubble = figure._bubble!;
            int watched = 0;
            bubble.Refresh(Promotion(dismissable: false, () => watched++));
            // The menu's buttons and logo go at once, before the bubble has finished scaling in.
            Assert.False(menu.playButton!.ActiveSelf || menu.garageButton!.ActiveSelf || menu.logo!.ActiveSelf);
            // With no replacement strings, each text key adds its own line, ended by a line break.
            Assert.Equal("社区有新视频了！\n点一下视频就能观看。\n", bubble.textElement!.Text);
            // The buttons wait for the scale-in.
            Assert.False(bubble.button1!.ActiveSelf);
            Assert.True(world.StepUntil(() => bubble.SetupDone, 120), "set up after the scale-in");
            Assert.True(bubble.button1.ActiveSelf && !bubble.button2!.ActiveSelf && !bubble.replayImage!.ActiveSelf);
            Assert.Equal("观看", bubble.button1Text!.Text);
            bubble.Btn1Selected();
            Assert.Equal(1, watched);

            // Not dismissable: the dismiss button neither answers nor hides the figure.
            Assert.False(bubble.dismissButton!.Interactable);
            // Calls the handler directly, past the disabled button, so the figure itself must
            // refuse as well.
            figure.DismissSelected();
            Assert.False(figure.isHidden());

            bubble.Hide();
            // The menu comes back when hiding starts and does not wait for the bubble to be gone.
            Assert.True(menu.playButton.ActiveSelf && menu.garageButton.ActiveSelf && menu.logo.ActiveSelf);
            Clock clock = world.World.Clock;
            float start = clock.Time;
            Assert.True(world.StepUntil(() => bubble.IsDestroyed, 120), "the bubble gone");
            // The range around half a second allows for whole frames at either end.
            Assert.InRange(clock.Time - start, 0.45f, 0.6f);
        }
    }

    [Fact]
    public void A_dismissable_promotion_with_a_video_shows_it_and_its_dismiss_hides_the_figure()
    {
        (ClassicWorld world, _, BobbleheadController figure) = MainScreen();
        using (world)
        {
            BobbleheadBubble bubble = figure._bubble!;
            using (var log = new LogCapture())
            {
                // Nothing has been given to the bubble yet, so setting it up must warn and return
                // instead of failing on the missing item.
                bubble.SetupItems();
                Assert.Contains("SetupItems called while item is null!", log.Warnings);
            }
            PromotionItem item = Promotion(dismissable: true);
            item.loadedVideo = new ReplayVideo { title = "黄昏决赛", videoURL = "qv://videos/watch?v=dusk_final" };
            item.promotionItemDescriptionReplaceStrings = ["x"];
            bubble.Refresh(item);
            Assert.True(world.StepUntil(() => bubble.SetupDone, 120), "set up");
            Assert.True(bubble.replayImage!.ActiveSelf);
            Assert.Equal("黄昏决赛", bubble.replayText!.Text);
            // With replacement strings only the first key is shown, formatted.
            Assert.Equal("社区有新视频了！", bubble.textElement!.Text);
            // Goes through the button, so it also proves that a dismissable item leaves it enabled
            // and wired to both the figure and the bubble.
            bubble.dismissButton!.Click();
            Assert.True(figure.isHidden() && bubble.Hiding);
        }
    }
}
