/*
 * Answers which picture, colour, text key or sound belongs to a reward type, rarity, box or car
 * level. Load finds the data file, Read and ReadPictures turn its JSON into the list tables, and
 * the last file read is kept in s_loaded for later calls. Lookups come in two layers: the plain
 * ones give null, white or an empty text when no row matches, while methods such as
 * GetCardIllustration, GetSound and GetRarityLabelColor try the table first and then a built-in
 * drawing or value. Pictures drawn on demand are cached per instance, so callers share them.
 */
using System.Numerics;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Shared.Config;

namespace Qv.Client.Shop;

/// <summary>
/// The gacha scene's art, colours and sound names by reward type and rarity, with fixed fallbacks.
/// There is no painted art: every picture is drawn from shapes once and shared.
/// </summary>
public sealed class GachaArtAssetsScriptable
{
    /// <summary>
    /// Has empty tables, so its lookups give the built-in values; Load never returns this instance
    /// but builds its own. Static fields are set in the order they are written, so Hexagon is still
    /// null while this constructor runs: a field initializer that drew a bolt here would get no
    /// corners.
    /// </summary>
    public static readonly GachaArtAssetsScriptable Default = new();

    /// <summary>
    /// Read does not touch these tints, text colours and podium fills: they stay the same with or
    /// without a data file.
    /// </summary>
    public Color CarThumbTint = Color.Parse("#1B2333").WithAlpha(0.85f);
    public Color PodiumTintTop = Color.Parse("#10151F").WithAlpha(0.6f);
    public Color PodiumTintBottom = Color.Parse("#10151F").WithAlpha(0.6f);
    public Color DefaultTextColor = Color.White;
    public Color HighlightTextColor = Color.Parse("#FFD54F");
    public Sprite DefaultPodiumFill = Sprite.Rectangle(1f, 1f, Color.Parse("#4FC3F7"), 10f) with { GradientEnd = Color.Parse("#0288D1") };
    public Sprite UpgradePodiumFill = Sprite.Rectangle(1f, 1f, Color.Parse("#AEEA00"), 10f) with { GradientEnd = Color.Parse("#43A047") };

    /// <summary>
    /// Keyed by type and rarity because the rarity's colour is passed to the drawing; summaries are
    /// drawn in white and need only the type.
    /// </summary>
    readonly Dictionary<(LogicRewardType, LogicRarity), Sprite> _cards = new();
    readonly Dictionary<LogicRewardType, Sprite> _summaries = new();
    readonly Dictionary<LogicRarity, Sprite> _backgrounds = new();

    /// <summary>
    /// The colour behind the drawn cards, panels, rarity labels and spinlights when the data file
    /// has no row. Common, and any value not named here, gets the grey.
    /// </summary>
    public static Color RarityColor(LogicRarity rarity) => rarity switch
    {
        LogicRarity.Rare => Color.Parse("#42A5F5"),
        LogicRarity.Epic => Color.Parse("#AB47BC"),
        LogicRarity.Legendary => Color.Parse("#FFA726"),
        LogicRarity.Mythical => Color.Parse("#EF5350"),
        _ => Color.Parse("#B0BEC5"),
    };

    /// <summary>
    /// The tables from here on start empty and are filled by Read in file order. Order matters:
    /// most lookups stop at the first matching row, so a later duplicate is not seen.
    /// </summary>
    public List<RewardTypeLocalizationKey> _rewardLocalizationKeys = [];
    public List<RewardTypeColor> _rewardCardCurrencyTitleColors = [];
    public List<RarityColorEntry> _summaryRarityLabelColor = [];
    public List<RarityColorEntry> _summarySpinlightColors = [];
    public List<RewardTypeSound> _rewardCardSounds = [];
    public List<IntSprite> _levelBadges = [];
    public Sprite? _defaultGachaBoxGraphic;
    public List<RarityIllustration> _podiumTop = [];
    public List<RarityIllustration> _podiumBottom = [];
    public List<RarityIllustration> _podiumBottomWithGaugeBar = [];
    public List<RarityIllustration> _rarityFrames = [];
    public List<RewardCardIllustration> _rewardCardCurrencyIllustrations = [];
    public List<RarityIllustration> _rewardCardRarityBoxGraphic = [];
    public List<RewardTypeIllustration> _summaryCurrencyIllustrations = [];
    public List<RewardTypeIllustration> _summaryCurrencyBackgrounds = [];
    public List<RarityIllustration> _summaryContentBackgrounds = [];
    public List<RarityIllustration> _summaryContentPodium = [];
    public List<RarityIllustration> _summaryCarLevelBackgrounds = [];

    /// <summary>
    /// Looked up without its extension, which Load adds; the error for a malformed file names it
    /// too.
    /// </summary>
    public const string AssetKey = "Assets/Shop/GachaArtAssets";

    /// <summary>The text key of a currency's title; empty without an entry.</summary>
    public string GetCurrencyLocalizationKey(LogicRewardType rewardType) =>
        _rewardLocalizationKeys.FirstOrDefault(e => e.RewardType == rewardType)?.LocalizationKey ?? "";

    /// <summary>The title colour of a currency's card; white without an entry.</summary>
    public Color GetCurrenctyTitleColor(LogicRewardType rewardType) =>
        _rewardCardCurrencyTitleColors.FirstOrDefault(e => e.RewardType == rewardType)?.Color ?? Color.White;

    /// <summary>
    /// White can mean a missing row or a white one. GetRarityLabelColor checks for the row first,
    /// so that only a missing one falls back to RarityColor.
    /// </summary>
    public Color GetContentRarityLabelColor(LogicRarity rarity) =>
        _summaryRarityLabelColor.FirstOrDefault(e => e.Rarity == rarity)?.Color ?? Color.White;

    public Color GetContentSpinlight(LogicRarity rarity) =>
        _summarySpinlightColors.FirstOrDefault(e => e.Rarity == rarity)?.Color ?? Color.White;

    /// <summary>
    /// The reveal sound: of the entries of the type, the first whose rarity sound (or else default sound)
    /// is not empty; empty, meaning no sound, without one.
    /// </summary>
    public string GetSoundNameForReward(LogicRewardType rewardType, LogicRarity rarity)
    {
        foreach (RewardTypeSound entry in _rewardCardSounds)
        {
            if (entry.rewardType != rewardType)
                continue;
            // The default is used only when the rarity has no row. A rarity row with empty text
            // makes the candidate empty, which skips this whole entry, default included, and moves
            // on to the next entry of the type.
            string candidate = entry.raritySounds.FirstOrDefault(r => r.rarity == rarity)?.text ?? entry.defaultSound;
            if (!string.IsNullOrEmpty(candidate))
                return candidate;
        }
        return "";
    }

    /// <summary>
    /// A currency card's picture: an entry's rarity picture is kept and a later entry of the type may replace it;
    /// an entry without one for the rarity gives its default picture at once.
    /// </summary>
    public Sprite? GetCurrencyIllustrationForRewardCard(LogicRewardType rewardType, LogicRarity rarity)
    {
        Sprite? kept = null;
        foreach (RewardCardIllustration entry in _rewardCardCurrencyIllustrations)
        {
            if (entry.RewardType != rewardType)
                continue;
            // A row for the rarity whose picture is null counts the same as no row here.
            Sprite? byRarity = ByRarity(entry.RarityIllustrations, rarity);
            // This return drops anything kept so far. With two entries for a type, the first with
            // a Rare picture and the second without, Rare gets the second's default picture, even
            // if that is null.
            if (byRarity is null)
                return entry.DefaultIllustration;
            kept = byRarity;
        }
        return kept;
    }

    /// <summary>
    /// Null without a matching row, as with the other one-line picture lookups below; they have no
    /// drawing to fall back on, so the caller must handle null.
    /// </summary>
    public Sprite? GetContentRarityBoxGraphicForRewardCard(LogicRarity rarity) => ByRarity(_rewardCardRarityBoxGraphic, rarity);

    public Sprite? GetCurrencySummaryCardIllustration(LogicRewardType rewardType) => ByType(_summaryCurrencyIllustrations, rewardType);

    public Sprite? GetCurrencySummaryCardBackground(LogicRewardType rewardType) => ByType(_summaryCurrencyBackgrounds, rewardType);

    public Sprite? GetContentSummaryCardBackground(LogicRarity rarity) => ByRarity(_summaryContentBackgrounds, rarity);

    public Sprite? GetContentPodium(LogicRarity rarity) => ByRarity(_summaryContentPodium, rarity);

    public Sprite? GetPodiumTop(LogicRarity rarity) => ByRarity(_podiumTop, rarity);

    public Sprite? GetPodiumBottom(LogicRarity rarity) => ByRarity(_podiumBottom, rarity);

    public Sprite? GetPodiumBottomWithGaugebar(LogicRarity rarity) => ByRarity(_podiumBottomWithGaugeBar, rarity);

    public Sprite? GetLevelBackground(LogicRarity rarity) => ByRarity(_summaryCarLevelBackgrounds, rarity);

    public Sprite? GetRarityFrame(LogicRarity rarity) => ByRarity(_rarityFrames, rarity);

    /// <summary>
    /// Takes the first row of the rarity even when its picture is null, so a later row with a
    /// picture does not fill the gap.
    /// </summary>
    static Sprite? ByRarity(List<RarityIllustration> list, LogicRarity rarity) =>
        list.FirstOrDefault(e => e.Rarity == rarity)?.Illustration;

    static Sprite? ByType(List<RewardTypeIllustration> list, LogicRewardType rewardType) =>
        list.FirstOrDefault(e => e.RewardType == rewardType)?.Illustration;

    /// <summary>The box picture of the player's configuration and the content registry.</summary>
    public Sprite? GetGachaBoxGraphic(LogicGachaBoxId gachaBoxId) =>
        GetGachaBoxGraphic(gachaBoxId, PlayerConfig(), Qv.Client.Content.ResourceManagerMono.Instance);

    // A picture only: without a player the default box stands in.
    static SharedGameConfig? PlayerConfig() =>
        Qv.Client.App.UserStateManager.TryGetPlayer(out Qv.Shared.Model.PlayerModel? player) ? player.GameConfig : null;

    /// <summary>The default box for an id without a configuration row; else the row's box sprite, as a container for container boxes.</summary>
    public Sprite? GetGachaBoxGraphic(LogicGachaBoxId gachaBoxId, SharedGameConfig? config, Qv.Client.Content.ResourceManagerMono? resources)
    {
        // The default box covers only a missing configuration or row, and is itself null unless
        // the data file drew one. Once a row is found, the result comes from the registry alone,
        // and is null without a registry.
        if (config is null || !config.GachaBoxes.TryGetValue(gachaBoxId, out LogicGachaBoxInfo? row))
            return _defaultGachaBoxGraphic;
        string name = row.BoxSprite ?? "";
        return row.BoxType == LogicGachaBoxType.Container ? resources?.GetGachaContainerSprite(name) : resources?.GetGachaBoxSprite(name);
    }

    public Sprite? GetGachaBoxScreenGraphic(LogicGachaBoxId gachaBoxId) =>
        GetGachaBoxScreenGraphic(gachaBoxId, PlayerConfig(), Qv.Client.Content.ResourceManagerMono.Instance);

    /// <summary>The row's screen sprite; none without a row or for an empty or unknown name.</summary>
    public static Sprite? GetGachaBoxScreenGraphic(LogicGachaBoxId gachaBoxId, SharedGameConfig? config, Qv.Client.Content.ResourceManagerMono? resources)
    {
        // Unlike the box picture there is no default here, which is why this overload can be
        // static.
        if (config is null || !config.GachaBoxes.TryGetValue(gachaBoxId, out LogicGachaBoxInfo? row))
            return null;
        return resources?.GetGachaBoxScreenSprite(row.ScreenSprite ?? "");
    }

    /// <summary>The badge of a car level; the last badge, with an error, for a level without one.</summary>
    public Sprite? GetLevelBadge(int level)
    {
        foreach (IntSprite badge in _levelBadges)
        {
            // A matching row ends the search even if its picture is null; the error and the last
            // badge are for levels with no row.
            if (badge.Key == level)
                return badge.Sprite;
        }
        Qv.Engine.Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "couldn't find level badge for level {0}", level));
        // The last row in file order, not the highest level: with rows 1, 3, 2, level 9 gets the
        // badge of 2.
        return _levelBadges.Count > 0 ? _levelBadges[^1].Sprite : null;
    }

    /// <summary>The shipped art assets: the tables of the data file over the drawn defaults; the defaults alone when it is missing or malformed.</summary>
    public static GachaArtAssetsScriptable Load(Qv.Engine.Assets.AssetStore? assets)
    {
        // Without an asset store the path is null too, and the caller gets a fresh set of defaults
        // that is not remembered.
        string? path = assets?.FindFile(AssetKey, Qv.Engine.Assets.AssetStore.TemplateExtension);
        if (path is null)
            return new GachaArtAssetsScriptable();
        // The file is read-only at run time: each gacha scene after the first reuses what was read.
        if (s_loaded is { } hit && hit.Path == path)
            return hit.Art;
        // The outcome is remembered even when the file was malformed, so the same path is not
        // parsed, nor its error logged, again until another path has replaced it. Two threads that
        // both miss may each read the file; each returns its own art and the later write stays.
        GachaArtAssetsScriptable art = Read(path);
        s_loaded = new Loaded(path, art);
        return art;
    }

    // One reference, replaced whole: games reading other content folders on other threads never pair one file's path with another's art.
    sealed record Loaded(string Path, GachaArtAssetsScriptable Art);

    /// <summary>
    /// Holds one file only: switching between two paths reads again at each switch. Volatile makes
    /// a thread that sees the new reference also see the tables filled before it was stored.
    /// </summary>
    static volatile Loaded? s_loaded;

    /// <summary>
    /// Fills a new instance, so nobody sees half-read tables. Rows with an unknown type or rarity
    /// are skipped one by one, while a value of the wrong kind throws and gives up the whole file.
    /// </summary>
    static GachaArtAssetsScriptable Read(string path)
    {
        var art = new GachaArtAssetsScriptable();
        try
        {
            // Valid JSON whose root is not an object, such as an array, gives the defaults without
            // an error in the log.
            if (System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path)) is not System.Text.Json.Nodes.JsonObject root)
                return art;
            foreach (var e in Items(root, "rewardLocalizationKeys"))
                if (Type(e, "rewardType") is { } type)
                    art._rewardLocalizationKeys.Add(new RewardTypeLocalizationKey(type, (string?)e["key"] ?? ""));
            foreach (var e in Items(root, "rewardCardCurrencyTitleColors"))
                if (Type(e, "rewardType") is { } type)
                    art._rewardCardCurrencyTitleColors.Add(new RewardTypeColor(type, Color.Parse((string?)e["color"] ?? "#FFFFFF")));
            foreach (var e in Items(root, "summaryRarityLabelColor"))
                if (Rarity(e["rarity"]) is { } rarity)
                    art._summaryRarityLabelColor.Add(new RarityColorEntry(rarity, Color.Parse((string?)e["color"] ?? "#FFFFFF")));
            foreach (var e in Items(root, "summarySpinlightColors"))
                if (Rarity(e["rarity"]) is { } rarity)
                    art._summarySpinlightColors.Add(new RarityColorEntry(rarity, Color.Parse((string?)e["color"] ?? "#FFFFFF")));
            foreach (var e in Items(root, "rewardCardSounds"))
            {
                // Without a known type no lookup could find the row, so it is left out and the
                // rest of the table is still read.
                if (Type(e, "rewardType") is not { } type)
                    continue;
                var bySound = new List<RarityStringTuple>();
                // A null element is skipped, but a bare text or number here has no properties to
                // index and throws, unlike in Items, which passes over whatever is not an object.
                foreach (var r in e["raritySounds"] as System.Text.Json.Nodes.JsonArray ?? [])
                    if (r is not null && Rarity(r["rarity"]) is { } rarity)
                        bySound.Add(new RarityStringTuple(rarity, (string?)r["sound"] ?? ""));
                // Added even when both the default and the list are empty: such a row makes
                // GetSound answer with silence instead of the built-in sound.
                art._rewardCardSounds.Add(new RewardTypeSound(type, (string?)e["defaultSound"] ?? "", bySound));
            }
            art.ReadPictures(root);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException)
        {
            Qv.Engine.Log.Error("#GachaArtAssetsScriptable - " + AssetKey + " is malformed; the drawn defaults are used: " + e.Message);
            // A new instance, not the partly filled one, so a mistake late in the file also
            // discards the tables read before it. The filter takes parsing and conversion errors
            // only; a failure to read the file goes on to the caller.
            return new GachaArtAssetsScriptable();
        }
        return art;
    }

    // The picture tables: each picture is a named shape drawing with an optional colour, { "shape": "coin", "color": "#FFD54F" }.
    void ReadPictures(System.Text.Json.Nodes.JsonObject root)
    {
        // Shares one sprite between rows with the same recipe during this read. The key is the
        // text as written, so the same colour in different letter case is drawn twice.
        var drawn = new Dictionary<(string, string), Sprite?>();
        Sprite? Picture(System.Text.Json.Nodes.JsonNode? node)
        {
            if (node is not System.Text.Json.Nodes.JsonObject recipe)
                return null;
            string shape = (string?)recipe["shape"] ?? "";
            string colour = (string?)recipe["color"] ?? "";
            // Null results for unknown shapes are stored too. A missing colour means white; coin
            // and gem are drawn in fixed colours whatever the recipe says.
            if (!drawn.TryGetValue((shape, colour), out Sprite? sprite))
                drawn[(shape, colour)] = sprite = DrawRecipe(shape, colour.Length > 0 ? Color.Parse(colour) : Color.White);
            return sprite;
        }
        void ByRarity(string name, List<RarityIllustration> list)
        {
            // The row is added even when its picture is missing or of an unknown shape, so a
            // lookup then finds it and returns null.
            foreach (var e in Items(root, name))
                if (Rarity(e["rarity"]) is { } rarity)
                    list.Add(new RarityIllustration(rarity, Picture(e["picture"])));
        }
        void ByType(string name, List<RewardTypeIllustration> list)
        {
            foreach (var e in Items(root, name))
                if (Type(e, "rewardType") is { } type)
                    list.Add(new RewardTypeIllustration(type, Picture(e["picture"])));
        }
        _defaultGachaBoxGraphic = Picture(root["defaultGachaBoxGraphic"]);
        ByRarity("podiumTop", _podiumTop);
        ByRarity("podiumBottom", _podiumBottom);
        ByRarity("podiumBottomWithGaugeBar", _podiumBottomWithGaugeBar);
        ByRarity("rarityFrames", _rarityFrames);
        ByRarity("rewardCardRarityBoxGraphic", _rewardCardRarityBoxGraphic);
        ByRarity("summaryContentBackgrounds", _summaryContentBackgrounds);
        ByRarity("summaryContentPodium", _summaryContentPodium);
        ByRarity("summaryCarLevelBackgrounds", _summaryCarLevelBackgrounds);
        ByType("summaryCurrencyIllustrations", _summaryCurrencyIllustrations);
        ByType("summaryCurrencyBackgrounds", _summaryCurrencyBackgrounds);
        // A badge without a level value is skipped, but a level that is not a whole number, such
        // as the text "3", throws and puts the whole file back to the defaults.
        foreach (var e in Items(root, "levelBadges"))
            if (e["level"] is System.Text.Json.Nodes.JsonValue level)
                _levelBadges.Add(new IntSprite(level.GetValue<int>(), Picture(e["picture"])));
        foreach (var e in Items(root, "rewardCardCurrencyIllustrations"))
        {
            if (Type(e, "rewardType") is not { } type)
                continue;
            var byRarity = new List<RarityIllustration>();
            foreach (var r in (e["rarityIllustrations"] as System.Text.Json.Nodes.JsonArray ?? []).OfType<System.Text.Json.Nodes.JsonObject>())
                if (Rarity(r["rarity"]) is { } rarity)
                    byRarity.Add(new RarityIllustration(rarity, Picture(r["picture"])));
            // The default is kept beside the rarity pictures because
            // GetCurrencyIllustrationForRewardCard uses it for rarities missing from byRarity.
            _rewardCardCurrencyIllustrations.Add(new RewardCardIllustration(type, Picture(e["defaultIllustration"]), byRarity));
        }
    }

    /// <summary>A named shape drawing; an unknown name draws nothing.</summary>
    static Sprite? DrawRecipe(string shape, Color colour) => shape switch
    {
        "coin" => Draw(LogicRewardType.Coins, colour),
        "gem" => Draw(LogicRewardType.Gems, colour),
        "bolt" => Draw(LogicRewardType.Bolts, colour),
        "helmet" => Draw(LogicRewardType.Helmet, colour),
        "arena" => Draw(LogicRewardType.Arena, colour),
        "car" => Draw(LogicRewardType.Car, colour),
        "star" => UIShapes.Star(0.5f, colour),
        "ticket" => Draw(LogicRewardType.BasicTickets, colour),
        "panel" => Panel(colour),
        _ => null,
    };

    /// <summary>
    /// Keeps the full colour for the outline only; the fill runs from 45% to 80% of the way towards
    /// Ink, which leaves the middle darker than the edge.
    /// </summary>
    static Sprite Panel(Color colour) =>
        Sprite.Rectangle(1f, 1f, Color.Lerp(colour, UIBuild.Ink, 0.45f), 18f)
            with { GradientEnd = Color.Lerp(colour, UIBuild.Ink, 0.8f), OutlineWidth = 4f, Outline = colour };

    /// <summary>
    /// A missing table, or one that is not an array, reads as empty, and elements that are not
    /// objects are dropped, so callers can index each result by name.
    /// </summary>
    static IEnumerable<System.Text.Json.Nodes.JsonObject> Items(System.Text.Json.Nodes.JsonObject root, string name) =>
        (root[name] as System.Text.Json.Nodes.JsonArray ?? []).OfType<System.Text.Json.Nodes.JsonObject>();

    /// <summary>
    /// Null for a missing or unknown name, which callers take as a row to skip. Names must match
    /// the enum in letter case; a value that is not text throws and is caught in Read.
    /// </summary>
    static LogicRewardType? Type(System.Text.Json.Nodes.JsonObject e, string name) =>
        Enum.TryParse((string?)e[name], out LogicRewardType type) ? type : null;

    static LogicRarity? Rarity(System.Text.Json.Nodes.JsonNode? node) =>
        Enum.TryParse((string?)node, out LogicRarity rarity) ? rarity : null;

    /// <summary>
    /// An empty key in the table falls back just like a missing row, so this never returns an empty
    /// text. GetSound differs: there an empty row wins.
    /// </summary>
    public string GetLocalizationKey(LogicRewardType type) =>
        GetCurrencyLocalizationKey(type) is { Length: > 0 } key ? key : DrawnLocalizationKey(type);

    static string DrawnLocalizationKey(LogicRewardType type) => type switch
    {
        LogicRewardType.Coins => "coins",
        LogicRewardType.Gems => "gems",
        LogicRewardType.Bolts => "gacha_bolts",
        LogicRewardType.RiftBolts => "gacha_rift_bolts",
        LogicRewardType.Wrenches => "gacha_wrenches",
        LogicRewardType.MissionKeys => "gacha_mission_keys",
        LogicRewardType.BasicTickets or LogicRewardType.RiftTickets => "gacha_tickets",
        LogicRewardType.Tokens => "gacha_tokens",
        LogicRewardType.BattlePassExperience => "gacha_pass_xp",
        _ => "gacha_reward",
    };

    /// <summary>
    /// Asks whether a row exists instead of testing the colour, since the plain lookup's white
    /// could also be a real entry.
    /// </summary>
    public Color GetCurrencyTitleColor(LogicRewardType type) =>
        _rewardCardCurrencyTitleColors.Any(e => e.RewardType == type) ? GetCurrenctyTitleColor(type) : DrawnTitleColor(type);

    static Color DrawnTitleColor(LogicRewardType type) => type switch
    {
        LogicRewardType.Coins => Color.Parse("#FFD54F"),
        LogicRewardType.Gems => Color.Parse("#80DEEA"),
        LogicRewardType.Bolts or LogicRewardType.RiftBolts => Color.Parse("#CE93D8"),
        LogicRewardType.Wrenches => Color.Parse("#B0BEC5"),
        _ => Color.Parse("#A5D6A7"),
    };

    public Color GetRarityLabelColor(LogicRarity rarity) =>
        _summaryRarityLabelColor.Any(e => e.Rarity == rarity) ? GetContentRarityLabelColor(rarity) : RarityColor(rarity);

    /// <summary>
    /// Only the fallback is made see-through, at 0.55; a colour from the table is used with the
    /// alpha it was given.
    /// </summary>
    public Color GetSpinlightColor(LogicRarity rarity) =>
        _summarySpinlightColors.Any(e => e.Rarity == rarity) ? GetContentSpinlight(rarity) : RarityColor(rarity).WithAlpha(0.55f);

    /// <summary>
    /// One row for the type turns off the built-in sounds for all its rarities. If its rows hold
    /// nothing for this rarity, the result is empty, meaning no sound.
    /// </summary>
    public string GetSound(LogicRewardType type, LogicRarity rarity) =>
        _rewardCardSounds.Any(e => e.rewardType == type) ? GetSoundNameForReward(type, rarity) : DrawnSound(type, rarity);

    /// <summary>
    /// The rarity test relies on the enum's order, with Epic and whatever is above it taken as
    /// high. A Rare car gives "New Item" and an Epic one the blast; coins sound the same at each
    /// rarity, and the remaining types choose between the last two names.
    /// </summary>
    static string DrawnSound(LogicRewardType type, LogicRarity rarity) =>
        type == LogicRewardType.Car ? (rarity >= LogicRarity.Epic ? "Legendary loot blast v1" : "New Item")
        : type == LogicRewardType.Coins ? "Moneybang_ver2_bip" : rarity >= LogicRarity.Epic ? "Item unlocked" : "win1";

    /// <summary>
    /// Never null: the table's picture comes first, and a null from it, whether from a missing row
    /// or a row without art, leads to the drawing. The table is asked on each call, so only drawn
    /// pictures enter _cards.
    /// </summary>
    public Sprite GetCardIllustration(LogicRewardType type, LogicRarity rarity)
    {
        if (GetCurrencyIllustrationForRewardCard(type, rarity) is { } authored)
            return authored;
        if (!_cards.TryGetValue((type, rarity), out Sprite? sprite))
            _cards[(type, rarity)] = sprite = Draw(type, RarityColor(rarity));
        return sprite;
    }

    /// <summary>
    /// Works like GetCardIllustration, but rarity plays no part, so one white-accented drawing per
    /// type is enough.
    /// </summary>
    public Sprite GetSummaryIllustration(LogicRewardType type)
    {
        if (GetCurrencySummaryCardIllustration(type) is { } authored)
            return authored;
        if (!_summaries.TryGetValue(type, out Sprite? sprite))
            _summaries[type] = sprite = Draw(type, Color.White);
        return sprite;
    }

    /// <summary>
    /// Types without a background of their own share the Common one, which may itself come from the
    /// table or be drawn, so the result is never null.
    /// </summary>
    public Sprite GetSummaryBackground(LogicRewardType type) =>
        GetCurrencySummaryCardBackground(type) ?? GetContentSummaryBackground(LogicRarity.Common);

    public Sprite GetContentSummaryBackground(LogicRarity rarity)
    {
        if (GetContentSummaryCardBackground(rarity) is { } authored)
            return authored;
        // Drawn at the first request for the rarity and then reused, so later calls return the
        // same sprite.
        if (!_backgrounds.TryGetValue(rarity, out Sprite? sprite))
            _backgrounds[rarity] = sprite = Panel(RarityColor(rarity));
        return sprite;
    }

    // One icon per reward kind (polygons carry no outline: it would scale with the shape): a coin, a gem, a bolt, a helmet, an arena, a car, a badge.
    static Sprite Draw(LogicRewardType type, Color accent) => type switch
    {
        LogicRewardType.Coins => Sprite.Circle(0.5f, Color.Parse("#FFE082")) with { GradientEnd = Color.Parse("#F9A825"), GradientDirection = GradientDirection.Radial, OutlineWidth = 6f, Outline = Color.Parse("#8D6E00") },
        LogicRewardType.Gems => Sprite.Polygon([new(0f, -1f), new(1f, 0.25f), new(0.55f, 0.85f), new(-0.55f, 0.85f), new(-1f, 0.25f)], Color.Parse("#80DEEA")) with { GradientEnd = Color.Parse("#00838F") },
        LogicRewardType.Helmet => Sprite.Ellipse(1f, 0.85f, accent) with { GradientEnd = Color.Lerp(accent, UIBuild.Ink, 0.6f), OutlineWidth = 6f, Outline = UIBuild.Ink },
        LogicRewardType.Arena => Sprite.Rectangle(1f, 0.62f, Color.Parse("#81C784"), 20f) with { GradientEnd = Color.Parse("#2E7D32"), OutlineWidth = 6f, Outline = accent },
        LogicRewardType.Car or LogicRewardType.CarParts => Sprite.Capsule(1f, 0.42f, accent) with { GradientEnd = Color.Lerp(accent, UIBuild.Ink, 0.55f), OutlineWidth = 5f, Outline = UIBuild.Ink },
        >= LogicRewardType.EmblemBackgroundColor and <= LogicRewardType.EmblemFrame => UIShapes.Star(0.5f, accent),
        LogicRewardType.Bolts or LogicRewardType.RiftBolts or LogicRewardType.Wrenches => Sprite.Polygon(Hexagon, Color.Parse("#CFD8DC")) with { GradientEnd = Color.Parse("#78909C") },
        _ => Sprite.Rectangle(1f, 0.7f, Color.Parse("#A5D6A7"), 14f) with { GradientEnd = Color.Parse("#388E3C"), OutlineWidth = 5f, Outline = UIBuild.Ink },
    };

    /// <summary>
    /// Corners at 0, 60, 120 degrees and so on around a circle of radius 1, starting at (1, 0) and
    /// then (0.5, 0.87). Built once, because bolts, rift bolts and wrenches all use it.
    /// </summary>
    static readonly Vector2[] Hexagon = Enumerable.Range(0, 6).Select(i => new Vector2(MathF.Cos(i * MathF.PI / 3f), MathF.Sin(i * MathF.PI / 3f))).ToArray();
}
