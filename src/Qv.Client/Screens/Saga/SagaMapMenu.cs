using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Garage;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Saga;

/// <summary>
/// The saga map's menu over the map: back, the event's title, the medals of the run and the give-up
/// button. Opened from the mode select in the menu scene, it takes the player to the map's scene.
/// </summary>
public sealed class SagaMapMenu : AsyncMenuBase
{
    /// <summary>Canvas units at the top of the screen the header holds: the back button, the title and the medals.</summary>
    public const float HeaderHeight = 90f;

    public SagaMapMedalCounter? _medalCounter;
    public SagaEventHeaderLabel? _header;
    bool _built;

    public override void Initialize()
    {
        base.Initialize();
        Build();
    }

    public override void OnEnterMenu()
    {
        base.OnEnterMenu();
        // The mode select opens this menu among the main menus; the map has a scene of its own.
        if (World.FindComponent<SagaMap>() == null)
        {
            if (GameManager.Instance is { } game)
                game.selectedGameMode = GameMode.SagaMission;
            AsyncMenuHandler.LoadMenuScene(World);
            return;
        }
        RefreshMedalCount();
    }

    protected override void Start() => RefreshMedalCount();

    UIText? _title;

    // The event's own title once the session's player is there; the mode's name until then.
    void RefreshTitle()
    {
        if (_title != null && UserStateManager.TryGetPlayer(out PlayerModel? player) && player.Events.CurrentSagaMap() is { } run && run.EventId != null
            && player.GameConfig.SagaMapEventInfos.TryGetValue(run.EventId, out LogicSagaMapEventInfo? row) && !string.IsNullOrEmpty(row.Title))
            _title.Text = Text(row.Title);
    }

    public void RefreshMedalCount()
    {
        RefreshTitle();
        if (_medalCounter?.Count != null && UserStateManager.TryGetPlayer(out PlayerModel? player))
            _medalCounter.Count.Text = (player.Events.CurrentSagaMap()?.Medals ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The back key first closes an open mission popup, then leaves the map as its back button does.</summary>
    public override bool OnClickBackButtonClick()
    {
        if (World.FindComponent<SagaMap>() is not { } map)
            return false;
        if (map.MissionPopup is { IsDestroyed: false } popup)
            popup.ClosePopup();
        else
            map.OnClickBack();
        return true;
    }

    void Build()
    {
        if (_built)
            return;
        _built = true;
        SceneObject root = Object;
        SceneObject back = TextButton(root, "Back", "back", new Vector2(0f, 1f), new Vector2(150f, 60f), new Vector2(95f, -45f),
            Color.Parse("#90CAF9"), Color.Parse("#1E63C4"), Color.White, () => World.FindComponent<SagaMap>()?.OnClickBack(), 26f);
        back.Name = "Back";
        SceneObject banner = Node(root, "Header", new Vector2(0.5f, 1f), new Vector2(460f, 70f), new Vector2(0f, -12f));
        Image(banner, Pill(Color.Parse("#FFB74D"), Color.Parse("#E65100"), Ink, 26f), Color.White);
        UIText title = Label(banner, "Title", Text("saga_map_title"), 32f, Color.White, new Vector2(440f, 60f));
        _header = title.Object.AddComponent<SagaEventHeaderLabel>();
        _title = title;
        RefreshTitle();

        SceneObject medals = Node(root, "Medals", new Vector2(1f, 1f), new Vector2(170f, 60f), new Vector2(-20f, -15f));
        Image(medals, Pill(Color.Parse("#455A64"), Color.Parse("#1B2333"), Ink, 26f), Color.White);
        SceneObject medal = Node(medals, "Medal", new Vector2(0f, 0.5f), new Vector2(40f, 40f), new Vector2(32f, 0f));
        Image(medal, Panel(Gold, 20f, Color.Parse("#8D6E00"), 3f), Color.White);
        Label(medal, "Star", "★", 24f, Color.Parse("#8D6E00"), new Vector2(40f, 40f));
        _medalCounter = medals.AddComponent<SagaMapMedalCounter>();
        _medalCounter.Count = Label(medals, "Count", "0", 30f, Color.White, new Vector2(100f, 50f), new Vector2(30f, 0f));

        SceneObject giveUp = TextButton(root, "GiveUp", "saga_give_up", new Vector2(1f, 0f), new Vector2(190f, 56f), new Vector2(-115f, 45f),
            Color.Parse("#EF9A9A"), Color.Parse("#C62828"), Color.White, () => World.FindComponent<SagaMap>()?.OnClickGiveUp(), 24f);
        // Not while a mission popup or a tutorial's dim covers the map: giving up is never a tap beside them.
        giveUp.AddComponent<GameContextDependedButton>()._disableConditions.Add(GameContext.FullScreenContent);
        if (DevelopmentBuild.Enabled)
            BuildDeveloperAids(root);
    }

    // ---- developer aids: any mission script started at once, and the saga deck ----

    public UIText? _devMissionCaption;
    public SagaCarView? _carView;
    readonly List<string> _devMissions = [];
    int _devMissionIndex;
    string _devSelectedMission = "";

    public IReadOnlyList<string> DevMissions => _devMissions;

    public string DevSelectedMission => _devSelectedMission;

    // A chooser rather than a list that drops down: some thirty names would not fit under the header.
    void BuildDeveloperAids(SceneObject root)
    {
        SceneObject select = Node(root, "DevMission", new Vector2(0f, 1f), new Vector2(260f, 44f), new Vector2(150f, -127f), new Vector2(0.5f, 0.5f));
        Image(select, Panel(Ink, 10f, Color.Parse("#90A4AE"), 2f), Color.White, raycast: true);
        _devMissionCaption = Label(select, "Caption", "", 18f, Color.White, new Vector2(200f, 40f));
        SceneObject previous = Node(select, "Previous", new Vector2(0f, 0.5f), new Vector2(30f, 40f), new Vector2(17f, 0f), new Vector2(0.5f, 0.5f));
        Image(previous, null, Color.Clear, raycast: true);
        Label(previous, "Sign", "◀", 20f, Color.White, new Vector2(30f, 40f));
        ClickButton(previous, () => ChooseDevMission(_devMissionIndex - 1));
        SceneObject next = Node(select, "Next", new Vector2(1f, 0.5f), new Vector2(30f, 40f), new Vector2(-17f, 0f), new Vector2(0.5f, 0.5f));
        Image(next, null, Color.Clear, raycast: true);
        Label(next, "Sign", "▶", 20f, Color.White, new Vector2(30f, 40f));
        ClickButton(next, () => ChooseDevMission(_devMissionIndex + 1));
        TextButton(root, "DevStart", "saga_dev_start", new Vector2(0f, 1f), new Vector2(150f, 44f), new Vector2(365f, -127f),
            Color.Parse("#A5D6A7"), Color.Parse("#2E7D32"), Color.White, OnClickDevStart, 20f);
        TextButton(root, "DevDeck", "saga_dev_deck", new Vector2(0f, 1f), new Vector2(150f, 44f), new Vector2(525f, -127f),
            Color.Parse("#B0BEC5"), Color.Parse("#455A64"), Color.White, () => _carView?.DebugOpen(), 20f);

        SceneObject view = Fill(root, "SagaCarView");
        SceneObject backdrop = Fill(view, "Backdrop");
        Image(backdrop, null, Ink.WithAlpha(0.75f), raycast: true);
        ClickButton(backdrop, () => _carView?.Close());
        SceneObject holder = Fill(view, "Cars");
        view.SetActive(false);
        _carView = view.AddComponent<SagaCarView>();
        (_carView._carHolder, _carView._backdrop) = (holder, backdrop);
        view.SetActive(true);
        FillDevMissions();
    }

    /// <summary>Every mission script of the configuration, by name, the first chosen.</summary>
    void FillDevMissions()
    {
        SharedGameConfig? config = UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.GameConfig : SharedGameConfig.Current;
        if (config?.MissionData is not { } data || Qv.Client.Saga.MissionScriptReader.CheckData(data) is not { } scripts)
            return;
        _devMissions.Clear();
        _devMissions.AddRange(scripts.Names);
        ChooseDevMission(0);
    }

    /// <summary>Chooses the script of that index, wrapping round at both ends.</summary>
    public void ChooseDevMission(int index)
    {
        if (!DevelopmentBuild.Enabled || _devMissions.Count == 0)
            return;
        _devMissionIndex = ((index % _devMissions.Count) + _devMissions.Count) % _devMissions.Count;
        _devSelectedMission = _devMissions[_devMissionIndex];
        if (_devMissionCaption != null)
            _devMissionCaption.Text = _devSelectedMission;
    }

    public void OnClickDevStart()
    {
        if (DevelopmentBuild.Enabled && _devSelectedMission.Length > 0)
            SagaMissionPopup.StartDeveloperMission(World, _devSelectedMission);
    }
}

/// <summary>The run's medals on the map's menu.</summary>
public sealed class SagaMapMedalCounter : Component
{
    public UIText? Count;
}

/// <summary>Marks the event title on the map's header.</summary>
public sealed class SagaEventHeaderLabel : Component
{
}

/// <summary>
/// A developer's view of the saga deck: a button per deck car over a backdrop; a tap on the backdrop
/// closes it.
/// </summary>
public sealed class SagaCarView : Component
{
    public SceneObject? _carHolder;
    public SceneObject? _backdrop;
    readonly List<DeckButton> _buttons = [];

    public IReadOnlyList<DeckButton> Buttons => _buttons;

    protected override void OnCreate()
    {
        _carHolder?.SetActive(false);
        _backdrop?.SetActive(false);
    }

    public void DebugOpen()
    {
        if (_carHolder == null || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        _carHolder.SetActive(true);
        _backdrop?.SetActive(true);
        List<LogicCarId> deck = player.GameModes.GetBattleDeck(LogicGameMode.SagaMap);
        for (int i = 0; i < deck.Count; i++)
        {
            DeckButton button = DeckButton.Build(_carHolder, "Car" + i, new Vector2(0.5f, 0.5f), new Vector2((i - (deck.Count - 1) / 2f) * 240f, 0f), i);
            button.Transform.LocalScale = Vector2.One;
            button.Setup(OnClickDeckButton, deck[i], i, LogicGameMode.SagaMap, true, true, false, i);
            _buttons.Add(button);
        }
    }

    static void OnClickDeckButton(int index) => Log.Info("Car clicked: " + index);

    public void Close()
    {
        foreach (DeckButton button in _buttons)
            button.Object.Destroy();
        _buttons.Clear();
        _carHolder?.SetActive(false);
        _backdrop?.SetActive(false);
    }
}
