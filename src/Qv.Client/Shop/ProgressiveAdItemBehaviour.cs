/*
 * Shows one step of the advert ladder and passes its taps to a callback. Create draws the node
 * tree with its cards and badges, and Refresh then sets the step, placement, status and callback,
 * choosing the card, badges, reward picture and label from them. While the component is enabled,
 * RechargeManager's timer event calls RefreshTimer, which writes the countdown of a cooling step
 * and, once the cooldown is over, calls Refresh with the stored values and the collectable status.
 * Rewards and cooldown start are read from the current player, so without one the step shows no
 * reward text and takes no taps.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Shop;

/// <summary>Where an item stands in the ladder's row, for its look.</summary>
public enum ProgressiveAdPlacement
{
    First = 0,
    Middle = 1,
    Last = 2,
}

/// <summary>
/// One step of the ladder: its reward, whether it is free or paid by an advert, and its status
/// (locked, collectable, collected, cooling down with its countdown). A cooling step turns itself
/// collectable on the tick its cooldown ends.
/// </summary>
public sealed class ProgressiveAdItemBehaviour : Component
{
    /// <summary>
    /// Only a starting value for the three sizes below; Create replaces them with those of the
    /// drawn template.
    /// </summary>
    public static readonly Vector2 DefaultItemSize = new(100f, 100f);

    public Button? _button;
    public Vector2 _firstItemSize = DefaultItemSize;
    public Vector2 _middleItemSize = DefaultItemSize;
    public Vector2 _lastItemSize = DefaultItemSize;
    /// <summary>
    /// One card per placement; Refresh shows the one that matches and hides the other two. A
    /// missing card is skipped.
    /// </summary>
    public ButtonImageSwapper? _firstButtonImageSwapper;
    public ButtonImageSwapper? _middleButtonImageSwapper;
    public ButtonImageSwapper? _lastButtonImageSwapper;
    public UIText? _rewardText;
    public UIImage? _rewardImage;
    public UIImage? _contentRewardImage;
    public UIImage? _contentPodiumImage;
    public ContentImageCycler? _contentImageCycler;
    /// <summary>
    /// The badge groups Refresh switches. The advert and free groups depend on the step's Free flag
    /// and show only while it is collectable; of the other four, exactly one group is on, picked by
    /// status. An object may sit in more than one list.
    /// </summary>
    public List<SceneObject> _adObjects = [];
    public List<SceneObject> _freeObjects = [];
    public List<SceneObject> _normalObjects = [];
    public List<SceneObject> _collectedObjects = [];
    public List<SceneObject> _collectableObjects = [];
    public List<SceneObject> _cooldownObjects = [];
    public UIText? _timerText;

    LogicProgressiveAdInfo? _adItem;
    ProgressiveAdPlacement _adPlacement;
    ProgressiveAdStatus _adStatus;
    /// <summary>
    /// Kept so that RefreshTimer can pass the same callback on when it refreshes the step by
    /// itself.
    /// </summary>
    Action<LogicProgressiveAdInfo>? _onClickAction;
    /// <summary>
    /// The handler now on the button, or null when the step has no rewards to offer.
    /// </summary>
    Action? _onClick;

    public LogicProgressiveAdInfo? AdItem => _adItem;

    public ProgressiveAdPlacement Placement => _adPlacement;

    public ProgressiveAdStatus Status => _adStatus;

    public string RewardText => _rewardText?.Text ?? "";

    public string TimerText => _timerText?.Text ?? "";

    protected override void OnEnable()
    {
        // Removing first makes enabling twice harmless: without it the item would be subscribed
        // twice and refresh its timer twice per tick. Removing a handler that is not there does
        // nothing.
        RechargeManager.OnTimerRefresh -= RefreshTimer;
        RechargeManager.OnTimerRefresh += RefreshTimer;
    }

    /// <summary>
    /// The event is static and would go on holding and calling this item after it is disabled, so
    /// the subscription has to end here.
    /// </summary>
    protected override void OnDisable() => RechargeManager.OnTimerRefresh -= RefreshTimer;

    /// <summary>
    /// Brings the whole view to the given state. It can be called again at any time, since each run
    /// resets the cards, badges and button handler before setting them.
    /// </summary>
    public void Refresh(LogicProgressiveAdInfo adItem, ProgressiveAdPlacement adPlacement, ProgressiveAdStatus adStatus, Action<LogicProgressiveAdInfo>? onClickAction)
    {
        ArgumentNullException.ThrowIfNull(adItem);
        _adItem = adItem;
        _adPlacement = adPlacement;
        _adStatus = adStatus;
        _onClickAction = onClickAction;
        (ButtonImageSwapper? swapper, Vector2 size) = adPlacement switch
        {
            ProgressiveAdPlacement.First => (_firstButtonImageSwapper, _firstItemSize),
            ProgressiveAdPlacement.Last => (_lastButtonImageSwapper, _lastItemSize),
            _ => (_middleButtonImageSwapper, _middleItemSize),
        };
        foreach (ButtonImageSwapper? each in new[] { _firstButtonImageSwapper, _middleButtonImageSwapper, _lastButtonImageSwapper })
            each?.Object.SetActive(each == swapper);
        // The status number is the index of the look, so the styles Card adds must stay in the
        // numeric order of ProgressiveAdStatus.
        swapper?.Swap((int)adStatus);
        // The cards fill the item, so this one size also sets the size of the visible card.
        if (GetComponent<RectLayout>() is { } layout)
            layout.SizeDelta = size;

        // The free and advert badges tell how a step is collected, so both stay hidden in the
        // other statuses.
        bool collectable = adStatus == ProgressiveAdStatus.Collectable;
        SetAll(_adObjects, !adItem.Free && collectable);
        SetAll(_freeObjects, adItem.Free && collectable);
        // All four groups go off before one goes on. In this order nothing is left over from the
        // previous status, and an object listed in two groups still ends up shown.
        SetAll(_normalObjects, false);
        SetAll(_collectedObjects, false);
        SetAll(_collectableObjects, false);
        SetAll(_cooldownObjects, false);
        // A status without a case of its own falls to the normal group, which holds the lock in
        // the drawn template.
        SetAll(adStatus switch
        {
            ProgressiveAdStatus.Collected => _collectedObjects,
            ProgressiveAdStatus.Collectable => _collectableObjects,
            ProgressiveAdStatus.Cooldown => _cooldownObjects,
            _ => _normalObjects,
        }, true);
        // Fills the countdown now instead of leaving it empty until the next tick. If the cooldown
        // is already over, RefreshTimer calls Refresh again as collectable, and that inner call
        // skips this line, so it nests only once. This call then goes on with the rewards, which
        // do not depend on the status.
        if (adStatus == ProgressiveAdStatus.Cooldown)
            RefreshTimer();

        Button? button = _button;
        List<LogicGenericRewardInfo> rewards = UserStateManager.TryGetPlayer(out PlayerModel? player) ? ProgressiveAdLadder.GetRewards(player, adItem) : [];
        // With no player or no rewards there is nothing to collect, so the old handler is taken
        // off; otherwise a tap would still pass on the step shown before.
        if (rewards.Count == 0)
        {
            button?.RemoveAllListeners();
            _onClick = null;
            SetText(_rewardText, "");
            return;
        }
        // The first reward alone decides between the icon form and the content form; the others
        // matter only in the content form, where their pictures are gathered too.
        LogicGenericRewardInfo shown = rewards[0];
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        if (shown.RewardType is not (LogicRewardType.Car or LogicRewardType.Helmet or LogicRewardType.Arena))
        {
            _contentRewardImage?.Object.SetActive(false);
            _contentPodiumImage?.Object.SetActive(false);
            if (_rewardImage != null)
            {
                _rewardImage.Object.SetActive(true);
                // If no sprite is found the image keeps the one it has, which in a new template is
                // the gold circle.
                if (registry?.GetRewardSprite(shown.RewardType) is { } sprite)
                    _rewardImage.Sprite = sprite;
            }
            SetText(_rewardText, RewardLabel(shown));
        }
        else
        {
            _rewardImage?.Object.SetActive(false);
            var infos = new List<ContentInfoScriptable>();
            // Gathers the content of each reward for the cycler. A value that is no car, helmet or
            // arena id, or whose content is not found, is left out, so the list can be shorter
            // than the rewards, or empty.
            foreach (LogicGenericRewardInfo reward in rewards)
            {
                ContentInfoScriptable? info = reward.Value switch
                {
                    LogicCarId car => registry?.GetCarContentInfo(LegacyId.GetFor(car)),
                    LogicHelmetId helmet => registry?.GetHelmetContentInfo(LegacyId.GetFor(helmet)),
                    LogicArenaId arena => registry?.GetArenaContentInfo(LegacyId.GetFor(arena)),
                    _ => null,
                };
                if (info != null)
                    infos.Add(info);
            }
            _contentImageCycler?.SetContent([.. infos]);
            _contentRewardImage?.Object.SetActive(true);
            _contentPodiumImage?.Object.SetActive(true);
            // The content form has one common label, whichever car, helmet or arena is among the
            // rewards.
            SetText(_rewardText, Text("random_ride"));
        }
        if (button != null)
        {
            // Clears earlier handlers first; without this each Refresh would add one, and a single
            // tap would run the callback several times.
            button.RemoveAllListeners();
            // The step is captured here, while the callback field is read at the moment of the
            // tap. The status is not checked: a tap reaches the callback in whatever status the
            // step is, and the callback receives only the step.
            _onClick = () => _onClickAction?.Invoke(adItem);
            button.Clicked += _onClick;
        }
    }

    /// <summary>The amount of a currency reward, as the label under its icon shows it.</summary>
    public static string RewardLabel(LogicGenericRewardInfo reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        // Invariant grouping gives 12500 as "12,500" in each language. A value that is not an int
        // gives no amount, so the label is then a space and the reward's name.
        string amount = reward.Value is int value ? value.ToString("N0", CultureInfo.InvariantCulture) : "";
        // The lower-case name of the reward type is the text key, so a renamed enum member needs a
        // matching key in the texts.
        return amount + " " + Text(reward.RewardType.ToString().ToLowerInvariant());
    }

    /// <summary>Every second and when the step starts cooling: the countdown, and collectable on the tick the cooldown ends.</summary>
    public void RefreshTimer()
    {
        // The event ticks in each status, so only a cooling step with a label, a step and a player
        // goes on.
        if (_adStatus != ProgressiveAdStatus.Cooldown || _timerText == null || _adItem is not { } step || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        // The start time is the player's and shared by the steps, while the length is the step's
        // own: started at 12:00 with 30 minutes, this step ends at 12:30.
        MetaTime end = player.InApps.ProgressiveAdsCooldownStartTime + MetaDuration.FromMinutes(step.CooldownMinutes);
        // The end itself counts as over, so at exactly 12:30 the step is collectable.
        if (player.CurrentTime >= end)
        {
            // Changes only this view, not the player. Refresh stores the new status, so later
            // ticks stop at the check above.
            Refresh(step, _adPlacement, ProgressiveAdStatus.Collectable, _onClickAction);
            return;
        }
        string countdown = LocalizationManager.Instance?.GetLocalizedTimerWithTwoValues(player.CurrentTime, end) ?? "";
        _timerText.Text = Text("Available_in") + "\n" + countdown;
    }

    static void SetAll(List<SceneObject> objects, bool active)
    {
        foreach (SceneObject o in objects)
            o.SetActive(active);
    }

    // ---- the drawn template ----

    static readonly Color[] s_faces = [Color.Parse("#5C6B8A"), Color.Parse("#FFD54F"), Color.Parse("#66BB6A"), Color.Parse("#4FC3F7")];
    /// <summary>
    /// Paired with s_faces by index as the lower gradient colour; Card loops over the length of
    /// s_faces, so this array needs at least as many entries.
    /// </summary>
    static readonly Color[] s_faceEnds = [Color.Parse("#3A4560"), Color.Parse("#FB8C00"), Color.Parse("#2E7D32"), Color.Parse("#1565C0")];

    /// <summary>An item view drawn from shapes: a card per placement, the reward, and the badges of each status.</summary>
    public static ProgressiveAdItemBehaviour Create(SceneObject parent)
    {
        // Builds the item without a step. It hides none of the badges, so Refresh has to run
        // before the item shows a proper state.
        ArgumentNullException.ThrowIfNull(parent);
        var size = new Vector2(196f, 300f);
        SceneObject o = Node(parent, "AdItem", new Vector2(0.5f, 0.5f), size, default, new Vector2(0.5f, 0.5f));
        ProgressiveAdItemBehaviour item = o.AddComponent<ProgressiveAdItemBehaviour>();
        item._firstItemSize = size;
        item._middleItemSize = size;
        // The last step is drawn larger than the others, 216 by 320 against 196 by 300; Refresh
        // applies the size once the placement is known.
        item._lastItemSize = new Vector2(216f, 320f);
        SceneObject hit = Fill(o, "Hit");
        // Fully transparent, yet it takes the presses for the whole item.
        Image(hit, null, Color.White.WithAlpha(0f), raycast: true);
        item._button = hit.AddComponent<Button>();
        // The tap area stays clear in every state; the card under it shows the step.
        Color clear = Color.White.WithAlpha(0f);
        item._button.Normal = new ButtonLook(clear);
        item._button.Highlighted = new ButtonLook(clear);
        item._button.Pressed = new ButtonLook(clear);
        item._button.Disabled = new ButtonLook(clear);
        // Each card puts itself first among the siblings, so all three end up behind the tap area
        // although they are made after it.
        item._firstButtonImageSwapper = Card(o, "FirstCard", 40f, 3f);
        item._middleButtonImageSwapper = Card(o, "MiddleCard", 22f, 3f);
        item._lastButtonImageSwapper = Card(o, "LastCard", 22f, 6f);

        SceneObject icon = Node(o, "RewardIcon", new Vector2(0.5f, 0.5f), new Vector2(100f, 100f), new Vector2(0f, 40f));
        item._rewardImage = Image(icon, Sprite.Circle(0.5f, Gold), Color.White);
        SceneObject podium = Node(o, "Podium", new Vector2(0.5f, 0.5f), new Vector2(150f, 26f), new Vector2(0f, -14f));
        item._contentPodiumImage = Image(podium, Sprite.Ellipse(1f, 1f, Color.Parse("#263238").WithAlpha(0.55f)), Color.White);
        SceneObject content = Node(o, "ContentReward", new Vector2(0.5f, 0.5f), new Vector2(150f, 100f), new Vector2(0f, 36f));
        // At this scale the 150 by 100 content picture takes up 90 by 60 on the card.
        content.Transform.LocalScale = new Vector2(0.6f, 0.6f);
        item._contentRewardImage = Image(content, null, Color.White);
        item._contentImageCycler = content.AddComponent<ContentImageCycler>();
        // The cycler works on the same image that Refresh shows and hides for content rewards.
        item._contentImageCycler._thumbnail = item._contentRewardImage;
        item._rewardText = Label(o, "RewardText", "", 24f, Color.White, new Vector2(180f, 40f), new Vector2(0f, -36f));

        // Collectable: a free badge or an advert badge.
        SceneObject free = Pill(o, "Free", Text("progressive_ad_free"), Color.Parse("#FFF176"), Color.Parse("#F9A825"), Ink);
        // The free and advert badges sit on the same spot; that works because Refresh shows at
        // most one of them.
        item._freeObjects.Add(free);
        SceneObject ad = Pill(o, "Ad", Text("progressive_ad_watch"), Color.Parse("#E1BEE7"), Color.Parse("#8E24AA"), Color.White);
        Image(Node(ad, "Play", new Vector2(0f, 0.5f), new Vector2(22f, 22f), new Vector2(22f, 0f)), UIShapes.Play(Color.White), Color.White);
        item._adObjects.Add(ad);
        SceneObject glow = Node(o, "Glow", new Vector2(0.5f, 1f), new Vector2(120f, 30f), new Vector2(0f, -22f));
        Label(glow, "Text", Text("progressive_ad_collect"), 22f, Color.Parse("#3E2000"), new Vector2(160f, 30f));
        item._collectableObjects.Add(glow);
        // Collected: a tick over a dimmed card.
        SceneObject done = Fill(o, "Collected");
        Image(done, Sprite.Rectangle(1f, 1f, Color.Parse("#0B1020").WithAlpha(0.5f), 22f), Color.White);
        Image(Node(done, "Tick", new Vector2(0.5f, 0.5f), new Vector2(90f, 90f), new Vector2(0f, 30f)), Sprite.Circle(0.5f, Color.Parse("#43A047")), Color.White);
        Label(done, "Check", "✓", 56f, Color.White, new Vector2(90f, 90f), new Vector2(0f, 30f));
        item._collectedObjects.Add(done);
        // Not reachable yet: a lock.
        SceneObject locked = Node(o, "Locked", new Vector2(0.5f, 0f), new Vector2(48f, 60f), new Vector2(0f, 30f));
        Image(Node(locked, "Shackle", new Vector2(0.5f, 1f), new Vector2(30f, 36f)),
            Sprite.Ellipse(1f, 1f, Color.White.WithAlpha(0f)) with { OutlineWidth = 6f, Outline = Color.Parse("#CFD8DC") }, Color.White);
        Image(Node(locked, "Body", new Vector2(0.5f, 0f), new Vector2(46f, 36f)),
            Sprite.Rectangle(1f, 1f, Color.Parse("#CFD8DC"), 8f) with { GradientEnd = Color.Parse("#90A4AE"), OutlineWidth = 3f, Outline = Ink }, Color.White);
        item._normalObjects.Add(locked);
        // Cooling down: its countdown.
        SceneObject cooling = Node(o, "Cooldown", new Vector2(0.5f, 0f), new Vector2(176f, 58f), new Vector2(0f, 20f));
        Image(cooling, Sprite.Rectangle(1f, 1f, Color.Parse("#102040").WithAlpha(0.85f), 14f), Color.White);
        // Starts empty; RefreshTimer writes it, and does nothing on an item without this label.
        item._timerText = Label(cooling, "Timer", "", 20f, Color.Parse("#B3E5FC"), new Vector2(170f, 56f));
        item._cooldownObjects.Add(cooling);
        return item;
    }

    static ButtonImageSwapper Card(SceneObject parent, string name, float radius, float outline)
    {
        SceneObject card = Fill(parent, name);
        // Moves the card to the back, or it would cover the tap area made before it.
        card.Transform.SetSiblingIndex(0);
        Image(card, null, Color.White);
        ButtonImageSwapper swapper = card.AddComponent<ButtonImageSwapper>();
        // The card's own button only carries its looks; the item's clear button above it takes the taps.
        swapper._button = card.AddComponent<Button>();
        swapper._button.Normal = new ButtonLook(Color.White);
        swapper._button.Highlighted = new ButtonLook(Color.White);
        swapper._button.Pressed = new ButtonLook(Color.White);
        // Adds one look per status, in the order Refresh uses for its index.
        for (int status = 0; status < s_faces.Length; status++)
        {
            Sprite face = Sprite.Rectangle(1f, 1f, s_faces[status], radius) with { GradientEnd = s_faceEnds[status], OutlineWidth = outline, Outline = status == 1 ? Color.White : Ink };
            // The same face serves all four button states, so the card changes with the step's
            // status and not with hovering or pressing.
            swapper._buttonStyles.Add(new ButtonImageSwapper.ButtonStyle { normalSprite = face, highlightedSprite = face, pressedSprite = face, disabledSprite = face });
        }
        return swapper;
    }

    static SceneObject Pill(SceneObject parent, string name, string text, Color top, Color bottom, Color ink)
    {
        SceneObject o = Node(parent, name, new Vector2(0.5f, 0f), new Vector2(150f, 46f), new Vector2(0f, 30f));
        // The class name is needed: this method has the same name and hides the imported one, so a
        // plain call would look for it here.
        Image(o, UIBuild.Pill(top, bottom, Ink, 23f), Color.White);
        // The text sits 8 to the right of centre, which leaves room at the left end for the advert
        // badge's play mark.
        Label(o, "Text", text, 22f, ink, new Vector2(140f, 40f), new Vector2(8f, 0f));
        return o;
    }
}
