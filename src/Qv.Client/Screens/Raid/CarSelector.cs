using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.Match;
using Qv.Client.UI;
using Qv.Client.UI.Scrolling;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Raid;

/// <summary>
/// The lobby's scrolling car picker for one slot: the cars in two rows, and the car picked standing in
/// the preview with its name. A car already in the team is refused (the timed survival's picker
/// allows repeats), and so is a car the player does not own.
/// </summary>
public sealed class CarSelector : Component
{
    static readonly StateSlot<CarSelector?> s_instance = new();

    /// <summary>The selector last opened; the carousel's entries send their taps to it.</summary>
    public static CarSelector? Instance => s_instance.Value;

    /// <summary>The open picker, for its own carousel's taps, which exist only inside it.</summary>
    public static CarSelector Require() => Instance ?? throw new InvalidOperationException("#CarSelector - No car picker is open");

    public SceneObject? _carScrollSelector;
    public DualCarScrollView? _carScroll;
    public CarPreview? _carPreview;
    public UIText? _carName;
    public RaidBossCarButton? _target;
    public bool _timeAttackSelect;

    public RaidBossCarButton? Target => _target;

    public bool IsOpen => _carScrollSelector is { ActiveSelf: true };

    public void ShowCarSrollSelector(RaidBossCarButton slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        s_instance.Value = this;
        _carScrollSelector?.SetActive(true);
        _target = slot;
        if (slot.IsEmpty || slot.Info is not { } car)
        {
            _carPreview?.Clear();
            SetText(_carName, "");
            return;
        }
        Show(car);
        StartRoutine(SelectInList(car));
    }

    // The carousel has laid its entries out by the next frame.
    IEnumerator SelectInList(CarContentInfoScriptable car)
    {
        yield return null;
        _carScroll?.Select(car);
    }

    /// <summary>The slot being edited takes car <paramref name="id"/>; 0 is a random owned car.</summary>
    public void SetCar(int id)
    {
        if (_target == null || ResourceManagerMono.Instance is not { } registry)
            return;
        int[] team = PlayerDataManager.Instance?.GetBossCars() ?? [];
        CarContentInfoScriptable? car = id == 0 ? RandomOwnedCar(registry, team) : registry.GetCarContentInfo(id);
        if (car == null)
            return;
        if (!_timeAttackSelect && Array.IndexOf(team, car.ID) >= 0)
        {
            Log.Info("#CarSelector - Car " + car.ID.ToString(CultureInfo.InvariantCulture) + " is already in the team");
            return;
        }
        if (!car.IsOwned)
        {
            Log.Info("#CarSelector - Car " + car.ID.ToString(CultureInfo.InvariantCulture) + " is locked");
            return;
        }
        _target.SetCar(car, false);
        Show(car);
    }

    CarContentInfoScriptable? RandomOwnedCar(ResourceManagerMono registry, int[] team)
    {
        var owned = new List<CarContentInfoScriptable>();
        foreach (CarContentInfoScriptable? car in registry.CarContentInfoArray)
        {
            if (car is { IsOwned: true } && (_timeAttackSelect || Array.IndexOf(team, car.ID) < 0))
                owned.Add(car);
        }
        return owned.Count == 0 ? null : owned[GameRandom.Range(0, owned.Count)];
    }

    void Show(CarContentInfoScriptable car)
    {
        _carPreview?.SetCar(car);
        SetText(_carName, Text(car.LocalizationKey));
    }

    public void OnClickClose()
    {
        _carScrollSelector?.SetActive(false);
        _carPreview?.Clear();
        _target = null;
    }

    protected override void OnDisable()
    {
        if (s_instance.Value == this)
            s_instance.Value = null;
    }

    /// <summary>The picker, hidden, under <paramref name="parent"/>: a dimmed screen with the preview, the name, the two-row carousel and a close button.</summary>
    public static CarSelector Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject o = Node(parent, "CarSelector", new Vector2(0.5f, 0.5f), Vector2.Zero);
        CarSelector selector = o.AddComponent<CarSelector>();
        SceneObject screen = Fill(o, "ScrollSelector");
        Image(screen, Sprite.Rectangle(1f, 1f, Color.Black.WithAlpha(0.6f)), Color.White, raycast: true);
        SceneObject panel = Node(screen, "Panel", new Vector2(0.5f, 0.5f), new Vector2(1060f, 540f), new Vector2(0f, 5f));
        Image(panel, Panel(Color.Parse("#1B2A55").WithAlpha(0.98f), 30f, Color.Parse("#8FD3FF"), 4f), Color.White, raycast: true);
        Label(panel, "Title", Text("raid_pick_car_title"), 34f, Gold, new Vector2(500f, 50f), new Vector2(0f, 232f));
        TextButton(panel, "Close", "close", new Vector2(0.5f, 0.5f), new Vector2(140f, 56f), new Vector2(440f, 228f),
            Color.Parse("#5C6B8A"), Color.Parse("#34405A"), Color.White, selector.OnClickClose, 24f);

        // The preview: a window onto the podium the preview's camera films.
        SceneObject window = Node(panel, "Preview", new Vector2(0.5f, 0.5f), new Vector2(300f, 188f), new Vector2(-360f, 110f));
        Image(window, Panel(Color.Parse("#0E1630"), 18f, Gold.WithAlpha(0.8f), 3f), Color.White);
        SceneObject view = Node(window, "View", new Vector2(0.5f, 0.5f), new Vector2(288f, 180f));
        CarPreview preview = window.AddComponent<CarPreview>();
        preview._view = Image(view, null, Color.White);
        view.SetActive(false);
        selector._carPreview = preview;
        selector._carName = Label(panel, "CarName", "", 28f, Color.White, new Vector2(300f, 44f), new Vector2(-360f, -10f));

        // The cars in two rows, entries paired in columns.
        SceneObject area = Node(panel, "Carousel", new Vector2(0.5f, 0.5f), new Vector2(640f, 380f), new Vector2(150f, -30f));
        area.AddComponent<RectMask>();
        SceneObject list = Node(area, "List", new Vector2(0.5f, 0.5f), new Vector2(640f, 380f));
        // Built inactive so the carousel's fields are set before it first lists its items.
        list.SetActive(false);
        DualCarScrollView scroll = list.AddComponent<DualCarScrollView>();
        scroll.distanceBetweenItems = 160f;
        scroll.distanceItemVisible = 420f;
        scroll.scalingMinDistance = 200f;
        scroll.scalingMaxDistance = 400f;
        scroll.minObjectScale = 0.9f;
        scroll.repeating = false;
        scroll.itemSize = new Vector2(150f, 150f);
        scroll.emptyText = Label(area, "Empty", Text("carousel_empty"), 24f, Color.Parse("#B0BEC5"), new Vector2(300f, 40f));
        scroll.emptyText.Object.SetActive(false);
        list.SetActive(true);
        selector._carScroll = scroll;
        TextButton(panel, "Left", "", new Vector2(0.5f, 0.5f), new Vector2(56f, 56f), new Vector2(-200f, -30f),
            Color.Parse("#64B5F6"), Color.Parse("#1565C0"), Color.White, scroll.OnLeftClick, 30f).GetComponentInChildren<UIText>()!.Text = "<";
        TextButton(panel, "Right", "", new Vector2(0.5f, 0.5f), new Vector2(56f, 56f), new Vector2(500f, -30f),
            Color.Parse("#64B5F6"), Color.Parse("#1565C0"), Color.White, scroll.OnRightClick, 30f).GetComponentInChildren<UIText>()!.Text = ">";
        TextButton(panel, "Random", "random", new Vector2(0.5f, 0.5f), new Vector2(200f, 56f), new Vector2(-360f, -100f),
            Color.Parse("#FFB74D"), Color.Parse("#E65100"), Color.White, () => selector.SetCar(0), 24f);
        selector._carScrollSelector = screen;
        screen.SetActive(false);
        return selector;
    }
}

/// <summary>Where the picked car stands for show: a live display car on a podium far from the menus, filmed into the preview's window.</summary>
public sealed class CarPreview : Component
{
    /// <summary>Where the podium stands in the world, away from the menus' background match.</summary>
    public Vector2 _spawn = new(0f, 5200f);
    public UIImage? _view;
    PodiumCarsCameraBehaviour? _rig;
    Sprite? _picture;

    /// <summary>The car on show, if any.</summary>
    public CarBehavior? Car => _rig?.CarOn(0)?.GetComponent<CarBehavior>();

    public void SetCar(CarContentInfoScriptable car)
    {
        ArgumentNullException.ThrowIfNull(car);
        Clear();
        if (EnsureRig() is not { } rig)
            return;
        int helmet = UserStateManager.TryGetPlayer(out PlayerModel? player) ? Math.Max(1, LegacyId.GetFor(player.GameModes.SelectedHelmet)) : 1;
        rig.SetCarToPodium(car.ID, helmet, 0, true, 1);
        if (_view == null || rig.GetCameraTexture(0) is not { } texture)
            return;
        _picture ??= Sprite.FromTexture(texture);
        _view.Sprite = _picture;
        _view.Object.SetActive(true);
    }

    public void Clear()
    {
        _rig?.ClearCars();
        _view?.Object.SetActive(false);
    }

    PodiumCarsCameraBehaviour? EnsureRig()
    {
        if (_rig is { IsDestroyed: false })
            return _rig;
        if (ResourceManagerMono.Instance?.GetMultiplayerArenaObject(ObjectSpawner.Spawnable.PodiumCarsCamera) is not { } template)
        {
            Log.Error("#CarPreview - No podium rig to film the car");
            return null;
        }
        SceneObject rig = TemplateLoader.Instantiate(template, World, _spawn, 0f);
        _rig = rig.GetComponent<PodiumCarsCameraBehaviour>();
        if (_rig == null)
        {
            Log.Error("#CarPreview - The podium rig template has no rig");
            rig.Destroy();
        }
        return _rig;
    }

    protected override void OnDestroy()
    {
        if (_rig is { IsDestroyed: false })
            _rig.Object.Destroy();
        _rig = null;
    }
}
