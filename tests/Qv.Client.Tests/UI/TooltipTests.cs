/*
 * Tests tooltips from the long press on a control to the bubble's return to its manager. The
 * constructor builds a stretched area on its own canvas, and Control puts buttons with a tip
 * inside it. Press and Release move a simulated pointer, with positions given from the canvas
 * centre and y pointing up. Controls share one bubble owned by TooltipManager, which Shown reads.
 * Since showing, waiting and fading all depend on time, the tests step to either side of each
 * delay.
 */
using System.Numerics;
using Qv.Client.Tests.Content;
using Qv.Client.UI;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Tests.UI;

public sealed class TooltipTests : IDisposable
{
    readonly MenuWorld _menus = new(LogicMenuType.Arcade);
    readonly TooltipCanvasProxy _area;

    public TooltipTests()
    {
        _menus.Settle();
        World world = _menus.Host.World;
        world.AddSystem(new AssetStore(world, AssetStore.DefaultContentRoot));
        SceneObject canvas = world.CreateObject("TipCanvas");
        canvas.AddComponent<Canvas>().SortOrder = 50;
        SceneObject area = world.CreateObject("Area", canvas.Transform);
        area.AddComponent<RectLayout>().Stretch();
        // Invisible, but it gives the area a surface for the pointer to touch, which hiding every
        // tip relies on.
        area.AddComponent<UIImage>().Color = Qv.Engine.Rendering.Color.Clear;
        _area = area.AddComponent<TooltipCanvasProxy>();
        _menus.Host.StepFrame();
    }

    public void Dispose()
    {
        // The manager is reached through a static Instance, so it is removed here rather than left
        // for the next test. It may be null when no tip was ever shown.
        TooltipManager.Instance?.Object.Destroy();
        _area.Transform.Root.Object.Destroy();
        _menus.Dispose();
    }

    TooltipBehaviour Control(string name, Vector2 offset)
    {
        SceneObject control = _menus.Host.World.CreateObject(name, _area.Transform);
        control.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), new Vector2(120f, 60f), offset);
        control.AddComponent<UIImage>();
        control.AddComponent<Button>();
        TooltipBehaviour tip = control.AddComponent<TooltipBehaviour>();
        // Assigned before the first frame, because a behaviour that finds no area by then disables
        // itself.
        tip.canvasProxy = _area;
        tip.tipKey = "tip_power_ups";
        tip.titleKey = "tip_power_ups_title";
        _menus.Host.StepFrame();
        return tip;
    }

    // Canvas (1280 x 720) point to screen pixel.
    static Vector2 Screen(Vector2 fromCentre) => new(640f + fromCentre.X, 360f - fromCentre.Y);

    /// <summary>
    /// Moving and pressing take a frame each, so the control under the pointer is known before the
    /// button goes down.
    /// </summary>
    void Press(Vector2 at)
    {
        _menus.Keys.MovePointer(Screen(at));
        _menus.Host.StepFrame();
        _menus.Keys.PressPointer();
        _menus.Host.StepFrame();
    }

    void Release()
    {
        _menus.Keys.ReleasePointer();
        _menus.Host.StepFrame();
    }

    /// <summary>
    /// The bubble stays with the manager after it is hidden, so finding an instance is not enough:
    /// it must also be in use.
    /// </summary>
    Tooltip? Shown => TooltipManager.Instance?.GetTooltipInstance(TooltipManager.DefaultTemplateKey) is { IsInUse: true } tip ? tip : null;

    /// <summary>
    /// The rows fit this rule: within 50 of the middle on both axes, 50 included, the tip is
    /// centred above. Elsewhere the sign of y picks top or bottom and the sign of x picks left or
    /// right. So (-50, 50) is TopCenter, (50, 60) is BottomRight, and (-10, 300) is BottomLeft
    /// although its x is near the middle.
    /// </summary>
    [Theory]
    [InlineData(30, -40, TooltipPlacement.TopCenter)]
    [InlineData(-50, 50, TooltipPlacement.TopCenter)]
    [InlineData(-200, -300, TooltipPlacement.TopLeft)]
    [InlineData(200, -1, TooltipPlacement.TopRight)]
    [InlineData(-10, 300, TooltipPlacement.BottomLeft)]
    [InlineData(200, 300, TooltipPlacement.BottomRight)]
    [InlineData(50, 60, TooltipPlacement.BottomRight)]
    public void The_bubble_opens_towards_the_middle_of_the_area(float x, float y, TooltipPlacement expected)
    {
        Assert.Equal(expected, TooltipManager.CalculateTooltipPlacement(new Vector2(x, y)));
    }

    [Fact]
    public void A_long_press_shows_the_tip_above_the_control_and_a_release_hides_it_after_the_delays()
    {
        TooltipBehaviour tip = Control("Switch", new Vector2(-300f, -200f));

        Press(new Vector2(-300f, -200f));
        // Too short for a long press. The wait after the release shows that the started press was
        // dropped and does not fire late.
        _menus.Host.StepSeconds(0.3);
        Release();
        _menus.Host.StepSeconds(0.3);
        Assert.Null(Shown);

        Press(new Vector2(-300f, -200f));
        _menus.Host.StepSeconds(0.55);
        Tooltip shown = Assert.IsType<Tooltip>(Shown);
        Assert.True(tip.IsTipShown);
        Assert.Same(_area.Transform, shown.Transform.Parent);
        // The bubble now sits under the same parent as the control, so its position equals the
        // control's offset.
        Assert.Equal(new Vector2(-300f, -200f), shown.Rect.AnchoredPosition);
        Assert.Equal(Tooltip.PivotFor(TooltipPlacement.TopLeft), shown.content!.Pivot);
        // This test ensures no LocalizationManager, and the title shows its bare key.
        Assert.Equal("tip_power_ups_title", shown.titleText!.Text);

        Release();
        // Counted from the release: at 0.4 seconds the tip still waits at full alpha, at 0.8 it is
        // fading, and at 1.2 it is gone.
        _menus.Host.StepSeconds(0.4);
        Assert.Equal(1f, shown.GetComponent<CanvasGroup>()!.Alpha);
        _menus.Host.StepSeconds(0.4);
        Assert.True(shown.IsInUse);
        Assert.True(shown.GetComponent<CanvasGroup>()!.Alpha < 1f);
        _menus.Host.StepSeconds(0.4);
        Assert.False(shown.IsInUse);
        Assert.False(shown.Object.ActiveSelf);
        Assert.Same(TooltipManager.Instance!.Transform, shown.Transform.Parent);
    }

    [Fact]
    public void Sliding_off_counts_as_a_release_and_touching_the_area_hides_every_tip_at_once()
    {
        Control("Switch", new Vector2(100f, 100f));

        Press(new Vector2(100f, 100f));
        _menus.Host.StepSeconds(0.55);
        Assert.NotNull(Shown);
        // The pointer button stays down, so only leaving the control can start the hide.
        _menus.Keys.MovePointer(Screen(new Vector2(400f, -250f)));
        _menus.Host.StepSeconds(1.2);
        Assert.Null(Shown);
        Release();

        Press(new Vector2(100f, 100f));
        _menus.Host.StepSeconds(0.55);
        Release();
        // One frame after the release the tip is still waiting to fade, so its absence after the
        // next press comes from touching the area.
        Assert.NotNull(Shown);
        Press(new Vector2(400f, -250f));
        Assert.Null(Shown);
        Release();
    }

    [Fact]
    public void Two_controls_share_one_bubble_and_the_second_show_cancels_the_first_hide()
    {
        using var log = new LogCapture();
        TooltipBehaviour first = Control("First", new Vector2(-200f, 0f));
        TooltipBehaviour second = Control("Second", new Vector2(200f, 0f));

        // No pointer is used, and the tip still hides by itself later, so this call also starts
        // the delayed hide.
        first.ShowTooltip(true);
        Tooltip bubble = Assert.IsType<Tooltip>(Shown);
        _menus.Host.StepSeconds(0.4);
        second.ShowTooltip(true);
        Assert.Same(bubble, Shown);
        Assert.Equal(new Vector2(200f, 0f), bubble.Rect.AnchoredPosition);

        // The first show's hide would have ended by now; the second's runs its full delays.
        _menus.Host.StepSeconds(0.8);
        // Now 1.2 seconds after the first show but only 0.8 after the second. The last step brings
        // the second to 1.2 as well.
        Assert.Same(bubble, Shown);
        _menus.Host.StepSeconds(0.4);
        Assert.Null(Shown);

        TooltipManager.HideTooltipWDelay("NoSuchKey");
        Assert.Contains("Trying to hide a tooltip that no longer exists!", log.Warnings);
    }

    [Fact]
    public void A_tip_that_takes_a_value_is_formatted_and_a_second_key_adds_a_paragraph()
    {
        // Must exist before ComposeText, which turns the keys into the texts compared below.
        Qv.Client.App.SingletonBase<Qv.Client.Localization.LocalizationManager>.Ensure(_menus.Host.World.ActiveScene);
        TooltipBehaviour tip = Control("Buy", Vector2.Zero);
        tip.tipKey = "not_enough_x";
        // Itself a key: the sentence contains the translated word for it, not "coins".
        tip.tipVariable = "coins";
        tip.tipKey2 = "tip_power_ups";

        Assert.Equal("你的金币不够了。\n\n开启后，比赛中会有道具落入竞技场。", tip.ComposeText());

        tip.tipKey = "tip_ai_switch";
        // An empty second key adds no blank line. The value "coins" is still set but does not show
        // up in this tip's text.
        tip.tipKey2 = "";
        Assert.Equal("点击切换这一方由键盘前的玩家还是电脑驾驶。", tip.ComposeText());
    }

    [Fact]
    public void A_control_outside_any_tooltip_area_works_without_a_tip()
    {
        using var log = new LogCapture();
        SceneObject loose = _menus.Host.World.CreateObject("Loose");
        TooltipBehaviour tip = loose.AddComponent<TooltipBehaviour>();
        // With neither a canvasProxy nor a parent to search, the behaviour switches itself off in
        // this frame and logs a warning.
        _menus.Host.StepFrame();

        Assert.False(tip.Enabled);
        Assert.Contains("TooltipBehaviour - Unable to find TooltipCanvasProxy! Disabling behaviour...", log.Warnings);
        // Not under the area's root, which is what Dispose destroys, so it is removed here.
        loose.Destroy();
    }
}
