/*
 * Checks how UI elements change their look: style swaps, state colours, multi-image buttons, menu
 * tints, cycling thumbnails and progress bars. Each test builds its scene objects on a fresh
 * headless host, sets the component's fields directly and triggers the change by a method call.
 * Instant changes are read back at once, while fades, cycles and fills are checked after stepping
 * the host. Sprites are single-colour rectangles, so comparing Fill tells which one is shown.
 */
using Qv.Client.Tests.Content;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using ButtonState = Qv.Client.UI.ButtonState;

namespace Qv.Client.Tests.UI;

public sealed class ButtonLookTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();

    public void Dispose() => _host.Dispose();

    SceneObject Create(string name, Transform? parent = null) => _host.World.CreateObject(name, parent);

    static Sprite Look(string fill) => Sprite.Rectangle(1, 1, Color.Parse(fill));

    /// <summary>
    /// Style 1 is applied first, so there is a look to keep. The two bad indexes lie on either side
    /// of the valid range 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void Swapping_to_a_style_that_is_not_there_warns_and_keeps_the_look(int index)
    {
        using var log = new LogCapture();
        SceneObject target = Create("button");
        var image = target.AddComponent<UIImage>();
        var swapper = target.AddComponent<ButtonImageSwapper>();
        swapper._button = target.AddComponent<Button>();
        swapper._buttonStyles = [new() { normalSprite = Look("#FF0000") }, new() { normalSprite = Look("#00FF00"), pressedSprite = Look("#008800") }];

        swapper.Swap(1);
        Sprite shown = image.Sprite!;
        Assert.Equal(Color.Parse("#00FF00"), shown.Fill);
        Assert.Equal(Color.Parse("#008800"), swapper._button.Pressed.Sprite!.Fill);
        swapper.Swap(index);
        // Same instance, not just the same colour: the refused swap must not touch the image.
        Assert.Same(shown, image.Sprite);
        Assert.Contains($"#ButtonImageSwapper - StyleIndex {index} is out of range!", log.Warnings);
    }

    [Fact]
    public void A_state_set_recolours_the_active_texts_and_a_missing_set_is_an_error()
    {
        using var log = new LogCapture();
        SceneObject target = Create("buy");
        target.AddComponent<UIImage>();
        target.AddComponent<Button>();
        var shown = Create("label", target.Transform).AddComponent<UIText>();
        var hidden = Create("hidden", target.Transform).AddComponent<UIText>();
        // An inactive label must be skipped, so it keeps its white while the active one turns
        // grey.
        hidden.Object.SetActive(false);
        var state = target.AddComponent<ButtonState>();
        state._buttonStateSets = [new() { buttonStateID = ButtonState.ButtonStateID.NotAvailable, textColor = Color.Parse("#777777"), idleSprite = Look("#333333") }];

        state.ChangeButtonState(ButtonState.ButtonStateID.NotAvailable);
        Assert.Equal(Color.Parse("#777777"), shown.Color);
        Assert.Equal(Color.White, hidden.Color);
        Assert.Equal(Color.Parse("#333333"), target.GetComponent<UIImage>()!.Sprite!.Fill);
        // Only a NotAvailable set was configured, so asking for Available finds no match and logs
        // an error.
        state.ChangeButtonState(ButtonState.ButtonStateID.Available);
        Assert.Contains("ERROR! Button set not found for button state Available", log.Errors);
    }

    [Fact]
    public void A_multi_image_button_swaps_and_moves_with_presses_and_keeps_them_when_disabled()
    {
        SceneObject target = Create("button");
        target.AddComponent<UIImage>();
        target.AddComponent<Button>();
        var icon = Create("icon", target.Transform).AddComponent<UIImage>();
        var button = target.AddComponent<MultiImageButton>();
        button.SilentButton = true;
        // Gives only normal and pressed sprites, so the Highlighted state further down shows the
        // normal one.
        button.otherImagesToSwap = [new() { image = icon, normalSprite = Look("#FFFFFF"), pressedSprite = Look("#000000") }];
        button.objectsToOffset = [new() { obj = icon.Layout, normalPos = new(0, 0), pressedPos = new(0, -4), highlightedPos = new(0, 2) }];

        button.DoStateTransition(Qv.Engine.UI.ButtonState.Pressed);
        Assert.Equal(Color.Black, icon.Sprite!.Fill);
        Assert.Equal(new System.Numerics.Vector2(0, -4), icon.Layout.AnchoredPosition);
        // Disabled must not change anything, so the black sprite and the -4 offset from the press
        // are expected to remain.
        button.DoStateTransition(Qv.Engine.UI.ButtonState.Disabled);
        Assert.Equal(Color.Black, icon.Sprite!.Fill);
        Assert.Equal(new System.Numerics.Vector2(0, -4), icon.Layout.AnchoredPosition);
        // Proves the button was not stuck: the next real state applies its own sprite and
        // position.
        button.DoStateTransition(Qv.Engine.UI.ButtonState.Highlighted);
        Assert.Equal(Color.White, icon.Sprite!.Fill);
        Assert.Equal(new System.Numerics.Vector2(0, 2), icon.Layout.AnchoredPosition);
    }

    [Fact]
    public void A_menu_tinter_fades_to_its_menu_colour_and_keeps_its_colour_without_a_row()
    {
        SceneObject target = Create("background");
        var image = target.AddComponent<UIImage>();
        image.Color = Color.Parse("#102030");
        var tinter = target.AddComponent<ImageMenuTinter>();
        tinter._fadeLength = 0.5f;
        tinter._menuColors = [new() { menuType = LogicMenuType.Shop, color = Color.Parse("#FF0000") }];

        // Arcade has no row in _menuColors, so a full second later the colour is still the
        // starting one.
        tinter.OnMenuLoaded(LogicMenuType.Arcade);
        _host.StepSeconds(1);
        Assert.Equal(Color.Parse("#102030"), image.Color);

        _host.World.Clock.TimeScale = 0f; // the fade runs in real time
        tinter.OnMenuLoaded(LogicMenuType.Shop);
        _host.StepSeconds(0.25);
        // Red goes from 0x10, about 0.06, to 1. Half way through the 0.5-second fade that is about
        // 0.53, inside the range.
        Assert.InRange(image.Color.R, 0.4f, 0.65f);
        _host.StepSeconds(0.5);
        Assert.Equal(Color.Parse("#FF0000"), image.Color);
    }

    [Fact]
    public void A_cycler_steps_through_its_pictures_and_one_picture_stays_untinted()
    {
        SceneObject target = Create("thumb");
        // Kept inactive until its fields are set, so the cycler starts with its pictures and
        // gradient in place.
        target.SetActive(false);
        var image = target.AddComponent<UIImage>();
        var cycler = target.AddComponent<RandomThumbnail>();
        cycler._animationLength = 0.5f;
        cycler._tintGradient = new Gradient([(0f, Color.Parse("#FF0000")), (1f, Color.Parse("#0000FF"))]);
        cycler._itemThumbs = [Look("#111111")];
        target.SetActive(true);
        _host.StepSeconds(1);
        // The gradient runs from red to blue, so any tint would show. White means the single
        // picture is left alone.
        Assert.Equal(Color.White, image.Color);
        Assert.Equal(Color.Parse("#111111"), image.Sprite!.Fill);

        cycler.SetItemThumbs([Look("#111111"), Look("#222222"), Look("#333333")]);
        var shown = new List<Color>();
        for (int i = 0; i < 100; i++)
        {
            _host.StepFrame();
            // Records a picture only when it differs from the last one, so the list holds the
            // order of changes and not one entry per frame.
            if (shown.Count == 0 || shown[^1] != image.Sprite!.Fill)
                shown.Add(image.Sprite!.Fill);
        }
        // The fourth entry is the first picture again, which shows that the cycle wraps round
        // after the last.
        Assert.Equal([Color.Parse("#111111"), Color.Parse("#222222"), Color.Parse("#333333"), Color.Parse("#111111")], shown);
    }

    [Fact]
    public void A_progress_bar_animates_within_its_ends_with_the_glow_on_the_edge()
    {
        SceneObject canvas = Create("canvas");
        canvas.AddComponent<Canvas>();
        SceneObject barObject = Create("bar", canvas.Transform);
        barObject.AddComponent<RectLayout>().SizeDelta = new System.Numerics.Vector2(300, 20);
        var fill = Create("fill", barObject.Transform).AddComponent<UIImage>();
        var glow = Create("glow", barObject.Transform).AddComponent<RectLayout>();
        var bar = barObject.AddComponent<SimpleProgressBar>();
        bar._barFill = fill;
        bar._fillEffect = glow;
        bar._fillTime = 0.5f;
        var input = Qv.Client.App.InputBindings.CreateInput(new Qv.Engine.Input.HeadlessInputBackend(), _host.World.Clock);
        // The UI system is added and one frame stepped before filling, so that the bar's 300-unit
        // width is laid out when the glow is placed.
        _host.World.AddSystem(new UISystem(input, new HeadlessRenderBackend()));
        _host.StepFrame();

        // Both ends lie outside 0 to 1 and are clamped, so the fill runs from 1 down to 0.
        // Unclamped, the half-way value would be 0.35 and miss the range below.
        bar.AnimateFill(1.2f, -0.5f);
        Assert.True(glow.Object.ActiveSelf);
        _host.StepSeconds(0.25);
        Assert.InRange(fill.FillAmount, 0.4f, 0.6f);
        // The glow's position is measured from the bar's centre: a fill of 0.5 gives 0.5 * 300 -
        // 150 = 0, and a full bar gives 150, its right edge.
        Assert.Equal(fill.FillAmount * 300 - 150, glow.AnchoredPosition.X, 0.01f);
        _host.StepSeconds(0.3);
        Assert.Equal(0f, fill.FillAmount);
        Assert.False(glow.Object.ActiveSelf);
        // Setting the fill directly is clamped too, so 7 becomes a full bar.
        bar.SetFill(7f);
        Assert.Equal(1f, fill.FillAmount);
    }
}
