/*
 * Builds the widgets of the car screen in code and keeps the ones that change in fields, which the
 * rest of the class fills and switches. Build runs once and adds the parts in drawing order, since
 * later siblings cover earlier ones; StatRow and CostRow make the repeated rows and hand back the
 * labels and bars to write to. Texts that depend on the car start empty and wait for UpdateUI.
 * Button handlers read the fields when pressed, so the traits button can be made before
 * _traitsWindow exists.
 */
using System.Numerics;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage;

// The screen's look: the filmed podium on the left, stats and prices on the right.
public sealed partial class CarUpgradeMenu
{
    /// <summary>
    /// Health and Damage colour a stat's title and its current fill; what the next level adds is
    /// drawn in Gold in both rows.
    /// </summary>
    static readonly Color Health = Color.Parse("#66BB6A");
    static readonly Color Damage = Color.Parse("#EF5350");

    void Build()
    {
        // Initialize calls this each time it runs. The flag lets only the first call through, so a
        // second one neither doubles the widgets nor replaces the fields that already point at
        // them.
        if (_built)
            return;
        _built = true;
        SceneObject root = Object;
        // The gradient is added only when the object carries no image yet, so a background set up
        // beforehand is kept. It takes raycasts, so a press beside the buttons lands on it.
        if (root.GetComponent<UIImage>() is null)
            Image(root, Sprite.Rectangle(1f, 1f, Color.Parse("#102040")) with { GradientEnd = Color.Parse("#27466E") }, Color.White, raycast: true);
        SceneObject header = Node(root, "Title", new Vector2(0.5f, 1f), new Vector2(560f, 76f), new Vector2(0f, -14f), new Vector2(0.5f, 1f));
        Image(header, Panel(Ink.WithAlpha(0.85f), 26f, Gold), Color.White);
        _title = Label(header, "Label", "", 40f, Gold, new Vector2(540f, 70f));
        TextButton(root, "Back", "back", new Vector2(0f, 1f), new Vector2(150f, 64f), new Vector2(100f, -50f),
            Color.Parse("#B0BEC5"), Color.Parse("#546E7A"), Ink, () => OnClickBackButtonClick(), 28f);

        // Left: the car, filmed on its podium; a tap makes it jump.
        SceneObject stage = Node(root, "Stage", new Vector2(0.5f, 0.5f), new Vector2(520f, 520f), new Vector2(-320f, -40f));
        Image(stage, Panel(Ink.WithAlpha(0.7f), 26f, Color.Parse("#90CAF9").WithAlpha(0.7f)), Color.White);
        SceneObject picture = Node(stage, "Podium", new Vector2(0.5f, 1f), new Vector2(480f, 300f), new Vector2(0f, -20f), new Vector2(0.5f, 1f));
        // Starts without a sprite; AddCarToPodium puts the camera's texture here once the podium
        // rig exists. It takes raycasts because the tap button on the next line needs to be hit.
        _podiumCameraTexture = Image(picture, null, Color.White, raycast: true);
        ClickButton(picture, () => TapCar(1f)).Normal = new ButtonLook(Color.White);
        _podium = ItemPodium.Build(stage, new Vector2(480f, 300f), new Vector2(0f, 90f), withParts: true);
        // The filmed car stands in for the podium's own thumbnail.
        _podium._thumb?.SetActive(false);
        // The reference goes as well as the object being hidden, so code that looks for the
        // thumbnail through _thumb finds none, while UpdateUI goes on calling Set on this podium.
        _podium._thumb = null;
        _podium.Object.Transform.Find("Stand")?.Object.SetActive(false);
        // The podium's picture goes on top of its frame.
        picture.Transform.SetAsLastSibling();
        _rarityText = Label(stage, "Rarity", "", 26f, Color.White, new Vector2(240f, 34f), new Vector2(-110f, -140f));
        _carCurrentLevel = Label(stage, "Level", "", 26f, Color.White, new Vector2(240f, 34f), new Vector2(110f, -140f));
        _punchlineLabel = Label(stage, "Punchline", "", 20f, Color.Parse("#BBDEFB"), new Vector2(480f, 30f), new Vector2(0f, -176f));
        // The trait icons hold the bottom-left corner, the trophy bar the room right of them: a row across the whole
        // stage once put the icons over the bar's level badge.
        _trophyBar = TrophyBar.Build(stage, new Vector2(250f, 34f), new Vector2(-7f, -216f));
        _traitIconHolder = Node(stage, "Traits", new Vector2(0f, 0f), new Vector2(100f, 44f), new Vector2(20f, 10f), new Vector2(0f, 0f));
        LayoutGroup traits = _traitIconHolder.AddComponent<LayoutGroup>();
        traits.Axis = LayoutAxis.Horizontal;
        traits.Spacing = 8f;
        // A template, not an icon of its own: RefreshTraitIcons clones it once for each trait that
        // has an icon, and the layout group on the holder sets the copies side by side, 8 apart.
        // It stays hidden outside that method, so an empty icon never stands in the row.
        _traitIconTmp = Node(_traitIconHolder, "Trait", new Vector2(0f, 0.5f), new Vector2(44f, 44f));
        Image(_traitIconTmp, null, Color.White, raycast: true);
        _traitIconTmp.AddComponent<TooltipBehaviour>().offset = new Vector2(0f, 40f);
        _traitIconTmp.SetActive(false);
        // The trait row leads to the window that explains every trait.
        TextButton(stage, "TraitsButton", "traits_title", new Vector2(1f, 0f), new Vector2(110f, 40f), new Vector2(-64f, 32f),
            Color.Parse("#9FA8DA"), Color.Parse("#3949AB"), Color.White, () => _traitsWindow?.OpenWindow(), 18f);
        // ReadOwnership switches this band on for a car that is rented or on offer for a test
        // drive.
        _rentACarBackground = Node(stage, "RentBand", new Vector2(0.5f, 1f), new Vector2(260f, 34f), new Vector2(0f, 10f), new Vector2(0.5f, 0f));
        Image(_rentACarBackground, Pill(Color.Parse("#26C6DA"), Color.Parse("#00838F"), Ink, 14f), Color.White);
        Label(_rentACarBackground, "Label", Text("test_drive"), 20f, Color.White, new Vector2(250f, 30f));
        _rentACarBackground.SetActive(false);

        // Right: stats now and at the next level, the price and the actions.
        SceneObject panel = Node(root, "Panel", new Vector2(0.5f, 0.5f), new Vector2(560f, 520f), new Vector2(300f, -40f));
        Image(panel, Panel(Ink.WithAlpha(0.7f), 26f, Color.Parse("#90CAF9").WithAlpha(0.7f)), Color.White);
        _carNextLevel = Label(panel, "NextLevel", "", 26f, Gold, new Vector2(200f, 34f), new Vector2(170f, 232f));
        // The screen writes the next level through the proxy, whatever label the panel gives it.
        _nextLevelText = _carNextLevel.Object.AddComponent<Localization.TextProxy>();
        // With the proxy in place UpdateUI writes the next level through it and leaves
        // _carNextLevel alone, so the proxy must point at that label or the text would not appear.
        _nextLevelText._text = _carNextLevel;
        // StatRow appends one arrow group and one spacer per call. After the two calls below each
        // list holds two entries, which UpdateUI switches together.
        var arrows = new List<SceneObject>();
        var spacers = new List<SceneObject>();
        (_currentHealth, _newHealth, _healthProgress) = StatRow(panel, "Health", Text("health"), Health, 175f, arrows, spacers);
        (_currentDamage, _newDamage, _damageProgress) = StatRow(panel, "Damage", Text("damage"), Damage, 85f, arrows, spacers);
        _upgradeArrows = [.. arrows];
        _upgradeSpacers = [.. spacers];

        // Shares its place and size with the "Locked" node further down. UpdateUI shows the
        // upgrade row only for an unlocked car and the locked node only for one that is not, so
        // the two do not overlap on screen.
        _upgradeButtons = Node(panel, "Upgrade", new Vector2(0.5f, 0f), new Vector2(520f, 190f), new Vector2(0f, 100f), new Vector2(0.5f, 0f));
        _upgradeCostParts = CostRow(_upgradeButtons, "Parts", Color.Parse("#80CBC4"), new Vector2(-170f, 70f));
        _upgradeCostGold = CostRow(_upgradeButtons, "Coins", Color.Parse("#FFD54F"), new Vector2(0f, 70f));
        _upgradeCostWrenches = CostRow(_upgradeButtons, "Wrenches", Color.Parse("#B0BEC5"), new Vector2(170f, 70f));
        // The two upgrade buttons lie exactly on top of each other, and RefreshUpgradeButton shows
        // one of them: this one when parts, wrenches and coins all suffice, the grey one
        // otherwise. Both call OnClickUpgrade, so a press on the grey one still leads to the
        // dialog that names what is missing.
        _upgradeButtonAvailable = TextButton(_upgradeButtons, "Available", "upgrade", new Vector2(0.5f, 0.5f), new Vector2(300f, 84f), new Vector2(0f, -30f),
            Color.Parse("#AED581"), Color.Parse("#558B2F"), Ink, OnClickUpgrade, 36f).GetComponent<Button>();
        _upgradeButtonNormal = TextButton(_upgradeButtons, "Normal", "upgrade", new Vector2(0.5f, 0.5f), new Vector2(300f, 84f), new Vector2(0f, -30f),
            Color.Parse("#B0BEC5"), Color.Parse("#607D8B"), Ink, OnClickUpgrade, 36f).GetComponent<Button>();

        // Visible only when the screen was opened for a deck slot and the car is not already in
        // another one; RefreshSelectButton decides.
        selectButton = TextButton(panel, "Select", "put_in_deck", new Vector2(0.5f, 0f), new Vector2(300f, 70f), new Vector2(0f, 46f),
            Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Ink, OnClickSelect, 30f).GetComponent<Button>();

        SceneObject locked = Node(panel, "Locked", new Vector2(0.5f, 0f), new Vector2(520f, 190f), new Vector2(0f, 100f), new Vector2(0.5f, 0f));
        _unownedText = Label(locked, "HowToGet", "", 24f, Color.White, new Vector2(500f, 60f), new Vector2(0f, 40f));
        _unownedText.WordWrap = true;
        TextButton(locked, "Shop", "shop", new Vector2(0.5f, 0.5f), new Vector2(260f, 70f), new Vector2(0f, -40f),
            Color.Parse("#CE93D8"), Color.Parse("#7B1FA2"), Color.White, OnClickLockedButton, 30f);
        // UpdateUI switches everything in this array by ownership, so a further widget meant only
        // for cars not owned just needs adding here.
        _lockedCarUIObjects = [locked];

        // The rent button and the offer button below it take the same spot. UpdateUI shows the
        // first for a car on offer and not yet rented, the second for a rented one, and so never
        // both; they start hidden until it has read the rent state.
        _rentACarButton = TextButton(panel, "Rent", "test_drive_now", new Vector2(0.5f, 0f), new Vector2(320f, 84f), new Vector2(0f, 150f),
            Color.Parse("#66BB6A"), Color.Parse("#2E7D32"), Color.White, OnClickRent, 32f).GetComponent<Button>();
        _rentACarButton!.Object.SetActive(false);
        _rentACarOfferButton = TextButton(panel, "RentedCarOffer", "rented_car_offer", new Vector2(0.5f, 0f), new Vector2(320f, 84f), new Vector2(0f, 150f),
            Color.Parse("#FFD54F"), Color.Parse("#F57F17"), Ink, OnClickTestDriveOffer, 32f).GetComponent<Button>();
        _rentACarOfferButton!.Object.SetActive(false);
        // After the panel it stands on: built before, the panel's tint would cover it and its bubble.
        _videoPlayerIcon = Social.VideoPlacement.GlobalVideoPlayerIcon.Build(root, IconLocation.CarUpgradeMenu, new Vector2(0.5f, 0.5f), new Vector2(515f, -140f), 0.7f);

        // Shown by UpgradeRoutine for the length of the upgrade animation and hidden again at its
        // end.
        _skipButton = TextButton(root, "Skip", "skip", new Vector2(1f, 0f), new Vector2(160f, 60f), new Vector2(-100f, 50f),
            Color.Parse("#ECEFF1"), Color.Parse("#90A4AE"), Ink, SkipUpgradeAnimation, 26f);
        _skipButton.SetActive(false);
        SceneObject effect = World.CreateObject("UpgradeEffect", panel.Transform);
        _upgradeEffect = effect.AddComponent<ParticleSystem>();
        // The burst waits for UpgradeRoutine to call Play; without this it could go off as the
        // screen opens.
        _upgradeEffect.PlayOnStart = false;
        _upgradeEffect.Looping = false;
        _upgradeEffect.StartColor = Gold;
        // Last, so the window covers the whole screen when open.
        _traitsWindow = TraitsWindow.Build(root);
    }

    static readonly Color DarkArrow = Color.Parse("#5D4A1A");

    /// <summary>
    /// Builds one stat's row and returns what later code writes to: the label for the stat now, the
    /// label for the next level, and the bar. The arrow group and the spacer go into the caller's
    /// lists, because UpdateUI switches them for both rows at once.
    /// </summary>
    static (UIText Current, UIText Next, CarUpgradeProgressBar Bar) StatRow(SceneObject panel, string name, string title, Color color, float y,
        List<SceneObject> arrows, List<SceneObject> spacers)
    {
        SceneObject row = Node(panel, name, new Vector2(0.5f, 0.5f), new Vector2(520f, 90f), new Vector2(0f, y));
        Label(row, "Title", title, 24f, color, new Vector2(160f, 30f), new Vector2(-170f, 22f));
        UIText current = Label(row, "Current", "", 32f, Color.White, new Vector2(140f, 40f), new Vector2(-20f, 22f));
        // Three small arrows lit in turn point from the stat now to the next level's.
        SceneObject arrow = Node(row, "Arrow", new Vector2(0.5f, 0.5f), new Vector2(54f, 26f), new Vector2(70f, 22f));
        // The offsets come out as -18, 0 and 18, so the three arrows are centred on their node.
        // The animation collects its images from the children of that node, so an extra image put
        // under it would join the sequence.
        for (int i = 0; i < 3; i++)
            Image(Node(arrow, "Arrow" + i, new Vector2(0.5f, 0.5f), new Vector2(16f, 22f), new Vector2((i - 1) * 18f, 0f)), UIShapes.Arrow(true, DarkArrow), Color.White);
        CarUpgradeArrowAnimation lights = arrow.AddComponent<CarUpgradeArrowAnimation>();
        lights._highlightArrow = UIShapes.Arrow(true, Gold);
        lights._darkArrow = UIShapes.Arrow(true, DarkArrow);
        arrows.Add(arrow);
        // Stands at the arrows' position and shows in their place when there is no next level.
        SceneObject spacer = Node(row, "Spacer", new Vector2(0.5f, 0.5f), new Vector2(30f, 26f), new Vector2(70f, 22f));
        spacers.Add(spacer);
        UIText next = Label(row, "Next", "", 32f, Gold, new Vector2(140f, 40f), new Vector2(170f, 22f));
        SceneObject gauge = Node(row, "Bar", new Vector2(0.5f, 0.5f), new Vector2(480f, 22f), new Vector2(0f, -22f));
        Image(gauge, Panel(Color.Parse("#0E1420"), 10f, Color.Parse("#546E7A"), 2f), Color.White);
        CarUpgradeProgressBar bar = gauge.AddComponent<CarUpgradeProgressBar>();
        // The next level's fill is made first and the current one second, so the current fill
        // covers it and only the part to be gained shows in gold. Swapping the two lines would
        // hide the current value behind the gold.
        bar._nextFill = Image(Fill(gauge, "Next"), Sprite.Rectangle(1f, 1f, Gold.WithAlpha(0.8f), 10f), Color.White);
        bar._currentFill = Image(Fill(gauge, "Current"), Sprite.Rectangle(1f, 1f, color, 10f), Color.White);
        return (current, next, bar);
    }

    /// <summary>
    /// Makes one price row and returns only its amount label. Cost hides the whole row through that
    /// label's parent, so the label must stay a direct child of the row.
    /// </summary>
    static UIText CostRow(SceneObject parent, string name, Color color, Vector2 offset)
    {
        SceneObject row = Node(parent, name, new Vector2(0.5f, 0.5f), new Vector2(160f, 44f), offset);
        Image(row, Panel(Color.Parse("#0E1420"), 14f, color, 2f), Color.White);
        Image(Node(row, "Icon", new Vector2(0f, 0.5f), new Vector2(30f, 30f), new Vector2(8f, 0f), new Vector2(0f, 0.5f)),
            Sprite.Circle(0.5f, color) with { OutlineWidth = 2f, Outline = Ink }, Color.White);
        return Label(row, "Amount", "", 24f, Color.White, new Vector2(110f, 40f), new Vector2(18f, 0f));
    }
}
