/*
 * Shows one car, helmet, arena or random entry on a small card of scene objects that Build creates
 * and wires to the fields. Every Set overload first clears the old trait icons and then refreshes
 * the rarity; the one for a car goes on to parts, level, helmet and trait icons, in that order.
 * The car's picture comes separately through SetThumb, and both it and the seated helmet take
 * their scale from PictureFit, so they shrink together. With two or more trait icons a routine
 * fades them in turn, and since it runs only while the podium is active, a flag shared by Set,
 * OnEnable and OnDisable remembers that it has to start later.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage;

/// <summary>
/// The small stage on which a car, helmet or arena is shown in lists, deck slots and offers: rarity,
/// level badge, parts gauge, the player's helmet on the car and the car's trait icons taking turns.
/// </summary>
public sealed class ItemPodium : Component
{
    /// <summary>
    /// Seconds one icon stands fully visible before the next fade begins; the fade's own time comes
    /// on top.
    /// </summary>
    public const float TraitHoldSeconds = 3f;

    /// <summary>The whole picture turned upside down: its bottom row at the image's top.</summary>
    public static readonly Rect MirroredUv = new(0f, 1f, 1f, -1f);

    /// <summary>What one trait icon fades by each frame.</summary>
    public const float TraitFadeStep = 0.02f;

    public UIImage? _carThumb;
    public UIImage? _carThumbReflection;
    public List<RarityBase> _rarityBehaviours = [];
    public RectLayout? _helmetTransform;
    public UIImage? _helmetThumb;
    public SceneObject? _partsGauge;
    /// <summary>
    /// Shown exactly when the parts gauge is hidden, as ShowParts switches the two against each
    /// other.
    /// </summary>
    public SceneObject? _partsFullGauge;
    public UIImage? _partsBarImage;
    /// <summary>
    /// The mark on the gauge that appears once the parts reach the number needed.
    /// </summary>
    public SceneObject? _partsFullObject;
    public Sprite? _partsBarDefaultSprite;
    public UIText? _partsCounterText;
    public UIImage? _levelImage;
    public List<Sprite> _levelSprites = [];
    public ParticleSystem? _newSelectionEffect;
    public SceneObject? _thumb;
    public SceneObject? _traitTmp;
    /// <summary>
    /// Multiplies the picture's fit in SetHelmet. Set for a car writes it, so a direct call to
    /// SetHelmet uses the last value stored here.
    /// </summary>
    public float _helmetScale = 1f;

    /// <summary>The level written over the badge, whose picture only carries the level's colour.</summary>
    public UIText? _levelBadgeLabel;

    /// <summary>
    /// Only icons with both an image and a tooltip, the ones the rotation fades. _traitObjects
    /// holds each clone, including those left out here, so that ClearTraits can destroy them.
    /// </summary>
    public readonly List<TraitInfo> _traits = [];
    readonly List<SceneObject> _traitObjects = [];
    /// <summary>
    /// True while a rotation is owed because the podium was inactive or got disabled; OnEnable uses
    /// it up.
    /// </summary>
    bool _startIconAnimation;
    Routine? _iconRotation;
    /// <summary>
    /// The helmet's size before any scaling, read once through HelmetBaseSize; zero means not read
    /// yet.
    /// </summary>
    Vector2 _helmetBaseSize;

    /// <summary>One trait icon the rotation fades in and out.</summary>
    public sealed class TraitInfo
    {
        public required UIImage image;
        public TooltipBehaviour? tooltip;
        public string tooltipInfo = "";
    }

    /// <summary>The trait icons now shown, in the car's order (also those without a tooltip).</summary>
    public IReadOnlyList<SceneObject> TraitIcons => _traitObjects;

    public bool IsRotatingTraits => _iconRotation is { IsRunning: true };

    // Read only for what is shown: with no session the widget shows its empty look.
    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    static ResourceManagerMono? Resources => ResourceManagerMono.Instance;

    /// <summary>
    /// Player 2 is the red side, whose helmet is mirrored. A redHelmet below 1 stands for the
    /// player's own selected helmet.
    /// </summary>
    public void Set(LogicCar? car, int player = 1, int redHelmet = 1, float helmetScale = 1f, bool buff = false)
    {
        // Comes before the id check, so even a null car ends the old rotation and removes its
        // icons.
        ClearTraits();
        if (car?.CarInfo?.Id is not { } carId)
        {
            // Without a car id just the helmet and the trait icons go; rarity, level, parts and
            // picture keep what they showed.
            HideHelmet();
            return;
        }
        // Has to be stored before SetHelmet below, which reads the field and takes no scale
        // argument.
        _helmetScale = helmetScale;
        RefreshRarity(car.CarInfo.Rarity);
        RefreshCarParts(car);
        RefreshLevel(ShownLevel(car, carId));
        SetHelmet(car, player == 2, redHelmet);
        if (_traitTmp != null && Resources is { } resources && resources.GetCarContentInfo(LegacyId.GetFor(carId)) is { } record)
            AddTraitIcons(resources, record);
        // The routine is started only on an active podium. Otherwise the flag is raised whatever
        // the number of icons, and OnEnable checks the count itself.
        if (!IsActiveAndEnabled)
            _startIconAnimation = true;
        else if (_traits.Count > 1)
            StartIconRotation();
    }

    // A rented car, or the car on offer, plays at the rent-a-car level.
    static int ShownLevel(LogicCar car, LogicCarId carId)
    {
        // A car of level 3 shows 7 while it is rented or on offer at rent level 7. With no player
        // or no rent level the car's own level is used.
        if (Player is { } player && player.RentACar.RentedCarLevel is { } rentLevel
            && (player.RentACar.IsRented(carId) || carId.Equals(player.RentACar.AvailableCar)))
            return rentLevel.Level;
        return car.Level;
    }

    /// <summary>
    /// The scale goes on the whole stage, so the picture, its reflection and the helmet under it
    /// change size together. Level and parts are hidden, as they are filled from a car.
    /// </summary>
    public void Set(LogicHelmetInfo helmet, float helmetThumbScale)
    {
        ArgumentNullException.ThrowIfNull(helmet);
        ClearTraits();
        if (_thumb != null)
            _thumb.Transform.LocalScale = new Vector2(helmetThumbScale, helmetThumbScale);
        RefreshRarity(helmet.Rarity);
        ShowParts(false);
        HideLevel();
    }

    public void Set(LogicArenaInfo arena)
    {
        ArgumentNullException.ThrowIfNull(arena);
        ClearTraits();
        RefreshRarity(arena.Rarity);
        ShowParts(false);
        HideLevel();
    }

    /// <summary>
    /// Changes just the helmet and the rarity displays; level, parts and trait icons keep their
    /// state.
    /// </summary>
    public void SetAsRandom()
    {
        HideHelmet();
        foreach (RarityBase rarity in _rarityBehaviours)
            rarity?.SetAsRandom();
    }

    /// <summary>
    /// Car and reflection get the same fitted size, so the mirrored picture lines up with the one
    /// above it. A car without a record or a thumbnail leaves the former picture in place.
    /// </summary>
    public void SetThumb(LogicCarId carId)
    {
        if (Resources?.GetCarContentInfo(LegacyId.GetFor(carId)) is not { Thumb: { } thumb } record)
            return;
        Vector2 shown = thumb.Size * PictureFit(record);
        SetThumbPicture(_carThumb, thumb, shown);
        SetThumbPicture(_carThumbReflection, thumb, shown);
    }

    static void SetThumbPicture(UIImage? image, Sprite thumb, Vector2 shown)
    {
        if (image == null)
            return;
        image.Sprite = thumb;
        if (image.Object.GetComponent<RectLayout>() is { } layout)
            layout.SizeDelta = shown;
    }

    /// <summary>The width of the frame's line, inside its rectangle.</summary>
    public const float FrameLine = 3f;

    // The scale the car's picture is shown at on this podium: its own size where it fits, smaller where the frame is
    // narrower or lower than the picture with its seated helmet (the part pools' cards), so neither runs over the
    // frame's lines. Measured from the frame's size and where the picture stands, never larger than 1.
    float PictureFit(CarContentInfoScriptable record)
    {
        // When the picture's size, the stage or the frame can't be measured, the picture keeps its
        // own size. The test for a positive size also keeps the divisions below from dividing by
        // zero.
        if (record.Thumb is not { Size: { X: > 0f, Y: > 0f } size } || _thumb?.GetComponent<RectLayout>() is not { } stage
            || Object.GetComponent<RectLayout>() is not { } frame)
            return 1f;
        // The unscaled size is needed here: SetHelmet writes a scaled one into the layout, and
        // measuring that would make the fit depend on its own earlier result. The seat is counted
        // from the picture's middle, so half the picture's height brings it to the bottom edge and
        // half the helmet's height to the helmet's top.
        Vector2 helmet = HelmetBaseSize;
        // Heights above the picture's bottom, where it stands on the stage.
        float helmetTop = size.Y * 0.5f + record.ThumbHelmetSeatFromMiddle(size, false, helmet).Y + helmet.Y * 0.5f;
        // The height from the stage's bottom to the inner side of the frame's top line. A frame
        // 200 high with its stage at 68 leaves 200 - 3 - 68 = 129.
        float room = frame.SizeDelta.Y - FrameLine - stage.AnchoredPosition.Y;
        // The tighter of width and height decides. In a frame 200 wide with room 129, a picture
        // 160 wide whose helmet reaches 150 gets min(1.25, 0.86) = 0.86.
        float fit = MathF.Min(frame.SizeDelta.X / size.X, room / MathF.Max(size.Y, helmetTop));
        // The upper bound keeps small pictures from being enlarged; the lower one covers a stage
        // that stands above the frame's top, where the room is negative.
        return Math.Clamp(fit, 0f, 1f);
    }

    /// <summary>
    /// Taken from the layout on the first read and kept from then on, so that read must happen
    /// before SetHelmet changes the layout's size. Without a helmet layout it stays zero.
    /// </summary>
    Vector2 HelmetBaseSize
    {
        get
        {
            if (_helmetBaseSize == Vector2.Zero && _helmetTransform != null)
                _helmetBaseSize = _helmetTransform.SizeDelta;
            return _helmetBaseSize;
        }
    }

    /// <summary>
    /// Switches the whole stage, so the reflection and the helmet go with the car's picture.
    /// </summary>
    public void SetThumb(bool value)
    {
        Log.Info("#ItemPodium - SetThumb: " + value);
        _thumb?.SetActive(value);
    }

    public void SetCarParts(int parts, int maxParts)
    {
        if (_partsCounterText != null)
            _partsCounterText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", parts, maxParts);
        // 3 of 10 parts fill 0.3 of the bar, and 12 of 10 stop at 1 though the counter still reads
        // 12/10. A maximum of zero or less counts as full, which also avoids the division.
        if (_partsBarImage != null)
            _partsBarImage.FillAmount = maxParts > 0 ? Math.Min(1f, parts / (float)maxParts) : 1f;
        bool full = parts >= maxParts;
        _partsFullObject?.SetActive(full);
        // Only a bar that isn't full goes back to its default picture; a full one keeps the sprite
        // it has.
        if (!full && _partsBarImage != null && _partsBarDefaultSprite != null)
            _partsBarImage.Sprite = _partsBarDefaultSprite;
    }

    public void ShowParts() => ShowParts(true);

    public void HideParts() => ShowParts(false);

    /// <summary>
    /// On a podium built without parts both objects are null and nothing happens.
    /// </summary>
    void ShowParts(bool shown)
    {
        _partsGauge?.SetActive(shown);
        _partsFullGauge?.SetActive(!shown);
    }

    public void SetPartsTextColor(Color color)
    {
        if (_partsCounterText != null)
            _partsCounterText.Color = color;
    }

    public void ShowLevel() => _levelImage?.Object.SetActive(true);

    public void HideLevel() => _levelImage?.Object.SetActive(false);

    public void PlayNewSelectionEffect() => _newSelectionEffect?.Play();

    public void RefreshRarity(LogicRarity rarity)
    {
        foreach (RarityBase behaviour in _rarityBehaviours)
            behaviour?.SetRarity(rarity);
    }

    public void RefreshCarParts(LogicCar car)
    {
        ArgumentNullException.ThrowIfNull(car);
        if (_partsGauge == null)
            return;
        // The gauge needs a car with a level or some parts, a player whose config knows a next
        // level, and a part cost above zero. A car with 5 parts and a next cost of 20 shows 5/20
        // and a quarter of the bar.
        if ((car.Level > 0 || car.NumParts > 0) && Player is { } player
            && car.TryGetNextLevelInfo(player.GameConfig, out LogicUpgradeLevelInfo? next) && next.PartCost > 0)
        {
            SetCarParts(car.NumParts, next.PartCost);
            ShowParts(true);
        }
        else
        {
            ShowParts(false);
        }
    }

    public void RefreshLevel(int lvl)
    {
        if (_levelImage == null)
            return;
        // Levels start at 1, so anything lower hides the badge, as does an empty list of badge
        // pictures.
        if (lvl < 1 || _levelSprites.Count == 0)
        {
            HideLevel();
            return;
        }
        // Level 1 uses entry 0. Levels past the end share the last picture: with ten pictures
        // level 12 takes entry 9, while the label still says 12.
        _levelImage.Sprite = _levelSprites[Math.Min(lvl - 1, _levelSprites.Count - 1)];
        if (_levelBadgeLabel != null)
            _levelBadgeLabel.Text = lvl.ToString(CultureInfo.InvariantCulture);
        // Needed each time, as an earlier helmet, arena or level below 1 may have hidden the
        // badge.
        ShowLevel();
    }

    /// <summary>Seats the player's helmet on the car's thumbnail; the red side is mirrored.</summary>
    public void SetHelmet(LogicCar car, bool red, int redHelmet)
    {
        ArgumentNullException.ThrowIfNull(car);
        // If any piece is missing, the helmet stays as it was, visible or not.
        if (_helmetTransform == null || _helmetThumb == null || Resources is not { } resources || car.CarInfo?.Id is not { } carId
            || resources.GetCarContentInfo(LegacyId.GetFor(carId)) is not { Thumb: not null } record)
            return;
        // The helmet hangs from the car picture's middle, so the seat measured from the middle is its place, scaled as
        // the picture is.
        float scale = PictureFit(record) * _helmetScale;
        // An offset at the picture's full size; it is multiplied by the scale only when placed, so
        // a seat of (10, 20) at scale 0.5 lands at (5, 10), or (-5, 10) on the red side.
        Vector2 point = record.ThumbHelmetSeatFromMiddle(false, HelmetBaseSize);
        // An id below 1 is raised to 1, so there is a helmet to look up even when no selection is
        // known.
        int selected = Math.Max(1, LegacyId.GetFor(Player?.GameModes.SelectedHelmet));
        Sprite? picture;
        if (red)
        {
            // The seat's side and the helmet picture are flipped together; turning only one would
            // put the helmet on the wrong end or facing backwards.
            point.X = -point.X;
            picture = resources.GetRedHelmetThumb(redHelmet < 1 ? selected : redHelmet);
            _helmetThumb.Transform.LocalScale = new Vector2(-1f, 1f);
        }
        else
        {
            picture = resources.GetBlueHelmetThumb(selected);
            _helmetThumb.Transform.LocalScale = Vector2.One;
        }
        _helmetThumb.Sprite = picture;
        _helmetTransform.AnchoredPosition = point * scale;
        // The field is already filled, because the seat above was read through HelmetBaseSize.
        // Scaling from the base and not from the present size keeps repeated calls from shrinking
        // the helmet further.
        _helmetTransform.SizeDelta = _helmetBaseSize * scale;
        // Also brings the helmet back after HideHelmet; with no picture found it is hidden instead
        // of drawn blank.
        _helmetTransform.Object.SetActive(picture != null);
    }

    public void HideHelmet() => _helmetTransform?.Object.SetActive(false);

    /// <summary>
    /// The caller has checked that the template exists. The template itself stays inactive and only
    /// its clones are shown.
    /// </summary>
    void AddTraitIcons(ResourceManagerMono resources, CarContentInfoScriptable record)
    {
        _traitTmp!.SetActive(false);
        RectLayout? template = _traitTmp.GetComponent<RectLayout>();
        foreach (CarTraits trait in record.GetTraits())
        {
            if (resources.GetTraitIcon(trait) is not { } icon)
                continue;
            // Each clone takes the template's position, so the icons lie on one spot and the
            // rotation decides which is seen.
            SceneObject copy = _traitTmp.Clone(Transform);
            copy.Name = "Trait " + trait;
            if (template != null && copy.GetComponent<RectLayout>() is { } layout)
                layout.AnchoredPosition = template.AnchoredPosition;
            copy.SetActive(true);
            UIImage? image = copy.GetComponent<UIImage>();
            if (image != null)
                image.Sprite = icon;
            // Listed before the check below, so an icon that doesn't join the rotation is still
            // destroyed by ClearTraits.
            _traitObjects.Add(copy);
            if (image == null || copy.GetComponentInChildren<TooltipBehaviour>(true) is not { } tooltip)
                continue;
            tooltip.Object.SetActive(true);
            string key = resources.GetTraitInfo(trait);
            string text = key.Length > 0 ? Text(key) : "";
            if (key.Length > 0)
                tooltip.tipKey = key;
            _traits.Add(new TraitInfo { image = image, tooltip = tooltip, tooltipInfo = text });
        }
    }

    void ClearTraits()
    {
        _traitTmp?.SetActive(false);
        // The routine has to stop before the lists are emptied, since it indexes _traits after
        // each wait.
        StopRoutine(_iconRotation);
        _iconRotation = null;
        foreach (SceneObject icon in _traitObjects)
            icon.Destroy();
        _traitObjects.Clear();
        _traits.Clear();
    }

    void StartIconRotation()
    {
        // Ends a rotation already running, so two routines never fade the same icons against each
        // other.
        StopRoutine(_iconRotation);
        _iconRotation = StartRoutine(RotateTraitIcons());
    }

    IEnumerator RotateTraitIcons()
    {
        int current = 0;
        // Shows the first icon alone, also after a restart that caught two icons in the middle of
        // a fade.
        for (int i = 0; i < _traits.Count; i++)
            _traits[i].image.Color = Color.White.WithAlpha(i == current ? 1f : 0f);
        yield return Wait.Seconds(TraitHoldSeconds);
        while (_traits.Count > 1)
        {
            // Wraps round at the end: three icons go 0, 1, 2 and back to 0.
            int next = (current + 1) % _traits.Count;
            // One step per frame, so a fade takes about fifty frames and its length follows the
            // frame rate. The two alphas add up to 1 throughout.
            for (float fade = 1f; fade > 0f; fade -= TraitFadeStep)
            {
                _traits[current].image.Color = Color.White.WithAlpha(fade);
                _traits[next].image.Color = Color.White.WithAlpha(1f - fade);
                yield return null;
            }
            // The last step of the loop leaves a small rest of alpha above zero, so both icons are
            // set to their exact end values.
            _traits[current].image.Color = Color.White.WithAlpha(0f);
            _traits[next].image.Color = Color.White;
            current = next;
            foreach (TraitInfo trait in _traits)
            {
                if (trait.tooltip != null)
                    trait.tooltip.tipKey = _traits[current].tooltip?.tipKey ?? trait.tooltip.tipKey;
            }
            yield return Wait.Seconds(TraitHoldSeconds);
        }
    }

    protected override void OnEnable()
    {
        if (!_startIconAnimation)
            return;
        // Counted again because the icons may have been replaced or cleared while the podium was
        // inactive. The flag is dropped either way.
        if (_traits.Count > 1)
            StartIconRotation();
        _startIconAnimation = false;
    }

    protected override void OnDisable()
    {
        // The rotation doesn't resume where it stopped; the flag makes OnEnable start it afresh
        // from the first icon.
        StopAllRoutines();
        _iconRotation = null;
        if (_traits.Count > 1)
            _startIconAnimation = true;
    }

    /// <summary>
    /// Builds a podium's look under <paramref name="parent"/>: the thumbnail over a lit stand with its
    /// reflection, a rarity frame, the level badge, the parts gauge and a trait icon template.
    /// </summary>
    public static ItemPodium Build(SceneObject parent, Vector2 size, Vector2 offset, bool withParts = true)
    {
        SceneObject root = Node(parent, "Podium", new Vector2(0.5f, 0.5f), size, offset);
        ItemPodium podium = root.AddComponent<ItemPodium>();
        UIImage frame = Image(Fill(root, "Frame"), Panel(Ink.WithAlpha(0.6f), 18f, Color.White, 3f), Color.White);
        RarityColors rarity = frame.Object.AddComponent<RarityColors>();
        rarity._colors = RarityFrameColors();
        // Registering the frame here is what lets RefreshRarity and SetAsRandom reach it.
        podium._rarityBehaviours.Add(rarity);
        SceneObject stand = Node(root, "Stand", new Vector2(0.5f, 0f), new Vector2(size.X * 0.8f, size.Y * 0.12f), new Vector2(0f, size.Y * 0.22f), new Vector2(0.5f, 0f));
        Image(stand, Sprite.Rectangle(1f, 1f, Color.Parse("#CFD8DC"), 8f) with { GradientEnd = Color.Parse("#546E7A"), OutlineWidth = 2f, Outline = Ink }, Color.White);

        // The stage starts at 0.34 of the height, where the stand ends (0.22 + 0.12), so the
        // wheels touch its top: at height 200 the stand runs from 44 to 68. PictureFit measures
        // its room from this offset, so moving the stage also changes the fit.
        podium._thumb = Node(root, "Thumb", new Vector2(0.5f, 0f), new Vector2(size.X * 0.8f, size.Y * 0.5f), new Vector2(0f, size.Y * 0.34f), new Vector2(0.5f, 0f));
        // The reflection is the thumbnail upside down under the wheels, seen only on the stand's face: the
        // window keeps the rest of the mirrored car from showing under the stand (over the parts gauge).
        SceneObject mirror = Node(podium._thumb, "ReflectionWindow", new Vector2(0.5f, 0f), new Vector2(size.X, size.Y * 0.12f), Vector2.Zero, new Vector2(0.5f, 1f));
        mirror.AddComponent<RectMask>();
        // Pivoted at its top edge, while the car is pivoted at its bottom, so both grow away from
        // the stand's edge when SetThumb resizes them.
        SceneObject reflection = Node(mirror, "Reflection", new Vector2(0.5f, 1f), new Vector2(100f, 50f), Vector2.Zero, new Vector2(0.5f, 1f));
        podium._carThumbReflection = Image(reflection, null, Color.White.WithAlpha(0.25f));
        podium._carThumbReflection.UvRect = MirroredUv;
        podium._carThumb = Image(Node(podium._thumb, "Car", new Vector2(0.5f, 0f), new Vector2(100f, 50f), Vector2.Zero, new Vector2(0.5f, 0f)), null, Color.White);
        // A centred child of the car's picture, which is why a seat measured from the picture's
        // middle can be used directly as its position. The side given here becomes the helmet's
        // base size.
        SceneObject helmet = Node(podium._carThumb.Object, "Helmet", new Vector2(0.5f, 0.5f), new Vector2(CarContentInfoScriptable.ThumbHelmetSide, CarContentInfoScriptable.ThumbHelmetSide));
        podium._helmetTransform = helmet.GetComponent<RectLayout>();
        podium._helmetThumb = Image(helmet, null, Color.White);

        SceneObject badge = Node(root, "Level", new Vector2(0f, 1f), new Vector2(44f, 44f), new Vector2(6f, -6f), new Vector2(0f, 1f));
        podium._levelImage = Image(badge, null, Color.White);
        // The order matters: RefreshLevel finds the picture of a level at index level - 1.
        for (int level = 1; level <= 10; level++)
            podium._levelSprites.Add(LevelBadge(level));
        podium._levelBadgeLabel = Label(badge, "Number", "", 22f, Ink, new Vector2(44f, 44f));

        // Without parts the gauge fields stay null, and RefreshCarParts returns at once.
        if (withParts)
        {
            podium._partsGauge = Node(root, "Parts", new Vector2(0.5f, 0f), new Vector2(size.X * 0.86f, 26f), new Vector2(0f, 8f), new Vector2(0.5f, 0f));
            Image(podium._partsGauge, Panel(Ink, 12f, Color.Parse("#90A4AE"), 2f), Color.White);
            podium._partsBarDefaultSprite = Sprite.Rectangle(1f, 1f, Color.Parse("#66BB6A"), 12f) with { GradientEnd = Color.Parse("#2E7D32") };
            podium._partsBarImage = Image(Fill(podium._partsGauge, "Bar"), podium._partsBarDefaultSprite, Color.White);
            podium._partsFullObject = Node(podium._partsGauge, "Full", new Vector2(1f, 0.5f), new Vector2(26f, 26f), new Vector2(6f, 0f));
            Image(podium._partsFullObject, Sprite.Circle(0.5f, Gold) with { OutlineWidth = 2f, Outline = Ink }, Color.White);
            Label(podium._partsFullObject, "Up", "▲", 16f, Ink, new Vector2(26f, 26f));
            podium._partsCounterText = Label(podium._partsGauge, "Counter", "", 18f, Color.White, new Vector2(size.X * 0.8f, 26f));
            podium._partsFullGauge = Node(root, "PartsNone", new Vector2(0.5f, 0f), new Vector2(size.X * 0.86f, 26f), new Vector2(0f, 8f), new Vector2(0.5f, 0f));
            podium._partsFullGauge.SetActive(false);
        }

        // The pattern AddTraitIcons clones. Its tooltip child is required, as a clone without one
        // is left out of the rotation.
        podium._traitTmp = Node(root, "TraitTemplate", new Vector2(1f, 1f), new Vector2(36f, 36f), new Vector2(-8f, -8f), new Vector2(1f, 1f));
        Image(podium._traitTmp, null, Color.White, raycast: true);
        SceneObject tip = Node(podium._traitTmp, "Tooltip", new Vector2(0.5f, 0.5f), new Vector2(36f, 36f));
        Image(tip, null, Color.Clear, raycast: true);
        tip.AddComponent<TooltipBehaviour>().offset = new Vector2(0f, 40f);
        podium._traitTmp.SetActive(false);
        return podium;
    }

    /// <summary>The frame colours of the garage's rarity displays, by stars.</summary>
    internal static Color[] RarityFrameColors() =>
        [Color.Parse("#B0BEC5"), Color.Parse("#B0BEC5"), Color.Parse("#42A5F5"), Color.Parse("#AB47BC"), Color.Parse("#FFB300")];

    // The frame colours lightened so a name stays readable on the dark card.
    internal static Color[] RarityNameColors() =>
        [Color.White, Color.White, Color.Parse("#90CAF9"), Color.Parse("#CE93D8"), Color.Parse("#FFD54F")];

    /// <summary>The badge picture of a level: a disc that darkens as the level rises.</summary>
    internal static Sprite LevelBadge(int level) =>
        Sprite.Circle(0.5f, Color.Lerp(Color.Parse("#E3F2FD"), Color.Parse("#1565C0"), (level - 1) / 9f)) with { OutlineWidth = 2f, Outline = Ink };
}
