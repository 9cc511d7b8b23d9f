/*
 * Registers five scenes that show older menu screens, popups, tooltips and tabs in a fixed state
 * without a player's input. Four of them start from Stage, which provides the menu handler, camera
 * and canvas, and from Backdrop, which draws a titled screen; the arcade one builds the real menu
 * scene instead. What cannot be shown while the scene is being built is left to small components:
 * ShowcaseLegacyScreen raises a promotion when it is entered, ShowcaseHeldPress presses a tooltip
 * once it is active, and ShowcaseRefusalOpener shows a popup after a short delay.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.Modes.Classic;
using Qv.Client.Save;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;
using Qv.Client.Screens.Classic;
using Qv.Client.UI;
using Qv.Client.Screens;

namespace Qv.Client.Composition.Showcase;

/// <summary>
/// Showcase pages of the legacy screens and tooltips: a legacy screen with a remote popup over it, a
/// panel with a tooltip held open, and the arcade lobby with its power-up switch's tooltip open.
/// </summary>
public static class LegacyShowcasePages
{
    public const string LegacyPopupScene = "MenuShowcaseLegacyPopup";
    public const string TooltipScene = "MenuShowcaseTooltip";
    public const string ArcadeTooltipScene = "ArcadeTooltip";
    public const string TabsScene = "MenuShowcaseTabs";
    public const string RefusalScene = "MenuShowcaseRefusal";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(LegacyPopupScene, BuildLegacyPopup);
        registry.Register(TooltipScene, BuildTooltip);
        registry.Register(ArcadeTooltipScene, BuildArcadeTooltip);
        registry.Register(TabsScene, BuildTabs);
        registry.Register(RefusalScene, BuildRefusal);
    }

    static readonly Color Blue = Color.Parse("#4C8EF0");
    static readonly Color Night = Color.Parse("#0B1226");

    /// <summary>
    /// Sets up what a page needs before it has content and returns an empty canvas. Pages that put
    /// their screen under the menu handler ignore the returned canvas and ask for the handler
    /// again.
    /// </summary>
    internal static SceneObject Stage(Scene scene)
    {
        // The back key asks whether to quit, in the popup layer.
        MenuHandler.EnsureIn(scene);
        scene.CreateObject("Main Camera").AddComponent<Camera>().BackgroundColor = Night;
        SceneObject canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>
    /// Fills the parent with a gradient screen under a title bar fixed to the top edge, and returns
    /// the screen so that callers can add their controls to it. The background takes raycasts, so
    /// presses that miss a control end on it.
    /// </summary>
    static SceneObject Backdrop(SceneObject canvas, string title)
    {
        SceneObject screen = Fill(canvas, "Screen");
        Image(screen, Sprite.Rectangle(1f, 1f, Color.Parse("#1E3A6E"), 0f) with { GradientEnd = Night }, Color.White, raycast: true);
        SceneObject header = Node(screen, "Title", new Vector2(0.5f, 1f), new Vector2(560f, 76f), new Vector2(0f, -18f), new Vector2(0.5f, 1f));
        Image(header, Panel(Ink.WithAlpha(0.85f), 26f, Gold), Color.White);
        Label(header, "Label", title, 40f, Gold, new Vector2(540f, 70f));
        return screen;
    }

    // A main-menu screen of the older kind with a remote promotion queued over it as it is entered.
    static void BuildLegacyPopup(Scene scene)
    {
        Stage(scene);
        // The legacy screens live under their handler on the menu canvas, below its popups.
        MenuHandler handler = MenuHandler.EnsureIn(scene);
        // No menu navigation has happened on this page, so the current menu is set by hand. It
        // matches the Location of the promotion that ShowcaseLegacyScreen shows.
        handler._currentMenu = Menus.Main;
        SceneObject screenObject = Backdrop(handler.Object, "主菜单");
        string[] entries = ["战斗竞技场", "街机对战", "车库", "商店"];
        for (int i = 0; i < entries.Length; i++)
        {
            // The four entries go down from y = 150 in steps of 104, to 46, -58 and -162. Only the
            // first has the gold look.
            SceneObject button = Node(screenObject, "Entry" + i, new Vector2(0.5f, 0.5f), new Vector2(420f, 84f), new Vector2(0f, 150f - i * 104f));
            Image(button, Pill(i == 0 ? Gold : Blue, i == 0 ? Color.Parse("#F09A1A") : Color.Parse("#2C62C4"), Ink), Color.White, raycast: true);
            // The empty action makes the entry a working button that leads nowhere.
            ClickButton(button, () => { });
            Label(button, "Label", entries[i], 34f, i == 0 ? Color.Parse("#3E2000") : Color.White, new Vector2(400f, 76f));
        }
        ShowcaseLegacyScreen screen = screenObject.AddComponent<ShowcaseLegacyScreen>();
        // The finished screen is hidden first, so that Show brings it in as a menu being entered.
        // That leads to DidEnterMenu, where the promotion is raised.
        screenObject.SetActive(false);
        screen.Show();
    }

    // A menu backdrop with, once it stands, the refusal of a purchase for want of gems.
    static void BuildRefusal(Scene scene)
    {
        Stage(scene);
        MenuHandler handler = MenuHandler.EnsureIn(scene);
        handler._currentMenu = Menus.Main;
        Backdrop(handler.Object, "主菜单");
        // The popup is left to a component because it should come after the screen is standing,
        // not while it is being built.
        scene.CreateObject("Opener").AddComponent<ShowcaseRefusalOpener>();
    }

    // A row of controls whose long-press tooltips explain them; the middle one is held.
    static void BuildTooltip(Scene scene)
    {
        SceneObject canvas = Stage(scene);
        SceneObject screen = Backdrop(canvas, "提示");
        // One proxy on the screen serves all three tooltips, each of which gets it as its
        // canvasProxy below.
        TooltipCanvasProxy area = screen.AddComponent<TooltipCanvasProxy>();
        (string Label, string Title, string Tip)[] controls =
        [
            ("驾驶者", "tip_ai_switch_title", "tip_ai_switch"),
            ("道具", "tip_power_ups_title", "tip_power_ups"),
            ("竞技场", "arena", "random_item"),
        ];
        for (int i = 0; i < controls.Length; i++)
        {
            // The controls stand at x = -320, 0 and 320, below the centre, which leaves room above
            // them for the open tooltip.
            SceneObject control = Node(screen, "Control" + i, new Vector2(0.5f, 0.5f), new Vector2(260f, 80f), new Vector2(-320f + i * 320f, -120f));
            Image(control, Pill(Blue, Color.Parse("#2C62C4"), Ink), Color.White, raycast: true);
            ClickButton(control, () => { });
            Label(control, "Label", controls[i].Label, 32f, Color.White, new Vector2(240f, 72f));
            TooltipBehaviour tip = control.AddComponent<TooltipBehaviour>();
            tip.canvasProxy = area;
            tip.titleKey = controls[i].Title;
            tip.tipKey = controls[i].Tip;
            tip.offset = new Vector2(0f, 44f);
            // Only the middle control is held. Its tooltip is passed directly, so
            // ShowcaseHeldPress has no need to search for it.
            if (i == 1)
                control.AddComponent<ShowcaseHeldPress>().target = tip;
        }
    }

    // A garage-like panel: three coloured tabs, the second open, holding a radio row of colours and a form field.
    static void BuildTabs(Scene scene)
    {
        SceneObject canvas = Stage(scene);
        SceneObject screen = Backdrop(canvas, "车库");
        SceneObject panel = Node(screen, "Panel", new Vector2(0.5f, 0.5f), new Vector2(900f, 480f), new Vector2(0f, -50f));
        Image(panel, Panel(Ink.WithAlpha(0.9f), 24f, Gold.WithAlpha(0.8f)), Color.White);
        TabControllerBase tabs = panel.AddComponent<TabControllerBase>();
        string[] names = ["赛车", "头盔", "竞技场"];
        Color active = Color.Parse("#FB8C00"), inactive = Color.Parse("#37474F");
        for (int i = 0; i < names.Length; i++)
        {
            SceneObject button = Node(panel, "Tab" + i, new Vector2(0.5f, 1f), new Vector2(260f, 64f), new Vector2(-290f + i * 290f, 32f));
            UIImage background = Image(button, Pill(Color.White, Color.Parse("#CFD8DC"), Ink, 22f), Color.White, raycast: true);
            // The button gets no click action here; reacting to a press is left to the tab
            // components.
            button.AddComponent<Button>();
            UIText label = Label(button, "Label", names[i], 30f, Ink, new Vector2(240f, 60f));
            ColoredTabButton tab = button.AddComponent<ColoredTabButton>();
            tab._activeColor = active;
            tab._inActiveColor = inactive;
            tab._buttonBGImage = background;
            tab._buttonElements = [label];
        }
        for (int i = 0; i < names.Length; i++)
        {
            // The views are created in the same order as the tab buttons, and all three occupy the
            // same area of the panel, so only one can sensibly be visible at a time.
            SceneObject view = Node(panel, "View" + i, new Vector2(0.5f, 0.5f), new Vector2(860f, 400f), new Vector2(0f, -20f));
            view.AddComponent<TabViewBase>();
            Label(view, "Heading", names[i] + "颜色", 30f, Gold, new Vector2(600f, 44f), new Vector2(0f, 140f));
            SceneObject row = Node(view, "Colours", new Vector2(0.5f, 0.5f), new Vector2(700f, 110f), new Vector2(0f, 40f));
            row.AddComponent<RadioButtonController>();
            string[] colours = ["#EF5350", "#FFCA28", "#66BB6A", "#42A5F5", "#AB47BC"];
            for (int c = 0; c < colours.Length; c++)
            {
                // Five swatches, 140 apart, run from x = -280 to x = 280, centred in the row.
                SceneObject swatch = Node(row, "Swatch" + c, new Vector2(0.5f, 0.5f), new Vector2(96f, 96f), new Vector2(-280f + c * 140f, 0f));
                UIImage paint = Image(swatch, Sprite.Circle(0.5f, Color.White), Color.White, raycast: true);
                // The button lights a ring around the swatch, leaving the swatch's own colour to the radio button.
                UIImage ring = Image(Node(swatch, "Ring", new Vector2(0.5f, 0.5f), new Vector2(112f, 112f)),
                    Sprite.Circle(0.5f, Color.Clear) with { OutlineWidth = 5f, Outline = Color.White }, Color.White);
                Button pick = swatch.AddComponent<Button>();
                // The three looks below change only the ring: faint at rest, brighter under the
                // pointer and gold when pressed.
                pick.TargetImage = ring;
                pick.Normal = new ButtonLook(Color.White.WithAlpha(0.25f));
                pick.Highlighted = new ButtonLook(Color.White.WithAlpha(0.7f));
                pick.Pressed = new ButtonLook(Gold);
                // The circle sprite is white, so this colour alone decides how the swatch looks.
                paint.Color = Color.Parse(colours[c]);
                SimpleIconRadioButton radio = swatch.AddComponent<SimpleIconRadioButton>();
                // The swatch's position in the row is its number, the same numbering that
                // ToggleRadioButton is given below. Each swatch starts off, so that the one chosen
                // there is the only one on.
                radio.InitRadioButton(c);
                radio.IsToggled = false;
            }
            // Runs after all the swatches exist and picks a different one in each view: 1 in the
            // first, 2 in the second and 3 in the third. The remainder keeps the number within the
            // five colours if more tabs are added.
            row.GetComponent<RadioButtonController>()!.ToggleRadioButton((i + 1) % colours.Length);

            SceneObject field = Node(view, "Finish", new Vector2(0.5f, 0.5f), new Vector2(460f, 70f), new Vector2(0f, -100f));
            Image(field, Panel(Color.Parse("#0E1420"), 18f, Gold.WithAlpha(0.8f), 2f), Color.White);
            FormTextSelectionElement finish = field.AddComponent<FormTextSelectionElement>();
            // The label starts empty and is assigned before Initialize and Set, the calls that
            // decide which option it shows.
            finish._optionText = Label(field, "Value", "", 30f, Color.White, new Vector2(340f, 64f));
            finish.Initialize(["亮面", "哑光", "金属", "珠光"], new FormTextSelectionParameters());
            finish.Set(2);
            FieldArrow(field, "Previous", false, finish.Previous);
            FieldArrow(field, "Next", true, finish.Next);
        }
        // Initialise comes after all the buttons and views have been built, and SelectTab after
        // Initialise. Tabs are counted from zero, so 1 opens the second.
        tabs._tabEntries = [];
        tabs.Initialise();
        tabs.SelectTab(1);
    }

    static void FieldArrow(SceneObject field, string name, bool right, Action step)
    {
        // The same value serves as anchor and pivot, so each arrow lies inside its own end of the
        // field: 0 holds it against the left edge and 1 against the right.
        SceneObject arrow = Node(field, name, new Vector2(right ? 1f : 0f, 0.5f), new Vector2(64f, 64f), Vector2.Zero, new Vector2(right ? 1f : 0f, 0.5f));
        Image(arrow, Sprite.Circle(0.5f, Gold) with { OutlineWidth = 2f, Outline = Ink }, Color.White, raycast: true);
        ClickButton(arrow, step);
        Image(Node(arrow, "Sign", new Vector2(0.5f, 0.5f), new Vector2(30f, 26f)), UIShapes.Arrow(right, Ink), Color.White);
    }

    // The arcade lobby as the game opens it, with the power-up switch held down.
    static void BuildArcadeTooltip(Scene scene)
    {
        // The first-visit explanation would cover the lobby.
        PartyModeInfoSeen.MarkIn(scene);
        MenuScene.Build(scene);
        // The lobby creates its own power-up switch, so there is no tooltip to pass here; the
        // component is told to look for it instead.
        scene.CreateObject("HeldPress").AddComponent<ShowcaseHeldPress>().findPowerUps = true;
    }
}

/// <summary>The showcase's legacy screen: once entered it shows a remote promotion record.</summary>
public sealed class ShowcaseLegacyScreen : MenuScreenBase
{
    public override void DidEnterMenu()
    {
        base.DidEnterMenu();
        // The end time is set two days after the moment of entry, so the offer is current whenever
        // the page is opened. Name and location are taken from the enum members, so renaming a
        // member keeps the strings in step.
        ShowRemotePopup(new RemotePopupOffer
        {
            Name = nameof(Popups.Info), Location = nameof(Menus.Main), TitleKey = "weekend_cup_title", LocalizationKey = "weekend_cup_text",
            EndTime = DateTime.Now.AddDays(2),
        });
    }
}

/// <summary>Holds the pointer down on a control's tooltip, as a finger would, so the tooltip stays open.</summary>
public sealed class ShowcaseHeldPress : Component
{
    /// <summary>
    /// Either set by the page that builds the control or, when findPowerUps is set, found in the
    /// arcade lobby by Update.
    /// </summary>
    public TooltipBehaviour? target;
    public bool findPowerUps;
    readonly List<ArcadeMenu> _lobbies = [];

    /// <summary>
    /// Tries again each frame until there is an active tooltip to press, then presses it once and
    /// switches itself off.
    /// </summary>
    protected override void Update()
    {
        if (target is null && findPowerUps)
        {
            World.FindComponents(_lobbies);
            // The lobby, its button or the tooltip may not exist yet. In that case the target
            // stays null and the search is repeated in the next frame.
            if (_lobbies.Count > 0 && _lobbies[0]._powerUpsButton?.GetComponent<TooltipBehaviour>() is { } found)
                target = found;
        }
        // A tooltip that has been found may still belong to a hidden screen, so the press waits
        // until it is active and enabled.
        if (target is null || !target.IsActiveAndEnabled)
            return;
        // Only the press is sent and no release follows, which is what keeps the tooltip open.
        // Disabling the component afterwards stops the press from being repeated every frame.
        target.OnPointerDown(default);
        Enabled = false;
    }
}

/// <summary>Shows the refusal a moment after the screen stands, so that its shake is seen.</summary>
public sealed class ShowcaseRefusalOpener : Component
{
    protected override void Start() => CallLater(Open, 0.3f);

    /// <summary>
    /// The handler is looked up when the delay ends; BuildRefusal has already made sure that the
    /// scene has one.
    /// </summary>
    static void Open() => MenuHandler.Require().ShowNoCurrencyPopup(Qv.Shared.Config.InAppCurrencyType.Gems);
}
