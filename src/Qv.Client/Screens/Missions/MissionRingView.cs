/*
 * Shows one stadium's missions as a ring of cards and makes the selected card's mission the
 * current one. The ring takes the stadium from GameManager.CurrentMissionPool, builds cards on
 * demand and caches them by mission index. A selection runs through ItemSelected, which highlights
 * the card, sets the mission up in MissionManager and picks the button to show. The object name
 * "notUpdated" marks a card whose content is stale, and ObjectAtIndex rebinds it to the normal or
 * hard-core version when next asked for it. Code that needs a selection to run again must call
 * ForgetSelection before setting CurrentItem.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Client.UI.Scrolling;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Missions;

/// <summary>
/// The carousel of one stadium's mission cards: card states, the newest mission first, selection makes
/// a card's mission current, and the normal or hard-core versions.
/// </summary>
public sealed class MissionRingView : RingViewBehavior, RingViewBehavior.Listener
{
    public const string SkipAdFrom = "MissionSkip";
    public const string SkipAdPlacement = "missionSkip";

    public int maxVisibleItems = 5;
    public SceneObject? playMissionButton;
    public SceneObject? unlockMissionButton;
    /// <summary>
    /// Chooses which version ObjectAtIndex binds to the cards. Changing it has no effect on cards
    /// already bound until RefreshCardsWithoutMovingToBeginning marks them stale.
    /// </summary>
    public bool hardcoreMissionsOn;
    /// <summary>
    /// The stadium the cards were built for. CreateMissionList compares it with the current one to
    /// decide whether a rebuild is needed.
    /// </summary>
    RuntimeMissionPool? _pool;
    /// <summary>
    /// Cards by index in _pool.missions. Hard-core versions use the same cards and indexes, so
    /// switching version rebinds cards instead of adding more.
    /// </summary>
    readonly Dictionary<int, SceneObject> _itemCache = [];
    SceneObject? _currentObject;

    public RuntimeMissionPool? Pool => _pool;

    public MissionItem? SelectedCard => _currentObject?.GetComponent<MissionItem>();

    public IEnumerable<MissionItem> Cards => _itemCache.Values.Select(o => o.GetComponent<MissionItem>()!).Where(c => c != null);

    /// <summary>Binds to the current stadium (again) and turns to its newest mission.</summary>
    public void Show()
    {
        // Returns early when the stadium is unchanged and keeps its cards; AfterStart still runs,
        // so the ring turns to the newest mission on each call.
        CreateMissionList();
        AfterStart();
    }

    protected override void CreateList()
    {
        CreateMissionList();
        listener = this;
    }

    void CreateMissionList()
    {
        RuntimeMissionPool? pool = GameManager.Instance?.CurrentMissionPool;
        // With no current stadium, or the same one as before, cards, version and selection are
        // left as they are.
        if (pool == null || ReferenceEquals(pool, _pool))
            return;
        hardcoreMissionsOn = false;
        _pool = pool;
        itemCount = pool.missions.Count;
        // Never more places than missions, and at least one: 12 missions give 5 places, 3 give 3,
        // and an empty stadium gives 1.
        visibleItemCount = Math.Max(1, Math.Min(maxVisibleItems, itemCount));
        _itemCache.Clear();
        // Counts down so that the remaining indexes stay valid if a destroyed child leaves the
        // list at once.
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
            Transform.GetChild(i).Object.Destroy();
        // The selected card has just been destroyed with the others, so the reference is dropped
        // without dimming it first.
        _currentObject = null;
        RecomputeDistances();
    }

    protected override void AfterStart()
    {
        SetPositionToLatestMission();
        GoToItem(GetLatestMissionIndex(), 1f);
    }

    /// <summary>
    /// Sets the starting place of the ring. If the current mission belongs to this stadium and has
    /// just been completed, the ring stands on it and then moves on to the next; otherwise it goes
    /// straight to the newest mission.
    /// </summary>
    void SetPositionToLatestMission()
    {
        if (_pool == null || MissionManager.Instance is not { } missions)
            return;
        // The steps below need a mission of the ordinary kind. With none set, or a superstar one,
        // the stadium's first mission is set up and read back.
        if (missions.Mission is not { } current || current.IsSuperstarMission)
        {
            if (_pool.missions.Count > 0)
                missions.SetUp(_pool.missions[0]);
            current = missions.Mission;
        }
        if (current != null && current.MissionPoolType == _pool.id && missions.IsCurrentlyComplete(current))
        {
            int p = _pool.missions.FindIndex(m => m.MissionID == current.MissionID);
            if (p == -1)
            {
                // Not among the normal missions, so the completed one may be a hard-core version.
                // Its index is that of the normal mission it hangs from.
                p = _pool.missions.FindIndex(m => m.HardcoreVersion?.MissionID == current.MissionID);
                if (p != -1)
                {
                    // Set before the refresh, because the refresh rebinds cards according to this
                    // flag.
                    hardcoreMissionsOn = true;
                    RefreshCardsWithoutMovingToBeginning();
                }
            }
            if (p == -1)
                p = _pool.missions.Count;
            ForgetSelection();
            CurrentItem = p;
            // The next card, or the first after the last: with 8 missions, index 3 moves on to 4
            // and index 7 to 0.
            GoToItemAfterTime(p + 1 < _pool.missions.Count ? p + 1 : 0, 0.4f, missions.FirstCompletion ? 3f : 1.5f);
            return;
        }
        // Forgetting first makes the assignment below count as a new selection even if the ring
        // already stands on that index.
        ForgetSelection();
        CurrentItem = GetLatestMissionIndex();
    }

    /// <summary>The newest mission of the shown version: the last offered or open in order.</summary>
    public int GetLatestMissionIndex()
    {
        if (_pool == null || MissionManager.Instance is not { } missions)
            return 0;
        bool m = hardcoreMissionsOn;
        // Hard-core versions are shown by index of their normal mission.
        List<RuntimeMission> shown = m ? _pool.missions.Select(x => x.HardcoreVersion).OfType<RuntimeMission>().ToList() : _pool.missions;
        int n = shown.Count;
        int b = -1;
        // Counts the unbroken run of missions from the start that have a status, so b ends as the
        // last index of that run, or -1 when the first mission has none.
        foreach (RuntimeMission mission in shown)
        {
            if (missions.GetMissionStatus(mission.BackendCompliantId) == LogicMissionStatus.None)
                break;
            b++;
        }
        PlayerDataManager? data = PlayerDataManager.Instance;
        int u = m ? data?.GetMissionPoolUnlockedHardcoreMissionCount(_pool.id) ?? 0 : data?.GetMissionPoolUnlockedMissionCount(_pool.id) ?? 0;
        // The further of the two measures wins: with 8 missions, a run ending at b = 2 and 4
        // unlocked, the result is max(2, 3) = 3. More unlocked than shown gives 0, and so does a
        // stadium with nothing open, where both measures are -1.
        return Math.Max(0, u > n ? 0 : Math.Max(b, u - 1));
    }

    /// <summary>
    /// Besides finding or building the card, this is where stale cards are brought up to date, so a
    /// marked card changes only when it is asked for.
    /// </summary>
    protected override SceneObject? ObjectAtIndex(int index, bool loadIfNotInCache)
    {
        if (!_itemCache.TryGetValue(index, out SceneObject? item))
        {
            if (!loadIfNotInCache || _pool == null || index < 0 || index >= _pool.missions.Count)
                return null;
            item = CreateMissionItem(index);
            _itemCache[index] = item;
        }
        // New cards carry this name too. Create binds them to the normal mission, and this pass
        // binds them again to the version being shown, so the name must not be used for anything
        // else.
        if (item.Name == "notUpdated" && _pool != null)
        {
            item.Name = "updated";
            if (item.GetComponent<MissionItem>() is { } card)
                card.Bind(hardcoreMissionsOn ? _pool.missions[card.id].HardcoreVersion : _pool.missions[card.id], hardcoreMissionsOn);
        }
        return item;
    }

    /// <summary>
    /// Cards out of view stay in _itemCache for reuse, so nothing is released.
    /// </summary>
    protected override void ObjectHidden(SceneObject item)
    {
    }

    /// <summary>
    /// ObjectAtIndex has already checked _pool and the index, which is what the null-forgiving
    /// access relies on.
    /// </summary>
    SceneObject CreateMissionItem(int index)
    {
        SceneObject card = MissionItem.Create(World, Transform, index, _pool!.missions[index], this);
        return card;
    }

    public void ItemSelected(SceneObject? item, RingViewBehavior sender)
    {
        if (item == null || item == _currentObject)
            return;
        // Has to precede the change of _currentObject, since SelectedCard still means the previous
        // card here.
        SelectedCard?.Highlight(false);
        MissionItem? card = item.GetComponent<MissionItem>();
        card?.Highlight(true);
        // Locked cards set their mission up as well; being locked only affects which button
        // appears. A card bound to no mission leaves the current mission unchanged.
        if (card?.mission != null)
            MissionManager.Require().SetUp(card.mission);
        else
            Log.Error("MissionRingView: a card without a mission was selected");
        _currentObject = item;
        AudioManager.Instance?.FXPlayOneShot(MissionPoolMenu.SelectSound, true, false);
        ShowButtons(card);
    }

    /// <summary>
    /// Hides both buttons first and then shows at most one: play for an open card, unlock for one
    /// that can be unlocked. A plainly locked card, or no card, gets neither.
    /// </summary>
    void ShowButtons(MissionItem? card)
    {
        unlockMissionButton?.SetActive(false);
        playMissionButton?.SetActive(false);
        if (card?.mission == null)
            return;
        if (!card.locked)
            playMissionButton?.SetActive(true);
        else if (card.unlockable)
            unlockMissionButton?.SetActive(true);
    }

    /// <summary>Rebinds the cards to the shown version, keeping the ring where it stands.</summary>
    public void RefreshCardsWithoutMovingToBeginning()
    {
        // Dims the old card and clears both memories of the selection, so that the assignment to
        // CurrentItem further down is reported as a new one.
        ForgetSelection();
        foreach (SceneObject card in _itemCache.Values)
            card.Name = "notUpdated";
        // The current mission may be either version, so both IDs are compared, and the result is
        // an index into the normal missions in both cases.
        int index = _pool?.missions.FindIndex(m => m.MissionID == MissionManager.Instance?.Mission?.MissionID
            || m.HardcoreVersion?.MissionID == MissionManager.Instance?.Mission?.MissionID) ?? -1;
        // Rebinds the current mission's card at once, provided it is already cached. This way its
        // selection below works on the version now shown.
        if (index >= 0)
            ObjectAtIndex(index, false);
        // Not a no-op: after ForgetSelection the setter reports the item again, which highlights
        // the rebound card and sets up its mission while the ring stays in place.
        CurrentItem = CurrentItem;
        ShowButtons(SelectedCard);
    }

    /// <summary>Builds the cards afresh and turns to the newest mission (after the skip ad).</summary>
    public void RefreshCards()
    {
        foreach (SceneObject card in _itemCache.Values)
            card.Destroy();
        _itemCache.Clear();
        // The cards are destroyed by now, which is why ForgetSelection tests IsDestroyed before it
        // touches the highlight.
        ForgetSelection();
        CurrentItem = GetLatestMissionIndex();
    }

    public void MoveToLastOpenMission() => GoToItem(GetLatestMissionIndex(), 1f);

    // Both the ring's selected card and the widget's last told index: setting the index tells the ring again. The
    // card loses its highlight too, or it would stay large beside the one selected next.
    void ForgetSelection()
    {
        if (_currentObject is { IsDestroyed: false })
            SelectedCard?.Highlight(false);
        _currentObject = null;
        ForgetPreviousItem();
    }

    /// <summary>
    /// Runs the selection again on the same card, for example after its mission's state has
    /// changed. With nothing selected, ItemSelected receives null and returns.
    /// </summary>
    public void RefreshSelected()
    {
        SceneObject? selected = _currentObject;
        // Without this, ItemSelected would take the card for a repeat and do nothing.
        _currentObject = null;
        ItemSelected(selected, this);
    }

    /// <summary>The skip button: a rewarded ad opens the mission after the newest open one, once a day.</summary>
    public void SkipSelected()
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        // Keeps the ring still under the popup or dialog. The paths below that end the exchange
        // switch touch on again, and a new path must do the same or the ring stays frozen.
        touchEnabled = false;
        CancelAllTouches();
        // The next skip time must lie strictly before the player's current time for the ad to be
        // offered; otherwise the dialog says the skip has been used.
        if (player.Missions.GetNextMissionSkipTime() < player.CurrentTime)
        {
            Popup? popup = MenuHandler.Instance?.GetPopup(Popups.SkipMissionPopup);
            // No popup means no button that could switch touch on again, so it is done here before
            // leaving.
            if (popup == null)
            {
                touchEnabled = true;
                return;
            }
            // Two outcomes are handed over: the first only closes the popup, the second closes it
            // and starts the ad. Both give touch back.
            popup.Init(Text("skip_mission"), Text("watch_ad_to_skip"), "", "", "", null, Vector2.One,
                () => { popup.Hide(); touchEnabled = true; },
                () => { popup.Hide(); WatchSkipAd(); touchEnabled = true; }, 0f);
            MenuHandler.Instance!.ShowPopup(popup, false, true);
            return;
        }
        // Subscribed before the dialog opens, so its closing cannot be missed.
        GenericInfoDialog.OnClosed += EnableTouch;
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.GenericInfo, false, dialog =>
            (dialog as GenericInfoDialog)?.SetTexts(Text("whoops"), Text("already_skipped")));
    }

    void EnableTouch()
    {
        // OnClosed belongs to the dialog type, not to one dialog. Left subscribed, this ring would
        // react to the closing of later dialogs and be kept alive by the event.
        GenericInfoDialog.OnClosed -= EnableTouch;
        touchEnabled = true;
    }

    // The ad's payout opens the next mission through the server, which checks the view and the day.
    void WatchSkipAd()
    {
        if (AdsHelper.Instance is not { } ads || MissionManager.Instance is not { } missions)
            return;
        // The mission is fixed before the ad starts, so the action and the follow-up refer to the
        // same one even if the selection changes meanwhile.
        if (missions.NextStadiumMission() is not { } next)
            return;
        ads.ShowRecordedRewardedAd(SkipAdFrom, SkipAdPlacement, proof => new PlayerSkipMissionAction(next.BackendCompliantId, proof), () =>
        {
            // The next stadium is opened and touch restored before the cards are rebuilt, since
            // RefreshCards reads mission progress afresh to choose its place.
            missions.OpenNextStadiumIfDue(next);
            touchEnabled = true;
            RefreshCards();
            MoveToLastOpenMission();
        });
    }
}

/// <summary>One mission card: its state, tint, name, goal, prize chest and reward marks.</summary>
public sealed class MissionItem : Component
{
    public int id;
    public float fullSize = 1f;
    public float normalSize = 0.7f;
    public RuntimeMission? mission;
    /// <summary>
    /// Set together by Bind from the mission's status. unlockable is a special case of locked, so
    /// such a card has both set.
    /// </summary>
    public bool locked, completed, unlockable;
    public UIText? nameText, descriptionText, closedPrizeText, openPrizeText, indexText;
    public SceneObject? closedChest, openChest, openChestTop, lockIcon;
    public SceneObject? giftBase, gift, giftCheckMark, keyBase, key, keyCheckMark;
    public UIImage? staticEffect, borderEffect;
    public SceneObject? rareBorder, epicBorder, legendaryBorder, achievementBorder;
    public SceneObject? normalCardBase, hcCardBase, goldenChest, goldenRibbonCard;
    public bool staticContent;
    public SceneObject? skipButton;
    MissionRingView? _ring;
    SceneObject? _content;
    float _currentSize = 0.7f, _targetSize = 0.7f;
    const float ScaleSpeed = 5f;
    /// <summary>
    /// The prize text may fill 108 of the chest's 120 units, which leaves 6 free on either side.
    /// </summary>
    const float PrizeFontSize = 26f, PrizeWidth = 108f;
    bool _highlighted;
    /// <summary>
    /// Fixed when the card is made, by comparing with the stadium's last normal mission. It holds
    /// for the hard-core version as well, since that shares the card.
    /// </summary>
    bool _lastMission;

    public Color Tint => borderEffect?.Color ?? Color.White;

    public bool SkipShown => skipButton?.ActiveSelf ?? false;

    /// <summary>
    /// Builds the parts of the card, binds it to the normal mission and returns its root object. If
    /// the ring shows hard-core versions, ObjectAtIndex rebinds the card right after.
    /// </summary>
    public static SceneObject Create(World world, Transform parent, int index, RuntimeMission mission, MissionRingView ring)
    {
        // The name is the stale mark that ObjectAtIndex looks for, not a label. With another name
        // a new card would stay on the normal mission while the ring shows hard-core ones.
        SceneObject o = world.CreateObject("notUpdated", parent);
        o.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), new Vector2(280, 360), pivot: new Vector2(0.5f, 0.5f));
        o.AddComponent<Canvas>();
        MissionItem card = o.AddComponent<MissionItem>();
        card.id = index;
        card._ring = ring;
        SceneObject content = Node(o, "Content", new Vector2(0.5f, 0.5f), new Vector2(280, 360));
        card._content = content;
        // Larger than the 270 by 350 face by 10 units on each side, so the state colour shows as a
        // rim around the card.
        card.borderEffect = Image(Node(content, "Border", new Vector2(0.5f, 0.5f), new Vector2(290, 370)), Panel(Color.White, 30f, Color.White, 0f), MissionColours.Open);
        card.normalCardBase = Node(content, "NormalBase", new Vector2(0.5f, 0.5f), new Vector2(270, 350));
        Image(card.normalCardBase, Panel(MissionColours.CardFace, 26f, Ink, 3f) with { GradientEnd = Color.Parse("#16223A") }, Color.White);
        // Same place and size as the normal face; Bind shows exactly one of the two.
        card.hcCardBase = Node(content, "HardcoreBase", new Vector2(0.5f, 0.5f), new Vector2(270, 350));
        Image(card.hcCardBase, Panel(MissionColours.HardcoreFace, 26f, Color.Parse("#FF5A6A"), 3f) with { GradientEnd = Color.Parse("#1E0C16") }, Color.White);
        card.staticEffect = Image(Node(content, "Static", new Vector2(0.5f, 0.5f), new Vector2(270, 350)), Panel(Color.Parse("#FFFFFF22"), 26f, Color.White, 0f), Color.White);
        card.rareBorder = Border(content, "RareBorder", Color.Parse("#5BB7FF"));
        card.epicBorder = Border(content, "EpicBorder", Color.Parse("#C07BFF"));
        card.legendaryBorder = Border(content, "LegendaryBorder", Color.Parse("#FFB300"));
        card.achievementBorder = Border(content, "AchievementBorder", Color.Parse("#4DD0A0"));
        card.goldenRibbonCard = Node(content, "GoldenRibbon", new Vector2(0.5f, 1f), new Vector2(270, 26), new Vector2(0, -16));
        Image(card.goldenRibbonCard, Panel(Gold, 8f, Color.Parse("#B8860B"), 2f), Color.White);
        // Hung from the card's top edge, clear of the name below it.
        SceneObject badge = Node(content, "Index", new Vector2(0.5f, 1f), new Vector2(64, 64), new Vector2(0, -10));
        Image(badge, Sprite.Circle(32f, Color.Parse("#0B1426")) with { OutlineWidth = 3f, Outline = Color.White }, Color.White);
        card.indexText = Label(badge, "Number", (index + 1).ToString(CultureInfo.InvariantCulture), 32f, Color.White, new Vector2(60, 44));
        card.nameText = Label(content, "Name", "", 28f, Color.White, new Vector2(250, 50), new Vector2(0, 78));
        card.descriptionText = Label(content, "Description", "", 22f, Color.Parse("#D6E2F0"), OpenDescriptionSize, OpenDescriptionAt);
        Qv.Engine.Rendering.Text.Font? font = LocalizationManager.Instance?.GetCurrentFontFamily();
        card.nameText.Font = font;
        card.descriptionText.Font = font;
        card.closedChest = Node(content, "ClosedChest", new Vector2(0.5f, 0f), new Vector2(120, 60), new Vector2(-40, 70));
        Image(card.closedChest, Panel(Color.Parse("#A0642A"), 10f, Ink, 3f) with { GradientEnd = Color.Parse("#6B3E14") }, Color.White);
        card.closedPrizeText = Label(card.closedChest, "Prize", "", PrizeFontSize, Gold, new Vector2(120, 40));
        card.openChest = Node(content, "OpenChest", new Vector2(0.5f, 0f), new Vector2(120, 60), new Vector2(-40, 70));
        Image(card.openChest, Panel(Color.Parse("#FFD54F"), 10f, Ink, 3f) with { GradientEnd = Color.Parse("#E09A1C") }, Color.White);
        card.openPrizeText = Label(card.openChest, "Prize", "", PrizeFontSize, Ink, new Vector2(120, 40));
        card.openChestTop = Node(content, "OpenChestTop", new Vector2(0.5f, 0f), new Vector2(124, 18), new Vector2(-40, 108));
        Image(card.openChestTop, Panel(Color.Parse("#FFE082"), 6f, Ink, 2f), Color.White);
        card.goldenChest = Node(content, "GoldenChest", new Vector2(0.5f, 0f), new Vector2(130, 70), new Vector2(-40, 70));
        Image(card.goldenChest, Panel(Color.Parse("#00000000"), 12f, Gold, 4f), Color.White);
        card.giftBase = Node(content, "GiftBase", new Vector2(0.5f, 0f), new Vector2(50, 50), new Vector2(50, 70));
        Image(card.giftBase, Sprite.Circle(25f, Color.Parse("#0B1426")) with { OutlineWidth = 2f, Outline = Color.White }, Color.White);
        card.gift = Node(card.giftBase, "Gift", new Vector2(0.5f, 0.5f), new Vector2(28, 26));
        Image(card.gift, Panel(Color.Parse("#E8413C"), 4f, Gold, 2f), Color.White);
        card.giftCheckMark = Label(card.giftBase, "Check", "✓", 30f, MissionColours.Completed, new Vector2(40, 40)).Object;
        card.keyBase = Node(content, "KeyBase", new Vector2(0.5f, 0f), new Vector2(50, 50), new Vector2(104, 70));
        Image(card.keyBase, Sprite.Circle(25f, Color.Parse("#0B1426")) with { OutlineWidth = 2f, Outline = Color.White }, Color.White);
        card.key = Node(card.keyBase, "Ticket", new Vector2(0.5f, 0.5f), new Vector2(20, 30));
        Image(card.key, Panel(Color.Parse("#FFC84A"), 5f, Ink, 2f), Color.White);
        card.keyCheckMark = Label(card.keyBase, "Check", "✓", 30f, MissionColours.Completed, new Vector2(40, 40)).Object;
        // The lock fills the gap between the name's box and the ticket offer's line, its shackle below the name.
        card.lockIcon = Node(content, "Lock", new Vector2(0.5f, 0.5f), new Vector2(80, 72), new Vector2(0, 15));
        Image(Node(card.lockIcon, "Shackle", new Vector2(0.5f, 0.5f), new Vector2(44, 44), new Vector2(0, 14)),
            Sprite.Circle(22f, Color.Parse("#00000000")) with { OutlineWidth = 7f, Outline = Color.Parse("#C9D2DA") }, Color.White);
        Image(Node(card.lockIcon, "Body", new Vector2(0.5f, 0.5f), new Vector2(72, 44), new Vector2(0, -14)), Panel(Color.Parse("#E8B923"), 10f, Ink, 3f), Color.White);
        card.skipButton = TextButton(content, "Skip", "skip", new Vector2(0.5f, 0f), new Vector2(140, 46), new Vector2(0, 24),
            Color.Parse("#FFB74D"), Color.Parse("#E65100"), Ink, card.SkipButtonSelected, 24f);
        card.skipButton.SetActive(false);
        card._lastMission = ring.Pool is { } pool && pool.missions.Count > 0 && ReferenceEquals(pool.missions[^1], mission);
        card.Bind(mission, false);
        card.Highlight(false);
        // Starts the card at its resting size, so it does not animate when it first appears.
        card._currentSize = card._targetSize;
        content.Transform.LocalScale = new Vector2(card._currentSize, card._currentSize);
        return o;
    }

    /// <summary>
    /// Makes a see-through panel with only an outline, hidden at first. SetDecorations later
    /// switches on the one matching the mission's rarity.
    /// </summary>
    static SceneObject Border(SceneObject content, string name, Color colour)
    {
        SceneObject border = Node(content, name, new Vector2(0.5f, 0.5f), new Vector2(276, 356));
        Image(border, Panel(Color.Parse("#00000000"), 28f, colour, 5f), Color.White);
        border.SetActive(false);
        return border;
    }

    /// <summary>Shows <paramref name="shown"/> (the hard-core version on the hard-core side) with its state.</summary>
    public void Bind(RuntimeMission? shown, bool hardcore)
    {
        mission = shown;
        // A missing mission or manager counts as None. A mission without a hard-core version
        // therefore gives a locked card on the hard-core side.
        LogicMissionStatus status = shown != null ? MissionManager.Instance?.GetMissionStatus(shown.BackendCompliantId) ?? LogicMissionStatus.None : LogicMissionStatus.None;
        locked = status is LogicMissionStatus.None or LogicMissionStatus.Unlockable;
        completed = status == LogicMissionStatus.Completed;
        unlockable = status == LogicMissionStatus.Unlockable;
        hcCardBase?.SetActive(hardcore);
        normalCardBase?.SetActive(!hardcore);
        ResetCardInfo();
    }

    public bool IsHighlighted => _highlighted;

    /// <summary>
    /// Sets the target size and decides on the skip button. Because the button depends on the bound
    /// mission, a highlighted card must be highlighted again after a rebind.
    /// </summary>
    public void Highlight(bool h)
    {
        _highlighted = h;
        _targetSize = h ? fullSize : normalSize;
        staticEffect?.Object.SetActive(false);
        if (skipButton == null)
            return;
        // Skipping opens the mission after this one, so it is not offered on the last card, nor on
        // one that is locked, completed, without a mission or not selected.
        if (!h || locked || mission == null || _lastMission || (MissionManager.Instance?.IsMissionCompleted(mission.BackendCompliantId) ?? false))
        {
            skipButton.SetActive(false);
            return;
        }
        if (GameManager.Instance?.CurrentMissionPool is not { } pool || PlayerDataManager.Instance is not { } data)
            return;
        int open = mission.IsHardCoreVersion ? data.GetMissionPoolUnlockedHardcoreMissionCount(pool.id) : data.GetMissionPoolUnlockedMissionCount(pool.id);
        // Only the newest open card offers the skip: with 4 missions open, that is the card with
        // id 3.
        skipButton.SetActive(id == open - 1);
    }

    public void SetCardColor(Color colour)
    {
        // The same colour twice: a quarter-strength wash over the face and the full colour on the
        // rim.
        if (staticEffect != null)
            staticEffect.Color = colour with { A = 0.25f };
        if (borderEffect != null)
            borderEffect.Color = colour;
    }

    // The goal sits under the name; the ticket offer in the one line left between the lock and the prize chest.
    static readonly Vector2 OpenDescriptionAt = new(0, -10);
    static readonly Vector2 OpenDescriptionSize = new(240, 70);
    /// <summary>
    /// With the boxes centred, the lock reaches from 51 down to -21 and this 28-high line from -21
    /// to -49, so they meet without overlapping. The open card's taller box would run into the
    /// lock.
    /// </summary>
    static readonly Vector2 LockedDescriptionAt = new(0, -35);
    static readonly Vector2 LockedDescriptionSize = new(240, 28);

    /// <summary>
    /// One label serves both the goal and the ticket offer, so its box is moved whenever the card
    /// changes between open and locked.
    /// </summary>
    void PlaceDescription(Vector2 at, Vector2 size)
    {
        if (descriptionText?.Object.GetComponent<RectLayout>() is { } place)
        {
            place.AnchoredPosition = at;
            place.SizeDelta = size;
        }
    }

    /// <summary>
    /// Redraws the card from locked, completed, unlockable and mission, which Bind has to set
    /// first. A card marked staticContent keeps what it shows.
    /// </summary>
    public void ResetCardInfo()
    {
        if (staticContent)
            return;
        MissionManager? missions = MissionManager.Instance;
        if (locked && !completed)
        {
            SetText(nameText, Text("locked"));
            lockIcon?.SetActive(true);
            if (unlockable)
            {
                descriptionText?.Object.SetActive(true);
                PlaceDescription(LockedDescriptionAt, LockedDescriptionSize);
                SetText(descriptionText, Text("unlock_with_ticket"));
                SetCardColor(MissionColours.Unlockable);
            }
            else
            {
                descriptionText?.Object.SetActive(false);
                SetCardColor(MissionColours.Locked);
            }
        }
        else if (mission != null)
        {
            SetText(nameText, Text(mission.MissionName));
            descriptionText?.Object.SetActive(true);
            PlaceDescription(OpenDescriptionAt, OpenDescriptionSize);
            // A description with values is filled in by the localization manager and falls back to
            // the raw text when that gives nothing; one without values is simply translated.
            SetText(descriptionText, mission.MissionDescriptionReplaceStrings is { Length: > 0 } values
                ? LocalizationManager.Instance?.GetFormattedString(mission.MissionDescrption ?? "", values, true) ?? mission.MissionDescrption ?? ""
                : Text(mission.MissionDescrption ?? ""));
            // Completed takes precedence over superstar, so a finished superstar mission has the
            // completed colour.
            SetCardColor(completed ? MissionColours.Completed : mission.IsSuperstarMission ? MissionColours.Superstar : MissionColours.Open);
            lockIcon?.SetActive(false);
        }
        if (mission != null && missions != null)
        {
            // Worked out for locked cards too, so the prize can be seen beforehand. A reward of 50
            // with a multiplier of 2 shows 100; without a game manager the multiplier is 1.
            int prize = missions.CoinRewardAmount(mission) * (GameManager.Instance?.GetRewardMultiplier() ?? 1);
            // The chest holds coins: its amount names them, kept inside the chest.
            string text = prize.ToString(CultureInfo.InvariantCulture) + " " + Text("coins");
            if (openPrizeText != null)
                SetFitted(openPrizeText, text, PrizeFontSize, PrizeWidth);
            if (closedPrizeText != null)
                SetFitted(closedPrizeText, text, PrizeFontSize, PrizeWidth);
            // Open only on the card whose own mission object is the current one and has just been
            // completed. Earlier completed missions keep a closed chest.
            bool open = missions.IsCurrentlyComplete(mission) && ReferenceEquals(missions.Mission, mission);
            closedChest?.SetActive(!open);
            if (openChest != null && openChestTop != null)
            {
                openChest.SetActive(open);
                openChestTop.SetActive(open);
            }
        }
        SetDecorations();
    }

    public void SetDecorations()
    {
        if (mission == null)
            return;
        // The marks are the card's own mission's: a card never shows a gift or tickets its mission does not pay.
        Reward[] rewards = mission.Rewards ?? [];
        bool hasGift = Array.Exists(rewards, r => r.IsInventoryItem());
        giftBase?.SetActive(hasGift);
        // The gift shows while it can still be earned; once the mission is completed the check
        // mark takes its place on the same base.
        gift?.SetActive(hasGift && !completed);
        giftCheckMark?.SetActive(hasGift && completed);
        int keys = 0;
        // Ticket rewards are added up, but only whether the sum is above zero matters: rewards of
        // 1 and 2 give a single mark, not three.
        foreach (Reward reward in rewards)
        {
            if (reward.type == RewardType.Keys)
                keys += reward.value;
        }
        keyBase?.SetActive(keys > 0);
        key?.SetActive(keys > 0 && !completed);
        keyCheckMark?.SetActive(keys > 0 && completed);
        rareBorder?.SetActive(mission.Rarity == Rarity.Rare);
        epicBorder?.SetActive(mission.Rarity == Rarity.Epic);
        // Boss missions share the legendary border. The rarity tests exclude one another, so at
        // most one border is visible, and other rarities show none.
        legendaryBorder?.SetActive(mission.Rarity is Rarity.Legendary or Rarity.Boss);
        achievementBorder?.SetActive(mission.Rarity == Rarity.Achievement);
        // The mission's EpicBorder flag drives the golden chest and ribbon. It is separate from
        // the epicBorder frame above, which follows the rarity.
        goldenChest?.SetActive(mission.EpicBorder);
        goldenRibbonCard?.SetActive(mission.EpicBorder);
    }

    public void SkipButtonSelected() => _ring?.SkipSelected();

    protected override void Update()
    {
        if (_content == null || _currentSize == _targetSize)
            return;
        float step = ScaleSpeed * Clock.UnscaledDeltaTime;
        // Moves by at most one step and stops exactly on the target, so the equality test above
        // holds from then on and a card at rest does no work.
        _currentSize = _currentSize < _targetSize ? MathF.Min(_targetSize, _currentSize + step) : MathF.Max(_targetSize, _currentSize - step);
        _content.Transform.LocalScale = new Vector2(_currentSize, _currentSize);
    }
}
