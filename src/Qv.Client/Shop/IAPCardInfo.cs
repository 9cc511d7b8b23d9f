using System.Globalization;
using System.Numerics;
using Qv.Client.Localization;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Shop;

/// <summary>The picture part of a product tile: what a product, offer slot or reward gives.</summary>
public abstract class IAPCardInfo : Component
{
    protected string _iapName = "";
    protected UIRichText? _infoLabel;
    protected Vector2 _popupScale = Vector2.One;

    /// <summary>Fills the card from a product.</summary>
    public abstract void Setup(InAppProductInfo product);

    /// <summary>The confirmation popup's form: rescaled, shop-only parts hidden, then filled.</summary>
    public virtual void SetupForPopup(InAppProductInfo product)
    {
        Object.Transform.LocalScale = _popupScale;
        Setup(product);
    }

    /// <summary>The card's name line; empty before a set-up.</summary>
    public string GetInfoLabel() => _iapName;

    public string InfoText => _infoLabel?.Text ?? "";

    /// <summary>The amount's colour: white on the shop's dark tiles; a light window asks for dark ink.</summary>
    public Color InfoColor
    {
        get => _infoLabel?.Color ?? Color.White;
        set
        {
            if (_infoLabel != null)
                _infoLabel.Color = value;
        }
    }

    public void EnableIAPCardInfo(bool enabled) => Object.SetActive(enabled);

    protected void BuildLabel(float y = -45f, float size = 34f) =>
        _infoLabel ??= RichLabel(Object, "Info", size, Color.White, new Vector2(220f, 46f), new Vector2(0f, y));

    /// <summary>A centred label that draws inline currency icons.</summary>
    public static UIRichText RichLabel(SceneObject parent, string name, float size, Color color, Vector2 box, Vector2 offset)
    {
        SceneObject o = Node(parent, name, new Vector2(0.5f, 0.5f), box, offset);
        UIRichText text = o.AddComponent<UIRichText>();
        text.FontSize = size;
        text.Color = color;
        text.Alignment = Qv.Engine.Rendering.Text.TextAlignment.Center;
        text.VerticalAlignment = VerticalAlignment.Middle;
        text.Font = LocalizationManager.Instance?.GetCurrentFontFamily();
        text.SpriteAtlas = Content.ResourceManagerMono.Instance?.GetCurrencySpriteAtlas();
        return text;
    }

    /// <summary>Picks the card kind for a product by its main reward and builds it under <paramref name="parent"/>.</summary>
    public static IAPCardInfo Create(SceneObject parent, InAppProductInfo product, ShopAssetsScriptable? assets = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(product);
        SceneObject o = Fill(parent, "Card");
        // The product's icon entry names the card content; without one the main reward decides.
        IAPCardInfo card = (assets?.GetIAPPrefab(product)?.Kind) switch
        {
            "carparts" => o.AddComponent<CarPartsIAPCardInfo>(),
            "thumb" => o.AddComponent<ThumbIAPCardInfo>(),
            "emblem" => o.AddComponent<EmblemIAPCardInfo>(),
            "currency" => o.AddComponent<CurrencyIAPCardInfo>(),
            _ => ByReward(o, product),
        };
        card.Setup(product);
        return card;
    }

    /// <summary>
    /// The tile background of a product: by its main reward type, or, for cars, helmets, arenas and car parts,
    /// by the rarity of the first car-parts entry's car. Null keeps the template's background.
    /// </summary>
    public static Sprite? BackgroundFor(ShopAssetsScriptable assets, SharedGameConfig? config, InAppProductInfo product)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(product);
        RewardData? rewards = product.Rewards?.MaybeRef;
        LogicRewardType type = rewards?.GetRewardType() ?? LogicRewardType.Coins;
        if (type is not (LogicRewardType.Car or LogicRewardType.Helmet or LogicRewardType.Arena or LogicRewardType.CarParts))
            return assets.GetIAPButtonBackground(type);
        if (rewards?.CarParts is { Count: > 0 } parts && parts[0].CarId is { } carId)
        {
            // A car the configuration does not know still gets the rarity table's default.
            return config != null && config.CarData.TryGetValue(carId, out LogicCarInfo? car)
                ? assets.GetIAPButtonBackground(car.Rarity)
                : assets._defaultRarityBackground;
        }
        return null;
    }

    static IAPCardInfo ByReward(SceneObject o, InAppProductInfo product) =>
        (product.Rewards?.MaybeRef?.GetRewardType() ?? LogicRewardType.Coins) switch
        {
            LogicRewardType.CarParts => o.AddComponent<CarPartsIAPCardInfo>(),
            LogicRewardType.Helmet or LogicRewardType.Arena => o.AddComponent<ThumbIAPCardInfo>(),
            LogicRewardType.EmblemBackgroundColor or LogicRewardType.EmblemPattern or LogicRewardType.EmblemPatternColor
                or LogicRewardType.EmblemIllustration or LogicRewardType.EmblemFrame => o.AddComponent<EmblemIAPCardInfo>(),
            _ => o.AddComponent<CurrencyIAPCardInfo>(),
        };
}

/// <summary>A banner across a currency card with a marketing line.</summary>
public sealed class IAPCardRibbon : Component
{
    UIText? _text;

    public string Text => _text?.Text ?? "";

    public void EnableRibbon(bool enabled) => Object.SetActive(enabled);

    public void SetRibbonText(string localisationKey)
    {
        _text ??= Label(Object, "Text", "", 22f, Ink, new Vector2(200f, 30f));
        _text.Text = UI.UIBuild.Text(localisationKey);
    }
}

/// <summary>An amount of one currency, with an optional marketing ribbon.</summary>
public sealed class CurrencyIAPCardInfo : IAPCardInfo
{
    IAPCardRibbon? _ribbon;
    UIImage? _icon;

    public IAPCardRibbon? Ribbon => _ribbon;

    public override void Setup(InAppProductInfo product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (product.Rewards?.MaybeRef is { } reward)
            Setup(reward, product.Name ?? "", product.MarketingKey ?? "");
    }

    public override void SetupForPopup(InAppProductInfo product)
    {
        // The ribbon belongs to the shop tile only.
        _ribbon?.EnableRibbon(false);
        base.SetupForPopup(product);
    }

    public void Setup(RewardData rewards, string nameKey, string marketingKey)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        EnsureParts();
        if (string.IsNullOrEmpty(marketingKey))
            _ribbon!.EnableRibbon(false);
        else
            _ribbon!.SetRibbonText(marketingKey);
        _iapName = string.IsNullOrEmpty(nameKey) ? "" : Text(nameKey);
        _infoLabel!.Text = AmountText(rewards);
        LogicRewardType type = rewards.GetRewardType();
        _icon!.Sprite = Content.ResourceManagerMono.Instance?.GetRewardIapSprite(type) ?? (type == LogicRewardType.Gems
            ? Sprite.Rectangle(1f, 1f, Color.Parse("#4FC3F7"), 16f) with { GradientEnd = Color.Parse("#0277BD"), OutlineWidth = 3f, Outline = Color.White }
            : Sprite.Circle(0.5f, Gold) with { OutlineWidth = 3f, Outline = Color.Parse("#FF8F00") });
    }

    void EnsureParts()
    {
        if (_infoLabel != null)
            return;
        SceneObject icon = Node(Object, "Icon", new Vector2(0.5f, 0.5f), new Vector2(96f, 96f), new Vector2(0f, 20f));
        _icon = Image(icon, null, Color.White);
        BuildLabel();
        SceneObject ribbon = Node(Object, "Ribbon", new Vector2(0.5f, 1f), new Vector2(210f, 34f), new Vector2(0f, -20f));
        Image(ribbon, Panel(Color.Parse("#FF7043"), 10f, Color.White, 2f), Color.White);
        _ribbon = ribbon.AddComponent<IAPCardRibbon>();
    }

    /// <summary>The amount of the bundle's main currency followed by that currency's inline sprite; empty for other kinds.</summary>
    public static string AmountText(RewardData rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        (int amount, InAppCurrencyType? sprite) = rewards.GetRewardType() switch
        {
            LogicRewardType.Gems => (rewards.Gems, (InAppCurrencyType?)InAppCurrencyType.Gems),
            LogicRewardType.Coins => (rewards.Coins, InAppCurrencyType.Coins),
            LogicRewardType.Wrenches => (rewards.Wrenches, InAppCurrencyType.Wrenches),
            LogicRewardType.BasicTickets => (rewards.BasicTickets, InAppCurrencyType.Tickets),
            LogicRewardType.RiftTickets => (rewards.RiftTickets, InAppCurrencyType.RiftTickets),
            LogicRewardType.Bolts => (rewards.Bolts, InAppCurrencyType.Bolts),
            LogicRewardType.RiftBolts => (rewards.RiftBolts, InAppCurrencyType.RiftBolts),
            LogicRewardType.Tokens => (rewards.Tokens, InAppCurrencyType.Tokens),
            LogicRewardType.BattlePassExperience => (rewards.BattlePassExperience, InAppCurrencyType.Tokens),
            _ => (-1, (InAppCurrencyType?)null),
        };
        return amount < 0 ? "" : string.Format(CultureInfo.InvariantCulture, "{0}{1}", amount, LocalizationManager.GetCurrencySpriteText(sprite!.Value));
    }
}

/// <summary>A helmet or an arena: its name and its thumbnail.</summary>
public sealed class ThumbIAPCardInfo : IAPCardInfo
{
    UIImage? _thumb;

    /// <summary>The picture shown; null before a set-up.</summary>
    public Sprite? Thumb => _thumb?.Sprite;

    public override void Setup(InAppProductInfo product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (product.Rewards?.MaybeRef is { } reward && UserStateManagerConfig() is { } config)
            Setup(config, reward);
    }

    static SharedGameConfig? UserStateManagerConfig() => App.UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.GameConfig : null;

    public void Setup(SharedGameConfig config, RewardData rewards)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(rewards);
        string? nameKey = null;
        Sprite? picture = null;
        Content.ResourceManagerMono? registry = Content.ResourceManagerMono.Instance;
        if (rewards.Helmets is { Count: > 0 } helmets)
        {
            nameKey = config.HelmetData.TryGetValue(helmets[0], out LogicHelmetInfo? helmet) ? helmet.Name : null;
            picture = registry?.GetHelmetContentInfo(LegacyId.GetFor(helmets[0]))?.Thumb;
        }
        else if (rewards.Arenas is { Count: > 0 } arenas)
        {
            nameKey = config.ArenaData.TryGetValue(arenas[0], out LogicArenaInfo? arena) ? arena.Name : null;
            picture = registry?.GetArenaContentInfo(LegacyId.GetFor(arenas[0]))?.Thumb;
        }
        else
            return; // nothing to show: the card stays as it was
        if (_infoLabel == null)
        {
            SceneObject thumb = Node(Object, "Thumb", new Vector2(0.5f, 0.5f), new Vector2(110f, 110f), new Vector2(0f, 20f));
            _thumb = Image(thumb, Sprite.Circle(0.5f, Color.Parse("#90A4AE")) with { OutlineWidth = 4f, Outline = Color.White }, Color.White);
            BuildLabel(size: 26f);
        }
        // The item's own picture, fitted into the thumbnail's square; without one the plain disc stays.
        if (picture != null && _thumb != null)
        {
            _thumb.Sprite = picture;
            float fit = 110f / MathF.Max(MathF.Max(picture.Size.X, picture.Size.Y), 1f);
            _thumb.Object.GetComponent<RectLayout>()!.SizeDelta = picture.Size * fit;
        }
        if (nameKey != null)
        {
            _iapName = Text(nameKey);
            _infoLabel!.Text = _iapName;
        }
    }
}

/// <summary>An emblem part: its kind's name and the emblem it draws.</summary>
public sealed class EmblemIAPCardInfo : IAPCardInfo
{
    /// <summary>The emblem drawn: background colour, pattern, pattern colour, illustration, frame; -1 is none.</summary>
    public (int Background, int Pattern, int PatternColor, int Illustration, int Frame) Emblem { get; private set; }

    public override void Setup(InAppProductInfo product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (product.Rewards?.MaybeRef is { } reward)
            Setup(reward);
    }

    public void Setup(RewardData rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        if (_infoLabel == null)
        {
            SceneObject badge = Node(Object, "Emblem", new Vector2(0.5f, 0.5f), new Vector2(110f, 110f), new Vector2(0f, 20f));
            Image(badge, Sprite.Circle(0.5f, Color.Parse("#7E57C2")) with { OutlineWidth = 5f, Outline = Gold }, Color.White);
            BuildLabel(size: 26f);
        }
        string key = TypeKey(rewards.GetRewardType());
        _iapName = key.Length == 0 ? "" : Text(key);
        _infoLabel!.Text = _iapName;
        Emblem = EmblemOf(rewards);
    }

    public static string TypeKey(LogicRewardType type) => type switch
    {
        LogicRewardType.EmblemBackgroundColor => "badge_background",
        LogicRewardType.EmblemPattern => "badge_pattern",
        LogicRewardType.EmblemPatternColor => "badge_patterncolor",
        LogicRewardType.EmblemIllustration => "badge_icon",
        LogicRewardType.EmblemFrame => "badge_frame",
        _ => "",
    };

    /// <summary>The five layers; a pattern colour alone is drawn on pattern 1 so it shows.</summary>
    public static (int Background, int Pattern, int PatternColor, int Illustration, int Frame) EmblemOf(RewardData r)
    {
        ArgumentNullException.ThrowIfNull(r);
        static int Or(int v) => v > 0 ? v : -1;
        int pattern = r.EmblemPattern > 0 ? r.EmblemPattern : r.EmblemPatternColor > 0 ? 1 : -1;
        return (Or(r.EmblemBackgroundColor), pattern, Or(r.EmblemPatternColor), Or(r.EmblemIllustration), Or(r.EmblemFrame));
    }
}

/// <summary>What a car-parts card previews for N new parts of a car.</summary>
public readonly record struct CarPartsPreview(int Level, int Parts, int NewParts, int Cost, bool Unlocks, int ResultLevel, int BadgeIndex)
{
    /// <summary>
    /// Parts P of the car at level L plus N new: the cost K of the next level (1 without one), whether a
    /// locked car unlocks, and the level reached paying the costs of L + 1, L + 2... in turn, each once.
    /// The badge index is the result level − 1, kept inside the badge images there are.
    /// </summary>
    public static CarPartsPreview Compute(SharedGameConfig config, LogicCar car, int newParts, int badgeCount)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(car);
        int level = car.Level, parts = car.NumParts;
        int cost = car.TryGetLevelInfo(config, level + 1, out LogicUpgradeLevelInfo? next) && next.PartCost > 0 ? next.PartCost : 1;
        bool unlocks = level == 0 && parts + newParts >= cost;
        int result = level;
        long left = (long)parts + newParts;
        for (int l = level + 1; car.TryGetLevelInfo(config, l, out LogicUpgradeLevelInfo? info) && info.PartCost <= left; l++)
        {
            left -= info.PartCost;
            result = l;
        }
        int badge = badgeCount < 1 ? -1 : Math.Clamp(result - 1, 0, badgeCount - 1);
        return new CarPartsPreview(level, parts, newParts, cost, unlocks, result, badge);
    }
}

/// <summary>
/// An endless cross-fade between two groups in real time: the blend rises to 1 over the fade time,
/// holds, falls back to 0, holds, and repeats.
/// </summary>
public struct CrossFade
{
    public readonly float FadeTime;
    public readonly float SwapTime;
    float _hold;
    bool _rising;

    public CrossFade(float fadeTime, float swapTime)
    {
        FadeTime = Math.Max(0.0001f, fadeTime);
        SwapTime = swapTime;
        Blend = 0f;
        _hold = 0f;
        _rising = true;
    }

    /// <summary>Group one's opacity; group two shows 1 − this.</summary>
    public float Blend { get; private set; }

    public float Advance(float unscaledDelta)
    {
        while (unscaledDelta > 0f)
        {
            if (_hold > 0f)
            {
                float used = Math.Min(_hold, unscaledDelta);
                _hold -= used;
                unscaledDelta -= used;
                continue;
            }
            float step = unscaledDelta / FadeTime;
            float target = _rising ? 1f : 0f;
            float room = Math.Abs(target - Blend);
            if (step < room)
            {
                Blend += _rising ? step : -step;
                break;
            }
            unscaledDelta -= room * FadeTime;
            Blend = target;
            _rising = !_rising;
            _hold = SwapTime;
        }
        return Blend;
    }
}

/// <summary>Car parts: the parts bar, a level-up or unlock preview cross-faded endlessly.</summary>
public sealed class CarPartsIAPCardInfo : IAPCardInfo
{
    public const int LevelBadgeCount = 9;
    public bool _animate = true;
    public float _fadeTime = 0.5f;
    public float _swapTime = 1f;
    public Vector2 _thumbPopupScale = new(1.5f, 1.5f);

    CrossFade _fade;
    bool _running;
    UIText? _newPartsText;
    UIText? _partsText;
    UIText? _resultText;
    UIImage? _thumb;
    UIImage? _fillBase;
    UIImage? _fillNew;
    UIImage? _lock;

    public CarPartsPreview Preview { get; private set; }
    public bool Animating => _running;
    public float Blend => _fade.Blend;

    public override void Setup(InAppProductInfo product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (product.Rewards?.MaybeRef?.CarParts is not { Count: > 0 } parts)
        {
            Log.Error("Tried to initialize CarPartsIAPCarInfo with product that has no car parts!");
            return;
        }
        if (App.UserStateManager.TryGetPlayer(out PlayerModel? player))
            Setup(player, parts[0]);
    }

    public override void SetupForPopup(InAppProductInfo product)
    {
        Object.Transform.LocalScale = _thumbPopupScale;
        Setup(product);
    }

    public void Setup(PlayerModel player, LogicCarPartsInfo parts)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (parts.CarId == null || !player.GameConfig.CarData.TryGetValue(parts.CarId, out LogicCarInfo? info))
            return;
        EnsureParts();
        LogicCar car = player.Inventory.GetCar(player.GameConfig, parts.CarId);
        CarPartsPreview p = CarPartsPreview.Compute(player.GameConfig, car, parts.NumParts, LevelBadgeCount);
        Preview = p;
        _newPartsText!.Text = string.Format(CultureInfo.InvariantCulture, "+{0}", p.NewParts);
        _partsText!.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", p.Parts, p.Cost);
        _fillBase!.FillAmount = Math.Clamp(p.Parts / (float)p.Cost, 0f, 1f);
        _fillNew!.FillAmount = Math.Clamp((p.Parts + p.NewParts) / (float)p.Cost, 0f, 1f);
        _resultText!.Text = p.Unlocks ? Text("unlock") : p.ResultLevel > p.Level ? "Lv." + p.ResultLevel : "";
        bool grey = p.Unlocks || p.Level == 0;
        _thumb!.Color = grey ? new Color(0.3f, 0.3f, 0.3f, 1f) : Color.White;
        _lock!.Object.SetActive(p.Level == 0);
        // A new animation replaces the old one.
        _fade = new CrossFade(_fadeTime, _swapTime);
        _running = _animate && (p.Unlocks || p.ResultLevel > p.Level);
        _iapName = string.Format(CultureInfo.InvariantCulture, "{0} \n <color=#FADD6D>+{1} {2}</color>", Text(info.Name ?? ""), p.NewParts, Text("parts"));
        _infoLabel!.Text = Text(info.Name ?? "");
        ApplyBlend();
    }

    void EnsureParts()
    {
        if (_infoLabel != null)
            return;
        SceneObject thumb = Node(Object, "CarThumb", new Vector2(0.5f, 0.5f), new Vector2(150f, 80f), new Vector2(0f, 40f));
        _thumb = Image(thumb, Sprite.Rectangle(1f, 1f, Color.Parse("#E53935"), 18f) with { GradientEnd = Color.Parse("#8E0000"), OutlineWidth = 3f, Outline = Color.White }, Color.White);
        SceneObject lockIcon = Node(thumb, "Lock", new Vector2(0.5f, 0.5f), new Vector2(40f, 40f));
        _lock = Image(lockIcon, Sprite.Rectangle(1f, 1f, Color.Parse("#B0BEC5"), 8f) with { OutlineWidth = 2f, Outline = Ink }, Color.White);
        SceneObject bar = Node(Object, "PartsBar", new Vector2(0.5f, 0.5f), new Vector2(180f, 24f), new Vector2(0f, -16f));
        Image(bar, Panel(Ink, 10f, Color.White, 2f), Color.White);
        _fillNew = Image(Fill(bar, "FillNew"), Sprite.Rectangle(1f, 1f, Color.Parse("#9CCC65"), 10f), Color.White);
        _fillBase = Image(Fill(bar, "FillBase"), Sprite.Rectangle(1f, 1f, Color.Parse("#29B6F6"), 10f), Color.White);
        _partsText = Label(bar, "Parts", "", 20f, Color.White, new Vector2(170f, 24f));
        _newPartsText = Label(Object, "NewParts", "", 28f, Color.Parse("#9CCC65"), new Vector2(120f, 36f), new Vector2(0f, -48f));
        _resultText = Label(Object, "Result", "", 28f, Gold, new Vector2(160f, 36f), new Vector2(0f, -48f));
        BuildLabel(y: 92f, size: 24f);
    }

    protected override void Update()
    {
        if (!_running)
            return;
        _fade.Advance(Clock.UnscaledDeltaTime);
        ApplyBlend();
    }

    void ApplyBlend()
    {
        if (_newPartsText == null)
            return;
        float a = _running ? _fade.Blend : 0f;
        _newPartsText.Color = _newPartsText.Color.WithAlpha(_running ? a : 1f);
        _resultText!.Color = _resultText.Color.WithAlpha(_running ? 1f - a : 1f);
        if (_running && Preview.Unlocks)
        {
            // The car brightens as the unlock view fades in.
            float g = 0.3f + 0.7f * (1f - a);
            _thumb!.Color = new Color(g, g, g, 1f);
        }
    }
}
