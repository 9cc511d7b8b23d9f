/*
 * Loads a match without a session, opens its game-over panel by hand and slides two bars in beside
 * it, then compares the rectangles the layout gives them. The one test goes through two states of
 * the same replay bar: first with an empty content text and only a description, then with both.
 * Rectangles are read only after frames have been stepped, since the slides and the layout need
 * them.
 */
using Qv.Client.Match;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Slider = Qv.Client.Match.Slider;

namespace Qv.Client.Tests.Modes;

/// <summary>Where the classic end screen puts its replay bar, its one line and what shows around it.</summary>
public sealed class ReplayBarLayoutTests
{
    /// <summary>
    /// The null-forgiving marks check nothing at run time: a missing object or one without a
    /// RectLayout throws here and fails the test.
    /// </summary>
    static Rect RectOf(SceneObject? o) => o!.GetComponent<RectLayout>()!.Rect;

    [Fact]
    public void The_replay_bar_shows_its_line_in_its_middle_clear_of_the_end_panel_and_the_prize_bar()
    {
        using var world = new ClassicWorld(session: false);
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true);
        SliderPanel sliders = world.Ui.panelSliders!.GetComponent<SliderPanel>()!;
        SceneObject overObject = world.Ui.panelGameOverMenu!;
        GameOverPanel over = overObject.GetComponent<GameOverPanel>()!;
        overObject.SetActive(true);
        // No ad network here: the panel is kept from hiding the two ad buttons again.
        over.Enabled = false;
        // Both ad buttons are turned on before the row is laid out, so the overlap checks below
        // cover the fullest row.
        over.buttonAdObj!.SetActive(true);
        over.buttonCoinShowerObj!.SetActive(true);
        over.LayOutAdRow();
        Slider replay = sliders.viewReplayBar!;
        // The first text is the content and the second the description, so this bar has a
        // description alone.
        replay.Init("", "观看回放", null);
        sliders.winPrizesBar!.Init("赢取奖品", "", null);
        sliders.RunSlideAction(new SliderPanel.SlideAction(replay, SliderPanel.Animations.slideInFromLeft, 0f, sliders.position1));
        sliders.RunSlideAction(new SliderPanel.SlideAction(sliders.winPrizesBar, SliderPanel.Animations.slideInFromLeft, 0f, sliders.position2));
        world.Host.StepFrames(3);

        Rect bar = RectOf(replay.Object);
        Rect line = RectOf(replay.descriptionTextObj);
        // Less than one unit between the two middles counts as centered.
        Assert.True(Math.Abs(line.Center.Y - bar.Center.Y) < 1f, $"the line's middle {line.Center.Y} is the bar's {bar.Center.Y}");
        Assert.Equal(replay.contentTextObj!.GetComponent<UIText>()!.FontSize, replay.descriptionTextObj!.GetComponent<UIText>()!.FontSize);
        (string Name, Rect Rect)[] around =
        [
            ("win prizes bar", RectOf(sliders.winPrizesBar.Object)),
            ("watch-ad button", RectOf(over.buttonAdObj)),
            ("coin-shower button", RectOf(over.buttonCoinShowerObj)),
            ("end buttons", RectOf(over.buttonPanelObj)),
        ];
        // This loop compares the replay bar with its neighbours only, so the two ad buttons are
        // checked against each other afterwards.
        foreach ((string name, Rect rect) in around)
            Assert.False(bar.Overlaps(rect), $"the replay bar {bar} overlaps the {name} {rect}");
        Assert.False(RectOf(over.buttonAdObj).Overlaps(RectOf(over.buttonCoinShowerObj)), "the two ad buttons overlap");

        // The same bar with a content line again puts its description back under it.
        replay.Object.SetActive(false);
        replay.Init("观看回放", "+10", null);
        replay.Object.SetActive(true);
        world.Host.StepFrames(2);
        // Abs drops the sign, so only the distance counts: centers 25 apart pass, 15 apart fail.
        float below = RectOf(replay.descriptionTextObj).Center.Y - RectOf(replay.contentTextObj).Center.Y;
        Assert.True(Math.Abs(below) > 20f, $"the description sits {below} from the content, not under it");
        Assert.True(replay.descriptionTextObj.GetComponent<UIText>()!.FontSize < replay.contentTextObj.GetComponent<UIText>()!.FontSize);
    }
}
