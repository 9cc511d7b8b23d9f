/*
 * Lets a developer change the player's mission statuses pool by pool, read the mission names, and
 * see which game modes the player may enter. A mission list is assembled by Build, filled by Load
 * with two selectors per pool, and wired so that a press runs Step and then reads the counts back
 * from the player model. The pools, the player and the configuration live in shared managers that
 * may not be there yet, so missing data gives a note, an empty list or another try at the next
 * enable. The mode buttons are built once, and their colour is worked out again on each enable and
 * click.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Localization;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Debug;

/// <summary>
/// The missions of each pool the player data holds, as two selectors (plain and hard-core missions):
/// up completes the next mission, down locks the last, and the two "all" buttons lock or complete the
/// whole pool. Each step is a developer action, so the server keeps the same missions.
/// </summary>
public sealed class DebugToolsMissionPoolList : Component
{
    /// <summary>
    /// Null until Build sets it, which happens after the component is added; Load makes no rows
    /// while it is null.
    /// </summary>
    public RectLayout? content;
    /// <summary>
    /// The selector objects Load made, two per pool. An empty list is what OnEnable takes to mean
    /// "not loaded yet", so it must be emptied whenever the objects are destroyed.
    /// </summary>
    readonly List<SceneObject> _rows = [];

    public UIText? note;

    protected override void Start() => Load();

    // The pools come with the start-up; a page opened before then fills itself when shown again.
    protected override void OnEnable()
    {
        if (_rows.Count == 0 && PlayerDataManager.Instance is { MissionPoolDictionary.Count: > 0 })
            Load();
    }

    /// <summary>
    /// Load only appends, so the old rows have to go first or the new ones would lie over them.
    /// </summary>
    public void Reload()
    {
        foreach (SceneObject row in _rows)
            row.Destroy();
        _rows.Clear();
        Load();
    }

    /// <summary>
    /// Without a player, or for a mission the player has no status for, the answer is None, so
    /// callers need no null check.
    /// </summary>
    static LogicMissionStatus Status(PlayerModel? player, RuntimeMission mission) =>
        player?.Missions.GetMissionStatus(mission.BackendCompliantId) ?? LogicMissionStatus.None;

    public static int GetCompletedMissionCountInPool(PlayerModel? player, RuntimeMissionPool pool, bool hardcore = false) =>
        Versions(pool, hardcore).Count(m => Status(player, m) == LogicMissionStatus.Completed);

    /// <summary>
    /// The hard-core list keeps the order of the plain missions and drops those without a twin, so
    /// it can be shorter than the pool: five missions of which three have twins give three.
    /// </summary>
    static IEnumerable<RuntimeMission> Versions(RuntimeMissionPool pool, bool hardcore) =>
        hardcore ? pool.missions.Where(m => m.HardcoreVersion != null).Select(m => m.HardcoreVersion!) : pool.missions;

    /// <summary>One selector step on a pool; the warning when there was nothing to do, else null.</summary>
    public static string? Step(RuntimeMissionPool pool, bool hardcore, string button)
    {
        ArgumentNullException.ThrowIfNull(pool);
        UserStateManager.TryGetPlayer(out PlayerModel? player);
        List<RuntimeMission> missions = [.. Versions(pool, hardcore)];
        switch (button)
        {
            case "UpButton":
                // The first gap in pool order is filled, not the place after the last completed
                // one: with Completed, None, Completed, the second mission is completed.
                if (missions.FirstOrDefault(m => Status(player, m) != LogicMissionStatus.Completed) is not { } next)
                    return string.Format(CultureInfo.InvariantCulture, hardcore ? "All hardcore missions already completed in pool {0}" : "All missions already completed in pool {0}", pool.id);
                Complete(next);
                return null;
            case "DownButton":
                // Any status but None counts here, not only Completed. With Completed, Completed
                // and then a third mission in some other status, the third is the one locked, and
                // the completed count stays at 2.
                if (missions.LastOrDefault(m => Status(player, m) != LogicMissionStatus.None) is not { } last)
                    return string.Format(CultureInfo.InvariantCulture, "All missions already locked in pool {0}", pool.id);
                Lock(player, last);
                return null;
            case "CloseAllButton":
                // Both "all" buttons return null even when no mission needed a change, so the
                // caller refreshes the counts and logs no warning.
                foreach (RuntimeMission mission in missions)
                    Lock(player, mission);
                return null;
            case "openAllButton":
                foreach (RuntimeMission mission in missions.Where(m => Status(player, m) != LogicMissionStatus.Completed))
                    Complete(mission);
                return null;
            default:
                return "no button " + button;
        }
    }

    static void Complete(RuntimeMission mission)
    {
        DeveloperTools.Run(new LogicSetMissionStatusDebugAction(mission.BackendCompliantId, LogicMissionStatus.Completed));
        // Only completing makes this call, once per completed mission; Lock leaves the mission
        // manager alone.
        MissionManager.Instance?.SetNoMission();
    }

    static void Lock(PlayerModel? player, RuntimeMission mission)
    {
        // Comparing with true also covers a missing player: the lookup is then null, and no action
        // is run. A mission without an entry is skipped the same way.
        if (player?.Missions.GetMissions().ContainsKey(mission.BackendCompliantId) == true)
            DeveloperTools.Run(new LogicLockMissionDebugAction(mission.BackendCompliantId));
    }

    public void Load()
    {
        // Set before the early return below, so the note also shows when there is no data manager
        // at all.
        if (note != null)
            note.Object.SetActive(PlayerDataManager.Instance is not { MissionPoolDictionary.Count: > 0 });
        if (content == null || PlayerDataManager.Instance is not { } data)
            return;
        // Each pool takes 84 units, its hard-core selector 38 below the plain one. The first pool
        // stands at 6 and 44, the second at 90 and 128, and after two pools y is 174, which
        // becomes the content's height.
        float y = 6f;
        foreach (RuntimeMissionPool pool in data.MissionPoolDictionary.Values)
        {
            // The pool's id stands in as the name both when the pool has no key and when there is
            // no localization manager.
            string name = LocalizationManager.Instance?.GetString(pool.nameKey ?? pool.id.ToString()) ?? pool.id.ToString();
            UserStateManager.TryGetPlayer(out PlayerModel? player);
            DebugToolsNumberSelector plain = DebugToolsNumberSelector.Build(content.Object, "Pool" + pool.id, name, 0, pool.missions.Count,
                GetCompletedMissionCountInPool(player, pool), new Vector2(6f, y), allButtons: true);
            string hardcoreText = (LocalizationManager.Instance?.GetString("hardcore") ?? "hardcore") + " " + name;
            DebugToolsNumberSelector hard = DebugToolsNumberSelector.Build(content.Object, "Hardcore" + pool.id, hardcoreText, 1, pool.missions.Count,
                GetCompletedMissionCountInPool(player, pool, hardcore: true), new Vector2(6f, y + 38f), allButtons: true);
            Wire(plain, hard, pool, hardcore: false);
            Wire(hard, plain, pool, hardcore: true);
            _rows.Add(plain.Object);
            _rows.Add(hard.Object);
            y += 84f;
        }
        content.SizeDelta = new Vector2(content.SizeDelta.X, y);
    }

    /// <summary>
    /// Each selector gets the other one too, because a press refreshes both counts whichever row it
    /// came from.
    /// </summary>
    static void Wire(DebugToolsNumberSelector selector, DebugToolsNumberSelector other, RuntimeMissionPool pool, bool hardcore)
    {
        void Press(string button)
        {
            // A warning means Step ran no action, so the shown values are left as they are.
            if (Step(pool, hardcore, button) is { } warning)
            {
                Log.Warning(warning);
                return;
            }
            UserStateManager.TryGetPlayer(out PlayerModel? player);
            DebugToolsNumberSelector plain = hardcore ? other : selector;
            DebugToolsNumberSelector hard = hardcore ? selector : other;
            // The value is counted again from the player model rather than raised or lowered by
            // one, so it shows the statuses the player really holds after the action.
            plain.Value = GetCompletedMissionCountInPool(player, pool);
            hard.Value = GetCompletedMissionCountInPool(player, pool, hardcore: true);
        }
        selector.UpOnClick += () => Press("UpButton");
        selector.DownOnClick += () => Press("DownButton");
        selector.CloseAllOnClick += () => Press("CloseAllButton");
        selector.OpenAllOnClick += () => Press("openAllButton");
    }

    public static DebugToolsMissionPoolList Build(SceneObject page, Vector2 size, Vector2 offset)
    {
        SceneObject list = DebugUI.Box(page, "MissionPools", size, offset, Color.Parse("#0A101AE0"), DebugUI.ButtonEdge);
        list.AddComponent<RectMask>();
        SceneObject contentObject = list.World.CreateObject("Content", list.Transform);
        RectLayout contentRect = contentObject.AddComponent<RectLayout>();
        // Pinned by its top-left corner, so the height Load sets later extends the content
        // downwards while its top edge stays put.
        contentRect.AnchorMin = contentRect.AnchorMax = contentRect.Pivot = new Vector2(0f, 1f);
        contentRect.SizeDelta = new Vector2(size.X, 0f);
        list.AddComponent<ScrollView>().Content = contentRect;
        var pools = list.AddComponent<DebugToolsMissionPoolList>();
        pools.content = contentRect;
        pools.note = DebugUI.Text(list, "Note", "（还没有任务池 no mission pools yet: 启动时建立 the start-up makes them）", new Vector2(size.X - 20f, 30f), new Vector2(10f, 8f), 15f, DebugUI.Dim);
        return pools;
    }
}

/// <summary>The names of every stadium mission, a hard-core twin after its mission.</summary>
public sealed class DebugToolsMissionList : Component
{
    public UIText? missionNameLabel;

    protected override void Start() => Load();

    public void Reload() => Load();

    /// <summary>
    /// Lists nothing unless both managers exist. A twin is shown under its own id but with the
    /// plain mission's name: a mission 12 with twin 112 gives "12 Name" and then "112 hardcore
    /// Name", if the word has no translation.
    /// </summary>
    public static List<string> Names()
    {
        var names = new List<string>();
        if (PlayerDataManager.Instance is not { } data || MissionManager.Instance is not { } missions)
            return names;
        string hardcore = LocalizationManager.Instance?.GetString("hardcore") ?? "hardcore";
        foreach (LogicMissionPoolType pool in data.MissionPoolDictionary.Keys)
        {
            foreach (RuntimeMission mission in missions.GetStadiumMissions(pool))
            {
                string name = LocalizationManager.Instance?.GetString(mission.MissionName) ?? mission.MissionName;
                names.Add(mission.MissionID.ToString(CultureInfo.InvariantCulture) + " " + name);
                if (mission.HardcoreVersion != null)
                    names.Add(mission.HardcoreVersion.MissionID.ToString(CultureInfo.InvariantCulture) + " " + hardcore + " " + name);
            }
        }
        return names;
    }

    public void Load()
    {
        if (missionNameLabel == null)
            return;
        List<string> names = Names();
        // The placeholder covers missing managers as well as pools without missions, since Names
        // returns an empty list for both.
        missionNameLabel.Text = names.Count == 0 ? "（没有载入关卡任务 no stadium missions loaded）" : string.Join("\n", names);
    }
}

/// <summary>A game mode's button, bright while the mode is available to the player, dimmed while not.</summary>
public sealed class DebugToolsToggleGameMode : Component
{
    public LogicGameMode _gameMode;
    UIImage? _image;
    /// <summary>
    /// The undimmed colour, read only at the first enable. UpdateButtonColor overwrites the image's
    /// colour, so reading it again later could take a dimmed one and dim it further, 0.6 and then
    /// 0.36 of the start.
    /// </summary>
    Color _origColor;
    bool _first = true;

    protected override void OnEnable()
    {
        if (_first)
        {
            _first = false;
            _image = GetComponent<UIImage>();
            _origColor = _image?.Color ?? Color.White;
        }
        UpdateButtonColor();
    }

    /// <summary>
    /// Without a player no mode counts as available, so the buttons are dimmed.
    /// </summary>
    public static bool IsAvailable(LogicGameMode mode) =>
        UserStateManager.TryGetPlayer(out PlayerModel? player) && player.GameModes.AvailableGameModesContains(mode);

    public void UpdateButtonColor()
    {
        if (_image == null)
            return;
        // Dimming multiplies the colour channels by 0.6, so 0.5 becomes 0.3, but sets the alpha to
        // 0.8 whatever it was before.
        _image.Color = IsAvailable(_gameMode) ? _origColor : new Color(_origColor.R * 0.6f, _origColor.G * 0.6f, _origColor.B * 0.6f, 0.8f);
    }

    /// <summary>
    /// A click changes nothing for the player; it only checks the availability again and recolours
    /// the button.
    /// </summary>
    public void OnClickListener() => UpdateButtonColor();

    /// <summary>The mode buttons' box; its buttons are made once a configuration is there to list the modes.</summary>
    public static void BuildAll(SceneObject page, Vector2 offset)
    {
        SceneObject box = DebugUI.Area(page, "GameModes", new Vector2(470f, 300f), offset);
        DebugUI.Text(box, "Title", "游戏模式 Game modes (亮 = 可玩 available)", new Vector2(470f, 28f), Vector2.Zero, 17f, DebugUI.Accent);
        box.AddComponent<DebugToolsGameModes>();
    }

    /// <summary>One button per mode the configuration lists, so a new mode appears without code.</summary>
    internal static void BuildButtons(SceneObject box)
    {
        // Sorted by the enum's number, so the buttons' places don't depend on the dictionary's
        // order. Without a configuration there are no buttons.
        IEnumerable<LogicGameMode> modes = SharedGameConfig.Current?.GameModeInfos.Keys.OrderBy(m => (int)m) ?? Enumerable.Empty<LogicGameMode>();
        int i = 0;
        foreach (LogicGameMode mode in modes)
        {
            // Two columns, filled row by row; i / 2 is a whole-number division. Button 3 gets x =
            // 1 * 235 = 235 and y = 34 + 1 * 38 = 72.
            Button button = DebugUI.Button(box, "Mode" + mode, mode.ToString(), new Vector2(225f, 32f), new Vector2(i % 2 * 235f, 34f + i / 2 * 38f), () => { }, 14f);
            // Must come before the toggle is added, because the toggle keeps the colour it finds
            // at its first enable as the bright one.
            button.Object.GetComponent<UIImage>()!.Color = Color.Parse("#80CBC4");
            var toggle = button.Object.AddComponent<DebugToolsToggleGameMode>();
            toggle._gameMode = mode;
            button.Clicked += toggle.OnClickListener;
            i++;
        }
    }
}

/// <summary>Makes the game mode buttons the first time the page shows with a configuration.</summary>
public sealed class DebugToolsGameModes : Component
{
    bool _built;

    protected override void OnEnable()
    {
        // While the configuration is missing, _built stays false and the next enable tries again.
        // Once built, the buttons are not remade here, even if the configuration changes.
        if (_built || SharedGameConfig.Current == null)
            return;
        _built = true;
        DebugToolsToggleGameMode.BuildButtons(Object);
    }
}
