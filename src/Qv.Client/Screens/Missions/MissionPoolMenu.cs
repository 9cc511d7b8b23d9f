/*
 * Runs the stadium choice of the missions mode: a menu, a ring of stadium cards and the cards
 * themselves. The menu builds its widgets once and hands itself to the ring, which makes a card
 * the first time its index is asked for. A newly selected card arrives in ItemSelected, which
 * stores CurrentPool, updates the menu's title and buttons and switches the background match to
 * that stadium's arena. Play writes the stadium to GameManager.CurrentMissionPool before the
 * mission cards open, because they read it from there. Cards keep the lock state they last drew,
 * so they need a Refresh after a stadium opens.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.Match;
using Qv.Client.Match.Background;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Client.UI.Scrolling;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;
using AchievementType = Qv.Client.Services.AchievementManager.AchievementType;

namespace Qv.Client.Screens.Missions;

/// <summary>
/// The stadium ring of the missions mode: each stadium's card with its completed counts and a
/// progress glow; play enters the selected open stadium's mission cards.
/// </summary>
public sealed class MissionPoolMenu : AsyncMenuBase
{
    public const string SelectSound = "Wheel of fortune_ver2.1";

    public MissionPoolRingView? ringView;
    public UIText? titleText;
    public SceneObject? playButton;
    public SceneObject? unlockButton;
    public SceneObject? lockedInfo;
    public SceneObject? lockedInfoWithKeys;
    /// <summary>
    /// Keeps later Initialize calls from adding a second set of widgets under the same root.
    /// </summary>
    bool _built;
    /// <summary>
    /// Cached by BgScene, and looked up again once the scene it points to has been destroyed.
    /// </summary>
    BackgroundScene? _bgScene;
    /// <summary>
    /// The level ChangeBGLevel last started, not a value read back from the scene. It begins at 0,
    /// so a request for level 0 does nothing until another level has been started.
    /// </summary>
    int _currentBGLevel;

    public override void Initialize()
    {
        if (!_built)
        {
            _built = true;
            Build();
        }
        // Outside the build guard on purpose: the widgets are made once, but the font is taken
        // from the current language at each Initialize.
        if (titleText != null)
            titleText.Font = LocalizationManager.Instance?.GetCurrentFontFamily();
    }

    public override void OnEnterMenu()
    {
        AnalyticsController.SendUIFlowEvent("mission-stadiums");
        // Due stadiums are opened before the ring is centred, since CenterToLastOpenPool picks its
        // target and redraws the locks from what is open at that moment.
        MissionManager.Instance?.TryUnlockStadiums();
        ringView?.CenterToLastOpenPool();
    }

    public override bool OnClickBackButtonClick()
    {
        // The stadium is given up before either way out is taken, so neither closing the menu nor
        // leaving the mode runs with it still current.
        GameManager? gman = GameManager.Instance;
        if (gman != null)
            gman.CurrentMissionPool = null;
        AsyncMenuHandler menus = AsyncMenuHandler.Require();
        // Reached back from the cards, nothing lies below but the cards: back is where the mode was chosen.
        if (menus.TryGetPreviousMenuType(out LogicMenuType below) && below != LogicMenuType.MissionCards)
            menus.CloseMenu(null, 1);
        else
            menus.LeaveMode();
        return true;
    }

    /// <summary>Makes the selected stadium current and opens its mission cards.</summary>
    public void EnterSelectedMissionPool()
    {
        if (ringView?.CurrentPool is not { } pool || !MissionPoolRingView.IsUnlocked(pool))
            return;
        // Must come before OpenMenu: the mission card ring binds to
        // GameManager.CurrentMissionPool, and with the old value it would show the previous
        // stadium's cards or none.
        GameManager.Require().CurrentMissionPool = pool;
        // Selecting the card has normally started this arena already, and then ChangeBGLevel
        // returns at once. The call matters when no background scene could be found at selection
        // time.
        ShowStadiumArena(pool);
        AsyncMenuHandler.Require().OpenMenu(LogicMenuType.MissionCards, null);
        // A stadium without its own music file gets the basic track, so the music of a stadium
        // entered earlier does not play on.
        if (AudioManager.Instance is { } audio)
            audio.ChangeMusic(string.IsNullOrEmpty(pool.musicFile) ? audio.basicMusicFile : pool.musicFile);
    }

    /// <summary>The computer match behind the menus; the ring's card is refreshed when it is first found.</summary>
    public BackgroundScene? BgScene()
    {
        if (_bgScene is { IsDestroyed: false })
            return _bgScene;
        // A scene of another type, or one already destroyed, gives null. Callers therefore treat
        // the backdrop as optional, and the lookup is repeated at the next call.
        _bgScene = BaseScene.instance as BackgroundScene is { IsDestroyed: false } scene ? scene : null;
        if (_bgScene != null)
            ringView?.SelectedItem?.Refresh();
        return _bgScene;
    }

    /// <summary>The stadium's own arena behind the menu, or the background match's current one when it names none.</summary>
    public void ShowStadiumArena(RuntimeMissionPool pool)
    {
        if (BgScene() is not { } bg)
            return;
        // For example, with an ID of 0 and a bgLevelID of 12, level 12 is requested, which changes
        // nothing if 12 was also the last level started here.
        ChangeBGLevel(pool.menuBackgroundLevelID != 0 ? ShippedArena(pool, bg.bgLevelID) : bg.bgLevelID, GameMode.Koth);
    }

    // A stadium arena this build does not ship would leave the backdrop empty: the stadium's first mission's shipped arena
    // stands in, else the one running.
    internal static int ShippedArena(RuntimeMissionPool pool, int running)
    {
        // Without the resource manager there is no shipped list to check against, so the stadium's
        // own ID is returned unchecked.
        if (ResourceManagerMono.Instance is not { } resources)
            return pool.menuBackgroundLevelID;
        var shipped = resources.ArenaContentInfo;
        if (shipped.ContainsKey(pool.menuBackgroundLevelID))
            return pool.menuBackgroundLevelID;
        // Missions are searched in order, and arenas in order within each. With menu arena 12 not
        // shipped and level pools [12, 15] and [7], where 15 and 7 are shipped, the result is 15.
        // A mission with no level pool is passed over.
        foreach (RuntimeMission mission in pool.missions)
        {
            foreach (int arena in mission.LevelPool ?? [])
            {
                if (shipped.ContainsKey(arena))
                    return arena;
            }
        }
        return running;
    }

    /// <summary>Restarts the background match in <paramref name="level"/> with fresh cars; nothing when it stands there already.</summary>
    public void ChangeBGLevel(int level, GameMode gameMode)
    {
        // When there is no scene, the method leaves before _currentBGLevel is written, so the same
        // level can be asked for again later and will then start.
        if (level == _currentBGLevel || BgScene() is not { } bg)
            return;
        // The shared settings and the scene's own level and mode are all written before Retry, so
        // the restarted match finds the new values. The random cars are loaded only after that
        // restart.
        if (MatchSettings.Instance is { } settings)
        {
            settings.level = level;
            settings.demoMode = true;
            settings.gameMode = gameMode;
        }
        bg._level = level;
        bg.gameMode = gameMode;
        _currentBGLevel = level;
        bg.Retry();
        // Only a stadium the player has opened counts as reached; browsing a locked one shows its arena alone.
        if (ringView?.CurrentPool is { } pool && MissionPoolRingView.IsUnlocked(pool))
            GameManager.Instance?.AchievementManager?.CompleteAchievementType(AchievementType.UnlockStadium, (int)pool.id);
        bg.LoadRandomCars();
    }

    public void IAPOnClick() => AsyncMenuHandler.Require().OpenMenu(LogicMenuType.Shop, null);

    /// <summary>The title and the buttons follow the selected stadium.</summary>
    public void ShowPool(RuntimeMissionPool pool, bool unlocked)
    {
        if (titleText != null)
            titleText.Text = Text(pool.nameKey ?? "");
        if (unlocked)
            Log.Info("Lock opened");
        else
            Log.Info("Lock closed");
        // The play button and the locked note sit at the same place on the bottom edge, so they
        // are switched as opposites and never overlap.
        playButton?.SetActive(unlocked);
        if (playButton?.GetComponent<Button>() is { } play)
            play.Interactable = unlocked;
        lockedInfo?.SetActive(!unlocked);
        lockedInfoWithKeys?.SetActive(false);
        unlockButton?.SetActive(false);
    }

    /// <summary>
    /// Called once from Initialize. The title stays blank here, because ShowPool fills it when the
    /// ring selects its first stadium.
    /// </summary>
    void Build()
    {
        SceneObject root = Object;
        // See-through: the stadium's arena runs behind the ring.
        MissionBackdrop.Build(root);
        titleText = Label(root, "Title", "", 46f, Gold, new Vector2(900, 64));
        titleText.Object.GetComponent<RectLayout>()!.Place(new Vector2(0.5f, 1f), new Vector2(900, 64), new Vector2(0, -60), new Vector2(0.5f, 0.5f));
        Label(root, "Hint", Text("choose_stadium"), 24f, Color.Parse("#B8C7DD"), new Vector2(900, 36), new Vector2(0, 250));

        TextButton(root, "Back", "back", new Vector2(0f, 1f), new Vector2(150, 60), new Vector2(100, -60),
            Color.Parse("#5B6B86"), Color.Parse("#3B4860"), Color.White, () => OnClickBackButtonClick(), 28f);
        MissionMenu.BuildTicketIndicator(root, new Vector2(-150, -108));

        SceneObject ringObject = Node(root, "StadiumRing", new Vector2(0.5f, 0.5f), new Vector2(1100, 380), new Vector2(0, 20), new Vector2(0.5f, 0.5f));
        // Held inactive until the end of Build, so that when the ring goes live it already has its
        // sizes, its _menuItem and the buttons that ShowPool switches on selection.
        ringObject.SetActive(false);
        // Fully transparent but open to raycasts: it gives the whole 1100 by 380 area a touch
        // surface without covering the arena behind.
        Image(ringObject, Sprite.Rectangle(8, 8, Color.Parse("#00000000")), Color.White, raycast: true);
        ringView = ringObject.AddComponent<MissionPoolRingView>();
        ringView.visibleItemCount = 5;
        ringView.ringWidth = 1000f;
        ringView.ringHeight = 60f;
        ringView.minObjectScale = 0.45f;
        // A carousel: past the last stadium comes the first again.
        ringView.repeating = true;
        ringView._menuItem = this;

        playButton = TextButton(root, "Play", "play", new Vector2(0.5f, 0f), new Vector2(260, 80), new Vector2(0, 80),
            Color.Parse("#7BE37B"), Color.Parse("#2E9E4A"), Ink, EnterSelectedMissionPool, 36f);
        lockedInfo = Node(root, "LockedInfo", new Vector2(0.5f, 0f), new Vector2(620, 80), new Vector2(0, 80), new Vector2(0.5f, 0.5f));
        Image(lockedInfo, Panel(Color.Parse("#00000066"), 20f, MissionColours.Locked, 3f), Color.White);
        Label(lockedInfo, "Text", Text("stadium_locked_info"), 26f, Color.White, new Vector2(600, 70));
        lockedInfo.SetActive(false);
        ringObject.SetActive(true);
    }
}

/// <summary>The ring of stadium cards, in the sorted stadium order.</summary>
public sealed class MissionPoolRingView : RingViewBehavior, RingViewBehavior.Listener
{
    /// <summary>
    /// Null until a card has been selected. ItemSelected writes it before calling the menu, because
    /// ChangeBGLevel reads it back to decide whether the stadium counts as reached.
    /// </summary>
    public RuntimeMissionPool? CurrentPool;
    public MissionPoolMenu? _menuItem;
    public bool _allowUnlockFromPool;
    /// <summary>
    /// A position in this list is the ring index, and the same number keys _itemCache and becomes
    /// the card's id, so the order must not change while cards exist.
    /// </summary>
    readonly List<RuntimeMissionPool> _pools = [];
    /// <summary>
    /// Cards made so far by ring index. They stay here when scrolled out of view, so coming back to
    /// one costs no rebuild.
    /// </summary>
    readonly Dictionary<int, SceneObject> _itemCache = [];
    SceneObject? _currentObject;

    public IReadOnlyList<RuntimeMissionPool> Pools => _pools;

    public MissionPoolItem? SelectedItem => _currentObject?.GetComponent<MissionPoolItem>();

    /// <summary>The classic stadium is always open; the others once the model opened them.</summary>
    public static bool IsUnlocked(RuntimeMissionPool pool) =>
        pool.id == LogicMissionPoolType.ClassicStadium
        || (UserStateManager.TryGetPlayer(out PlayerModel? player) && player.Missions.IsMissionPoolUnlocked(pool.id));

    /// <summary>
    /// Fills the list the ring indexes into and registers this object as its own listener, which is
    /// how selections reach ItemSelected.
    /// </summary>
    protected override void CreateList()
    {
        _pools.Clear();
        // A stadium with no missions shipped would open onto an empty card ring: it is left off.
        foreach (RuntimeMissionPool pool in PlayerDataManager.Instance?.GetSortedMissionPools() ?? [])
        {
            if (pool.missions.Count > 0)
                _pools.Add(pool);
        }
        listener = this;
        itemCount = _pools.Count;
        // The ring keeps its places however few stadiums there are: two places would stack both cards at the centre.
        visibleItemCount = Math.Max(3, visibleItemCount);
    }

    protected override void AfterStart()
    {
        _currentObject = null;
        CenterToLastOpenPool();
    }

    /// <summary>
    /// A cached card is returned whatever the flag says. A new one is built only when loading is
    /// allowed and the index lies inside _pools; otherwise the caller gets null.
    /// </summary>
    protected override SceneObject? ObjectAtIndex(int index, bool loadIfNotInCache)
    {
        if (_itemCache.TryGetValue(index, out SceneObject? item))
            return item;
        if (!loadIfNotInCache || index < 0 || index >= _pools.Count)
            return null;
        item = CreateMissionItem(index);
        _itemCache[index] = item;
        return item;
    }

    /// <summary>
    /// Nothing is released, because the card stays in _itemCache for its next showing.
    /// </summary>
    protected override void ObjectHidden(SceneObject item)
    {
    }

    SceneObject CreateMissionItem(int index) => MissionPoolItem.Create(World, Transform, _pools[index], index);

    public void ItemSelected(SceneObject? item, RingViewBehavior sender)
    {
        // Reporting the same card twice has no effect. Code that needs the selection to run again
        // must clear _currentObject first, as CenterToLastOpenPool does.
        if (item == null || item == _currentObject)
            return;
        // SelectedItem is derived from _currentObject, so the old card has to be dimmed before the
        // field moves on to the new one.
        SelectedItem?.highlight(false);
        _currentObject = item;
        MissionPoolItem? card = item.GetComponent<MissionPoolItem>();
        card?.highlight(true);
        CurrentPool = card?.pool;
        AudioManager.Instance?.FXPlayOneShot(MissionPoolMenu.SelectSound, true, false);
        if (CurrentPool != null)
        {
            RefreshButtons(CurrentPool);
            _menuItem?.ShowStadiumArena(CurrentPool);
        }
    }

    public void RefreshButtons(RuntimeMissionPool pool)
    {
        // Run first so that a stadium which has just become due is already open when IsUnlocked is
        // asked on the next line.
        MissionManager.Instance?.TryUnlockStadiums();
        _menuItem?.ShowPool(pool, IsUnlocked(pool));
        ChangeUnlockButtonStatus(false);
    }

    public void ChangeUnlockButtonStatus(bool shown) => _menuItem?.unlockButton?.SetActive(shown && _allowUnlockFromPool);

    /// <summary>Jumps to the last open stadium in ring order (the first when none is open).</summary>
    public void CenterToLastOpenPool()
    {
        int last = 0;
        // The loop does not stop at the first locked stadium, because open ones need not be
        // adjacent: open, locked, open gives index 2.
        for (int i = 0; i < _pools.Count; i++)
        {
            if (IsUnlocked(_pools[i]))
                last = i;
        }
        // Cards outlive visits to the menu, so their locks, counts and glow are redrawn here from
        // the present progress.
        foreach (SceneObject card in _itemCache.Values)
            card.GetComponent<MissionPoolItem>()?.Refresh();
        // The jump selects afresh, even onto the same stadium: a card left highlighted here would stay large
        // beside the next one chosen.
        SelectedItem?.highlight(false);
        _currentObject = null;
        ForgetPreviousItem();
        CurrentItem = last;
    }
}

/// <summary>One stadium card: name, lock or completed counts, and the progress glow.</summary>
public sealed class MissionPoolItem : Component
{
    public int id;
    public RuntimeMissionPool? pool;
    public float fullSize = 1f;
    public float normalSize = 0.7f;
    public UIText? completedMissionsText;
    public SceneObject? HCMissionTexts;
    public UIText? completedNormalMissionsText;
    public UIText? completedHCMissionsText;
    public UIText? nameText;
    public SceneObject? lockImage;
    public UIImage? glow;
    public UIImage? highlightImage;
    SceneObject? _content;
    /// <summary>
    /// Current and target scale of the card's content. highlight only changes the target, and
    /// Update moves the current value towards it.
    /// </summary>
    float _currentSize = 0.7f;
    float _targetSize = 0.7f;
    /// <summary>
    /// Scale units per second: going from 0.7 to 1 takes 0.3 / 5 = 0.06 seconds, about four frames
    /// at 60 per second.
    /// </summary>
    const float ScaleSpeed = 5f;
    bool _highlighted;

    public bool Highlighted => _highlighted;

    public Color GlowColour => glow?.Color ?? Color.White;

    static readonly Vector2 ArenaPictureSize = new(240f, 140f);
    static readonly Vector2 ArenaPictureAt = new(0f, 15f);

    /// <summary>The picture of the stadium's arena; none when the stadium names no shipped arena.</summary>
    public UIImage? arenaImage;

    /// <summary>The card's background slideshow: each picture fades in over the last, one a period.</summary>
    public Sprite[] bgSprites = [];
    /// <summary>
    /// Seconds a new picture takes to become opaque. It has to stay well below the change time, or
    /// pictures would be replaced before they are fully shown.
    /// </summary>
    public float _bgScreenFadeTime = 0.1f;
    public float _bgScreenImageChangeTime = 2f;
    UIImage? _currentBgScreenImage;
    UIImage? _previousBgScreenImage;
    int _currentIndex;
    int _previousIndex;
    /// <summary>
    /// Seconds left until the next picture change, counting down.
    /// </summary>
    float _bgScreenTimer;

    /// <summary>The name of the slideshow's bottom picture among the card's images.</summary>
    public const string ScreenBgName = "ScreenBG";

    // The stadium's pictures for its slideshow: the shipped arenas of its missions, in mission order.
    const int MaxSlides = 4;

    /// <summary>The picture on top of the slideshow now, fading in; null without a slideshow.</summary>
    public Sprite? ShownSlide => _currentBgScreenImage?.Sprite;

    public float ShownSlideAlpha => _currentBgScreenImage?.Color.A ?? 0f;

    public float SlidePeriod => _bgScreenImageChangeTime;

    /// <summary>
    /// Builds the whole card under the ring and returns its root object. Scaling is applied to the
    /// "Content" child only, so the card's highlight size stays apart from the scale of the root.
    /// </summary>
    public static SceneObject Create(World world, Transform parent, RuntimeMissionPool pool, int index)
    {
        SceneObject card = world.CreateObject("Stadium" + index.ToString(CultureInfo.InvariantCulture), parent);
        card.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), new Vector2(300, 340), pivot: new Vector2(0.5f, 0.5f));
        card.AddComponent<Canvas>();
        MissionPoolItem item = card.AddComponent<MissionPoolItem>();
        item.id = index;
        item.pool = pool;
        SceneObject content = Node(card, "Content", new Vector2(0.5f, 0.5f), new Vector2(300, 340));
        item._content = content;
        item.glow = Image(Node(content, "Glow", new Vector2(0.5f, 0.5f), new Vector2(320, 360)), Panel(Color.White, 34f, Color.White, 0f), MissionColours.Open);
        Color face = StadiumColour(pool.id);
        Image(Node(content, "Image", new Vector2(0.5f, 0.5f), new Vector2(290, 330)),
            Panel(face, 28f, Ink, 4f) with { GradientEnd = face * Color.Parse("#6A6A6A") }, Color.White);
        item.highlightImage = Image(Node(content, "Highlight", new Vector2(0.5f, 0.5f), new Vector2(290, 330)), Panel(Color.Parse("#00000000"), 28f, Gold, 6f), Color.White);
        item.nameText = Label(content, "Name", Text(pool.nameKey ?? ""), 34f, Color.White, new Vector2(270, 50), new Vector2(0, 120));
        item.nameText.Font = LocalizationManager.Instance?.GetCurrentFontFamily();
        // The stadium's own arena, drawn as everywhere else an arena is shown.
        if (ResourceManagerMono.Instance?.GetArenaThumb(MissionPoolMenu.ShippedArena(pool, 0)) is { } arena)
        {
            Image(Node(content, "ArenaFrame", new Vector2(0.5f, 0.5f), ArenaPictureSize + new Vector2(12f, 12f), ArenaPictureAt),
                Panel(Color.Parse("#FFFFFFAA"), 16f, Ink, 3f), Color.White);
            item.arenaImage = Image(Node(content, ScreenBgName, new Vector2(0.5f, 0.5f), ArenaPictureSize, ArenaPictureAt), arena, Color.White);
            item.bgSprites = Slides(pool, arena);
        }
        item.completedMissionsText = Label(content, "Completed", "", 34f, Gold, new Vector2(270, 44), new Vector2(0, -100));
        item.HCMissionTexts = Node(content, "HCTexts", new Vector2(0.5f, 0.5f), new Vector2(270, 80), new Vector2(0, -110));
        item.completedNormalMissionsText = Label(item.HCMissionTexts, "Normal", "", 28f, Gold, new Vector2(270, 36), new Vector2(0, 18));
        item.completedHCMissionsText = Label(item.HCMissionTexts, "Hardcore", "", 28f, Color.Parse("#FF8A80"), new Vector2(270, 36), new Vector2(0, -18));
        item.lockImage = Node(content, "Lock", new Vector2(0.5f, 0.5f), new Vector2(90, 100), new Vector2(0, -100));
        Image(Node(item.lockImage, "Shackle", new Vector2(0.5f, 0.5f), new Vector2(60, 60), new Vector2(0, 24)),
            Sprite.Circle(30f, Color.Parse("#00000000")) with { OutlineWidth = 9f, Outline = Color.Parse("#C9D2DA") }, Color.White);
        Image(Node(item.lockImage, "Body", new Vector2(0.5f, 0.5f), new Vector2(84, 62), new Vector2(0, -12)), Panel(Color.Parse("#E8B923"), 10f, Ink, 3f), Color.White);
        // Refresh settles lock, counts and glow, and highlight(false) hides the gold frame.
        // Copying the target into the current size then makes a new card appear at 0.7 at once
        // instead of animating there.
        item.Refresh();
        item.highlight(false);
        item._currentSize = item._targetSize;
        content.Transform.LocalScale = new Vector2(item._currentSize, item._currentSize);
        return card;
    }

    /// <summary>
    /// Begins with the picture the card already shows and adds further arena pictures without
    /// repeats, up to MaxSlides in total. With no resource manager the first picture stands alone.
    /// </summary>
    static Sprite[] Slides(RuntimeMissionPool pool, Sprite first)
    {
        var slides = new List<Sprite> { first };
        if (ResourceManagerMono.Instance is not { } resources)
            return [.. slides];
        foreach (RuntimeMission mission in pool.missions)
        {
            foreach (int arena in mission.LevelPool ?? [])
            {
                // The count is tested first, so no more thumbnails are fetched once four are held.
                // Arenas without a thumbnail are skipped and take up no place.
                if (slides.Count < MaxSlides && resources.GetArenaThumb(arena) is { } thumb && !slides.Contains(thumb))
                    slides.Add(thumb);
            }
        }
        return [.. slides];
    }

    protected override void Start()
    {
        // The card's "ScreenBG" picture is the slideshow's bottom; a copy just above it is its top.
        var images = new List<UIImage>();
        Object.GetComponentsInChildren(images, includeInactive: true);
        _previousBgScreenImage = images.Find(i => i.Object.Name == ScreenBgName);
        // Without an arena picture there is nothing to animate. _currentBgScreenImage then stays
        // null, which is also what turns StepSlideshow off.
        if (_previousBgScreenImage == null || bgSprites.Length == 0)
            return;
        SceneObject bottom = _previousBgScreenImage.Object;
        RectLayout rect = bottom.GetComponent<RectLayout>()!;
        SceneObject top = Node(bottom.Transform.Parent!.Object, ScreenBgName + "Top", rect.AnchorMin, rect.SizeDelta, rect.AnchoredPosition, rect.Pivot);
        // Directly above the bottom picture among the siblings, so the new layer covers that
        // picture but not the texts and the lock added after it.
        top.Transform.SetSiblingIndex(bottom.Transform.SiblingIndex + 1);
        top.Transform.LocalScale = bottom.Transform.LocalScale;
        _currentBgScreenImage = Image(top, bgSprites[0], Color.White);
        _previousIndex = bgSprites.Length - 1;
        _currentIndex = 0;
        _previousBgScreenImage.Sprite = bgSprites[_previousIndex];
        // Cards side by side change pictures at their own pace.
        _bgScreenImageChangeTime = GameRandom.Range(0.8f * _bgScreenImageChangeTime, 1.2f * _bgScreenImageChangeTime);
        // The start lies at most 0.8 of a period from the next change, so at least 0.2 of it
        // counts as elapsed. With the default times that is 0.32 seconds or more against a fade of
        // 0.1, and the first picture is opaque from the start.
        _bgScreenTimer = GameRandom.Range(0f, 0.8f * _bgScreenImageChangeTime);
    }

    void StepSlideshow(float deltaTime)
    {
        if (_currentBgScreenImage == null || _previousBgScreenImage == null)
            return;
        _bgScreenTimer -= deltaTime;
        if (_bgScreenTimer <= 0f)
        {
            // Adding the period, rather than setting it, carries the overshoot along. With a
            // period of 2, a timer at 0.01 and a frame of 0.03, the timer goes to -0.02 and then
            // 1.98.
            _bgScreenTimer += _bgScreenImageChangeTime;
            _previousIndex = _currentIndex;
            _currentIndex = (_currentIndex + 1) % bgSprites.Length;
            // The bottom takes over the outgoing picture before the top receives the next one. In
            // the other order the outgoing picture would be lost and the fade would have nothing
            // to cover.
            _previousBgScreenImage.Sprite = _currentBgScreenImage.Sprite;
            _currentBgScreenImage.Sprite = bgSprites[_currentIndex];
        }
        // Time since the last change divided by the fade time: with a period of 2 and 1.98 left,
        // 0.02 / 0.1 gives 0.2. The clamp keeps the picture opaque for the rest of the period.
        float alpha = Math.Clamp((_bgScreenImageChangeTime - _bgScreenTimer) / _bgScreenFadeTime, 0f, 1f);
        _currentBgScreenImage.Color = _currentBgScreenImage.Color.WithAlpha(alpha);
    }

    static Color StadiumColour(LogicMissionPoolType type) => type switch
    {
        LogicMissionPoolType.ClassicStadium => Color.Parse("#3F7FD8"),
        LogicMissionPoolType.SummerStadium => Color.Parse("#F2A93B"),
        LogicMissionPoolType.DinosaursStadium => Color.Parse("#6BAA3A"),
        LogicMissionPoolType.AliensStadium => Color.Parse("#7E5BD8"),
        LogicMissionPoolType.HalloweenStadium => Color.Parse("#E8742C"),
        LogicMissionPoolType.ChristmasStadium => Color.Parse("#5CC3E8"),
        LogicMissionPoolType.MotordromeStadium => Color.Parse("#C9473A"),
        _ => Color.Parse("#8A97A3"),
    };

    /// <summary>
    /// Switches the frame at once but only sets the target size; Update does the growing or
    /// shrinking.
    /// </summary>
    public void highlight(bool h)
    {
        _highlighted = h;
        highlightImage?.Object.SetActive(h);
        _targetSize = h ? fullSize : normalSize;
    }

    public void Refresh()
    {
        if (pool == null)
            return;
        bool unlocked = MissionPoolRingView.IsUnlocked(pool);
        lockImage?.SetActive(!unlocked);
        if (unlocked)
            SetCompletedMissionTexts();
        else
        {
            // The lock is drawn where the counts stand, so both forms of the counts are hidden
            // while the stadium is closed.
            completedMissionsText?.Object.SetActive(false);
            HCMissionTexts?.SetActive(false);
        }
        SetGlowColor();
    }

    /// <summary>
    /// Shows one count until all normal missions are done, then a normal and a hard-core count.
    /// With 10 missions, 9 done reads "9/10"; all done plus 4 hard-core ones reads "10/10" over
    /// "4/10".
    /// </summary>
    public void SetCompletedMissionTexts()
    {
        if (pool == null)
            return;
        RuntimeMission[] missions = MissionManager.Instance?.GetStadiumMissions(pool.id) ?? [];
        MissionManager? manager = MissionManager.Instance;
        int n = missions.Count(m => manager?.IsMissionCompleted(m.BackendCompliantId) == true);
        // A hard-core completion counts only when its normal mission is completed too, so k can
        // never exceed n.
        int k = missions.Count(m => manager?.IsMissionCompleted(m.BackendCompliantId) == true
            && m.HardcoreVersion is { } hc && manager.IsMissionCompleted(hc.BackendCompliantId));
        int total = missions.Length;
        // The two-line form also needs a stadium id from 0 to 7. With no mission manager the list
        // is empty, 0 >= 0 holds, and such a stadium shows 0/0 twice.
        bool hardcore = n >= total && HCMissionTexts != null && (int)pool.id is >= 0 and <= 7;
        HCMissionTexts?.SetActive(hardcore);
        completedMissionsText?.Object.SetActive(!hardcore);
        CultureInfo c = CultureInfo.InvariantCulture;
        if (completedMissionsText != null)
            completedMissionsText.Text = string.Format(c, "{0}/{1}", n, total);
        if (completedNormalMissionsText != null && completedHCMissionsText != null)
        {
            completedNormalMissionsText.Text = string.Format(c, "{0}/{1}", n, total);
            completedHCMissionsText.Text = string.Format(c, "{0}/{1}", k, total);
        }
    }

    public void SetGlowColor()
    {
        if (glow == null || pool == null)
            return;
        // The colour goes by missions unlocked, not by missions completed: of 10 missions, 9
        // unlocked gives Open and 10 gives Completed. A missing data manager counts as 0 unlocked.
        if (!MissionPoolRingView.IsUnlocked(pool))
            glow.Color = MissionColours.Locked;
        else if ((PlayerDataManager.Instance?.GetMissionPoolUnlockedMissionCount(pool.id) ?? 0) < pool.missions.Count)
            glow.Color = MissionColours.Open;
        else
            glow.Color = MissionColours.Completed;
    }

    protected override void Update()
    {
        // Stepped before the size check, because that check returns early on a card at rest and
        // the pictures must keep changing there.
        StepSlideshow(Clock.UnscaledDeltaTime);
        if (_content == null || _currentSize == _targetSize)
            return;
        float step = ScaleSpeed * Clock.UnscaledDeltaTime;
        // Min and Max stop the step exactly on the target, which is what lets the plain float
        // comparison above end the animation.
        _currentSize = _currentSize < _targetSize ? MathF.Min(_targetSize, _currentSize + step) : MathF.Max(_targetSize, _currentSize - step);
        _content.Transform.LocalScale = new Vector2(_currentSize, _currentSize);
    }
}
