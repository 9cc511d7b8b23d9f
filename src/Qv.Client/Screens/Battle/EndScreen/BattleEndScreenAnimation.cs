using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Screens.Battle.EndScreen;

/// <summary>
/// A level badge of the end animations: the level's disc with the level written on it (the discs are
/// drawn shapes and carry no number of their own). Badges stay hidden until the animation shows them.
/// </summary>
public sealed class BattleBadgeCounter : Component
{
    public UIText? _level;

    public string LevelShown => _level?.Text ?? "";

    public void ShowLevel(int level)
    {
        if (_level == null)
            return;
        _level.Text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Light discs for the first levels, deep blue for the last.
        _level.Color = level <= 5 ? Color.Parse("#1B1B24") : Color.White;
    }
}

/// <summary>
/// What the victory and the defeat animation share: the winners filmed live on a podium rig, the
/// losers as thumbnails with their helmets, level badges, and a short timeline that shows the
/// badges and then tells the game-over state that it is over.
/// </summary>
public abstract class BattleEndScreenAnimation : Component
{
    public static readonly Vector2 RigPosition = new(0f, 1000f);

    public readonly List<Sprite> badges = new();
    public float showBadgesAt = 0.7f;
    public float finishAt = 2.6f;
    /// <summary>Slide-in of the winners, seconds.</summary>
    public float slideIn = 0.5f;

    protected float _time;
    bool _playing;
    bool _badgesShown;
    bool _finished;
    readonly List<BattleBadgeCounter> _badgeMarks = new();

    public PodiumCarsCameraBehaviour? PodiumCamera { get; private set; }

    public bool IsPlaying => _playing;

    public bool BadgesShown => _badgesShown;

    public bool IsFinished => _finished;

    /// <summary>The badge of a level; levels outside the badge list take the nearest badge.</summary>
    public Sprite? BadgeOf(int level) => badges.Count == 0 ? null : badges[Math.Clamp(level - 1, 0, badges.Count - 1)];

    /// <summary>Shows a car's level on its badge: the level's disc and its number.</summary>
    protected void ShowLevel(UIImage badge, int level)
    {
        badge.Sprite = BadgeOf(level);
        badge.Object.GetComponent<BattleBadgeCounter>()?.ShowLevel(level);
    }

    public abstract void Setup();

    public void Show()
    {
        Object.SetActive(true);
        _time = 0f;
        _playing = true;
        _finished = false;
        SetBadgesActive(false);
        Animate(0f);
    }

    public void Hide()
    {
        _playing = false;
        ReleaseRig();
        Object.SetActive(false);
    }

    public void ShowBadges()
    {
        SetBadgesActive(true);
    }

    public virtual void OnAnimationFinish()
    {
        _finished = true;
        Object.GetComponentInParent<BAGameOverGameState>()?.OnAnimationFinished();
    }

    protected override void Update()
    {
        if (!_playing)
            return;
        _time += Clock.DeltaTime;
        Animate(_time);
        if (!_badgesShown && _time >= showBadgesAt)
            ShowBadges();
        if (!_finished && _time >= FinishTime)
            OnAnimationFinish();
    }

    protected virtual float FinishTime => finishAt;

    /// <summary>Poses the animation at a time since it was shown.</summary>
    protected abstract void Animate(float time);

    protected override void OnDestroy() => ReleaseRig();

    void SetBadgesActive(bool active)
    {
        _badgesShown = active;
        _badgeMarks.Clear();
        Object.GetComponentsInChildren(_badgeMarks, includeInactive: true);
        foreach (BattleBadgeCounter badge in _badgeMarks)
            badge.Object.SetActive(active);
    }

    /// <summary>Films a deck on a fresh podium rig far above the arena and shows the three pictures.</summary>
    protected void FilmDeck(List<int> cars, int helmet, int side, List<UIImage> pictures)
    {
        ReleaseRig();
        if (ResourceManagerMono.Instance?.GetMultiplayerArenaObject(ObjectSpawner.Spawnable.PodiumCarsCamera) is not { } template)
        {
            Log.Error("#BattleEndScreen - No podium rig to film the winners");
            return;
        }
        SceneObject rig = TemplateLoader.Instantiate(template, World, RigPosition, 0f);
        PodiumCamera = rig.GetComponent<PodiumCarsCameraBehaviour>();
        if (PodiumCamera == null)
        {
            Log.Error("#BattleEndScreen - The podium rig template has no rig");
            rig.Destroy();
            return;
        }
        PodiumCamera.InitCars(cars.ToArray(), helmet, side);
        for (int i = 0; i < pictures.Count && i < PodiumCarsCameraBehaviour.PodiumCount; i++)
        {
            if (PodiumCamera.GetCameraTexture(i) is { } texture)
                pictures[i].Sprite = Sprite.FromTexture(texture);
        }
    }

    void ReleaseRig()
    {
        if (PodiumCamera == null)
            return;
        PodiumCamera.Object.Destroy();
        PodiumCamera = null;
    }

    /// <summary>
    /// A car's thumbnail fitted into its slot, with the helmet seated where the thumbnail's driver
    /// sits (mirrored for the red side, which faces left).
    /// </summary>
    protected static void ShowThumb(UIImage car, RectLayout? helmetContainer, UIImage? helmet, int carId, int helmetId, bool red, Vector2 slot)
    {
        ResourceManagerMono? resources = ResourceManagerMono.Instance;
        // Car id 0 is the random pick of a deck slot; it shows as car 1.
        CarContentInfoScriptable? info = resources?.GetCarContentInfo(carId == 0 ? 1 : carId);
        Sprite? thumb = red ? info?.ThumbRed : info?.Thumb;
        car.Sprite = thumb;
        if (info?.Thumb is not { } blue || thumb == null)
            return;
        float scale = MathF.Min(slot.X / thumb.Size.X, slot.Y / thumb.Size.Y);
        if (car.Object.GetComponent<RectLayout>() is { } layout)
            layout.SizeDelta = thumb.Size * scale;
        if (helmet != null)
        {
            int id = Math.Max(1, helmetId);
            helmet.Sprite = red ? resources?.GetRedHelmetThumb(id) : resources?.GetBlueHelmetThumb(id);
        }
        (Vector2 seat, Vector2 helmetSize) = info.ThumbHelmetSeat(blue.Size * scale, red, helmet?.Sprite);
        if (helmet?.Sprite != null && helmet.Object.GetComponent<RectLayout>() is { } helmetLayout)
            helmetLayout.SizeDelta = helmetSize;
        if (helmetContainer != null)
            helmetContainer.AnchoredPosition = seat;
    }

    /// <summary>The upgrade level of one of the player's cars (1 when the player does not own it).</summary>
    protected static int PlayerCarLevel(int carId)
    {
        UserStateManager.TryGetPlayer(out PlayerModel? player);
        return player != null && player.Inventory.UnlockedCars.TryGetValue(LogicCarId.FromContentNumber(carId), out LogicCar? car) ? car.Level : 1;
    }

    protected static int LevelAt(int[] levels, int i) => i < levels.Length ? levels[i] : 1;

    protected static float Ease(float t) => 1f - (1f - t) * (1f - t) * (1f - t);
}

/// <summary>
/// The victory: the player's three cars drive in, live on a podium rig; the beaten cars wait with
/// their helmets, then are knocked off, at once when the player taps.
/// </summary>
public sealed class BattleEndScreenBehaviour : BattleEndScreenAnimation
{
    public const string CrashFlag = "crash";

    public readonly List<UIImage> winningCarLevels = new();
    public readonly List<UIImage> winningCarCameraTextures = new();
    public readonly List<UIImage> losingCars = new();
    public readonly List<UIImage> losingCarLevels = new();
    public readonly List<UIImage> enemyHelmetSprites = new();
    public readonly List<RectLayout> enemyHelmetContainers = new();
    public SceneObject? clickPlane;
    public Animator? animator;
    /// <summary>When the winners hit the beaten cars unless the player taps first.</summary>
    public float crashAt = 1.5f;
    public float crashLength = 0.7f;
    public Vector2 losingSlot = new(200f, 125f);

    float _crashStarted = -1f;
    readonly List<Vector2> _winnerRest = new();
    readonly List<Vector2> _loserRest = new();
    readonly List<CanvasGroup> _loserFades = new();

    public bool Crashed => _crashStarted >= 0f;

    public override void Setup()
    {
        MatchSettings? settings = MatchSettings.Instance;
        List<int> p1 = settings?.GetP1Cars() ?? [];
        FilmDeck(p1, settings?.p1Helmet ?? 1, 1, winningCarCameraTextures);
        for (int i = 0; i < 3 && i < winningCarLevels.Count; i++)
            ShowLevel(winningCarLevels[i], i < p1.Count ? PlayerCarLevel(p1[i]) : 1);

        List<int> p2 = settings?.GetP2Cars() ?? [];
        for (int i = 0; i < p2.Count && i < losingCars.Count; i++)
        {
            ShowThumb(losingCars[i], i < enemyHelmetContainers.Count ? enemyHelmetContainers[i] : null,
                i < enemyHelmetSprites.Count ? enemyHelmetSprites[i] : null, p2[i], settings?.p2Helmet ?? 1, true, losingSlot);
        }
        int[] levels = settings?.P2Levels ?? [];
        for (int i = 0; i < 3 && i < losingCarLevels.Count; i++)
            ShowLevel(losingCarLevels[i], LevelAt(levels, i));

        _crashStarted = -1f;
        clickPlane?.SetActive(true);
        Remember(winningCarCameraTextures, _winnerRest);
        Remember(losingCars, _loserRest);
        _loserFades.Clear();
        foreach (UIImage car in losingCars)
        {
            if (Slot(car) is { } slot)
                _loserFades.Add(slot.Object.GetComponent<CanvasGroup>() ?? slot.Object.AddComponent<CanvasGroup>());
        }
    }

    /// <summary>The player tapped the animation: the crash comes now.</summary>
    public void ScreenTapped()
    {
        animator?.SetTrigger(CrashFlag);
        if (_crashStarted < 0f)
            _crashStarted = _time;
        clickPlane?.SetActive(false);
    }

    public override void OnAnimationFinish()
    {
        clickPlane?.SetActive(false);
        base.OnAnimationFinish();
    }

    protected override float FinishTime => (_crashStarted >= 0f ? _crashStarted : crashAt) + crashLength;

    protected override void Animate(float time)
    {
        if (_crashStarted < 0f && time >= crashAt)
            _crashStarted = crashAt;
        float slide = Ease(Math.Clamp(time / slideIn, 0f, 1f));
        for (int i = 0; i < winningCarCameraTextures.Count && i < _winnerRest.Count; i++)
            Place(winningCarCameraTextures[i], _winnerRest[i] + new Vector2(-(1f - slide) * 900f, 0f));
        float crash = _crashStarted < 0f ? 0f : Math.Clamp((time - _crashStarted) / crashLength, 0f, 1f);
        for (int i = 0; i < losingCars.Count && i < _loserRest.Count; i++)
        {
            // Knocked up and away to the right, card and all fading out: a card left at the screen's edge reads as a fault.
            Vector2 knock = new(crash * 520f, crash * (1f - crash) * 4f * 160f - crash * crash * 120f);
            Place(losingCars[i], _loserRest[i] + knock);
            if (i < _loserFades.Count)
                _loserFades[i].Alpha = 1f - crash;
        }
    }

    internal static void Remember(List<UIImage> images, List<Vector2> rest)
    {
        if (rest.Count == images.Count)
            return;
        rest.Clear();
        foreach (UIImage image in images)
            rest.Add(Slot(image)?.AnchoredPosition ?? Vector2.Zero);
    }

    // Each picture sits in a slot that carries its badge and helmet; the slot is what moves.
    internal static RectLayout? Slot(UIImage image) => image.Object.Transform.Parent?.Object.GetComponent<RectLayout>();

    internal static void Place(UIImage image, Vector2 at)
    {
        if (Slot(image) is { } slot)
            slot.AnchoredPosition = at;
    }
}

/// <summary>The defeat: the player's cars stand as thumbnails and sink; the opponent's drive in, live on a podium rig.</summary>
public sealed class BattleEndScreenDefeatBehaviour : BattleEndScreenAnimation
{
    static readonly Color Beaten = Color.Parse("#78909C");

    public readonly List<UIImage> cars = new();
    public readonly List<UIImage> levelSprites = new();
    public readonly List<RectLayout> helmetContainers = new();
    public readonly List<UIImage> helmetSprites = new();
    public readonly List<UIImage> winnerLevelSprites = new();
    public readonly List<UIImage> winningCarCameraTextures = new();
    public Vector2 losingSlot = new(200f, 125f);

    readonly List<Vector2> _winnerRest = new();
    readonly List<Vector2> _loserRest = new();

    public override void Setup()
    {
        MatchSettings? settings = MatchSettings.Instance;
        List<int> p1 = settings?.GetP1Cars() ?? [];
        for (int i = 0; i < p1.Count && i < cars.Count; i++)
        {
            ShowThumb(cars[i], i < helmetContainers.Count ? helmetContainers[i] : null,
                i < helmetSprites.Count ? helmetSprites[i] : null, p1[i], settings?.p1Helmet ?? 1, false, losingSlot);
            if (i < levelSprites.Count)
                ShowLevel(levelSprites[i], PlayerCarLevel(p1[i]));
        }
        FilmDeck(settings?.GetP2Cars() ?? [], settings?.p2Helmet ?? 1, 2, winningCarCameraTextures);
        int[] levels = settings?.P2Levels ?? [];
        for (int i = 0; i < 3 && i < winnerLevelSprites.Count; i++)
            ShowLevel(winnerLevelSprites[i], LevelAt(levels, i));
        BattleEndScreenBehaviour.Remember(winningCarCameraTextures, _winnerRest);
        BattleEndScreenBehaviour.Remember(cars, _loserRest);
    }

    protected override void Animate(float time)
    {
        float slide = Ease(Math.Clamp(time / slideIn, 0f, 1f));
        for (int i = 0; i < winningCarCameraTextures.Count && i < _winnerRest.Count; i++)
            BattleEndScreenBehaviour.Place(winningCarCameraTextures[i], _winnerRest[i] + new Vector2((1f - slide) * 900f, 0f));
        // The beaten cars sink a little and grey out once the winners have arrived.
        float sink = Ease(Math.Clamp((time - slideIn) / 0.8f, 0f, 1f));
        for (int i = 0; i < cars.Count && i < _loserRest.Count; i++)
        {
            BattleEndScreenBehaviour.Place(cars[i], _loserRest[i] - new Vector2(0f, sink * 30f));
            cars[i].Color = Color.Lerp(Color.White, Beaten, sink);
        }
    }
}
