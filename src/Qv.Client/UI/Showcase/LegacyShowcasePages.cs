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

namespace Qv.Client.UI.Showcase;

/// <summary>
/// Showcase pages of the legacy screens and tooltips: a legacy screen with a remote popup over it, a
/// panel with a tooltip held open, and the arcade lobby with its power-up switch's tooltip open.
/// </summary>
public static class LegacyShowcasePages
{
    public const string LegacyPopupScene = "MenuShowcaseLegacyPopup";
    public const string TooltipScene = "MenuShowcaseTooltip";
    public const string ArcadeTooltipScene = "ArcadeTooltip";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(LegacyPopupScene, BuildLegacyPopup);
        registry.Register(TooltipScene, BuildTooltip);
        registry.Register(ArcadeTooltipScene, BuildArcadeTooltip);
    }

    static readonly Color Blue = Color.Parse("#4C8EF0");
    static readonly Color Night = Color.Parse("#0B1226");

    static SceneObject Stage(Scene scene)
    {
        World world = scene.World;
        if (world.GetSystem<ITemplateSource>() is null)
            world.AddSystem(new AssetStore(world, AssetStore.DefaultContentRoot));
        SingletonBase<ResourceManagerMono>.Ensure(scene);
        SingletonBase<LocalizationManager>.Ensure(scene);
        SingletonBase<InputManager>.Ensure(scene);
        scene.CreateObject("Main Camera").AddComponent<Camera>().BackgroundColor = Night;
        SceneObject canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        return canvas;
    }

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
        handler._currentMenu = Menus.Main;
        SceneObject screenObject = Backdrop(handler.Object, "主菜单");
        string[] entries = ["战斗竞技场", "街机对战", "车库", "商店"];
        for (int i = 0; i < entries.Length; i++)
        {
            SceneObject button = Node(screenObject, "Entry" + i, new Vector2(0.5f, 0.5f), new Vector2(420f, 84f), new Vector2(0f, 150f - i * 104f));
            Image(button, Pill(i == 0 ? Gold : Blue, i == 0 ? Color.Parse("#F09A1A") : Color.Parse("#2C62C4"), Ink), Color.White, raycast: true);
            ClickButton(button, () => { });
            Label(button, "Label", entries[i], 34f, i == 0 ? Color.Parse("#3E2000") : Color.White, new Vector2(400f, 76f));
        }
        ShowcaseLegacyScreen screen = screenObject.AddComponent<ShowcaseLegacyScreen>();
        screenObject.SetActive(false);
        screen.Show();
    }

    // A row of controls whose long-press tooltips explain them; the middle one is held.
    static void BuildTooltip(Scene scene)
    {
        SceneObject canvas = Stage(scene);
        SceneObject screen = Backdrop(canvas, "提示");
        TooltipCanvasProxy area = screen.AddComponent<TooltipCanvasProxy>();
        (string Label, string Title, string Tip)[] controls =
        [
            ("驾驶者", "tip_ai_switch_title", "tip_ai_switch"),
            ("道具", "tip_power_ups_title", "tip_power_ups"),
            ("竞技场", "arena", "random_item"),
        ];
        for (int i = 0; i < controls.Length; i++)
        {
            SceneObject control = Node(screen, "Control" + i, new Vector2(0.5f, 0.5f), new Vector2(260f, 80f), new Vector2(-320f + i * 320f, -120f));
            Image(control, Pill(Blue, Color.Parse("#2C62C4"), Ink), Color.White, raycast: true);
            ClickButton(control, () => { });
            Label(control, "Label", controls[i].Label, 32f, Color.White, new Vector2(240f, 72f));
            TooltipBehaviour tip = control.AddComponent<TooltipBehaviour>();
            tip.canvasProxy = area;
            tip.titleKey = controls[i].Title;
            tip.tipKey = controls[i].Tip;
            tip.offset = new Vector2(0f, 44f);
            if (i == 1)
                control.AddComponent<ShowcaseHeldPress>().target = tip;
        }
    }

    // The arcade lobby as the game opens it, with the power-up switch held down.
    static void BuildArcadeTooltip(Scene scene)
    {
        // The first-visit explanation would cover the lobby.
        if (scene.World.GetSystem<SettingsStore>() is { } store)
            store.SetInt(ArcadeMenu.OfflineTutorialKey, 1);
        MenuScene.Build(scene);
        scene.CreateObject("HeldPress").AddComponent<ShowcaseHeldPress>().findPowerUps = true;
    }
}

/// <summary>The showcase's legacy screen: once entered it shows a remote promotion record.</summary>
public sealed class ShowcaseLegacyScreen : MenuScreenBase
{
    public override void DidEnterMenu()
    {
        base.DidEnterMenu();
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
    public TooltipBehaviour? target;
    public bool findPowerUps;
    readonly List<ArcadeMenu> _lobbies = [];

    protected override void Update()
    {
        if (target is null && findPowerUps)
        {
            World.FindComponents(_lobbies);
            if (_lobbies.Count > 0 && _lobbies[0]._powerUpsButton?.GetComponent<TooltipBehaviour>() is { } found)
                target = found;
        }
        if (target is null || !target.IsActiveAndEnabled)
            return;
        target.OnPointerDown(default);
        Enabled = false;
    }
}
