using Qv.Engine.Rendering;
using Qv.Engine.Storage;
using Qv.Shared.Config;

namespace Qv.Client.App;

/// <summary>
/// The lifetime manager: what outlives a scene. Keeps the menu order from which a menu scene rebuilds
/// its menu stack, the last lobby and mode the player chose, the game mode of the next match and the
/// kind of scene it is in.
/// </summary>
public sealed partial class GameManager : SingletonBase<GameManager>
{
    /// <summary>The kinds of scene the game manager tells apart.</summary>
    public enum Scenes
    {
        Main = 0,
        Menu = 1,
    }

    /// <summary>The scene kind believed active; cars play no engine sound in the menu.</summary>
    public Scenes activeScene = Scenes.Main;

    const string LastLobbyMenuKey = "LastLobbyMenu";
    const string LastGameModeKey = "LastGameMode";

    readonly List<LogicMenuType> _initialMenuOrder = [];

    /// <summary>The game mode of the next match; <see cref="GameMode.SagaMission"/> makes menus load the saga map scene.</summary>
    public GameMode selectedGameMode = GameMode.Battle;

    /// <summary>The text code of the mode the lobbies offer ("battle", "classic-1p", ...).</summary>
    public string selectedGameModeName = "battle";

    /// <summary>Random mirror matches of the older car selection; legacy screens switch it off when entered.</summary>
    public bool randomMirrorMatchesOn;

    SettingsStore? _settings;

    /// <summary>Where "LastLobbyMenu", "LastGameMode" and the session counters are kept: the world's settings store unless set.</summary>
    public SettingsStore? Settings
    {
        get => _settings ?? (IsDestroyed ? null : World.GetSystem<SettingsStore>());
        set => _settings = value;
    }

    /// <summary>
    /// The menu the player chose the running mode from (the mode select, or a lobby's own entry), so
    /// that leaving the mode returns there; kept across scenes, as a mode may live in its own scene.
    /// </summary>
    public LogicMenuType ModeChosenFrom { get; set; } = LogicMenuType.Unknown;

    /// <summary>The remembered menu order, bottom of the menu stack first; a copy.</summary>
    public LogicMenuType[] InitialMenuOrder => [.. _initialMenuOrder];

    /// <summary>True when the screen is wider than 2 : 1; dialogs shrink a little there.</summary>
    public static bool IsExtraWideScreen()
    {
        if (Instance is not { } game)
            return false;
        var (width, height) = DeviceScreen.Size(game.World);
        return DeviceScreen.IsExtraWide(width, height);
    }

    /// <summary>True for the lobby menus, which clear the menu stack when opened and are remembered as the last lobby.</summary>
    public static bool IsLobbyMenu(LogicMenuType menu) => menu is LogicMenuType.MissionCards or LogicMenuType.Calendar
        or LogicMenuType.BattleArena or LogicMenuType.ZaveVodeze or LogicMenuType.Arcade or LogicMenuType.SagaMap
        or LogicMenuType.BossHunt or LogicMenuType.LegacyCarSelection;

    /// <summary>Remembers the menu stack (given bottom first); an empty stack remembers the default order.</summary>
    public void SetMenuStackAsMenuOrder(IReadOnlyList<LogicMenuType> bottomToTop)
    {
        _initialMenuOrder.Clear();
        if (bottomToTop.Count == 0)
        {
            SetDefaultMenuOrder();
            return;
        }
        _initialMenuOrder.AddRange(bottomToTop);
    }

    /// <summary>Offline: the arcade with classic one-player; online: the preferred lobby with the last mode played.</summary>
    public void SetDefaultMenuOrder()
    {
        _initialMenuOrder.Clear();
        bool offline = OnlineManager.Instance?.InOfflineMode ?? true;
        if (offline)
        {
            _initialMenuOrder.Add(LogicMenuType.Arcade);
            SelectMode("classic-1p");
            return;
        }
        if (UserStateManager.Instance is null)
            return;
        _initialMenuOrder.Add(GetPreferredMainMenu());
        SelectMode(Settings?.GetString(LastGameModeKey, "battle") ?? "battle");
    }

    /// <summary>The configured landing menu (not while the tutorial runs), else the last lobby; only lobbies whose event runs stay.</summary>
    public LogicMenuType GetPreferredMainMenu()
    {
        var menu = (LogicMenuType)(Settings?.GetInt(LastLobbyMenuKey, (int)LogicMenuType.BattleArena) ?? (int)LogicMenuType.BattleArena);
        bool tutorialRunning = !PlayerDataManager.IsTutorialCompleted();
        UserStateManager.TryGetPlayer(out Qv.Shared.Model.PlayerModel? model);
        string? landing = model?.GameConfig.StartingSettings.LandingMenu;
        if (!tutorialRunning && !string.IsNullOrEmpty(landing) && Enum.TryParse(landing, out LogicMenuType configured)
            && Enum.IsDefined(configured))
            menu = configured;
        // Event lobbies need their running event; without it they give way to the arena.
        return menu switch
        {
            LogicMenuType.Unknown => LogicMenuType.BattleArena,
            LogicMenuType.ZaveVodeze => model != null && model.Events.TryGetCurrentZaveVodezeEvent(model, out LogicZaveVodezeEventInfo? rift) && rift.IsEventActive(model) ? menu : LogicMenuType.BattleArena,
            LogicMenuType.BossHunt => model != null && model.Events.TryGetCurrentBossHuntEvent(model, out LogicBossHuntEventInfo? hunt) && hunt.IsEventActive(model) ? menu : LogicMenuType.BattleArena,
            _ => menu,
        };
    }

    /// <summary>Stores the last lobby and its mode, for lobby menus only.</summary>
    public void SaveLastMainMenuAndMode(LogicMenuType menu, string modeName)
    {
        if (!IsLobbyMenu(menu) || Settings is null)
            return;
        Settings.SetInt(LastLobbyMenuKey, (int)menu);
        Settings.SetString(LastGameModeKey, modeName);
    }

    /// <summary>The match scene of a mode's text code; classic for the classic codes and anything unknown.</summary>
    public static GameMode GameModeStringToEnum(string? modeName) => modeName switch
    {
        "KOTH" => GameMode.Koth,
        "battle" => GameMode.Battle,
        "special-timeattack" or "timeAttack" => GameMode.TimeAttack,
        "raidboss" => GameMode.RaidBoss,
        _ => GameMode.Classic,
    };

    /// <summary>
    /// Puts the game on the menu side: the arcade for a first visit, and a fresh statistics record until
    /// the start-up reads the save file.
    /// </summary>
    public void EnterMenuSide()
    {
        activeScene = Scenes.Menu;
        // The arcade is the one lobby of this build: a first visit opens it whatever lobby was preferred.
        if (InitialMenuOrder.Length == 0)
        {
            SetMenuStackAsMenuOrder([LogicMenuType.Arcade]);
            selectedGameMode = GameMode.Classic;
            selectedGameModeName = "classic-1p";
        }
        PlayerDataManager.Require().PlayerData ??= new Save.PlayerDataObject();
    }

    // The next match's settings follow the default mode; only two-player classic has a person as player 2.
    void SelectMode(string modeName)
    {
        selectedGameModeName = modeName;
        selectedGameMode = GameModeStringToEnum(modeName);
        MatchModeChoice.Choose(modeName, selectedGameMode, whole: true);
    }
}
