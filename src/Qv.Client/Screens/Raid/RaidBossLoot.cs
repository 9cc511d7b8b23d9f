/*
 * Runs the loot chest of the boss hunt lobby and fills the two popups that describe its reward.
 * The panel's Refresh picks its look from two facts in the player model, hunt completed and reward
 * collected. OpenLootBox reads the reward, tests and executes the claim, reports it, and then
 * starts a routine that shakes the chest, bursts it, passes the loot to the reward manager and
 * ends in Refresh, which by then finds the reward collected and hides the panel. The popups only
 * read the current event's reward and fill themselves whenever they are enabled.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Raid;

/// <summary>
/// The boss hunt's loot chest in the lobby: locked until every phase is beaten, then openable; opening
/// claims the loot through the collect action, shakes and bursts the chest and hands the loot to the
/// reward screens; once collected the panel hides.
/// </summary>
public sealed class RaidBossLootPanel : Component
{
    /// <summary>
    /// Distance the chest moves in one frame of the shake, in the local units of its transform.
    /// </summary>
    public const float ShakeStep = 0.33f;
    public const float ShakeSeconds = 0.75f;
    /// <summary>
    /// Wait between handing over the loot and the Refresh that hides the panel.
    /// </summary>
    public const float RefreshAfterSeconds = 2f;

    public List<SceneObject> _explosionParticles = [];
    public List<SceneObject> _lockParticles = [];
    public SceneObject? _highlightParticles;
    public UIImage? _chestImage;
    public UIImage? _lockImage;
    public UIText? _text;

    /// <summary>
    /// Handle of the endless shake, kept so that the opening routine can stop it; null while
    /// nothing shakes.
    /// </summary>
    Routine? _shake;
    /// <summary>
    /// The steps add up to zero, so the chest swings around its place without drifting: after each
    /// step its offset is 0.33, 0, -0.33 and 0 again.
    /// </summary>
    static readonly float[] s_shakePattern = [ShakeStep, -ShakeStep, -ShakeStep, ShakeStep];

    public string Text => _text?.Text ?? "";

    /// <summary>The last unlock text sent with the loot's analytics.</summary>
    public string LastUnlockText { get; private set; } = "";

    /// <summary>
    /// True from the first step of the opening routine until just before its closing Refresh, so it
    /// covers the shake, the burst and the wait after them.
    /// </summary>
    public bool Opening { get; private set; }

    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    /// <summary>
    /// Paints one of three states: hunt not won, won but not collected, collected. Without a player
    /// the panel stays as it is.
    /// </summary>
    public void Refresh()
    {
        if (Player is not { } player)
            return;
        // Only the text is set here; the lock is visible and the sparks are off because Build
        // leaves them that way.
        if (!player.Events.BossHuntEventCompleted)
        {
            SetText(_text, UIBuild.Text("defeat_all_phases_to_open"));
            return;
        }
        if (!player.Events.HasCollectedBossHuntReward)
        {
            // Won and waiting to be opened: the sparks come on and the lock goes, while the chest
            // stays visible.
            foreach (SceneObject particle in _lockParticles)
                particle.SetActive(true);
            SetText(_text, UIBuild.Text("you_win_open_your_reward"));
            _lockImage?.Object.SetActive(false);
            return;
        }
        _lockImage?.Object.SetActive(false);
        _chestImage?.Object.SetActive(false);
        _text?.Object.SetActive(false);
        // Switches off the panel's own object, so this comes last, after its parts. Nothing in
        // this class switches it on again.
        Object.SetActive(false);
    }

    public void StartHighlightParticles() => _highlightParticles?.SetActive(true);

    /// <summary>"car_12", "helmet_5" or "car_12&amp;helmet_5" for the loot's first car and helmet; empty without either.</summary>
    public static string UnlockText(RewardData reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        string text = reward.Cars is { Count: > 0 } cars ? "car_" + LegacyId.GetFor(cars[0]).ToString(CultureInfo.InvariantCulture) : "";
        // The separator is added only when a car came first, so a loot with just helmet 5 gives
        // "helmet_5" without a leading "&". Further cars or helmets in the lists are left out.
        if (reward.Helmets is { Count: > 0 } helmets)
        {
            if (text.Length > 0)
                text += "&";
            text += "helmet_" + LegacyId.GetFor(helmets[0]).ToString(CultureInfo.InvariantCulture);
        }
        return text;
    }

    /// <summary>
    /// Claims the loot and starts the show. Without a player or a current event it does nothing;
    /// the claim itself is decided by the model, and the animation only follows a claim that passed
    /// the dry run.
    /// </summary>
    public void OpenLootBox()
    {
        if (Player is not { } player || !player.Events.TryGetCurrentBossHuntEvent(player, out LogicBossHuntEventInfo? info))
            return;
        UserStateManager users = UserStateManager.Require();
        // What the chest shows is read before the claim changes the model.
        RewardData reward = info.Reward?.MaybeRef ?? new RewardData();
        // A claim the model refuses (collected already, hunt not won) opens nothing.
        if (!users.DryExecuteAction(new LogicCollectBossHuntRewardAction()))
            return;
        users.ExecuteAction(new LogicCollectBossHuntRewardAction());
        // Built from the reward read before the claim, and kept because the analytics below and
        // the public property both use it.
        LastUnlockText = UnlockText(reward);
        // Sent after the claim, so the ticket count is the one the player has once the loot is in
        // the model, while the coins are those of the loot itself.
        AnalyticsController.GenericAnalyticsEventV2(AnalyticsController.EventIDV2ProgressionBossHunt,
        [
            new("boss_stage", player.Events.BossHuntCurrentStage.ToString(CultureInfo.InvariantCulture)),
            new("event_id", info.EventId?.ToString() ?? ""),
            new("inventory_unlock", LastUnlockText),
            new("currency_source", "coins," + reward.Coins.ToString(CultureInfo.InvariantCulture)),
            new("basic_tickets_left", player.Inventory.NumBasicTickets.ToString(CultureInfo.InvariantCulture)),
        ]);
        // The claim is already executed at this point; the routine only presents it, so its waits
        // do not delay the model.
        StartRoutine(Opening_(reward));
    }

    /// <summary>
    /// Timeline: two frames, then 0.75 seconds of shaking, the burst with the loot handed over, 2
    /// seconds of wait, and Refresh. That is about 2.75 seconds from the start of the shake.
    /// </summary>
    IEnumerator Opening_(RewardData reward)
    {
        Opening = true;
        yield return null;
        yield return null;
        // The glow is turned on by the win popup just before OpenLootBox, so it is visible for the
        // two frames above and goes out when the shake begins.
        _highlightParticles?.SetActive(false);
        _shake = StartRoutine(Shake());
        yield return Wait.Seconds(ShakeSeconds);
        // Shake never ends by itself when there is a chest image, so it has to be stopped here.
        if (_shake != null)
            StopRoutine(_shake);
        _shake = null;
        foreach (SceneObject particle in _explosionParticles)
            particle.SetActive(true);
        // Chest and lock vanish in the same step in which the bursts appear, so the bursts take
        // their place.
        _lockImage?.Object.SetActive(false);
        _chestImage?.Object.SetActive(false);
        // Without a reward manager only the reward screens are skipped; the loot has already been
        // claimed in the model.
        if (RewardManager.Instance is { } rewards)
        {
            rewards.AddLootBox(null, LogicGachaResult.FromRewardData(reward, LogicGachaBoxType.None), null, true, true, Menus.Main);
            rewards.ShowRewards(false);
        }
        yield return Wait.Seconds(RefreshAfterSeconds);
        // Cleared before Refresh, as Refresh may switch off the object this routine runs on.
        Opening = false;
        Refresh();
    }

    /// <summary>
    /// Moves the chest by one pattern step per frame until it is stopped from outside. Its pace
    /// therefore follows the frame rate, while its length is set by the wait in the opening
    /// routine.
    /// </summary>
    IEnumerator Shake()
    {
        if (_chestImage == null)
            yield break;
        Transform chest = _chestImage.Transform;
        for (int i = 0; ; i++)
        {
            // The steps are added to the present position, not set from a stored one. The modulo
            // repeats the pattern: i = 5 uses entry 1, which is -0.33.
            chest.LocalPosition += new Vector2(s_shakePattern[i % s_shakePattern.Length], 0f);
            yield return null;
        }
    }

    public void OnClickChest() => RaidPopups.Open(Popups.RaidBossLootChestInfo, "", "", null);

    /// <summary>The chest box of the lobby.</summary>
    public static RaidBossLootPanel Build(SceneObject parent, Vector2 anchor, Vector2 offset)
    {
        SceneObject root = Node(parent, "RaidBossLootPanel", anchor, new Vector2(260f, 260f), offset, new Vector2(0.5f, 0.5f));
        Image(root, Panel(Color.Parse("#1B2A4A").WithAlpha(0.92f), 26f, Gold.WithAlpha(0.8f), 3f), Color.White);
        RaidBossLootPanel panel = root.AddComponent<RaidBossLootPanel>();
        SceneObject glow = Node(root, "Highlight", new Vector2(0.5f, 0.5f), new Vector2(220f, 220f), new Vector2(0f, 20f));
        Image(glow, Sprite.Ellipse(1f, 1f, Color.Parse("#FFF59D")), Color.White.WithAlpha(0.45f));
        // Off until StartHighlightParticles is called.
        glow.SetActive(false);
        panel._highlightParticles = glow;
        SceneObject chest = Node(root, "Chest", new Vector2(0.5f, 0.5f), new Vector2(150f, 110f), new Vector2(0f, 24f));
        panel._chestImage = Image(chest, Pill(Color.Parse("#C77D2E"), Color.Parse("#7A4312"), Color.Parse("#3E2000"), 16f), Color.White, raycast: true);
        ClickButton(chest, panel.OnClickChest);
        // Band and lock are children of the chest, so they shake with it and disappear when it is
        // hidden.
        SceneObject band = Node(chest, "Band", new Vector2(0.5f, 0.5f), new Vector2(150f, 18f), new Vector2(0f, 14f));
        Image(band, Panel(Gold, 4f, Color.Parse("#8D6E00"), 2f), Color.White);
        SceneObject lockObject = Node(chest, "Lock", new Vector2(0.5f, 0.5f), new Vector2(40f, 46f), new Vector2(0f, -6f));
        panel._lockImage = Image(lockObject, Panel(Color.Parse("#B0BEC5"), 8f, Color.Parse("#37474F"), 3f), Color.White);
        // Three sparks and three bursts, all built hidden: sparks at x = -70, 0 and 70, bursts
        // closer together at -50, 0 and 50. Refresh shows the sparks and the opening routine shows
        // the bursts.
        for (int i = 0; i < 3; i++)
        {
            SceneObject spark = Node(root, "LockSpark" + i.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f), new Vector2(22f, 22f),
                new Vector2(-70f + 70f * i, 90f));
            Image(spark, Sprite.Ellipse(1f, 1f, Gold), Color.White);
            spark.SetActive(false);
            panel._lockParticles.Add(spark);
            SceneObject burst = Node(root, "Burst" + i.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f), new Vector2(90f, 90f),
                new Vector2(-50f + 50f * i, 30f));
            Image(burst, Sprite.Ellipse(1f, 1f, Color.Parse("#FFCC80")), Color.White.WithAlpha(0.8f));
            burst.SetActive(false);
            panel._explosionParticles.Add(burst);
        }
        // Starts empty; Refresh writes the text that fits the state of the hunt.
        panel._text = Label(root, "Text", "", 22f, Color.White, new Vector2(240f, 70f), new Vector2(0f, -84f));
        panel._text.WordWrap = true;
        return panel;
    }
}

/// <summary>The chest's popup: the loot's coins, and its car (or else its helmet) with name and picture.</summary>
public sealed class BossRaidLootChestInfoPopup : Component
{
    public UIText? _lootCoinsText;
    public UIText? _rewardDescription;
    public UIText? _helmetName;
    public UIImage? _helmetThumb;
    public UIText? _carName;
    public UIImage? _carThumb;

    protected override void OnEnable() => Fill();

    /// <summary>
    /// Leaves the fields as they are when there is no player, no current event or no resolved
    /// reward.
    /// </summary>
    public void Fill()
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player) || !player.Events.TryGetCurrentBossHuntEvent(player, out LogicBossHuntEventInfo? info)
            || info.Reward?.MaybeRef is not { } reward)
            return;
        LocalizationManager? texts = LocalizationManager.Instance;
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        SetText(_lootCoinsText, reward.Coins.ToString(CultureInfo.InvariantCulture));
        // Needs both a helmet in the reward and its content entry; if either is missing, the
        // helmet fields are left alone.
        if (reward.Helmets is { Count: > 0 } helmets && registry?.GetContentInfoForItem(ItemType.Helmet, LegacyId.GetFor(helmets[0])) is { } helmet)
        {
            SetText(_rewardDescription, Describe(texts, helmet.LocalizationKey));
            SetText(_helmetName, helmet.LocalizedName ?? "");
            if (_helmetThumb != null)
                _helmetThumb.Sprite = helmet.Thumb;
        }
        // Runs after the helmet on purpose of order: both blocks write the same description, so
        // with both in the loot the car's text is the one that stays, while each keeps its own
        // name and picture.
        if (reward.Cars is { Count: > 0 } cars && registry?.GetCarContentInfo(LegacyId.GetFor(cars[0])) is { } car)
        {
            SetText(_rewardDescription, Describe(texts, car.LocalizationKey));
            SetText(_carName, car.LocalizedName ?? "");
            if (_carThumb != null)
                _carThumb.Sprite = car.Thumb;
        }
    }

    /// <summary>
    /// Puts the item's name into the sentence about the four phases. Without a localization manager
    /// the key itself serves as the format; it has no placeholder, so the item's name is then
    /// dropped and the key comes out unchanged.
    /// </summary>
    static string Describe(LocalizationManager? texts, string? key) =>
        string.Format(CultureInfo.InvariantCulture, texts?.GetString("defeat_all_four_boss_phases") ?? "defeat_all_four_boss_phases",
            texts?.GetString(key) ?? key ?? "");
}

/// <summary>The reward-info popup: the hunt's final car and helmet with their rarity, and how many phases win them.</summary>
public sealed class RaidBossTutorial2Dialog : Component
{
    public UIText? _descriptionText;
    public SceneObject? carSlot;
    public SceneObject? helmetSlot;
    public UIImage? _carImage;
    public UIText? _carText;
    public UIText? _carRarity;
    public UIImage? _carShine;
    public UIImage? _helmetImage;
    public UIText? _helmetText;
    public UIText? _helmetRarity;
    public UIImage? _helmetShine;
    public Sprite? LegendaryShineSprite;

    protected override void OnEnable() => Fill();

    public void Fill()
    {
        // Without an event both slots are hidden and the description is cleared, so nothing from
        // an earlier fill remains visible.
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player) || !player.Events.TryGetCurrentBossHuntEvent(player, out LogicBossHuntEventInfo? info))
        {
            carSlot?.SetActive(false);
            helmetSlot?.SetActive(false);
            SetText(_descriptionText, "");
            return;
        }
        RewardData? reward = info.Reward?.MaybeRef;
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        // Null when the reward, its list or the content entry is missing; FillSlot then hides the
        // slot. Only the first car and the first helmet are shown.
        ContentInfoScriptable? car = reward?.Cars is { Count: > 0 } cars ? registry?.GetCarContentInfo(LegacyId.GetFor(cars[0])) : null;
        ContentInfoScriptable? helmet = reward?.Helmets is { Count: > 0 } helmets ? registry?.GetContentInfoForItem(ItemType.Helmet, LegacyId.GetFor(helmets[0])) : null;
        // The car picture is sized to 1.5 times its thumb, while a scale of 1 tells FillSlot to
        // leave the helmet's layout size alone.
        FillSlot(carSlot, car, _carImage, _carText, _carRarity, _carShine, 1.5f);
        FillSlot(helmetSlot, helmet, _helmetImage, _helmetText, _helmetRarity, _helmetShine, 1f);
        // An event without stage healths still counts as one phase, so the text never asks for
        // zero.
        int phases = Math.Max(1, info.StageHealths?.Count ?? 0);
        SetText(_descriptionText, string.Format(CultureInfo.InvariantCulture, UIBuild.Text("defeat_x_to_win"), phases));
    }

    /// <summary>
    /// Fills one slot, or hides it when there is no item. The widgets are passed in so that car and
    /// helmet share the same steps.
    /// </summary>
    void FillSlot(SceneObject? slot, ContentInfoScriptable? item, UIImage? image, UIText? name, UIText? rarityText, UIImage? shine, float scale)
    {
        if (item == null)
        {
            slot?.SetActive(false);
            return;
        }
        slot?.SetActive(true);
        if (image != null)
        {
            image.Sprite = item.Thumb;
            // With a scale of 1.5, a thumb of 100 by 60 gives a layout of 150 by 90. The size
            // comes from the thumb each time, so repeated fills do not make it grow.
            if (scale != 1f && item.Thumb is { } thumb && image.GetComponent<RectLayout>() is { } layout)
                layout.SizeDelta = thumb.Size * scale;
        }
        SetText(name, item.LocalizedName ?? "");
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        // Without a registry the item counts as common. The lower-case enum name is the text key
        // below, so Legendary looks up "legendary".
        LogicRarity rarity = registry?.GetLogicRarityFromContentInfo(item) ?? LogicRarity.Common;
        SetText(rarityText, UIBuild.Text(rarity.ToString().ToLowerInvariant()));
        // Other rarities keep the shine sprite that is already set.
        if (rarity == LogicRarity.Legendary && shine != null && LegendaryShineSprite != null)
            shine.Sprite = LegendaryShineSprite;
    }
}
