using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.ZaveVodeze;

/// <summary>The second first-visit popup: the car and the helmet among the mode's score rewards.</summary>
public sealed class TimeAttackTutorialDialog2 : PopupBase
{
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
    /// <summary>The rewards shown; the remote settings' when not set.</summary>
    public Func<TimeAttackReward?[]>? rewardsSource;

    public ContentInfoScriptable? ShownCar { get; private set; }
    public ContentInfoScriptable? ShownHelmet { get; private set; }

    /// <summary>Whether the rewards name a car or a helmet our content holds; without one the popup has nothing to show.</summary>
    public bool HasPrizes => ShownCar != null || ShownHelmet != null;

    protected override void OnEnable()
    {
        TimeAttackReward?[] rewards = rewardsSource?.Invoke() ?? PlayerDataManager.Instance?.GetTimeAttackRewards() ?? [];
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        ShownCar = null;
        ShownHelmet = null;
        foreach (TimeAttackReward? reward in rewards)
        {
            if (reward is null || registry is null)
                continue;
            if (reward.rewardType == TimeAttackRewardType.Helmet && registry.GetHelmetContentInfo(reward.value) is { } helmet)
            {
                ShownHelmet = helmet;
                Fill(helmet, registry, _helmetImage, _helmetText, _helmetRarity, _helmetShine, 1f);
            }
            else if (reward.rewardType == TimeAttackRewardType.Car && registry.GetCarContentInfo(reward.value) is { } car)
            {
                ShownCar = car;
                Fill(car, registry, _carImage, _carText, _carRarity, _carShine, 1.5f);
            }
        }
        carSlot?.SetActive(ShownCar != null);
        helmetSlot?.SetActive(ShownHelmet != null);
        if (!HasPrizes)
            Log.Warning("#TimeAttackTutorialDialog2 - The score rewards name no car or helmet the content holds");
    }

    void Fill(ContentInfoScriptable item, ResourceManagerMono registry, UIImage? image, UIText? name, UIText? rarityText, UIImage? shine, float scale)
    {
        if (image != null)
        {
            image.Sprite = item.Thumb;
            if (item.Thumb != null && image.GetComponent<RectLayout>() is { } layout)
                layout.SizeDelta = item.Thumb.Size * scale;
        }
        SetText(name, item.LocalizedName ?? "");
        LogicRarity rarity = registry.GetLogicRarityFromContentInfo(item);
        SetText(rarityText, HelperMethods.GetRarityString(rarity, registry.GetLogicRewardSourceFromContentInfo(item)));
        if (shine != null && rarity == LogicRarity.Legendary)
            shine.Sprite = LegendaryShineSprite;
    }

    public void Close()
    {
        Hide();
        ReportDismissed();
    }
}

/// <summary>
/// The first first-visit popup: the first four score tiers and what each pays; the table is drawn for
/// three tiers of hot bolts under a car, and a tier that pays something else says so.
/// </summary>
public sealed class PointsToHotBolts : Component
{
    public readonly UIText?[] _pointsTexts = new UIText?[4];
    public readonly UIText?[] _boltsTexts = new UIText?[3];
    public UIText? _topCarName;
    public UIImage? _topCarImage;
    public Func<TimeAttackReward?[]>? rewardsSource;

    /// <summary>The most room the top car's picture takes in its row.</summary>
    public Vector2 TopCarBox = new(90f, 50f);

    protected override void OnEnable()
    {
        TimeAttackReward?[] rewards = rewardsSource?.Invoke() ?? PlayerDataManager.Instance?.GetTimeAttackRewards() ?? [];
        LocalizationManager? texts = LocalizationManager.Instance;
        // Without a top tier there is no car to show: no picture rather than an empty frame.
        if (_topCarImage != null)
        {
            _topCarImage.Object.SetActive(false);
            _topCarImage.Sprite = null;
        }
        for (int i = 0; i < 4 && i < rewards.Length; i++)
        {
            if (rewards[i] is not { } tier)
                continue;
            string score = tier.requiredScore.ToString(CultureInfo.InvariantCulture);
            SetText(_pointsTexts[i], texts?.GetFormattedString("x_points", score, false) ?? score);
            if (i < 3)
            {
                SetText(_boltsTexts[i], PaysText(tier, texts));
                continue;
            }
            CarContentInfoScriptable? car = tier.rewardType == TimeAttackRewardType.Car ? ResourceManagerMono.Instance?.GetCarContentInfo(tier.value) : null;
            SetText(_topCarName, car?.LocalizedName ?? (tier.rewardType == TimeAttackRewardType.Car ? "" : PaysText(tier, texts)));
            if (_topCarImage != null)
            {
                // A car our content lacks shows no picture rather than an empty frame.
                _topCarImage.Object.SetActive(car?.Thumb != null);
                _topCarImage.Sprite = car?.Thumb;
                // At its own size, unless that is more than the row holds: then it keeps its proportions inside it.
                if (car?.Thumb is { } thumb && _topCarImage.GetComponent<RectLayout>() is { } layout)
                    layout.SizeDelta = thumb.Size * MathF.Min(1f, MathF.Min(TopCarBox.X / thumb.Size.X, TopCarBox.Y / thumb.Size.Y));
            }
        }
    }

    /// <summary>What a tier pays: hot bolts in the table's own words, an item by its name, else the amount and its kind.</summary>
    public static string PaysText(TimeAttackReward tier, LocalizationManager? texts)
    {
        ArgumentNullException.ThrowIfNull(tier);
        string value = tier.value.ToString(CultureInfo.InvariantCulture);
        if (tier.rewardType == TimeAttackRewardType.EventBolts)
            return texts?.GetFormattedString("x_hot_bolts", value, false) ?? value;
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        ContentInfoScriptable? item = tier.rewardType switch
        {
            TimeAttackRewardType.Car => registry?.GetCarContentInfo(tier.value),
            TimeAttackRewardType.Helmet => registry?.GetHelmetContentInfo(tier.value),
            _ => null,
        };
        if (item?.LocalizedName is { Length: > 0 } name)
            return name;
        string kind = tier.GetTranslatedRewardString();
        return kind.Length == 0 ? value : value + " " + kind;
    }
}

/// <summary>
/// Sizes the next-week prize popup's picture by the kind of prize: helmets are small pictures, arenas big ones.
/// However scaled, the picture keeps to the room its window leaves it, between the title ribbon and the text.
/// </summary>
public sealed class NextWeekPopupImageScaler : Component
{
    /// <summary>The most room the picture takes on screen, its scale included.</summary>
    public Vector2 MaxShownSize = new(300f, 150f);

    protected override void Start()
    {
        if (RemoteSettingsManager.Instance is { } remote && remote.GetTimeAttack().NextItemRewardType is { Length: > 0 } type
            && ScaleFor(type) is { } scale)
            Transform.LocalScale = scale;
    }

    // The popup sizes the picture to its sprite whenever it shows, so the room is kept after it: a big
    // sprite scaled up would cover the ribbon.
    protected override void LateUpdate()
    {
        if (GetComponent<RectLayout>() is { } layout)
            layout.SizeDelta = FitSize(layout.SizeDelta, Transform.LocalScale, MaxShownSize);
    }

    /// <summary>
    /// The rectangle's size that, times <paramref name="scale"/>, fits <paramref name="room"/> in its proportions:
    /// <paramref name="size"/> itself when it already does.
    /// </summary>
    public static Vector2 FitSize(Vector2 size, Vector2 scale, Vector2 room)
    {
        Vector2 shown = size * scale;
        if (shown.X <= 0f || shown.Y <= 0f)
            return size;
        float fit = MathF.Min(1f, MathF.Min(room.X / shown.X, room.Y / shown.Y));
        return size * fit;
    }

    /// <summary>The picture's scale for a prize kind in any case; null leaves it as it is.</summary>
    public static Vector2? ScaleFor(string type) => type.ToLowerInvariant() switch
    {
        "helmet" => new Vector2(3f, 3f),
        "arena" => new Vector2(0.66f, 0.66f),
        _ => null,
    };
}

/// <summary>The current zave vodeze event's header, or nothing without an event.</summary>
public sealed class ZaveVodezeEventHeaderLabel : Component
{
    protected override void Start()
    {
        if (GetComponent<UIText>() is not { } text)
            return;
        text.Text = UserStateManager.TryGetPlayer(out PlayerModel? player) && player.Events.TryGetCurrentZaveVodezeEvent(player, out LogicZaveVodezeEventInfo? info)
            ? Text(info.Header ?? "")
            : "";
    }
}

/// <summary>A screen part of the older multiplayer screens; it does nothing itself.</summary>
public sealed class MultiplayerInfoScreen : Component;
