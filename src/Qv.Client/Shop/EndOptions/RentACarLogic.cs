/*
 * Runs the screen that lends the car on offer. Build draws the widgets and wires the buttons, then
 * Initialize stores the callbacks, reads the offered car and fills the labels and podium.
 * OnRentClick dry-runs the rent, executes it, opens an info dialog and listens for its static
 * close event; OnInfoClosed stops listening and calls the confirm callback. Initialize needs a
 * current player and must run before a rent click has an effect. The confirm callback therefore
 * comes after the dialog closes, not straight after the rent.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Garage;
using Qv.Client.Localization;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;
using GameRandom = Qv.Engine.GameRandom;
using Log = Qv.Engine.Log;

namespace Qv.Client.Shop.EndOptions;

/// <summary>
/// Lends the car on offer for a while: the car on its podium, a shop keeper's line, and a rent button
/// that confirms only once the rules have accepted the rent.
/// </summary>
public sealed class RentACarLogic : Component
{
    /// <summary>
    /// Text keys for the shop keeper's line. Initialize draws the index from this array's length,
    /// so a key can be added without touching other code.
    /// </summary>
    public static readonly string[] DialogueKeys =
    [
        "rent_a_car_characterdialog01", "rent_a_car_characterdialog02", "rent_a_car_characterdialog03",
        "rent_a_car_characterdialog04", "rent_a_car_characterdialog05",
    ];

    public UIText? _tryCarForFreeLabel;
    public UIText? _rentNowLabel;
    public UIText? _carName;
    public UIText? _carRarity;
    public UIText? _dialogue;
    public UIText? _message;
    public SceneObject? _backButton;
    public ItemPodium? _itemPodium;

    /// <summary>
    /// A rarity without an entry, such as Mythical, gets a fully transparent colour in Initialize,
    /// so its label is set but not seen.
    /// </summary>
    public static readonly Dictionary<LogicRarity, Color> Rarities = new()
    {
        [LogicRarity.Common] = new Color(200, 179, 253, 255),
        [LogicRarity.Uncommon] = new Color(44, 213, 72, 255),
        [LogicRarity.Rare] = new Color(66, 201, 252, 255),
        [LogicRarity.Epic] = new Color(254, 78, 234, 255),
        [LogicRarity.Legendary] = new Color(255, 201, 0, 255),
    };

    LogicCarId? _carId;
    Action? _confirmCallback;
    Action? _backAction;
    /// <summary>
    /// True while OnInfoClosed is subscribed. Only Listen changes it, which keeps the subscriptions
    /// at one or none.
    /// </summary>
    bool _listening;

    public LogicCarId? CarId => _carId;

    public bool BackButtonShown => _backButton?.ActiveSelf ?? false;

    public string MessageText => _message is { Object.ActiveSelf: true } ? _message.Text : "";

    public string HeadlineText => _tryCarForFreeLabel?.Text ?? "";

    // The rent is offered to and taken by the player: the screen runs only in a session.
    static PlayerModel Player => UserStateManager.RequirePlayer();

    /// <summary>Whether the end of a match may offer a rent: switched on and a car on offer.</summary>
    public static bool CanOffer(PlayerModel player) =>
        player.GameConfig.GeneralSettings.RentACarEnabled && player.RentACar.AvailableCar != null;

    /// <summary>
    /// The callbacks are stored even when no car can be found. On a first call _carId then stays
    /// null and OnRentClick returns without doing anything.
    /// </summary>
    public void Initialize(Action confirmCallback, Action? backAction)
    {
        _confirmCallback = confirmCallback;
        _backAction = backAction;
        _message?.Object.SetActive(false);
        PlayerModel player = Player;
        if (player.RentACar.AvailableCar is not { } carId
            || !player.GameConfig.CarData.TryGetValue(carId, out LogicCarInfo? row) || row == null)
        {
            Log.Error("#RentACar - no car on offer");
            return;
        }
        _carId = carId;
        LocalizationManager? texts = LocalizationManager.Instance;
        string name = Text(row.Name ?? "");
        // Without a localization manager the headline falls back to the bare car name.
        SetText(_tryCarForFreeLabel, texts?.GetFormattedString("try_the_car_for_free", name, false) ?? name);
        SetText(_rentNowLabel, Text("test_drive_now"));
        SetText(_dialogue, Text(DialogueKeys[GameRandom.Range(0, DialogueKeys.Length)]));
        // The podium's Set takes a LogicCar, which can be looked up only for a car in the player's
        // UnlockedCars. For a car not yet unlocked just the thumbnail below is set.
        if (player.Inventory.UnlockedCars.TryGetValue(carId, out LogicCar? car))
            _itemPodium?.Set(car, 1, 1, 1f, false);
        _itemPodium?.SetThumb(carId);
        // With no back action a click would do nothing, so the button is hidden.
        _backButton?.SetActive(backAction != null);
        SetText(_carName, name);
        // The rarity's name in lower case is the text key: Legendary becomes "legendary". Renaming
        // an enum member therefore changes the key that is looked up.
        SetText(_carRarity, Text(row.Rarity.ToString().ToLowerInvariant()));
        if (_carRarity != null)
            _carRarity.Color = Rarities.TryGetValue(row.Rarity, out Color colour) ? colour : new Color(0, 0, 0, 0);
        AnalyticsController.SendUIFlowEvent("rac_open");
    }

    public void OnBackClick() => _backAction?.Invoke();

    public void OnRentClick()
    {
        if (_carId is not { } carId)
            return;
        UserStateManager state = UserStateManager.Require();
        // Confirm only a rent the rules accept: the offer may have changed since the screen opened.
        var rent = new PlayerRentACarAction(carId);
        if (!state.DryExecuteAction(rent, out MetaActionResult refusal))
        {
            Log.Warning("#RentACar - rent refused: " + refusal);
            SetText(_message, Text("rent_a_car_unavailable"));
            _message?.Object.SetActive(true);
            return;
        }
        // Reached only after the dry run accepted this same action object, so the car tested is
        // the car rented.
        state.ExecuteAction(rent);
        AnalyticsController.SendUIFlowEvent("rac_car_rented");
        string name = Player.GameConfig.CarData.TryGetValue(carId, out LogicCarInfo? row) && row != null ? Text(row.Name ?? "") : "";
        // Subscribed before the dialog opens, so that a close is caught however soon it comes.
        Listen(true);
        // Worked out before the dialog is opened and captured by the setup callback, so the text
        // belongs to the car just rented. The bare name serves when there is no localization
        // manager.
        string text = LocalizationManager.Instance?.GetFormattedString("car_rented_select_it", name, false) ?? name;
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.GenericInfo, false,
            dialog => (dialog as GenericInfoDialog)?.SetTexts(Text("test_drive"), text));
    }

    /// <summary>
    /// Drops a standing subscription before adding a new one, so calling it twice with true still
    /// leaves one handler and one confirm per close. Calling it with false when nothing is
    /// subscribed is harmless.
    /// </summary>
    void Listen(bool listen)
    {
        if (_listening)
            GenericInfoDialog.OnClosed -= OnInfoClosed;
        _listening = false;
        if (!listen)
            return;
        GenericInfoDialog.OnClosed += OnInfoClosed;
        _listening = true;
    }

    /// <summary>
    /// Stops listening first: the event belongs to the dialog type and not to one dialog, so a
    /// later info dialog, perhaps opened by the callback itself, would otherwise confirm again.
    /// </summary>
    void OnInfoClosed()
    {
        Listen(false);
        Action? confirm = _confirmCallback;
        confirm?.Invoke();
    }

    /// <summary>
    /// A static event keeps its handlers alive. Without this, a screen destroyed while its dialog
    /// is open would stay referenced and be called at the next close.
    /// </summary>
    protected override void OnDestroy() => Listen(false);

    /// <summary>The screen, drawn from shapes over the given parent.</summary>
    public static RentACarLogic Build(SceneObject parent)
    {
        SceneObject root = Fill(parent, "RentACar");
        Image(root, null, Color.Parse("#14213D").WithAlpha(0.94f), raycast: true);
        // Added first, since the buttons below take its methods as handlers and the labels go into
        // its fields.
        RentACarLogic screen = root.AddComponent<RentACarLogic>();
        screen._tryCarForFreeLabel = Label(root, "Headline", "", 44f, Gold, new Vector2(1100f, 60f), new Vector2(0f, 300f));
        SceneObject stage = Node(root, "Stage", new Vector2(0.5f, 0.5f), new Vector2(520f, 360f), new Vector2(-180f, 20f));
        Image(stage, Panel(Color.Parse("#1E2A40"), 30f, Color.Parse("#4FC3F7"), 4f), Color.White);
        screen._itemPodium = ItemPodium.Build(stage, new Vector2(460f, 300f), new Vector2(0f, 10f), withParts: false);
        screen._carName = Label(root, "CarName", "", 36f, Color.White, new Vector2(500f, 50f), new Vector2(-180f, -195f));
        screen._carRarity = Label(root, "Rarity", "", 26f, Color.White, new Vector2(500f, 36f), new Vector2(-180f, -235f));
        SceneObject bubble = Node(root, "Speech", new Vector2(0.5f, 0.5f), new Vector2(400f, 200f), new Vector2(330f, 90f));
        Image(bubble, Panel(Color.Parse("#FFF8E1"), 26f, Gold, 4f), Color.White);
        screen._dialogue = Label(bubble, "Line", "", 26f, Ink, new Vector2(360f, 170f));
        screen._dialogue.WordWrap = true;
        SceneObject rent = TextButton(root, "Rent", "test_drive_now", new Vector2(0.5f, 0.5f), new Vector2(340f, 90f), new Vector2(330f, -120f),
            Color.Parse("#66BB6A"), Color.Parse("#2E7D32"), Color.White, screen.OnRentClick, 32f);
        // TextButton returns the button's object, so its label is looked up inside it; Initialize
        // needs it to set the caption.
        screen._rentNowLabel = rent.GetComponentInChildren<UIText>();
        screen._message = Label(root, "Message", "", 24f, Color.Parse("#FF8A80"), new Vector2(420f, 40f), new Vector2(330f, -200f));
        screen._message.Object.SetActive(false);
        screen._backButton = TextButton(root, "Back", "back", new Vector2(0f, 1f), new Vector2(160f, 64f), new Vector2(110f, -60f),
            Color.Parse("#90A4AE"), Color.Parse("#546E7A"), Color.White, screen.OnBackClick, 26f);
        // Returned active, with the headline, car name, rarity and dialogue still blank until
        // Initialize fills them.
        return screen;
    }
}
