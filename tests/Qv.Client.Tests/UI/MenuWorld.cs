/*
 * Builds a running game without a window for the menu and dialog tests, with templates served from
 * memory and input and rendering through headless backends. The MenuWorld constructor assembles
 * the systems, fills the template source, creates the managers and then loads the menu scene, and
 * this order matters because each step uses the one before. From there a test drives menus through
 * the handler, calls Settle to let a change run out, and reads the hooks back from
 * RecordingMenu.Calls. That list is shared by the recording menus, so order across menus can be
 * checked as well. Dispose has to run at the end to take down the kept objects.
 */
using Qv.Engine;
using Qv.Client.App;
using Qv.Client.UI;
using Qv.Engine.Assets;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Config;
using Qv.Client.Composition;

namespace Qv.Client.Tests.UI;

/// <summary>A menu that writes every hook the handler calls into <see cref="Calls"/>.</summary>
public sealed class RecordingMenu : AsyncMenuBase
{
    // Kept per game state, so that menu tests of different classes can run side by side.
    static readonly StateSlot<List<string>> s_calls = new(() => []);

    /// <summary>
    /// One list serves every menu, so entries carry the MenuName first: a menu named Shop adds
    /// "Shop.Show" when it is shown.
    /// </summary>
    public static List<string> Calls => s_calls.Value;

    public string MenuName = "";
    public bool HandlesBack;
    public object? Payload;

    public override void Initialize() => Calls.Add(MenuName + ".Initialize");

    public override void SetPayload(object? payload)
    {
        Payload = payload;
        Calls.Add($"{MenuName}.SetPayload({payload ?? "none"})");
    }

    public override void Show() => Calls.Add(MenuName + ".Show");

    public override void Hide() => Calls.Add(MenuName + ".Hide");

    public override void OnEnterMenu() => Calls.Add(MenuName + ".OnEnterMenu");

    public override bool OnClickBackButtonClick()
    {
        // The press is recorded before the answer is given, so it shows up whether or not
        // HandlesBack claims it.
        Calls.Add(MenuName + ".Back");
        return HandlesBack;
    }
}

/// <summary>Templates by key from memory; a held key's load stays open until <see cref="Finish"/>.</summary>
sealed class MemoryTemplates : IEngineSystem, ITemplateSource
{
    readonly Dictionary<string, ObjectTemplate> _templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, AssetRequest<ObjectTemplate>> _open = new(StringComparer.Ordinal);

    /// <summary>
    /// Read only at the moment a load begins, so a key has to be added before its load to keep that
    /// load open.
    /// </summary>
    public HashSet<string> Held { get; } = new(StringComparer.Ordinal);
    public List<string> Released { get; } = [];
    public List<string> Loaded { get; } = [];

    public void Add(string key, string json) => _templates[key] = TemplateLoader.Parse(json, key);

    /// <summary>
    /// The request is logged first, held or not. A key that is not held finishes before the method
    /// returns, and one that was never added finishes with null.
    /// </summary>
    public AssetRequest<ObjectTemplate> LoadTemplateAsync(string key)
    {
        Loaded.Add(key);
        var request = new AssetRequest<ObjectTemplate>(key);
        if (Held.Contains(key))
            _open[key] = request;
        else
            request.Finish(_templates.GetValueOrDefault(key));
        return request;
    }

    /// <summary>
    /// Lifts the hold as well as completing the open load, so later loads of the key finish at
    /// once. With no load open only the hold is removed.
    /// </summary>
    public void Finish(string key)
    {
        Held.Remove(key);
        if (_open.Remove(key, out AssetRequest<ObjectTemplate>? request))
            request.Finish(_templates.GetValueOrDefault(key));
    }

    public void Release(string key) => Released.Add(key);
}

/// <summary>
/// A headless world with the input, UI and dialog managers kept across loads and a "Menu" scene holding
/// a menu handler; menu templates for every menu type record their hooks.
/// </summary>
sealed class MenuWorld : IDisposable
{
    public const string DialogJson = """
        { "name": "Dialog", "components": [ { "type": "RectLayout", "SizeDelta": [400, 300] }, { "type": "UIImage" }, { "type": "QVDialog" } ] }
        """;

    /// <summary>
    /// The property initialisers have already run here, so Keys, Screen and Templates exist when
    /// they are handed to Assemble. The templates can be added after that call because they are
    /// looked up by key at load time, but they must be in before the menu scene loads.
    /// </summary>
    public MenuWorld(params LogicMenuType[] menuOrder)
    {
        ComponentTypes.Register<RecordingMenu>();
        // The list may still hold entries from an earlier world in the same game state.
        RecordingMenu.Calls.Clear();
        // Menus and start-up are checked by what they open and do, not by their pictures.
        Host = new HeadlessHost(drawing: false);
        World world = Host.World;
        Input = GameAssembly.Assemble(world, new GameOptions
        {
            InputBackend = Keys,
            Screen = Screen,
            Physics = false,
            Audio = false,
            Templates = Templates,
            Scenes = false,
        }).Input!;
        foreach (LogicMenuType menu in Enum.GetValues<LogicMenuType>())
            Templates.Add(AsyncMenuHandler.MenuKey(menu),
                $$"""{ "name": "{{menu}}", "components": [ { "type": "RectLayout" }, { "type": "RecordingMenu", "MenuName": "{{menu}}" } ] }""");
        Templates.Add(QVDialogManager.FadeBackgroundKey,
            """{ "name": "FadeBackground", "components": [ { "type": "RectLayout", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] }, { "type": "UIImage", "Color": "#00000080" }, { "type": "FadeScreen" } ] }""");
        foreach (QVDialogManager.QVDialogType type in Enum.GetValues<QVDialogManager.QVDialogType>())
            Templates.Add(QVDialogManager.DialogKey(type), DialogJson);

        GameAssembly.EnsureManagers(world.ActiveScene, GameManagers.Game | GameManagers.BackKeys | GameManagers.Dialogs);
        Game = GameManager.Instance!;
        // Without arguments the stack holds just BattleArena, so it is never empty.
        Game.SetMenuStackAsMenuOrder(menuOrder.Length > 0 ? menuOrder : [LogicMenuType.BattleArena]);
        BackKeys = InputManager.Instance!;
        Dialogs = QVDialogManager.Instance!;
        world.SceneRegistry.Register(AsyncMenuHandler.MenuSceneName, scene => scene.CreateObject("Menus").AddComponent<AsyncMenuHandler>());
        world.LoadScene(AsyncMenuHandler.MenuSceneName);
        Host.StepFrame();
    }

    public HeadlessHost Host { get; }
    public HeadlessInputBackend Keys { get; } = new();
    public HeadlessRenderBackend Screen { get; } = new();
    public InputSystem Input { get; }
    public MemoryTemplates Templates { get; } = new();
    public GameManager Game { get; }
    public InputManager BackKeys { get; }
    public QVDialogManager Dialogs { get; }

    public AsyncMenuHandler Handler => AsyncMenuHandler.Instance ?? throw new InvalidOperationException("no menu handler");

    /// <summary>Steps until no menu change runs and the overlay is clear.</summary>
    public void Settle()
    {
        // The pattern fails on a missing handler too, so the wait goes on until one exists.
        // Reaching the limit of 600 fails the test instead of hanging it.
        Assert.True(Host.StepUntil(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, Status: TransitionStatus.None },
            600), "the menu change did not end");
        Host.StepFrame();
    }

    /// <summary>The names of the menus that exist.</summary>
    public string[] LiveMenus()
    {
        var found = new List<RecordingMenu>();
        Host.World.FindComponents(found, includeInactive: true);
        return found.Select(menu => menu.MenuName).ToArray();
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the key is seen down in one frame and up
    /// in the next, and a second call counts as a new press.
    /// </summary>
    public void PressBack()
    {
        Keys.Press(Key.Escape);
        Host.StepFrame();
        Keys.Release(Key.Escape);
        Host.StepFrame();
    }

    public void Dispose()
    {
        // The roots are copied to an array first, so destroying one cannot shift the indexes still
        // to be read.
        foreach (SceneObject kept in Enumerable.Range(0, Host.World.KeptScene.RootCount).Select(Host.World.KeptScene.GetRoot).ToArray())
            kept.Destroy();
        AsyncMenuHandler.Instance?.Object.Destroy();
        // Gives the destroyed objects a frame to go while the world still runs, before the host
        // itself is disposed.
        Host.StepFrame();
        Host.Dispose();
    }
}
