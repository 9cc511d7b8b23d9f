/*
 * Drives a sidebar entry that advertises the active collection event while its rift runs. Create
 * draws the entry and leaves it hidden; each menu load then places it, decides whether it shows
 * and, if so, refreshes its text and look. Refresh stores the active event's id, which the seen
 * check, the seen mark and the tap all read. A tap checks the conditions again, since they may
 * have changed after the menu loaded, then opens the requirements popup, pays for a first look and
 * refreshes the entry.
 */
using System.Globalization;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.UI;
using Qv.Client.Screens.Sidebar;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Progression;

/// <summary>
/// The sidebar's entry of the running collection event: "new" until the player has looked, then the days
/// left. A tap shows what the event's reward needs, and the first look pays 10 coins.
/// </summary>
public sealed class SideBarEvent : SidebarButton
{
    /// <summary>
    /// Amount and source are aliases of the ClientGrantLimits constants, so the grant sent below
    /// changes with them.
    /// </summary>
    public const int SeenCoins = ClientGrantLimits.CollectionEventSeenCoins;
    public const string SeenSource = ClientGrantLimits.CollectionEventSeenSource;
    /// <summary>
    /// Here this number only fills the "need more trophies" message; whether a tap goes further is
    /// decided by the player's available game modes.
    /// </summary>
    public const int ModeTrophies = 200;

    /// <summary>
    /// Either text widget may be missing: SetText writes to each one present, and Text reads the
    /// rich one first. Create fills only the plain one.
    /// </summary>
    public UIRichText? _text;
    public UIText? _plainText;
    public List<SceneObject?> _normalObjects = [];
    public List<SceneObject?> _newObjects = [];

    /// <summary>
    /// Written by Refresh alone. Null means that no active event was found or that no refresh has
    /// run yet; the tap then hides the entry or stops earlier.
    /// </summary>
    LogicCollectionEventId? _activeCollectionEventId;

    // Where the sidebar puts the entry; the arcade lobby has its own place for it.
    System.Numerics.Vector2 _anchor, _offset, _size;

    // In the arcade lobby the sidebar's place lies over player 2's helmet field: there the entry sits in the
    // free band under the currency bar, above player 2's card, its right edge on the card's, a little lower
    // than elsewhere to leave a gap on both sides.
    static readonly System.Numerics.Vector2 ArcadeAnchor = new(1f, 1f), ArcadeOffset = new(-149f, -81f), ArcadeSize = new(150f, 44f);

    /// <summary>0 once the event was seen, 1 while it is new.</summary>
    public int SpriteStyle { get; private set; }
    public string Text => _text?.Text ?? _plainText?.Text ?? "";
    public LogicCollectionEventId? ActiveCollectionEventId => _activeCollectionEventId;

    /// <summary>
    /// GoToScreen is overridden below without reading this value: a tap opens a popup and does not
    /// switch to this menu.
    /// </summary>
    public override LogicMenuType TargetMenu => LogicMenuType.ZaveVodeze;

    /// <summary>The entry drawn from shapes: a gift badge with its text, a "new" glow while the event is unseen; hidden until a menu qualifies it.</summary>
    public static SideBarEvent Create(SceneObject parent, System.Numerics.Vector2 anchor, System.Numerics.Vector2 offset)
    {
        SceneObject root = UIBuild.Node(parent, "CollectionEvent", anchor, new System.Numerics.Vector2(150f, 50f), offset, new System.Numerics.Vector2(0.5f, 0.5f));
        SideBarEvent entry = root.AddComponent<SideBarEvent>();
        (entry._anchor, entry._offset, entry._size) = (anchor, offset, root.GetComponent<RectLayout>()!.SizeDelta);
        SceneObject glow = UIBuild.Fill(root, "NewGlow");
        UIBuild.Image(glow, UIBuild.Panel(Qv.Engine.Rendering.Color.Parse("#FFB300"), 18f, Qv.Engine.Rendering.Color.White, 3f), Qv.Engine.Rendering.Color.White);
        SceneObject plain = UIBuild.Fill(root, "Normal");
        UIBuild.Image(plain, UIBuild.Panel(Qv.Engine.Rendering.Color.Parse("#7B2CBF"), 18f, Qv.Engine.Rendering.Color.Parse("#E0AAFF"), 3f), Qv.Engine.Rendering.Color.White);
        // A clear image over the whole root that accepts raycasts, so taps land anywhere on the
        // entry and not just on the drawn shapes.
        UIBuild.Image(root, null, Qv.Engine.Rendering.Color.Clear, raycast: true);
        UIBuild.ClickButton(root, entry.GoToScreen);
        SceneObject box = UIBuild.Node(root, "Gift", new System.Numerics.Vector2(0f, 0.5f), new System.Numerics.Vector2(30f, 30f), new System.Numerics.Vector2(26f, 0f));
        Qv.Engine.UI.UIImage gift = UIBuild.Image(box, UIBuild.Panel(Qv.Engine.Rendering.Color.Parse("#E53935"), 6f, Qv.Engine.Rendering.Color.White, 2f), Qv.Engine.Rendering.Color.White);
        // The gift wears the running event's theme: icy for the winter collection.
        box.SetActive(false);
        // Added while the box is inactive and switched on again once the image and both sprites
        // are assigned, so code that runs on enabling finds them in place.
        ItemCollectionEventThemedImage themed = box.AddComponent<ItemCollectionEventThemedImage>();
        themed._image = gift;
        themed._themedSprites.Add(new ThemedSprite { sprite = gift.Sprite });
        themed._themedSprites.Add(new ThemedSprite
        {
            theme = "winter",
            sprite = UIBuild.Panel(Qv.Engine.Rendering.Color.Parse("#4FC3F7"), 6f, Qv.Engine.Rendering.Color.White, 2f) with { GradientEnd = Qv.Engine.Rendering.Color.Parse("#0277BD") },
        });
        box.SetActive(true);
        UIBuild.Image(UIBuild.Node(box, "Ribbon", new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(6f, 30f)), null, UIBuild.Gold);
        entry._plainText = UIBuild.Label(root, "Text", "", 20f, Qv.Engine.Rendering.Color.White, new System.Numerics.Vector2(100f, 44f), new System.Numerics.Vector2(20f, 0f));
        entry._newObjects.Add(glow);
        entry._normalObjects.Add(plain);
        root.SetActive(false);
        return entry;
    }

    // For what the button shows; its taps require the model.
    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    /// <summary>
    /// Placed before the visibility check, so an entry that is shown already sits where this menu
    /// wants it.
    /// </summary>
    public override void OnMenuLoaded(LogicMenuType menu)
    {
        Place(menu);
        if (ShouldShow(menu))
        {
            Show();
            Refresh();
        }
        else
            Hide();
    }

    void Place(LogicMenuType menu)
    {
        // An entry not made by Create has a default _size and keeps the layout it came with.
        if (GetComponent<RectLayout>() is not { } layout || _size == default)
            return;
        (System.Numerics.Vector2 anchor, System.Numerics.Vector2 offset, System.Numerics.Vector2 size) =
            menu == LogicMenuType.Arcade ? (ArcadeAnchor, ArcadeOffset, ArcadeSize) : (_anchor, _offset, _size);
        (layout.AnchorMin, layout.AnchorMax, layout.AnchoredPosition, layout.SizeDelta) = (anchor, anchor, offset, size);
    }

    bool ShouldShow(LogicMenuType menu)
    {
        // A missing GameManager counts as no connection, because null is not equal to true.
        if (GameManager.Instance?.HasInternetConnection != true || Player is not { } player)
            return false;
        // All four must hold: the mode is unlocked, a collection event is active, its rift is
        // running, and the menu is none of the three excluded ones.
        return player.GameModes.AvailableGameModesContains(LogicGameMode.ZaveVodeze)
            && player.Events.TryGetActiveCollectionEvent(player, out _)
            && RiftRunning(player)
            && menu is not (LogicMenuType.ModeSelection or LogicMenuType.TrophyRoad or LogicMenuType.ProgressiveAds);
    }

    static bool RiftRunning(PlayerModel player) =>
        player.Events.TryGetCurrentZaveVodezeEvent(player, out LogicZaveVodezeEventInfo? rift) && rift.IsEventActive(player);

    public void Refresh()
    {
        bool seen = EventSeen();
        SpriteStyle = seen ? 0 : 1;
        // Without a player or an active event the id is cleared, while the text and the glow keep
        // their last state.
        if (Player is not { } player || !player.Events.TryGetActiveCollectionEvent(player, out LogicCollectionEventInfo? active))
        {
            _activeCollectionEventId = null;
            return;
        }
        _activeCollectionEventId = active.EventId;
        // The cast drops the part of a day: 2 days and 23 hours left shows 2, and the last 24
        // hours show 0.
        int days = (int)(active.EndDate - player.CurrentTime).ToTimeSpan().TotalDays;
        SetText(seen
            ? string.Format(CultureInfo.InvariantCulture, "{0} {1}", days, UIBuild.Text("day_short"))
            : UIBuild.Text("new_event_indicator"));
        // The two lists are switched in opposition, so either the normal look or the "new" look is
        // on; null entries are skipped.
        foreach (SceneObject? o in _normalObjects)
            o?.SetActive(seen);
        foreach (SceneObject? o in _newObjects)
            o?.SetActive(!seen);
    }

    void SetText(string text)
    {
        if (_text is not null)
            _text.Text = text;
        if (_plainText is not null)
            _plainText.Text = text;
    }

    /// <summary>
    /// Answers for the id Refresh last stored; with no id or no player the answer is false, which
    /// reads as "new".
    /// </summary>
    public bool EventSeen() => _activeCollectionEventId is { } id && Player is { } player && player.Events.HasSeenCollectionEvent(id);

    /// <summary>The first opening's coins, naming the event they pay for; the grant also marks the event seen.</summary>
    public static void GrantFirstOpening(LogicCollectionEventId? eventId)
    {
        // Without an event id there is nothing to name as proof, so no coins are requested.
        if (eventId?.Value is not { } id)
            return;
        UserStateManager.Require().ExecuteAction(new LogicGiveCoinsDebugAction(SeenCoins, SeenSource) { Proof = id });
    }

    public void MarkEventSeen()
    {
        if (_activeCollectionEventId is { } id)
            UserStateManager.Require().ExecuteAction(new LogicMarkCollectionEventSeenAction(id));
    }

    /// <summary>
    /// The order matters: every check that can end the tap comes before the payment, so a tap that
    /// stops early grants nothing and leaves the event unseen.
    /// </summary>
    public override void GoToScreen()
    {
        PlayerModel player = UserStateManager.RequirePlayer();
        if (!player.GameModes.AvailableGameModesContains(LogicGameMode.ZaveVodeze))
        {
            ShowNeedMoreTrophiesPopup();
            return;
        }
        // The rift may have ended since the menu loaded, and the stored id may have no row in the
        // config; either way the entry hides itself.
        if (!RiftRunning(player) || _activeCollectionEventId is not { } id
            || !player.GameConfig.CollectionEventInfos.TryGetValue(id, out LogicCollectionEventInfo? row))
        {
            Hide();
            return;
        }
        // The popup is about one concrete item, so a reward that yields none hides the entry as
        // well.
        if (RewardItem(row.Reward?.MaybeRef) is not { } item)
        {
            Hide();
            return;
        }
        if (MenuHandler.Instance is not { } menus)
            return;
        if (menus.GetPopup(Popups.EventUnlockRequirementsPopup) is { } popup)
        {
            // Opened with blank texts and its own Hide as the callback; SetItem then hands it the
            // item before it is shown.
            popup.Init("", "", "", "", "", null, default, popup.Hide, null, -1f);
            popup.GetComponent<UnlockItemRequirementsInfoPopup>()?.SetItem(item);
            menus.ShowPopup(popup, false, false);
        }
        // Guards the coins: once the player model reports the event as seen, later taps open the
        // popup without paying.
        if (!EventSeen())
        {
            // Both static positions are set to the entry's place before the grant runs, so effects
            // it sets off can start from here.
            var at = new System.Numerics.Vector2(Transform.Position.X, Transform.Position.Y);
            SidebarPrizeMachine.NextCurrencyShowerPosition = at;
            SidebarPlayer.NextBattlePassExperiencePosition = at;
            GrantFirstOpening(_activeCollectionEventId);
            MarkEventSeen();
        }
        // Runs after the mark, so the entry can change from the "new" text to the days left
        // without waiting for another menu load.
        Refresh();
    }

    // The reward's first car, else its first helmet, else its first arena.
    static ContentInfoScriptable? RewardItem(RewardData? reward)
    {
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        if (reward is null || registry is null)
            return null;
        // The first list with entries decides: no cars and two helmets gives helmets[0]. If the
        // registry finds nothing for that id, null is returned and the later lists are not tried.
        if (reward.Cars is { Count: > 0 } cars)
            return registry.GetCarContentInfo(LegacyId.GetFor(cars[0]));
        if (reward.Helmets is { Count: > 0 } helmets)
            return registry.GetHelmetContentInfo(LegacyId.GetFor(helmets[0]));
        if (reward.Arenas is { Count: > 0 } arenas)
            return registry.GetArenaContentInfo(LegacyId.GetFor(arenas[0]));
        return null;
    }

    public static void ShowNeedMoreTrophiesPopup() =>
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.GenericInfo, false, dialog =>
            (dialog as GenericInfoDialog)?.SetTexts("", LocalizationManagerText("get_x_trophies_to_unlock", ModeTrophies.ToString(CultureInfo.InvariantCulture))));

    public static void ShowEventNotActivePopup()
    {
        PlayerModel player = UserStateManager.RequirePlayer();
        Qv.Shared.Values.MetaTime now = player.CurrentTime;
        // With no rift found the start falls back to now, so the timer text is made from a span of
        // zero.
        Qv.Shared.Values.MetaTime start = player.Events.TryGetCurrentZaveVodezeEvent(player, out LogicZaveVodezeEventInfo? rift) ? rift.StartDate : now;
        string text = UIBuild.Text("starts_in") + ": " + EventTimerTexts.Short(now, start);
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.GenericInfo, false, dialog => (dialog as GenericInfoDialog)?.SetTexts("", text));
    }

    /// <summary>
    /// Without a localization manager the key itself is shown and the parameter is dropped.
    /// </summary>
    static string LocalizationManagerText(string key, string parameter) =>
        Localization.LocalizationManager.Instance?.GetFormattedString(key, parameter, false) ?? key;
}
