using Qv.Client.Debug;
using Qv.Engine.Scenes;

namespace Qv.Client.Composition.Showcase;

/// <summary>
/// The debug tools' smoke scenes: the menu with one of the tools showing (in a developer start; a release
/// start shows the menu alone).
/// </summary>
public static class DebugToolShowcases
{
    /// <summary>Smoke scenes: the debug tools menu on each tab, the console with its help, the log viewer, the offers panel.</summary>
    public static readonly (string Scene, DebugToolsTabID Tab, string? Section)[] Showcases =
    [
        ("DebugToolsGeneral", DebugToolsTabID.GENERAL, "Currency"),
        ("DebugToolsCars", DebugToolsTabID.CARS, null),
        ("DebugToolsHelmets", DebugToolsTabID.HELMETS, null),
        ("DebugToolsLevels", DebugToolsTabID.LEVELS, null),
        ("DebugToolsMissions", DebugToolsTabID.MISSIONS, null),
        ("DebugToolsDate", DebugToolsTabID.GENERAL, "Date"),
        ("DebugToolsOffers", DebugToolsTabID.GENERAL, "Offers"),
        ("DebugLogViewer", DebugToolsTabID.GENERAL, "Log"),
    ];

    public const string ConsoleScene = "DebugConsole";

    /// <summary>Registers the smoke scenes, each the menu and a driver that opens the tool.</summary>
    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        static void buildMenu(Scene scene)
        {
            PartyModeInfoSeen.MarkIn(scene);
            Screens.MenuScene.Build(scene);
        }
        foreach ((string name, DebugToolsTabID tab, string? section) in Showcases)
        {
            registry.Register(name, scene =>
            {
                buildMenu(scene);
                var driver = scene.CreateObject("DebugShowcaseDriver").AddComponent<DebugShowcaseDriver>();
                driver.Tab = tab;
                driver.Section = section;
            });
        }
        registry.Register(ConsoleScene, scene =>
        {
            buildMenu(scene);
            scene.CreateObject("DebugShowcaseDriver").AddComponent<DebugShowcaseDriver>().Console = true;
        });
    }
}

/// <summary>Opens a tool once the session is ready, as a developer would with the key or the debug button.</summary>
public sealed class DebugShowcaseDriver : Component
{
    public DebugToolsTabID Tab;
    public string? Section;
    public bool Console;
    bool _done;

    protected override void Update()
    {
        if (_done || App.UserStateManager.Instance?.IsStateInitialized() != true)
            return;
        _done = true;
        if (Console)
        {
            if (QVConsole.Instance is { } console)
            {
                console.EnableQVConsole(true);
                console.Enter("help");
                console.Enter("load_scene nowhere");
            }
            return;
        }
        // Opened on its own, the menu has not had the start-up that builds the mission pools.
        if (Tab == DebugToolsTabID.MISSIONS)
            App.PlayerDataManager.Instance?.SetupMissionPools();
        DebugToolsBehaviour.Instance?.Show(Tab, Section);
        if (Section == "Offers" && DebugToolsBehaviour.Instance?.Object.GetComponentInChildren<DebugOfferDynamicList>() is { Listed: [{ } first, ..] } offers)
            offers.SelectCallback(first);
        if (Section == "Log")
            Engine.Log.Warning("#DebugShowcase - a warning line, for the log viewer's colours");
    }
}
