/*
 * Builds the developer lists that show game content and let a click give it to the player or take
 * it away. DebugToolsScrollView.Build sets up a list, whose Start picks the records and creates
 * one DebugToolsContentButton for each, placed in a grid. A row is made by Create, then filled by
 * InitContentButton, which also subscribes it to the debug menu's refresh event. A click runs a
 * developer action and then asks the player model again, so the tint follows the model and not the
 * click.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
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

/// <summary>The kinds a content list shows.</summary>
public enum DebugToolsContentItemType
{
    CAR = 0,
    HELMET = 1,
    LEVEL = 2,
    /// <summary>
    /// Mission rows are filled by the RuntimeMission overload of InitContentButton; a
    /// DebugToolsScrollView of this type stays empty, because KindOf gives it no registry kind.
    /// </summary>
    MISSION = 3,
    /// <summary>
    /// No player state stands behind this kind: IsOwned returns the toggle flag, RefreshButton
    /// leaves the row alone, and adding or removing returns false.
    /// </summary>
    THEME = 4,
}

/// <summary>
/// One row of a content list: the content's number and name, bright while the player owns it and
/// dimmed (alpha 0.4) while not. A click gives the item to the player or takes it away, through the
/// developer actions, and the row then shows the model's answer.
/// </summary>
public sealed class DebugToolsContentButton : Component
{
    /// <summary>
    /// The bare number; the id helpers put the kind's prefix before it, so 55 on a car row becomes
    /// "car55".
    /// </summary>
    public int id;
    public DebugToolsContentItemType debugToolsItemType = DebugToolsContentItemType.CAR;
    /// <summary>
    /// Set by the toggle members and after a click, but not by RefreshButton, so the flag and the
    /// tint can differ until the next click.
    /// </summary>
    bool _isToggeled = true;
    UIText? _number;
    UIText? _name;
    UIImage? _background;
    UIImage? _thumb;
    /// <summary>
    /// The handler given to the menu's event. Non-null means subscribed, which both stops a second
    /// subscription and tells OnDestroy there is one to remove.
    /// </summary>
    Action? _refresh;

    public bool IsToggled
    {
        get => _isToggeled;
        set
        {
            _isToggeled = value;
            Toggle(value);
        }
    }

    /// <summary>Every graphic of the row keeps its colour and gets alpha 1 when active, 0.4 otherwise.</summary>
    public void Toggle(bool active)
    {
        // Alpha is set and not multiplied, so repeated calls never fade the row further; a
        // graphic's own partial alpha is overwritten.
        var graphics = new List<Graphic>();
        Object.GetComponentsInChildren(graphics);
        foreach (Graphic graphic in graphics)
            graphic.Color = graphic.Color with { A = active ? 1f : 0.4f };
    }

    /// <summary>
    /// Flips only the flag and the tint. No developer action runs, so except on theme rows the next
    /// RefreshButton paints the model's state over it.
    /// </summary>
    public void OnToggleButton()
    {
        _isToggeled = !_isToggeled;
        Toggle(_isToggeled);
    }

    /// <summary>Fills the row for a content record of the registry.</summary>
    public void InitContentButton(ContentInfoScriptable info, ItemType kind)
    {
        ArgumentNullException.ThrowIfNull(info);
        id = info.ID;
        SetText(_number, info.ID.ToString(CultureInfo.InvariantCulture));
        switch (kind)
        {
            case ItemType.Helmet:
                debugToolsItemType = DebugToolsContentItemType.HELMET;
                break;
            case ItemType.Level:
                debugToolsItemType = DebugToolsContentItemType.LEVEL;
                break;
            case ItemType.Car:
                debugToolsItemType = DebugToolsContentItemType.CAR;
                break;
            default:
                // Leaves with the id and number already written, but without a name, picture or
                // subscription.
                Log.Error("ERROR! sprite for given item type not found");
                return;
        }
        // Needs debugToolsItemType and id set above, since they choose the table and the key.
        SetText(_name, NameOf(debugToolsItemType, id));
        if (_thumb != null)
            _thumb.Sprite = info.Thumb;
        Subscribe();
        RefreshButton();
    }

    /// <summary>Fills the row for a stadium mission (or its hard-core version).</summary>
    public void InitContentButton(App.Missions.RuntimeMission mission, Color poolColor)
    {
        ArgumentNullException.ThrowIfNull(mission);
        id = mission.MissionID;
        debugToolsItemType = DebugToolsContentItemType.MISSION;
        SetText(_number, mission.MissionID.ToString(CultureInfo.InvariantCulture));
        // A mission with an empty name is shown by its backend id, which passes through the same
        // lookup.
        string name = Localized(mission.MissionName.Length > 0 ? mission.MissionName : mission.BackendCompliantId.Value);
        SetText(_name, mission.IsHardCoreVersion ? Localized("hardcore") + " " + name : name);
        // Has to come before RefreshButton, which then sets the alpha; the other way round, the
        // pool colour's own alpha would hide the owned or dimmed state.
        if (_background != null)
            _background.Color = poolColor;
        Subscribe();
        RefreshButton();
    }

    /// <summary>
    /// Finds the menu among the row's parents, so the row must already be in the menu's tree.
    /// Without a menu the row still works but gets no refreshes; filling a row twice adds only one
    /// handler.
    /// </summary>
    void Subscribe()
    {
        if (_refresh != null || Object.GetComponentInParent<DebugToolsBehaviour>() is not { } menu)
            return;
        _refresh = RefreshButton;
        menu.OnDebugToolsRefreshed += _refresh;
    }

    /// <summary>
    /// The event holds a reference to the row, so without this the menu would go on refreshing rows
    /// that Reload has destroyed.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_refresh != null && DebugToolsBehaviour.Instance is { } menu)
            menu.OnDebugToolsRefreshed -= _refresh;
    }

    static string Localized(string key) => LocalizationManager.Instance?.GetString(key) ?? key;

    /// <summary>
    /// Gives an empty text when there is no configuration, no entry for the number, or the kind is
    /// a mission or theme.
    /// </summary>
    static string NameOf(DebugToolsContentItemType kind, int id)
    {
        if (SharedGameConfig.Current is not { } config)
            return "";
        string? key = kind switch
        {
            DebugToolsContentItemType.CAR => config.CarData.TryGetValue(CarId(id), out LogicCarInfo? car) ? car.Name : null,
            DebugToolsContentItemType.HELMET => config.HelmetData.TryGetValue(HelmetId(id), out LogicHelmetInfo? helmet) ? helmet.Name : null,
            DebugToolsContentItemType.LEVEL => config.ArenaData.TryGetValue(ArenaId(id), out LogicArenaInfo? arena) ? arena.Name : null,
            _ => null,
        };
        return key == null ? "" : Localized(key);
    }

    /// <summary>
    /// The invariant culture keeps the digits the same on every machine, as these texts are lookup
    /// keys. The callers rely on FromString returning an id, not null.
    /// </summary>
    static LogicCarId CarId(int n) => LogicCarId.FromString("car" + n.ToString(CultureInfo.InvariantCulture))!;
    static LogicHelmetId HelmetId(int n) => LogicHelmetId.FromString("helmet" + n.ToString(CultureInfo.InvariantCulture))!;
    static LogicArenaId ArenaId(int n) => LogicArenaId.FromString("arena" + n.ToString(CultureInfo.InvariantCulture))!;
    static LogicMissionId MissionId(int n) => LogicMissionId.FromString("mission" + n.ToString(CultureInfo.InvariantCulture))!;

    /// <summary>Whether the player has the row's item (or has completed its mission); false without a player.</summary>
    public bool IsOwned()
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player))
            return false;
        return debugToolsItemType switch
        {
            DebugToolsContentItemType.CAR => player.Inventory.IsCarUnlocked(CarId(id)),
            DebugToolsContentItemType.HELMET => player.Inventory.IsHelmetUnlocked(HelmetId(id)),
            DebugToolsContentItemType.LEVEL => player.Inventory.IsArenaUnlocked(ArenaId(id)),
            DebugToolsContentItemType.MISSION => player.Missions.GetMissionStatus(MissionId(id)) == LogicMissionStatus.Completed,
            _ => _isToggeled,
        };
    }

    /// <summary>Tints the row by the model; the toggled state stays as it is.</summary>
    public void RefreshButton()
    {
        if (debugToolsItemType == DebugToolsContentItemType.THEME)
            return;
        Toggle(IsOwned());
    }

    /// <summary>The row's click: gives the item when the player has none, takes it away when they have it.</summary>
    public void OnClick()
    {
        // Asks the model, not the tint or the flag, so a stale row still picks the right
        // direction.
        if (IsOwned())
            RemoveContentItemFromPlayer();
        else
            AddContentItemToPlayer();
        // Read again instead of flipped: if the action changed nothing, the row stays as it was.
        _isToggeled = IsOwned();
        RefreshButton();
    }

    /// <summary>
    /// Passes on the result of DeveloperTools.Run, or false for a theme row; OnClick ignores it and
    /// checks ownership instead.
    /// </summary>
    public bool AddContentItemToPlayer() => debugToolsItemType switch
    {
        DebugToolsContentItemType.CAR => DeveloperTools.Run(new LogicUnlockCarDebugAction(CarId(id))),
        DebugToolsContentItemType.HELMET => DeveloperTools.Run(new LogicUnlockHelmetDebugAction(HelmetId(id), "debug")),
        DebugToolsContentItemType.LEVEL => DeveloperTools.Run(new LogicUnlockArenaDebugAction(ArenaId(id), "debug")),
        DebugToolsContentItemType.MISSION => DeveloperTools.Run(new LogicSetMissionStatusDebugAction(MissionId(id), LogicMissionStatus.Completed)),
        _ => false,
    };

    /// <summary>
    /// The reverse of AddContentItemToPlayer; a new kind needs a case in both and in IsOwned, or a
    /// click on it cannot work both ways.
    /// </summary>
    public bool RemoveContentItemFromPlayer() => debugToolsItemType switch
    {
        DebugToolsContentItemType.CAR => DeveloperTools.Run(new LogicLockCarDebugAction(CarId(id))),
        DebugToolsContentItemType.HELMET => DeveloperTools.Run(new LogicLockHelmetDebugAction(HelmetId(id))),
        DebugToolsContentItemType.LEVEL => DeveloperTools.Run(new LogicLockArenaDebugAction(ArenaId(id))),
        DebugToolsContentItemType.MISSION => DeveloperTools.Run(new LogicLockMissionDebugAction(MissionId(id))),
        _ => false,
    };

    /// <summary>A row: background, thumbnail, number and name.</summary>
    public static DebugToolsContentButton Create(SceneObject parent, string name, Vector2 size, Vector2 offset)
    {
        SceneObject row = DebugUI.Area(parent, name, size, offset);
        UIImage background = Image(row, Panel(Color.Parse("#37474F"), 6f, Color.Parse("#78909C"), 1.5f), Color.White, raycast: true);
        var button = row.AddComponent<DebugToolsContentButton>();
        button._background = background;
        // The columns follow from the row size. At 390 by 56 the thumbnail is 48 square at x 4,
        // the number starts at 56, and the name starts at 112 with width 270, ending 8 before the
        // right edge.
        SceneObject thumb = DebugUI.Area(row, "Thumb", new Vector2(size.Y - 8f, size.Y - 8f), new Vector2(4f, 4f));
        button._thumb = Image(thumb, null, Color.White);
        button._number = DebugUI.Text(row, "Number", "", new Vector2(60f, size.Y), new Vector2(size.Y, 0f), 16f, DebugUI.Accent);
        button._name = DebugUI.Text(row, "Name", "", new Vector2(size.X - size.Y - 64f, size.Y), new Vector2(size.Y + 56f, 0f), 15f);
        ClickButton(row, button.OnClick);
        return button;
    }
}

/// <summary>
/// A content list: one row per record of the registry of its kind (cars, helmets, arenas), by content
/// number, leaving out what only the tutorial or a boss gives; new content appears as the registry holds it.
/// </summary>
public sealed class DebugToolsScrollView : Component
{
    public DebugToolsContentItemType itemType;
    public int contentItemHeight = 56;
    /// <summary>
    /// Must be at least 1, because the row count and each row's position divide by it.
    /// </summary>
    public int columns = 3;
    public float rowWidth = 390f;
    public RectLayout? content;
    /// <summary>
    /// The rows now in the list, kept so that Reload can destroy them.
    /// </summary>
    public readonly List<SceneObject> referencesToListObjects = [];

    protected override void Start()
    {
        Log.Info("Start at DebugToolsScrollView");
        PopulateWithContentItems();
    }

    public void Reload()
    {
        // PopulateWithContentItems only adds rows, so the old ones must go first or the new ones
        // would lie on top of them.
        foreach (SceneObject row in referencesToListObjects)
            row.Destroy();
        referencesToListObjects.Clear();
        PopulateWithContentItems();
    }

    static ItemType? KindOf(DebugToolsContentItemType type) => type switch
    {
        DebugToolsContentItemType.CAR => ItemType.Car,
        DebugToolsContentItemType.HELMET => ItemType.Helmet,
        DebugToolsContentItemType.LEVEL => ItemType.Level,
        _ => null,
    };

    /// <summary>The records the list shows, in ascending content number, without tutorial-only and boss-only ones.</summary>
    public static List<ContentInfoScriptable> Records(ResourceManagerMono? registry, SharedGameConfig? config, DebugToolsContentItemType type)
    {
        if (registry == null || KindOf(type) is not { } kind || registry.ContentInfoArray(kind) is not { } records)
            return [];
        var shown = new List<ContentInfoScriptable>();
        // Null records sort last, which lets the ordering run over gaps in the array; the loop
        // then skips them.
        foreach (ContentInfoScriptable? record in records.OrderBy(r => r?.ID ?? int.MaxValue))
        {
            if (record == null)
                continue;
            // Without a configuration every record counts as Normal and is shown. With one, the
            // source comes from the record's own entry, such as "car55" for car 55, and a missing
            // entry gives null.
            LogicRewardSource? source = config == null ? LogicRewardSource.Normal : type switch
            {
                DebugToolsContentItemType.CAR when config.CarData.TryGetValue(LogicCarId.FromString("car" + record.ID.ToString(CultureInfo.InvariantCulture))!, out LogicCarInfo? car) => car.RewardSource,
                DebugToolsContentItemType.HELMET when config.HelmetData.TryGetValue(LogicHelmetId.FromString("helmet" + record.ID.ToString(CultureInfo.InvariantCulture))!, out LogicHelmetInfo? helmet) => helmet.RewardSource,
                DebugToolsContentItemType.LEVEL when config.ArenaData.TryGetValue(LogicArenaId.FromString("arena" + record.ID.ToString(CultureInfo.InvariantCulture))!, out LogicArenaInfo? arena) => arena.RewardSource,
                _ => null,
            };
            // A record without a configuration row is no item a player can have.
            if (source is null or LogicRewardSource.Tutorial or LogicRewardSource.Boss)
                continue;
            shown.Add(record);
        }
        return shown;
    }

    public void PopulateWithContentItems()
    {
        if (content == null || KindOf(itemType) is not { } kind)
            return;
        List<ContentInfoScriptable> records = Records(ResourceManagerMono.Instance, SharedGameConfig.Current, itemType);
        // Rounds up: 7 records in 3 columns give (7 + 2) / 3 = 3 rows, and an empty list gives 0.
        int rows = (records.Count + columns - 1) / columns;
        // With the default height of 56, each row takes 62 including its gap, so 3 rows need 192.
        content.SizeDelta = new Vector2(content.SizeDelta.X, rows * (contentItemHeight + 6f) + 6f);
        for (int i = 0; i < records.Count; i++)
        {
            // Fills from left to right, then the next row. With 3 columns and width 390, record 4
            // lands in column 1 of row 1, at x 6 + 398 = 404 and y 6 + 62 = 68.
            var offset = new Vector2(6f + i % columns * (rowWidth + 8f), 6f + i / columns * (contentItemHeight + 6f));
            DebugToolsContentButton row = DebugToolsContentButton.Create(content.Object, "Row" + records[i].ID.ToString(CultureInfo.InvariantCulture),
                new Vector2(rowWidth, contentItemHeight), offset);
            row.InitContentButton(records[i], kind);
            referencesToListObjects.Add(row.Object);
        }
    }

    /// <summary>A scrolling list of the kind over the page.</summary>
    public static DebugToolsScrollView Build(SceneObject page, DebugToolsContentItemType type, Vector2 size)
    {
        SceneObject list = DebugUI.Box(page, "List" + type, size, Vector2.Zero, Color.Parse("#0A101AE0"), DebugUI.ButtonEdge);
        list.AddComponent<RectMask>();
        SceneObject contentObject = list.World.CreateObject("Content", list.Transform);
        RectLayout contentRect = contentObject.AddComponent<RectLayout>();
        // With anchors and pivot all in one corner, changing the height later moves only the far
        // edge, and the first row keeps its place.
        contentRect.AnchorMin = contentRect.AnchorMax = contentRect.Pivot = new Vector2(0f, 1f);
        contentRect.SizeDelta = new Vector2(size.X, 0f);
        list.AddComponent<ScrollView>().Content = contentRect;
        var view = list.AddComponent<DebugToolsScrollView>();
        // Start reads these fields, so they must be set before it runs.
        view.itemType = type;
        view.content = contentRect;
        view.columns = 3;
        // Takes off a margin of 6 on both sides and two gaps of 8, then splits the rest in three:
        // a width of 1198 gives 390. The 16 and the 3 belong to columns = 3 and must change with
        // it.
        view.rowWidth = (size.X - 12f - 16f) / 3f;
        return view;
    }
}
