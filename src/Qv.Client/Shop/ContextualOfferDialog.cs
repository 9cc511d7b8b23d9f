using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.UI.Characters;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Shop;

/// <summary>
/// One offer that a moment of play called up: the offer dialog for that offer, presented by a story
/// character, or for a rented car with the car on its podium.
/// </summary>
public sealed class ContextualOfferDialog : OfferDialog
{
    public const string RentACarOfferPrefix = "offer_RentACar_";
    static readonly Vector2 PodiumCameraPosition = new(1000f, 1000f);

    public static readonly string[] CharacterKeys =
    [
        "contextual_offer_characterdialog01", "contextual_offer_characterdialog02", "contextual_offer_characterdialog03",
    ];

    public List<string> _characterKeys = [.. CharacterKeys];
    public List<SceneObject> _rentACarShowObjects = [];
    public List<SceneObject> _rentACarHideObjects = [];
    public UIImage? _podiumCameraTexture;
    public UIImage? _podiumCameraReflectionTexture;
    public ItemPodium? _itemPodium;
    PodiumCarsCameraBehaviour? _podiumCamera;
    Action? _onCloseCallback;
    string _offerDescription = "";
    bool _useCharacter = true;
    bool _closed;

    public string OfferDescription => _offerDescription;

    public bool UsesCharacter => _useCharacter;

    public bool RentACarFormShown => _rentACarShowObjects.Count > 0 && _rentACarShowObjects[0].ActiveSelf;

    public PodiumCarsCameraBehaviour? PodiumCamera => _podiumCamera;

    /// <summary>The dialog, built over the current scene and not yet set up.</summary>
    public static ContextualOfferDialog Create(World world) => Create<ContextualOfferDialog>(world);

    // The offer's size and lift above the screen's centre while a character speaks for it.
    const float CharacterBoxScale = 0.7f, CharacterBoxLift = 98f;

    protected override void Build()
    {
        base.Build();
        SceneObject box = Box!;
        SceneObject stage = Node(box, "RentACarStage", new Vector2(0.5f, 0.5f), new Vector2(460f, 190f), new Vector2(0f, 50f));
        _itemPodium = ItemPodium.Build(stage, new Vector2(300f, 190f), Vector2.Zero, withParts: false);
        SceneObject view = Node(stage, "PodiumView", new Vector2(0.5f, 0.5f), new Vector2(240f, 150f), new Vector2(0f, 20f));
        _podiumCameraTexture = Image(view, null, Color.White);
        SceneObject reflection = Node(stage, "PodiumReflection", new Vector2(0.5f, 0.5f), new Vector2(240f, 40f), new Vector2(0f, -70f));
        _podiumCameraReflectionTexture = Image(reflection, null, Color.White.WithAlpha(0.25f));
        _podiumCameraTexture.Object.SetActive(false);
        _podiumCameraReflectionTexture.Object.SetActive(false);
        _rentACarShowObjects.Add(stage);
        if (RewardLayout != null)
            _rentACarHideObjects.Add(RewardLayout.Object);
        ShowRentACarObjects(false);
    }

    void ShowRentACarObjects(bool rentACar)
    {
        foreach (SceneObject shown in _rentACarShowObjects)
            shown.SetActive(rentACar);
        foreach (SceneObject hidden in _rentACarHideObjects)
            hidden.SetActive(!rentACar);
    }

    /// <summary>The offer a trigger started, with the trigger's character when <paramref name="useCharacter"/> is set.</summary>
    public void Setup(LogicContextualTriggerId? triggerId, ShopOfferId shopOfferId, bool useCharacter, Action? onCloseCallback)
    {
        ArgumentNullException.ThrowIfNull(shopOfferId);
        _onCloseCallback = onCloseCallback;
        _useCharacter = useCharacter;
        if (useCharacter && triggerId != null
            && UserStateManager.RequirePlayer().GameConfig.ContextualTriggers.TryGetValue(triggerId, out LogicContextualTriggerInfo? row)
            && row != null)
        {
            CharacterSingleton? presenter = CharacterSingleton.EnsureIn(Object.Scene);
            presenter?.SetActiveCharacter(row.CharacterType);
            LiftCharacter(presenter);
        }
        if (useCharacter && Box?.GetComponent<RectLayout>() is { } frame)
        {
            // The character's speech bubble fills the lower part of the screen: the offer sits above it and
            // below the currency bar, which is drawn over dialogs (higher, its trophy button covered 取消).
            Box.Transform.LocalScale = new Vector2(CharacterBoxScale, CharacterBoxScale);
            frame.AnchoredPosition = new Vector2(0f, CharacterBoxLift);
        }
        Setup([shopOfferId], shopOfferId);
    }

    Canvas? _characterCanvas;
    int _characterOrder;

    /// <summary>The order the character's canvas is drawn at while it speaks for this offer.</summary>
    public int? CharacterOrder => _characterCanvas?.SortOrder;

    // The character speaks for the offer over whatever the offer lies on (a match's end panel
    // included), so while the offer is open its canvas is drawn just above the offer's.
    void LiftCharacter(CharacterSingleton? presenter)
    {
        if (presenter?.Canvas?.Object.GetComponent<Canvas>() is not { } canvas)
            return;
        _characterCanvas = canvas;
        _characterOrder = canvas.SortOrder;
        canvas.SortOrder = Math.Max(_characterOrder, CanvasSortOrder + 1);
    }

    /// <summary>The purchase offer of the car the player test-drove, the car shown on its podium.</summary>
    public void SetupRentACar(LogicCarId carId)
    {
        ArgumentNullException.ThrowIfNull(carId);
        ShowRentACarObjects(true);
        _useCharacter = false;
        PlayerModel player = UserStateManager.RequirePlayer();
        if (!player.RentACar.GetCarToOffer(player, out LogicCarId? offered))
        {
            Log.Error("no test drive car to offer");
            Close();
            return;
        }
        ShowCarOnPodium(player, offered);
        if (RentACarOfferId(player, offered) is not { } offerId)
        {
            Close();
            return;
        }
        Setup([offerId], null);
        if (!Object.IsDestroyed && !_closed && player.GameConfig.ShopOffers.TryGetValue(offerId, out ShopOfferInfo? info) && info != null)
            Refresh(info);
    }

    void ShowCarOnPodium(PlayerModel player, LogicCarId carId)
    {
        if (player.Inventory.UnlockedCars.TryGetValue(carId, out LogicCar? car))
            _itemPodium?.Set(car, 1, 1, 1f, false);
        _itemPodium?.SetThumb(carId);
        _itemPodium?.HideLevel();
        _itemPodium?.HideHelmet();
        if (ResourceManagerMono.Instance?.GetMultiplayerArenaObject(ObjectSpawner.Spawnable.PodiumCarsCamera) is not { } template)
            return;
        SceneObject rig = TemplateLoader.Instantiate(template, World, PodiumCameraPosition, 0f);
        Log.Info("#ContextualOfferDialog - created " + rig.Name);
        _podiumCamera = rig.GetComponent<PodiumCarsCameraBehaviour>();
        if (_podiumCamera == null)
        {
            rig.Destroy();
            return;
        }
        _podiumCamera.ClearCars();
        _podiumCamera.SetCarToPodium(ContentIdOf(carId), 1, 0, true, 1);
        if (_podiumCamera.GetCameraTexture(0) is { } texture)
        {
            // The filmed car replaces the still picture.
            _itemPodium?.SetThumb(false);
            foreach (UIImage? image in new[] { _podiumCameraTexture, _podiumCameraReflectionTexture })
            {
                if (image == null)
                    continue;
                image.Sprite = Sprite.FromTexture(texture);
                image.Object.SetActive(true);
            }
        }
    }

    /// <summary>The number after the id's first three characters: car12 is 12; 0 when there is none.</summary>
    public static int ContentIdOf(LogicCarId carId)
    {
        string text = carId.ToString();
        return text.Length > 3 && int.TryParse(text.AsSpan(3), out int id) ? id : 0;
    }

    /// <summary>
    /// The offer that sells the test-driven car: by its rarity and the level it was rented at, for
    /// example offer_RentACar_Epic_Level3; none, logged, when that makes no offer id.
    /// </summary>
    public static ShopOfferId? RentACarOfferId(PlayerModel player, LogicCarId carId)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(carId);
        string rarity = player.GameConfig.CarData.TryGetValue(carId, out LogicCarInfo? car) && car != null ? car.Rarity.ToString() : "";
        string text = RentACarOfferPrefix + rarity + "_Level" + (player.RentACar.RentedCarLevel?.Level.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "");
        if (rarity.Length == 0 || player.RentACar.RentedCarLevel == null || ShopOfferId.FromString(text) is not { } id)
        {
            Log.Error("offer not found: " + text);
            return null;
        }
        return id;
    }

    protected override void Refresh(ShopOfferInfo offerInfo)
    {
        base.Refresh(offerInfo);
        _offerDescription = Localization.LocalizationManager.Instance?.GetString(offerInfo.DescriptionKey ?? "") ?? offerInfo.DescriptionKey ?? "";
        if (DescriptionLabel != null)
            DescriptionLabel.Text = _offerDescription;
        if (!_useCharacter || _characterKeys.Count == 0 || CharacterSingleton.EnsureIn(Object.Scene) is not { } presenter)
            return;
        string key = _characterKeys[GameRandom.Range(0, _characterKeys.Count)];
        if (Object.ActiveInHierarchy)
            StartRoutine(SayAfterStart(presenter, key));
    }

    // A presenter made just now hides its canvas when it starts, so the line waits for that frame.
    static IEnumerator SayAfterStart(CharacterSingleton presenter, string key)
    {
        yield return null;
        yield return null;
        if (presenter.IsDestroyed)
            yield break;
        presenter.SetDialogue(key, null);
        presenter.SayNextLine();
    }

    public override void Close()
    {
        if (_closed)
            return;
        _closed = true;
        base.Close();
        if (_useCharacter)
        {
            CharacterSingleton.Instance?.HideCharacterSingleton(true, null);
            if (_characterCanvas != null && !_characterCanvas.IsDestroyed)
                _characterCanvas.SortOrder = _characterOrder;
            _characterCanvas = null;
        }
        if (_podiumCamera != null)
        {
            _podiumCamera.ClearCars();
            _podiumCamera.Object.Destroy();
            _podiumCamera = null;
        }
        Action? callback = _onCloseCallback;
        _onCloseCallback = null;
        callback?.Invoke();
    }

    /// <summary>Shows <paramref name="offers"/> with no preselection; the character is not used.</summary>
    public void DebugSetupDialog(CharacterType character, List<ShopOfferId> offers)
    {
        _ = character;
        Setup(offers, null);
    }
}
