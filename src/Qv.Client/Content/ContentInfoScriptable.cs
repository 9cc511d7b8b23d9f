using System.Text.Json.Serialization;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Content;

// Fields marked JsonInclude are filled by the content reader from the authored record.
#pragma warning disable CS0649

/// <summary>
/// The authored record of one car, helmet or arena: its content id, text keys, theme, availability
/// and display rarity. Two records are equal when they are of the same kind with the same id.
/// </summary>
public abstract class ContentInfoScriptable : IEquatable<ContentInfoScriptable>
{
    ItemType _itemType;

    [JsonInclude, JsonPropertyName("id")]
    internal int _id;

    [JsonInclude, JsonPropertyName("nameKey")]
    internal string _nameKey = "";

    [JsonInclude, JsonPropertyName("localizationKey")]
    internal string _localizationKey = "";

    [JsonInclude, JsonPropertyName("localizationDescKey")]
    internal string _localizationDescKey = "";

    [JsonInclude, JsonPropertyName("theme")]
    internal LevelTheme _theme;

    [JsonInclude, JsonPropertyName("subThemeLocalizationKey")]
    internal string _subThemeLocalizationKey = "";

    [JsonInclude, JsonPropertyName("gameAvailibility")]
    internal UnlockedBy _gameAvailibility;

    [JsonInclude, JsonPropertyName("rarity")]
    internal Rarity _rarity;

    [JsonInclude, JsonPropertyName("thumb")]
    internal Sprite? _thumb;

    /// <summary>The themeName of the theme template the item belongs to; empty when it belongs to none.</summary>
    [JsonInclude, JsonPropertyName("exclusiveToTheme")]
    internal string _exclusiveToTheme = "";

    [JsonInclude, JsonPropertyName("unlockLevel")]
    internal int _unlockLevel;

    readonly List<ContentInfoScriptable> _requiredItems = new();

    protected ContentInfoScriptable(ItemType itemType) => _itemType = itemType;

    public ItemType ItemType
    {
        get => _itemType;
        set => _itemType = value;
    }

    /// <summary>The integer content id, the number in "car{0}", "helmet{0}" and "arena{0}".</summary>
    public int ID
    {
        get => _id;
        set => _id = value;
    }

    public string NameKey
    {
        get => _nameKey;
        set => _nameKey = value;
    }

    public string LocalizationDescKey
    {
        get => _localizationDescKey;
        set => _localizationDescKey = value;
    }

    public LevelTheme Theme
    {
        get => _theme;
        set => _theme = value;
    }

    public string SubThemeLocalizationKey
    {
        get => _subThemeLocalizationKey;
        set => _subThemeLocalizationKey = value;
    }

    public UnlockedBy GameAvailibility
    {
        get => _gameAvailibility;
        set => _gameAvailibility = value;
    }

    public virtual Rarity Rarity => _rarity;

    /// <summary>The item's picture in lists and rewards (the blue side for cars and helmets).</summary>
    public Sprite? Thumb
    {
        get => DrawnThumb(_thumb);
        set => _thumb = value;
    }

    /// <summary>The picture shown for the authored thumbnail; kinds whose pictures are drawn from their templates replace it.</summary>
    protected virtual Sprite? DrawnThumb(Sprite? authored) => authored;

    /// <summary>The thumbnail as authored in the record.</summary>
    protected Sprite? AuthoredThumb => _thumb;

    /// <summary>
    /// True unless the item belongs to a theme template; then only while that theme is the active one
    /// (never while no theme is active).
    /// </summary>
    public bool IsAllowedInCurrentThemeTemplate()
    {
        if (_exclusiveToTheme.Length == 0)
            return true;
        ThemeManager? themes = GameManager.Instance?.ThemeManager;
        if (themes?.Theme is not { } active)
            return false;
        return active.themeName == _exclusiveToTheme;
    }

    /// <summary>The item's template (the blue side for cars); loaded from its resource path on first use.</summary>
    [JsonIgnore]
    public ObjectTemplate? Prefab
    {
        get => _prefab;
        set => _prefab = value;
    }

    protected ObjectTemplate? _prefab;

    /// <summary>The player level needed before the item can be unlocked.</summary>
    public int UnlockLevel => _unlockLevel;

    /// <summary>The text key of the item's name.</summary>
    public virtual string LocalizationKey => _localizationKey;

    /// <summary>The item's name in the current language; null when no localization manager exists.</summary>
    public string? LocalizedName => LocalizationManager.Instance?.GetString(LocalizationKey);

    /// <summary>The item's description in the current language; null when no localization manager exists.</summary>
    public string? LocalizedDescription => LocalizationManager.Instance?.GetString(_localizationDescKey);

    public IReadOnlyList<ContentInfoScriptable> GetRequiredItems() => _requiredItems;

    /// <summary>The player's level is high enough to unlock the item.</summary>
    public bool CanBeUnlocked => PlayerDataManager.PlayerLevel >= _unlockLevel;

    /// <summary>An event item: the registry reports its reward source as an event's.</summary>
    public bool IsZipStreak() =>
        ResourceManagerMono.Instance?.GetLogicRewardSourceFromContentInfo(this) == Qv.Shared.Config.LogicRewardSource.Event;

    /// <summary>The bolts crafting the item costs, by its configuration rarity and source; 0 without the managers.</summary>
    public int GetBoltPrice()
    {
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        if (registry == null)
            return 0;
        Qv.Shared.Config.LogicRarity rarity = registry.GetLogicRarityFromContentInfo(this);
        Qv.Shared.Config.LogicRewardSource source = registry.GetLogicRewardSourceFromContentInfo(this);
        // The price the craft action charges: the player's own configuration, as on the server.
        if (UserStateManager.TryGetPlayer(out Qv.Shared.Model.PlayerModel? player))
            return Qv.Shared.Actions.PlayerCraftContentItem.CraftPrice(player.GameConfig, rarity, source, out _);
        return RemoteSettingsManager.Instance?.GetCraftRarityBoltPrice(rarity, source, _theme) ?? 0;
    }

    /// <summary>The event-bolt price; the same as <see cref="GetBoltPrice"/>, since the source already tells event content apart.</summary>
    public int GetHotBoltPrice() => GetBoltPrice();

    /// <summary>The player owns the item; false while no player model exists.</summary>
    public abstract bool IsOwned { get; }

    /// <summary>
    /// The configuration the current player model runs on, where the item's name, rarity and source
    /// are defined; none before the model arrives.
    /// </summary>
    protected static Qv.Shared.Config.SharedGameConfig? CurrentConfig => UserStateManager.TryGetPlayer(out var player) ? player.GameConfig : null;

    /// <summary>The stored name key, used until a configuration names the item.</summary>
    protected string StoredLocalizationKey => _localizationKey;

    public bool Equals(ContentInfoScriptable? other) =>
        other is not null && other.GetType() == GetType() && other._id == _id;

    public override bool Equals(object? obj) => Equals(obj as ContentInfoScriptable);

    public override int GetHashCode() => _id.GetHashCode();

    public override string ToString() => GetType().Name + " " + _id;
}
