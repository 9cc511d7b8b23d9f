/*
 * Plays the versus intro: OnCreate draws the view if none was supplied, then Setup fills it from
 * MatchSettings, ResourceManagerMono and MissionManager and starts the Intro routine. Intro waits
 * briefly and sets _timeline to 0, which hands control to Update. Update counts real seconds,
 * slides the content into place, fires LevelRiseEffect once at _levelRiseAt and calls Close at
 * _closeAt. The effect's Lightning routine redraws one shared row of segments through DrawBeam,
 * between the boss badge and the badge Setup picked as strongest. Close hands the game back to the
 * scene and destroys the screen.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Modes.TimeAttack;
using Qv.Client.UI;
using Qv.Client.UI.Particles;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.ZaveVodeze;

/// <summary>
/// The versus intro before a rift run: the player's cars with their helmets and level badges on one
/// side, the boss with its name, a taunt and its level on the other; a lightning beam runs from the
/// boss badge to the strongest car, then the run starts. It runs on real time while the game is paused.
/// </summary>
public sealed class BossVersusScreenBehaviour : Component
{
    public const int CanvasOrder = 180;
    /// <summary>
    /// Must be at least 2: DrawBeam divides by BeamPoints - 1, and BuildView creates that many
    /// segments, so 20 points need 19 images.
    /// </summary>
    public const int BeamPoints = 20;

    /// <summary>
    /// The car, helmet, badge and level text lists run in parallel, one entry per card. Setup loops
    /// over this list's count and indexes the others without a check, so they must be at least as
    /// long.
    /// </summary>
    public readonly List<UIImage> _carSprites = [];
    public readonly List<UIImage> _carSpritesAnimation = [];
    public readonly List<UIImage> _helmetSprites = [];
    public readonly List<UIImage> _helmetSpritesAnimation = [];
    public readonly List<UIImage> _levelBadges = [];
    public readonly List<UIText> _levelTexts = [];
    public UIImage? _bossSprite;
    public UIImage? _bossSpriteAnimation;
    public RectLayout? _bossBadge;
    public UIText? _bossName;
    public UIText? _bossDescription;
    public UIText? _bossLvl;
    public readonly List<Sprite?> _levelSprites = [];
    /// <summary>
    /// One image per stretch between neighbouring beam points. They must share a parent, because
    /// DrawBeam takes the parent of the first as the origin for them all.
    /// </summary>
    public readonly List<UIImage> _lineRenderer = [];
    /// <summary>
    /// Stays null when no car is shown; then there are neither sparks nor beams, and the intro
    /// still closes on time.
    /// </summary>
    public RectLayout? _highestLevelBadge;
    public SceneObject? _content;
    /// <summary>When the timeline raises the level-rise effect and when it closes, in real seconds from its start.</summary>
    public float _levelRiseAt = 0.9f;
    /// <summary>
    /// With the defaults the beams start near 1.3 s (0.9 + 0.4) and are hidden near 1.55 s (five
    /// waits of 0.05). A value below that cuts the lightning short, since Close destroys the
    /// screen.
    /// </summary>
    public float _closeAt = 2.8f;

    /// <summary>
    /// Real seconds since the intro began; negative while Intro is still waiting, which keeps
    /// Update idle.
    /// </summary>
    float _timeline = -1f;
    bool _risen;
    bool _closed;

    public bool TimelineStarted => _timeline >= 0f;
    public bool Closed => _closed;
    public int BossLevel { get; private set; }
    public int BeamsDrawn { get; private set; }
    /// <summary>
    /// A live view of the list DrawBeam clears and refills, so a kept reference shows the newest
    /// beam. The points are in world space, before ToLocal.
    /// </summary>
    public IReadOnlyList<Vector2> LastBeam => _lastBeam;
    readonly List<Vector2> _lastBeam = [];

    protected override void OnCreate()
    {
        // A view whose _content is already set is kept. Drawing has to come before Setup, which
        // loops over _carSprites and would find no cards to fill.
        if (_content == null)
            BuildView();
        Setup();
    }

    /// <summary>Forbids pausing, fills both sides and starts the intro.</summary>
    public void Setup()
    {
        // Close lifts this itself for an ordinary scene; a TimeAttackScene is told through
        // OnVersusScreenClosed instead.
        BaseScene.instance?.SetPausingAllowed(false);
        MatchSettings? settings = MatchSettings.Instance;
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        HelmetContentInfoScriptable? helmet = registry?.GetHelmetContentInfo(Math.Max(1, settings?.p1Helmet ?? 1));
        List<int> cars = settings?.GetP1Cars() ?? [];
        int highest = 0;
        for (int i = 0; i < _carSprites.Count; i++)
        {
            // A card past the end of the car list, or a car the registry can't supply, gives null
            // and is hidden: with two cars the third card goes.
            CarContentInfoScriptable? car = i < cars.Count ? registry?.GetCarContentInfo(cars[i]) : null;
            bool shown = car != null;
            // The parent is the whole card, so its panel and level badge vanish with the
            // thumbnail.
            _carSprites[i].Transform.Parent?.Object.SetActive(shown);
            if (car is null)
                continue;
            // Thumbs keep their proportions inside the card; the helmet point scales with them.
            float scale = car.Thumb is { } thumb ? Math.Min(CarBox.X / thumb.Size.X, CarBox.Y / thumb.Size.Y) : 1f;
            foreach (UIImage image in (UIImage[])[_carSprites[i], _carSpritesAnimation[i]])
            {
                image.Sprite = car.Thumb;
                if (car.Thumb != null && image.GetComponent<RectLayout>() is { } box)
                    box.SizeDelta = car.Thumb.Size * scale;
            }
            // Both copies draw the same unmirrored thumbnail, so both helmets take its seat.
            Place(_helmetSprites[i], helmet, car, scale);
            Place(_helmetSpritesAnimation[i], helmet, car, scale);
            int level = CarLevel(cars[i]);
            _levelBadges[i].Sprite = GetLevelSprite(level);
            _levelTexts[i].Text = Math.Max(1, level).ToString(CultureInfo.InvariantCulture);
            // Strictly greater, so a tie keeps the earlier card: levels 4, 7, 7 pick the second
            // one.
            if (level > highest)
            {
                highest = level;
                _highestLevelBadge = _levelBadges[i].GetComponent<RectLayout>();
            }
        }
        // Needs the finished loop. A highest level of 7 with a difference of 2 gives 9; with no
        // car shown, highest is 0 and the difference alone counts, raised to 1 if lower.
        BossLevel = BossLevelFor(highest, settings?.DifferenceToHighestLevelCar ?? 0);
        if (_bossLvl != null)
            _bossLvl.Text = BossLevel.ToString(CultureInfo.InvariantCulture);
        // Without a boss the error is logged and the intro still runs, so the game is not left
        // waiting on this screen.
        if (MissionManager.Instance?.Mission?.BossInfo is { } boss)
            SetBoss(boss);
        else
            Log.Error("No boss content info set!");
        StartRoutine(Intro());
    }

    /// <summary>The boss's level: the strongest car's level plus the settings' difference, at least 1.</summary>
    public static int BossLevelFor(int highestCarLevel, int difference) => Math.Max(1, highestCarLevel + difference);

    /// <summary>
    /// The inventory is keyed by backend id, so the legacy id is converted first. Without a player,
    /// or for a car that isn't unlocked, the level is 1.
    /// </summary>
    static int CarLevel(int legacyId)
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player))
            return 1;
        LogicCarId id = CarContentInfoScriptable.LegacyIdToBackendCompliantId(legacyId);
        return player.Inventory.UnlockedCars.TryGetValue(id, out LogicCar? car) ? car.Level : 1;
    }

    /// <summary>
    /// Matches the thumbnail nodes in BuildView. Setup scales by the smaller ratio: a 300 x 100
    /// picture gets min(0.5, 0.8) = 0.5 and becomes 150 x 50, while a 75 x 40 one is enlarged to
    /// 150 x 80.
    /// </summary>
    static readonly Vector2 CarBox = new(150f, 80f);

    static void Place(UIImage image, HelmetContentInfoScriptable? helmet, CarContentInfoScriptable car, float scale)
    {
        image.Sprite = helmet?.Thumb;
        // The seat is worked out from the scaled thumbnail, so without one the helmet keeps its
        // old place and size.
        if (car.Thumb is not { } thumb || image.GetComponent<RectLayout>() is not { } layout)
            return;
        (Vector2 seat, Vector2 size) = car.ThumbHelmetSeat(thumb.Size * scale, false, helmet?.Thumb);
        if (helmet?.Thumb != null)
            layout.SizeDelta = size;
        layout.AnchoredPosition = seat;
    }

    /// <summary>
    /// Level 1 takes the first sprite and levels past the end share the last: with five sprites,
    /// level 5 and level 9 both use index 4, and level 0 uses index 0. An empty list gives null.
    /// </summary>
    public Sprite? GetLevelSprite(int level) =>
        _levelSprites.Count == 0 ? null : _levelSprites[Math.Clamp(level - 1, 0, _levelSprites.Count - 1)];

    public void SetBoss(BossContentInfoScriptable bossInfo)
    {
        ArgumentNullException.ThrowIfNull(bossInfo);
        foreach (UIImage? image in (UIImage?[])[_bossSprite, _bossSpriteAnimation])
        {
            if (image != null)
                image.Sprite = bossInfo.NormalSprite;
        }
        SetText(_bossName, Text(bossInfo.BossName));
        // One taunt is drawn at random; with no descriptions the label keeps its text.
        if (bossInfo.BossDescription.Count > 0)
            SetText(_bossDescription, Text(bossInfo.BossDescription[GameRandom.Range(0, bossInfo.BossDescription.Count)]));
    }

    IEnumerator Intro()
    {
        yield return null;
        yield return null;
        yield return null;
        // Counted in real seconds, so the wait also ends while game time stands still.
        yield return Wait.RealSeconds(0.25f);
        _timeline = 0f;
    }

    protected override void Update()
    {
        if (_timeline < 0f || _closed)
            return;
        // Unscaled, because game time may be stopped until Close; scaled time would then never
        // reach _closeAt.
        _timeline += Clock.UnscaledDeltaTime;
        // The sides slide in over the first half second.
        float k = Math.Min(1f, _timeline / 0.5f);
        // The content rises from y -60 to 0, slowing as it arrives: at 0.25 s k is 0.5 and y is
        // 0.25 * -60 = -15. From 0.5 s on it rests at 0.
        if (_content?.GetComponent<RectLayout>() is { } layout)
            layout.AnchoredPosition = new Vector2(0f, (1f - k) * (1f - k) * -60f);
        // A frame rarely lands exactly on the mark, so the test is "at or past" and _risen keeps
        // the effect from repeating.
        if (!_risen && _timeline >= _levelRiseAt)
        {
            _risen = true;
            LevelRiseEffect();
        }
        if (_timeline >= _closeAt)
            Close();
    }

    /// <summary>Blue sparks at the strongest car's badge, then five lightning beams 0.05 s apart from the boss badge to it.</summary>
    public void LevelRiseEffect()
    {
        if (_highestLevelBadge != null)
        {
            ParticleSystem sparks = GainBursts.Create(_highestLevelBadge.Object, "LightningStrikesSmall", Color.Parse("#4FC3F7"));
            sparks.EmissionSpread = 360f;
            sparks.Bursts.Add(new ParticleBurst(0f, 18));
            sparks.Play();
        }
        StartRoutine(Lightning());
    }

    IEnumerator Lightning()
    {
        yield return Wait.RealSeconds(0.4f);
        for (int i = 0; i < 5; i++)
        {
            DrawBeam();
            yield return Wait.RealSeconds(0.05f);
        }
        // DrawBeam leaves its segments visible, so the last beam would stay on screen without
        // this.
        foreach (UIImage segment in _lineRenderer)
            segment.Object.SetActive(false);
    }

    /// <summary>One jagged beam: 20 points from the boss badge to the strongest badge, lifted by two noise octaves.</summary>
    public void DrawBeam()
    {
        if (_bossBadge == null || _highestLevelBadge == null)
            return;
        Vector2 from = UiWorldPoint.CentreOf(_bossBadge);
        Vector2 to = UiWorldPoint.CentreOf(_highestLevelBadge);
        // A fresh noise offset per call gives each of the five beams another shape, which makes
        // the lightning flicker.
        float r = GameRandom.Range(0f, 999f);
        _lastBeam.Clear();
        for (int i = 0; i < BeamPoints; i++)
        {
            // Runs from 0 at the first point to 19/19 = 1 at the last. The float cast matters:
            // integer division would give 0 for all points but the last.
            Vector2 p = from + (to - from) * (i / (float)(BeamPoints - 1));
            // The first sample moves 0.1 per point for a broad bend, the second 0.5 for the jagged
            // detail. The end points are shifted too, so the beam need not meet the badge centres
            // exactly.
            p.Y += 25f * PerlinNoise.Sample(r, i / 10f) + 25f * PerlinNoise.Sample(r, i * 0.5f);
            _lastBeam.Add(p);
        }
        BeamsDrawn++;
        RectLayout? parent = _lineRenderer.Count > 0 ? _lineRenderer[0].Transform.Parent?.Object.GetComponent<RectLayout>() : null;
        // Stops at whichever runs out first, segments or point pairs, so i + 1 stays inside the
        // list.
        for (int i = 0; i < _lineRenderer.Count && i + 1 < _lastBeam.Count; i++)
        {
            UIImage segment = _lineRenderer[i];
            Vector2 a = ToLocal(parent, _lastBeam[i]);
            Vector2 b = ToLocal(parent, _lastBeam[i + 1]);
            segment.Object.SetActive(true);
            if (segment.GetComponent<RectLayout>() is { } layout)
            {
                // The segment is centred between its two points and made 2 units longer than the
                // gap, so neighbours overlap at the bends. From (0, 0) to (30, 40) it sits at (15,
                // 20) with width 52.
                layout.AnchoredPosition = (a + b) / 2f;
                layout.SizeDelta = new Vector2(Vector2.Distance(a, b) + 2f, 6f);
            }
            // Converts radians to degrees. Atan2 keeps the direction when the beam runs right to
            // left, as it does from the boss to the cars: a step of (-10, 0) gives 180.
            segment.Transform.LocalRotation = MathF.Atan2(b.Y - a.Y, b.X - a.X) * 180f / MathF.PI;
        }
    }

    /// <summary>
    /// The segments are anchored to their parent's centre, so that centre is subtracted: (300, 200)
    /// under a parent centred at (100, 50) becomes (200, 150).
    /// </summary>
    static Vector2 ToLocal(RectLayout? parent, Vector2 world) =>
        parent == null ? world : world - UiWorldPoint.CentreOf(parent);

    /// <summary>The intro is over: pausing is allowed again, the run starts, time runs and the screen goes.</summary>
    public void Close()
    {
        if (_closed)
            return;
        // Set before calling into the scene, so a nested call to Close returns at once and the run
        // isn't started twice.
        _closed = true;
        if (BaseScene.instance is TimeAttackScene run)
        {
            // Pausing and the time scale are left to the run here.
            run.OnVersusScreenClosed();
        }
        else if (BaseScene.instance is { } scene)
        {
            scene.SetPausingAllowed(true);
            scene.StartGame();
            World.Clock.TimeScale = 1f;
        }
        else
        {
            // With no scene to start, the clock is still set running so that game time isn't left
            // stopped.
            World.Clock.TimeScale = 1f;
        }
        Object.Destroy();
    }

    /// <summary>
    /// In level order, one badge per colour; another colour gives one more level a badge of its
    /// own.
    /// </summary>
    static readonly Color[] LevelColors = [Color.Parse("#90A4AE"), Color.Parse("#66BB6A"), Color.Parse("#42A5F5"), Color.Parse("#AB47BC"), Color.Parse("#FFA726")];

    /// <summary>
    /// Must stay above SkullBadge and RoundBadge: static fields are initialised in text order, and
    /// the two would otherwise read the colour before it is set.
    /// </summary>
    static readonly Color BadgeFill = Color.Parse("#BF360C");

    /// <summary>The boss's level badge where skulls may be shown: a skull with dark sockets.</summary>
    public static readonly Sprite SkullBadge = Sprite.Polygon(
        [new(-15.75f, 33.25f), new(0f, 35f), new(15.75f, 33.25f), new(28f, 25.2f), new(34.3f, 10.5f), new(33.25f, -3.5f), new(27.3f, -13.3f),
         new(19.25f, -16.8f), new(17.5f, -29.75f), new(10.5f, -35f), new(-10.5f, -35f), new(-17.5f, -29.75f), new(-19.25f, -16.8f), new(-27.3f, -13.3f),
         new(-33.25f, -3.5f), new(-34.3f, 10.5f), new(-28f, 25.2f)], BadgeFill) with { OutlineWidth = 4f, Outline = Gold };

    /// <summary>The badge where skull pictures are left out (the region's content rules hide the skull sign too): a round one.</summary>
    public static readonly Sprite RoundBadge = Sprite.Circle(35f, BadgeFill) with { OutlineWidth = 4f, Outline = Gold };

    static readonly Sprite Socket = Sprite.Ellipse(1f, 1f, Color.Parse("#2A0A04"));

    // Each part of the badge carries its regional picture, so the whole picture follows the player's region.
    static void BossBadge(SceneObject badge)
    {
        Image(badge, SkullBadge, Color.White);
        badge.AddComponent<RegionImage>()._regionImages = [new() { _region = CountryCodes.CN, _sprite = RoundBadge }];
        foreach (float x in (ReadOnlySpan<float>)[-14f, 14f])
        {
            SceneObject socket = Node(badge, "Socket", new Vector2(0.5f, 0.5f), new Vector2(14f, 12f), new Vector2(x, 17f));
            Image(socket, Socket, Color.White);
            // A clear picture hides the eye sockets where the round badge replaces the skull.
            socket.AddComponent<RegionImage>()._regionImages = [new() { _region = CountryCodes.CN, _sprite = Sprite.Circle(0.5f, Color.Clear) }];
        }
    }

    // The screen drawn from shapes: a dark band, the player's cars on the left, the boss on the right.
    void BuildView()
    {
        Canvas canvas = Object.GetComponent<Canvas>() ?? Object.AddComponent<Canvas>();
        canvas.SortOrder = CanvasOrder;
        if (Object.GetComponent<RectLayout>() is null)
            Object.AddComponent<RectLayout>().Stretch();
        // Has to run before the cards are built, as their badges start with _levelSprites[0].
        foreach (Color c in LevelColors)
            _levelSprites.Add(Sprite.Circle(22f, c) with { OutlineWidth = 3f, Outline = Color.White });
        // Lies outside Content, so the dark backdrop stays still while the rest slides in.
        SceneObject dim = Fill(Object, "Dim");
        Image(dim, null, Ink.WithAlpha(0.75f), raycast: true);
        _content = Fill(Object, "Content");
        SceneObject band = Node(_content, "Band", new Vector2(0.5f, 0.5f), new Vector2(1280f, 360f), new Vector2(0f, 0f));
        Image(band, Sprite.Rectangle(1f, 1f, Color.Parse("#1A1036")) with { GradientEnd = Color.Parse("#4A148C"), GradientDirection = GradientDirection.Horizontal }, Color.White);
        Label(_content, "Versus", "VS", 110f, Gold, new Vector2(240f, 140f), new Vector2(60f, 0f));
        // Three cards step down to the right, at (-470, 50), (-300, 10) and (-130, -30). Cars
        // after the third are not shown and don't count towards the boss's level.
        for (int i = 0; i < 3; i++)
        {
            SceneObject slot = Node(_content, "Car" + i, new Vector2(0.5f, 0.5f), new Vector2(190f, 130f), new Vector2(-470f + i * 170f, (i - 1) * -40f + 10f));
            Image(slot, Panel(Color.Parse("#26324A"), 20f, Color.Parse("#4FC3F7")), Color.White);
            UIImage still = Image(Node(slot, "Thumb", new Vector2(0.5f, 0.5f), new Vector2(150f, 80f)), null, Color.White);
            UIImage moving = Image(Node(slot, "ThumbAnimated", new Vector2(0.5f, 0.5f), new Vector2(150f, 80f)), null, Color.White.WithAlpha(0f));
            _carSprites.Add(still);
            _carSpritesAnimation.Add(moving);
            // A child of the thumbnail, so the seat Place sets is measured from the car picture
            // and moves with it.
            _helmetSprites.Add(Image(Node(still.Object, "Helmet", new Vector2(0.5f, 0.5f), new Vector2(48f, 48f)), null, Color.White));
            _helmetSpritesAnimation.Add(Image(Node(moving.Object, "Helmet", new Vector2(0.5f, 0.5f), new Vector2(48f, 48f)), null, Color.White.WithAlpha(0f)));
            SceneObject badge = Node(slot, "Level", new Vector2(0f, 1f), new Vector2(44f, 44f), new Vector2(10f, -10f));
            _levelBadges.Add(Image(badge, _levelSprites[0], Color.White));
            _levelTexts.Add(Label(badge, "Text", "1", 22f, Color.White, new Vector2(44f, 40f)));
        }
        SceneObject boss = Node(_content, "Boss", new Vector2(0.5f, 0.5f), new Vector2(300f, 300f), new Vector2(400f, 20f));
        Image(boss, Sprite.Circle(150f, Color.Parse("#311B92")) with { OutlineWidth = 5f, Outline = Color.Parse("#FF7043") }, Color.White);
        _bossSprite = Image(Node(boss, "Picture", new Vector2(0.5f, 0.5f), new Vector2(220f, 220f)), null, Color.White);
        _bossSpriteAnimation = Image(Node(boss, "PictureAnimated", new Vector2(0.5f, 0.5f), new Vector2(220f, 220f)), null, Color.White.WithAlpha(0f));
        SceneObject bossBadge = Node(boss, "Badge", new Vector2(0f, 1f), new Vector2(70f, 70f), new Vector2(30f, -30f));
        BossBadge(bossBadge);
        _bossLvl = Label(bossBadge, "Level", "1", 34f, Color.White, new Vector2(70f, 60f), new Vector2(0f, -5f));
        _bossBadge = bossBadge.GetComponent<RectLayout>();
        _bossName = Label(_content, "BossName", "", 40f, Gold, new Vector2(460f, 56f), new Vector2(400f, -160f));
        _bossDescription = Label(_content, "Taunt", "", 22f, Color.White, new Vector2(520f, 40f), new Vector2(400f, -205f));
        SceneObject beam = Fill(_content, "Beam");
        for (int i = 0; i < BeamPoints - 1; i++)
        {
            SceneObject segment = Node(beam, "Segment" + i, new Vector2(0.5f, 0.5f), new Vector2(10f, 6f));
            _lineRenderer.Add(Image(segment, Sprite.Rectangle(1f, 1f, Color.White, 3f), Color.Parse("#B3E5FC")));
            // Hidden until DrawBeam switches it on.
            segment.SetActive(false);
        }
    }
}
