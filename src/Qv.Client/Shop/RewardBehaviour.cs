/*
 * Shows one score reward and lets the player collect it. Setup stores the reward, draws its texts,
 * picture and progress, and lets ShowByType fill in what depends on the type; if the player
 * already has the content, ShowByType may run Setup again with the coins or bolts paid instead.
 * SetStatus comes last and switches backgrounds, check mark and status objects. ClickReward acts
 * on the stored status and reward, so what it presents is the replacement, not the reward first
 * passed in. The progress animation and the tooltip timer are routines that a new Setup stops.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Shop;

/// <summary>The objects shown only while a reward widget is in one status.</summary>
public sealed class RewardStatusObjects
{
    public RewardStatus status;
    /// <summary>
    /// An object may be listed under several statuses; SetStatus hides all the lists before showing
    /// the matching ones.
    /// </summary>
    public List<SceneObject?> objects = [];
}

/// <summary>
/// One reward that a score earns (a trophy road step, a goal on a progress bar): picture, value,
/// rarity, required score, progress and status. Content the player already has is shown as what it
/// pays instead; a click collects a collectable reward through the gacha scene or shows its tooltip.
/// </summary>
public sealed partial class RewardBehaviour : Component
{
    public const string ZaveVodezeCollectEffect = "Level Items/ZSFireballsEffect";
    /// <summary>
    /// Seconds the bar rests at its old value before it starts to grow.
    /// </summary>
    public const float ProgressDelay = 0.25f;
    public const float TooltipSeconds = 3f;

    public UIImage? rewardImage;
    /// <summary>
    /// Multiplies the picture's size in SetRewardImage, so it must be set before Setup to affect
    /// the picture drawn there.
    /// </summary>
    public float rewardScale = 1f;
    public UIImage? checkMark;
    public UIText? rewardValueText;
    public UIText? rewardRarityText;
    public SimpleProgressBar? progressBar;
    /// <summary>
    /// Despite its name, this is read for helmets and arenas, not cars: together with
    /// secondaryRewardBehaviour it keeps an owned item on show and puts its bolts in the second
    /// widget.
    /// </summary>
    public bool showCarDuplicateReward;
    public RewardBehaviour? secondaryRewardBehaviour;
    public SceneObject? tooltip;
    public TooltipBehaviour? tooltipBehaviour;
    public UIText? rewardText;
    public UIText? requiredScoreText;
    /// <summary>
    /// Shown while the status is CollectableLocked.
    /// </summary>
    public SceneObject? _claimPreviousTooltip;
    public List<RewardStatusObjects> statusObjects = [];
    public UIImage? activeBG;
    public UIImage? collectableBG;
    public UIImage? collectedBG;
    /// <summary>Asked before a collectable reward is presented; false leaves the widget as it was, for its owner to refresh.</summary>
    public Func<bool>? collectCheck;

    RewardStatus _rewardStatus;
    /// <summary>
    /// The owner's claim. ClickReward invokes it with null, at once or, for a game mode, when the
    /// popup closes.
    /// </summary>
    Action<object?>? _collectAction;
    /// <summary>
    /// Effect that SetStatus spawns on collection; set by SetJuicyEffects or UseZaveVodezeEffect,
    /// and none is played while it is null.
    /// </summary>
    ObjectTemplate? _juicyEffectPrefab;
    /// <summary>
    /// Set when the collect effect is spawned and not cleared by Setup, so a reused widget does not
    /// play it again.
    /// </summary>
    bool _collectEffectPlayed;
    float _previousProgress;
    float _progress;

    public ScoreLimitedRewardData ScoreLimitedReward { get; private set; }
    public RewardBehaviour? SecondaryRewardBehaviour => secondaryRewardBehaviour;
    /// <summary>
    /// Tells whether the collect effect has played; Status tells which state the widget is in.
    /// </summary>
    public bool IsCollected => _collectEffectPlayed;
    public RewardStatus Status => _rewardStatus;
    public float Progress => _progress;
    public string ValueText => rewardValueText?.Text ?? "";
    public string RarityText => rewardRarityText?.Text ?? "";

    // A road's reward widget also stands in showcases without a session: it then shows the reward as new.
    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    public void Setup(LogicScoreLimitedRewardInfo reward, RewardStatus status, float progress) =>
        Setup(ScoreLimitedRewardData.From(reward), status, progress, null);

    public void Setup(LogicScoreLimitedRewardInfo reward, RewardStatus status, float progress, Action<object?>? collectAction) =>
        Setup(ScoreLimitedRewardData.From(reward), status, progress, collectAction);

    public void Setup(ScoreLimitedRewardData reward, RewardStatus status, float progress) => Setup(reward, status, progress, null);

    /// <summary>
    /// The other overloads end up here. It can run twice for one call, because ShowByType may call
    /// it again with a replacement reward.
    /// </summary>
    public void Setup(ScoreLimitedRewardData reward, RewardStatus status, float progress, Action<object?>? collectAction)
    {
        // Stops a delayed fill still waiting from an earlier setup, which would otherwise animate
        // the bar to an outdated value.
        StopAllRoutines();
        ScoreLimitedReward = reward;
        _collectAction = collectAction;
        _rewardStatus = status;
        _claimPreviousTooltip?.SetActive(status == RewardStatus.CollectableLocked);

        SetProgress(progress);
        UpdateValue("");
        UpdateRequiredScore(reward.RequiredScore);
        RewardData? data = reward.Reward;
        // Coins is only a placeholder type for a missing reward; the tooltip is then left empty
        // and ShowByType is skipped.
        LogicRewardType type = data?.GetRewardType() ?? LogicRewardType.Coins;
        UpdateTooltip(data is null ? "" : Describe(data, type));
        if (tooltipBehaviour != null)
            tooltipBehaviour.tipVariable = reward.RequiredScore.ToString(CultureInfo.InvariantCulture);
        // Hidden first because a reused widget may still show it; ShowByType switches it on again
        // where it is needed.
        secondaryRewardBehaviour?.Object.SetActive(false);

        if (data is not null)
        {
            SetRewardImage(ResourceManagerMono.Instance?.GetRewardSprite(data, type), PictureFactor(type));
            // True means a nested Setup has already drawn the replacement and set the status, so
            // the rest must not run again. The cases for coins and rift bolts return false, so a
            // replacement is not replaced in turn.
            if (ShowByType(reward, data, type, status, collectAction))
                return;
        }
        // Undoes any earlier ChangeRewardSize, which therefore has to be called after Setup.
        if (rewardImage?.Transform.Parent is { } root)
            root.LocalScale = Vector2.One;
        SetStatus(status);
    }

    /// <summary>
    /// Size factor per type, passed to SetRewardImage to even out pictures of different native
    /// size; a helmet is drawn at twice the factor of a car.
    /// </summary>
    public static float PictureFactor(LogicRewardType type) => type switch
    {
        LogicRewardType.Car or LogicRewardType.Arena or LogicRewardType.CarParts => 1f,
        LogicRewardType.Helmet => 2f,
        LogicRewardType.GameMode => 0.5f,
        _ => 0.8f,
    };

    // True when the reward was replaced by what it pays and the setup ran again for that.
    bool ShowByType(ScoreLimitedRewardData reward, RewardData data, LogicRewardType type, RewardStatus status, Action<object?>? collectAction)
    {
        // A collected reward keeps its own picture. The player may own the content because of this
        // very claim, and without this check it would turn into a duplicate payment.
        bool collected = status is RewardStatus.Collected or RewardStatus.CollectedNow;
        PlayerModel? player = Player;
        SharedGameConfig? config = player?.GameConfig;
        switch (type)
        {
            case LogicRewardType.Car:
            {
                UseZaveVodezeEffect();
                LogicCarId car = data.Cars![0];
                LogicCarInfo? row = config is not null && config.CarData.TryGetValue(car, out LogicCarInfo? found) ? found : null;
                // Without a session the room counts as 1, which leads to the branch that shows the
                // car as new.
                int room = player is null || config is null ? 1 : player.Inventory.GetCar(config, car).PartsUntilMax(config);
                // Past this check the row exists, which implies a configuration and a player; the
                // null-forgiving operators below rely on that.
                if (collected || room > 0 || row is null)
                {
                    UpdateValue(UIBuild.Text("new"));
                    ShowRarity(row?.Rarity ?? LogicRarity.Common);
                    return false;
                }
                // A car the player has fully upgraded pays its first level's parts in coins instead.
                int cost = player!.Inventory.GetCar(config!, car).TryGetLevelInfo(config!, 1, out LogicUpgradeLevelInfo? level) ? level.PartCost : 0;
                // Converts the part cost of level 1 at the car's rarity; if that level has no
                // entry the cost is 0.
                Replace(reward, new RewardData { Coins = LogicCarPartsInfo.ConvertCarPartsToCoins(config!, row.Rarity, cost) }, status, collectAction);
                return true;
            }
            case LogicRewardType.Helmet or LogicRewardType.Arena:
            {
                UseZaveVodezeEffect();
                (string name, LogicRarity rarity, LogicRewardSource source, bool owned) = ContentOf(data, type, player, config);
                UpdateValue(UIBuild.Text(name));
                ShowRarity(rarity);
                // Content the player lacks, or has just collected here, is shown as itself with
                // its name and rarity.
                if (!owned || collected)
                    return false;
                // The bolts depend on rarity and on the item's own source, whereas the rift bolts
                // below are looked up under the Event source.
                int bolts = config is null ? 0 : DuplicateBolts(config, rarity, source);
                if (showCarDuplicateReward && secondaryRewardBehaviour != null)
                {
                    // The second widget gets the payment but no collect action, so the owner's
                    // claim stays with this one.
                    secondaryRewardBehaviour.Setup(reward with { Reward = new RewardData { Bolts = bolts } }, status, 0f, null);
                    secondaryRewardBehaviour.Object.SetActive(true);
                    // False lets Setup go on to set this widget's status, since the item itself
                    // stays on show.
                    return false;
                }
                int riftBolts = config is null ? 0 : DuplicateBolts(config, rarity, LogicRewardSource.Event);
                Replace(reward, new RewardData { RiftBolts = riftBolts }, status, collectAction);
                return true;
            }
            case LogicRewardType.CarParts:
            {
                UseZaveVodezeEffect();
                Qv.Shared.Model.LogicCarPartsInfo parts = data.CarParts![0];
                LogicCarInfo? row = config is not null && parts.CarId is { } id && config.CarData.TryGetValue(id, out LogicCarInfo? found) ? found : null;
                // Parts that name no car also get a room of 1, so they are never converted to
                // coins.
                int room = player is null || config is null || parts.CarId is null ? 1 : player.Inventory.GetCar(config, parts.CarId).PartsUntilMax(config);
                if (collected || room > 0 || row is null)
                {
                    // Ten parts show as "10x" with the car's name on the line below; the name is
                    // empty when the car has no row.
                    UpdateValue(string.Format(CultureInfo.InvariantCulture, "{0}x\n{1}", parts.NumParts, UIBuild.Text(row?.Name ?? "")));
                    ShowRarity(row?.Rarity ?? LogicRarity.Common);
                    return false;
                }
                // Here the number of parts in the reward is converted, not the level 1 cost used
                // for a whole car.
                Replace(reward, new RewardData { Coins = LogicCarPartsInfo.ConvertCarPartsToCoins(config!, row.Rarity, parts.NumParts) }, status, collectAction);
                return true;
            }
            case LogicRewardType.RiftTickets:
                UpdateValue(data.RiftTickets.ToString(CultureInfo.InvariantCulture));
                UpdateRarity(UIBuild.Text("rift_tickets"), Color.White);
                return false;
            case LogicRewardType.RiftBolts:
                UpdateValue(data.RiftBolts.ToString(CultureInfo.InvariantCulture));
                UpdateRarity(UIBuild.Text("rift_bolts"), Color.White);
                return false;
            case LogicRewardType.GameMode:
                UpdateValue(Describe(data, type));
                UpdateRarity(UIBuild.Text("gamemode"), Color.White);
                return false;
            default:
                UpdateValue(data.GetValueString(type));
                UpdateRarity(UIBuild.Text(type.ToString().ToLowerInvariant()), Color.White);
                return false;
        }
    }

    /// <summary>
    /// Copies the reward with its required score intact and swaps the content. Progress restarts at
    /// 0, and the nested Setup also stops a delayed fill that the outer call has just started.
    /// </summary>
    void Replace(ScoreLimitedRewardData reward, RewardData paid, RewardStatus status, Action<object?>? collectAction) =>
        Setup(reward with { Reward = paid }, status, 0f, collectAction);

    void ShowRarity(LogicRarity rarity) => UpdateRarity(UIBuild.Text(rarity.ToString().ToLowerInvariant()), HelperMethods.GetRarityColor(rarity));

    /// <summary>
    /// Gives helmets and arenas one shape. Without a configuration row the name falls back to the
    /// id and the rarity to Common; without a player nothing counts as owned.
    /// </summary>
    static (string Name, LogicRarity Rarity, LogicRewardSource Source, bool Owned) ContentOf(RewardData data, LogicRewardType type,
        PlayerModel? player, SharedGameConfig? config)
    {
        if (type == LogicRewardType.Helmet)
        {
            LogicHelmetId helmet = data.Helmets![0];
            LogicHelmetInfo? row = config is not null && config.HelmetData.TryGetValue(helmet, out LogicHelmetInfo? found) ? found : null;
            return (row?.Name ?? helmet.Value ?? "", row?.Rarity ?? LogicRarity.Common, row?.RewardSource ?? default,
                player?.Inventory.IsHelmetUnlocked(helmet) == true);
        }
        LogicArenaId arena = data.Arenas![0];
        LogicArenaInfo? arenaRow = config is not null && config.ArenaData.TryGetValue(arena, out LogicArenaInfo? arenaFound) ? arenaFound : null;
        return (arenaRow?.Name ?? arena.Value ?? "", arenaRow?.Rarity ?? LogicRarity.Common, arenaRow?.RewardSource ?? default,
            player?.Inventory.IsArenaUnlocked(arena) == true);
    }

    /// <summary>
    /// A rarity and source pair with no row pays 0.
    /// </summary>
    static int DuplicateBolts(SharedGameConfig config, LogicRarity rarity, LogicRewardSource source) =>
        config.RaritySourceInfos.TryGetValue(new LogicRaritySource(rarity, source), out LogicRaritySourceInfo? info) ? info.DuplicateBoltReward : 0;

    static string Describe(RewardData data, LogicRewardType type)
    {
        return LocalizationManager.Instance is { } texts ? texts.GetRewardLocalization(data, type) : "";
    }

    /// <summary>
    /// Replaces the collect effect only when this menu is open and the template loads; otherwise an
    /// effect given through SetJuicyEffects stays. It runs before SetStatus, which may spawn the
    /// effect in the same Setup.
    /// </summary>
    void UseZaveVodezeEffect()
    {
        if (AsyncMenuHandler.Instance?.CurrentMenuType == LogicMenuType.ZaveVodeze
            && World.GetSystem<AssetStore>()?.LoadResourceTemplate(ZaveVodezeCollectEffect) is { } effect)
            _juicyEffectPrefab = effect;
    }

    public void SetStatus(RewardStatus status)
    {
        _rewardStatus = status;
        // CollectedNow does not trigger the effect, and a repeated Collected does not play it
        // twice.
        if (status == RewardStatus.Collected && _juicyEffectPrefab is { } effect && !_collectEffectPlayed)
        {
            TemplateLoader.Instantiate(effect, World, Transform.Position, 0f);
            _collectEffectPlayed = true;
        }
        checkMark?.Object.SetActive(status == RewardStatus.Collected);
        // Each background belongs to exactly one status, so CollectableLocked and CollectedNow
        // show none of the three.
        activeBG?.Object.SetActive(status == RewardStatus.Normal);
        collectableBG?.Object.SetActive(status == RewardStatus.Collectable);
        collectedBG?.Object.SetActive(status == RewardStatus.Collected);
        // Hiding everything first and showing in a second pass keeps an object visible when it is
        // listed under both the current status and another one.
        foreach (RewardStatusObjects entry in statusObjects)
        {
            foreach (SceneObject? o in entry.objects)
                o?.SetActive(false);
        }
        foreach (RewardStatusObjects entry in statusObjects)
        {
            if (entry.status != status)
                continue;
            foreach (SceneObject? o in entry.objects)
                o?.SetActive(true);
        }
    }

    public void SetProgress(float progress)
    {
        // NaN counts as no progress.
        float p = float.IsNaN(progress) ? 0f : Math.Clamp(progress, 0f, 1f);
        // Recorded even without a bar, so Progress stays right for widgets that draw none.
        _previousProgress = _progress;
        _progress = p;
        if (progressBar is null)
            return;
        // A hidden widget cannot run the delayed fill; it shows the new value at once.
        if (p > _previousProgress && IsActiveAndEnabled)
        {
            // Only growth is animated: going from 0.3 to 0.7, the bar rests at 0.3 for the delay
            // and then fills to 0.7, while a drop to 0.2 is shown at once.
            progressBar.SetFill(_previousProgress);
            StartRoutine(AnimateProgressLater(_previousProgress, p));
        }
        else
            progressBar.SetFill(p);
    }

    /// <summary>
    /// Counts whole frames until the delay is reached; at 0.1 s per frame it waits three frames, or
    /// 0.3 s.
    /// </summary>
    IEnumerator AnimateProgressLater(float from, float to)
    {
        float waited = 0f;
        while (waited < ProgressDelay)
        {
            yield return null;
            waited += Clock.DeltaTime;
        }
        progressBar?.AnimateFill(from, to);
    }

    /// <summary>The widget's button: collects a collectable reward, otherwise shows its tooltip.</summary>
    public void ClickReward()
    {
        if (_rewardStatus != RewardStatus.Collectable)
        {
            OpenTooltip();
            return;
        }
        // Asked before anything changes, so a refusal leaves status and reward untouched.
        if (collectCheck is { } check && !check())
            return;
        // Set before anything is presented, so a second click finds a status other than
        // Collectable and opens the tooltip instead of claiming again.
        SetStatus(RewardStatus.Collected);
        if (ScoreLimitedReward.Reward is not { } reward)
        {
            _collectAction?.Invoke(null);
            return;
        }
        if (reward.GetRewardType() == LogicRewardType.GameMode)
        {
            // Captured now, so the popup calls this reward's action even if another Setup has
            // replaced the field before it closes.
            Action<object?>? collect = _collectAction;
            QVDialogManager.Require().ShowRewardPopup(reward, null, null, null, popup => popup.SetCloseAction(() => collect?.Invoke(null)));
            return;
        }
        // The box is built before the owner's claim runs, so duplicates are judged against what the player had.
        RewardManager rewards = RewardManager.Require();
        rewards.AddLootBox(null, LogicGachaResult.FromRewardData(reward, LogicGachaBoxType.None), null, true, true, Menus.Main);
        rewards.ShowRewards(false);
        _collectAction?.Invoke(null);
    }

    public void OpenTooltip()
    {
        // An existing but empty text means there is nothing to tell; a hidden widget could not run
        // the routine that closes the tooltip.
        if (tooltip is null || (rewardText != null && rewardText.Text.Length == 0) || !IsActiveAndEnabled)
            return;
        // Clicking again drops the earlier timer, so the tooltip gets its full three seconds from
        // the latest click.
        StopAllRoutines();
        tooltip.SetActive(true);
        StartRoutine(HideTooltipLater());
    }

    IEnumerator HideTooltipLater()
    {
        yield return Wait.Seconds(TooltipSeconds);
        tooltip?.SetActive(false);
    }

    /// <summary>
    /// A tooltip left open when the widget was disabled starts hidden again.
    /// </summary>
    protected override void OnEnable() => tooltip?.SetActive(false);

    /// <summary>
    /// Sets the sprite and sizes it from its native bounds: with rewardScale 0.5, a picture 60
    /// units wide and a factor of 0.8, the width is 0.5 * 60 * 0.8 * 2 = 48. Without a picture the
    /// previous one stays.
    /// </summary>
    public void SetRewardImage(Sprite? picture, float size)
    {
        if (picture is null || rewardImage is null)
            return;
        rewardImage.Sprite = picture;
        Rect bounds = picture.Bounds;
        if (rewardImage.GetComponent<RectLayout>() is { } rect)
            rect.SizeDelta = new Vector2(rewardScale * bounds.Width * size * 2f, rewardScale * bounds.Height * size * 2f);
    }

    public void UpdateValue(string value)
    {
        if (rewardValueText != null)
            rewardValueText.Text = value;
    }

    public void UpdateRarity(string rarity, Color color)
    {
        if (rewardRarityText is null)
            return;
        rewardRarityText.Text = rarity;
        rewardRarityText.Color = color;
    }

    public void UpdateTooltip(string text)
    {
        if (rewardText != null)
            rewardText.Text = text;
    }

    public void UpdateRequiredScore(int score)
    {
        if (requiredScoreText != null)
            requiredScoreText.Text = score.ToString(CultureInfo.InvariantCulture);
    }

    public void SetJuicyEffects(ObjectTemplate? effect) => _juicyEffectPrefab = effect;

    /// <summary>
    /// Multiplies the current scale, so calls add up: 1.2 twice gives 1.44, until the next Setup
    /// resets it to one.
    /// </summary>
    public void ChangeRewardSize(float scalar)
    {
        if (rewardImage?.Transform.Parent is { } root)
            root.LocalScale *= scalar;
    }
}
