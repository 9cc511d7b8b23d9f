using Qv.Client.Localization;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Shared.Config;

namespace Qv.Client.Content;

/// <summary>
/// Pictures of rewards, currencies, gacha boxes and events, car trait icons and texts, crew emblem
/// layers, arena looks and the small templates matches use. Short authored lists, scanned in order.
/// </summary>
public sealed class RegistryPictures(IContentSource content)
{
    TextSpriteAtlas? _currencyAtlas;

    RegistryAssets RegistryAssets => content.RegistryAssets;
    ContentInfoReferences References => content.References;
    AssetStore? Assets => content.Assets;
    static SharedGameConfig CurrentConfig => ResourceManagerMono.CurrentConfig;
    CarContentInfoScriptable?[] CarContentInfoArray => References.CarContentInfoEntries.ToArray();
    CarContentInfoScriptable? GetCarContentInfo(int id) => content.GetCarContentInfo(id);
    HelmetContentInfoScriptable? GetHelmetContentInfo(int id) => content.GetHelmetContentInfo(id);
    ArenaContentInfoScriptable? GetArenaContentInfo(int id) => content.GetArenaContentInfo(id);

    /// <summary>
    /// The picture of a reward bundle shown as <paramref name="rewardType"/>: the thumbnail of its first
    /// car, helmet, arena or car-parts car, its mode's or first gacha box's picture, else the kind's picture.
    /// </summary>
    public Sprite? GetRewardSprite(RewardData rewardData, LogicRewardType rewardType)
    {
        ArgumentNullException.ThrowIfNull(rewardData);
        switch (rewardType)
        {
            case LogicRewardType.Car: return GetCarContentInfo(LegacyId.GetFor(rewardData.Cars![0]))?.Thumb;
            case LogicRewardType.Helmet: return GetHelmetContentInfo(LegacyId.GetFor(rewardData.Helmets![0]))?.Thumb;
            case LogicRewardType.Arena: return GetArenaContentInfo(LegacyId.GetFor(rewardData.Arenas![0]))?.Thumb;
            case LogicRewardType.CarParts: return GetCarContentInfo(LegacyId.GetFor(rewardData.CarParts![0].CarId))?.Thumb;
            case LogicRewardType.GameMode:
                foreach (GameModeRewardSprite entry in RegistryAssets.rewardGameModes)
                {
                    if (entry.gameMode == rewardData.GameMode)
                        return entry.rewardSprite;
                }
                Log.Error("Couldn't get sprite for game mode reward " + rewardData.GameMode);
                return null;
            case LogicRewardType.GachaBox:
                return GetGachaBoxSprite(CurrentConfig.GachaBoxes[rewardData.GachaBoxIds![0]].BoxSprite ?? "");
            default:
                return GetRewardSprite(rewardType);
        }
    }

    public Sprite? GetRewardSprite(LogicRewardType rewardType) =>
        FindRewardIcon(RegistryAssets.rewardIcons, rewardType, "Couldn't get sprite for reward ");

    /// <summary>The shop picture of a reward.</summary>
    public Sprite? GetRewardIapSprite(LogicRewardType rewardType) =>
        FindRewardIcon(RegistryAssets.rewardIapIcons, rewardType, "Couldn't get iap sprite for reward ");

    public Sprite? GetRewardIapSpriteNoShadow(LogicRewardType rewardType) =>
        FindRewardIcon(RegistryAssets.rewardIapIconsNoShadows, rewardType, "Couldn't get iap sprite for reward ");

    /// <summary>The shop picture of a purchase currency; nothing for money, free and ad prices.</summary>
    public Sprite? GetRewardIapSprite(InAppCurrencyType currencyType) =>
        RewardTypeOf(currencyType) is { } rewardType ? GetRewardIapSprite(rewardType) : null;

    public Sprite? GetRewardSprite(CurrencySpriteIndex currencySpriteIndex) =>
        RewardTypeOf(currencySpriteIndex) is { } rewardType ? GetRewardSprite(rewardType) : null;

    public Sprite? GetRewardIapSprite(CurrencySpriteIndex currencySpriteIndex) =>
        RewardTypeOf(currencySpriteIndex) is { } rewardType ? GetRewardIapSprite(rewardType) : null;

    /// <summary>
    /// The one atlas of the inline currency icons rich texts show as "&lt;sprite=N&gt;", icon N being
    /// <see cref="CurrencySpriteIndex"/> N; drawn once from the shop pictures.
    /// </summary>
    public TextSpriteAtlas GetCurrencySpriteAtlas()
    {
        if (_currencyAtlas is not null)
            return _currencyAtlas;
        var icons = new Sprite?[(int)CurrencySpriteIndex.Tokens + 1];
        for (int i = 0; i < icons.Length; i++)
        {
            var index = (CurrencySpriteIndex)i;
            icons[i] = index == CurrencySpriteIndex.MissionKey ? GetRewardIapSprite(LogicRewardType.MissionKeys) : GetRewardIapSprite(index);
        }
        return _currencyAtlas = TextSpriteAtlas.Row(IconRowPictures.Row(icons, 96, "currency icons"), icons.Length);
    }

    public Sprite? GetGachaBoxSprite(string iconId) =>
        FindGachaIcon(RegistryAssets.gachaBoxSprites, iconId, "Couldn't get sprite for gacha box ");

    public Sprite? GetGachaContainerSprite(string iconId) =>
        FindGachaIcon(RegistryAssets.gachaContainerSprites, iconId, "Couldn't get sprite for gacha container ");

    /// <summary>The gacha screen's picture of a box; nothing, quietly, for an empty id.</summary>
    public Sprite? GetGachaBoxScreenSprite(string iconId) =>
        string.IsNullOrEmpty(iconId) ? null : FindGachaIcon(RegistryAssets.gachaBoxScreenSprites, iconId, "Couldn't get screen sprite for gacha box ");

    /// <summary>The picture of an event's game mode; nothing, quietly, for an empty id.</summary>
    public Sprite? GetEventGameModeSprite(string eventSpriteId)
    {
        if (string.IsNullOrEmpty(eventSpriteId))
            return null;
        foreach (EventSprite entry in RegistryAssets.eventSprites)
        {
            if (entry.eventSpriteId == eventSpriteId)
                return entry.gameModeSprite;
        }
        Log.Error("Couldn't get sprite for event sprite id " + eventSpriteId);
        return null;
    }

    // ---- car traits ----

    public Sprite? GetTraitIcon(CarTraits trait) => FindTrait(trait)?.traitSprite;

    /// <summary>The text key of the trait's name; empty when the trait has no entry.</summary>
    public string GetTraitNameID(CarTraits trait) => FindTrait(trait)?.traitNameID ?? "";

    /// <summary>The text key of the trait's explanation; empty when the trait has no entry.</summary>
    public string GetTraitInfo(CarTraits trait) => FindTrait(trait)?.traitInfoID ?? "";

    /// <summary>The traits the car list offers as filters, in authored order.</summary>
    public List<CarTraits> GetFilterTraits() =>
        RegistryAssets.carTraitSprites.Where(entry => entry.FiterTrait).Select(entry => entry.carTrait).ToList();

    public bool TryGetCarTraitInfo(CarTraits trait, out CarTraitSprite? carTraitInfo)
    {
        carTraitInfo = FindTrait(trait);
        return carTraitInfo != null;
    }

    public List<CarTraitSprite> GetAllAvailableTraits() => RegistryAssets.carTraitSprites.ToList();

    /// <summary>A diagnostic for content authors: for every trait, the cars that have it.</summary>
    public void PrintCarTraits()
    {
        foreach (CarTraits trait in Enum.GetValues<CarTraits>().OrderBy(value => (int)value))
        {
            var line = new System.Text.StringBuilder(trait.ToString()).Append("> ");
            foreach (CarContentInfoScriptable? car in CarContentInfoArray)
            {
                if (car != null && car.GetTraits().Contains(trait))
                    line.Append(car.ID).Append(", ");
            }
            Log.Error(line.ToString());
        }
    }

    CarTraitSprite? FindTrait(CarTraits trait) => Array.Find(RegistryAssets.carTraitSprites, entry => entry.carTrait == trait);

    // ---- crew emblems ----

    public Sprite? GetCrewEmblemSprite(int layerIndex, int spriteIndex)
    {
        GuildEmblemLayer[] layers = RegistryAssets.crewEmblemLayers;
        if (layerIndex < 0 || layerIndex >= layers.Length)
            return null;
        Sprite[] sprites = layers[layerIndex].Sprites;
        return spriteIndex >= 0 && spriteIndex < sprites.Length ? sprites[spriteIndex] : null;
    }

    /// <summary>The layer's pictures; a new empty array for a layer that does not exist.</summary>
    public Sprite[] GetCrewEmblemSprites(int layerIndex)
    {
        GuildEmblemLayer[] layers = RegistryAssets.crewEmblemLayers;
        return layerIndex >= 0 && layerIndex < layers.Length ? layers[layerIndex].Sprites : Array.Empty<Sprite>();
    }

    // ---- arena looks, match templates and switches ----

    /// <summary>The first arena look with the id; nothing, quietly, when none.</summary>
    public ArenaMaterialScriptable? GetArenaMaterial(ArenaMaterialID id) => References.ArenaMaterials.Find(material => material.ID == id);

    public List<ArenaMaterialScriptable> GetArenaMaterials() => new(References.ArenaMaterials);

    /// <summary>The record of a level theme (its arena look); nothing when the theme has none.</summary>
    public SagaThemeScriptable? GetSagaTheme(LevelTheme theme) => References.SagaThemes.Find(record => record.ThemeID == theme);

    /// <summary>The template of a kind of floating damage number; nothing when none is authored.</summary>
    public ObjectTemplate? GetDamageText(DamageTextType id) =>
        Assets is { } assets ? References.DamageTextEntries.Find(entry => entry.ID == id)?.TextPrefab(assets) : null;

    /// <summary>The template of a trait's bonus behaviour; nothing when none is authored.</summary>
    public ObjectTemplate? GetTraitPrefab(CarTraits trait) =>
        Assets is { } assets ? References.TraitBonusScriptables.Find(entry => entry.ID == trait)?.TraitScriptPrefab(assets) : null;

    public bool IsLevelWithoutInGameAds(int levelID) => Array.IndexOf(RegistryAssets.levelsWithoutInGameAds, levelID) >= 0;

    // ---- helpers ----

    static Sprite? FindRewardIcon(RewardIcon[] icons, LogicRewardType rewardType, string missingMessage)
    {
        foreach (RewardIcon icon in icons)
        {
            if (icon.rewardType == rewardType)
                return icon.sprite;
        }
        Log.Error(missingMessage + rewardType);
        return null;
    }

    static Sprite? FindGachaIcon(GachaBoxIcon[] icons, string iconId, string missingMessage)
    {
        foreach (GachaBoxIcon icon in icons)
        {
            if (icon.iconId == iconId)
                return icon.sprite;
        }
        Log.Error(missingMessage + iconId);
        return null;
    }

    static LogicRewardType? RewardTypeOf(InAppCurrencyType currencyType) => currencyType switch
    {
        InAppCurrencyType.Gems => LogicRewardType.Gems,
        InAppCurrencyType.Coins => LogicRewardType.Coins,
        InAppCurrencyType.Bolts => LogicRewardType.Bolts,
        InAppCurrencyType.RiftBolts => LogicRewardType.RiftBolts,
        InAppCurrencyType.Tickets => LogicRewardType.BasicTickets,
        InAppCurrencyType.RiftTickets => LogicRewardType.RiftTickets,
        InAppCurrencyType.Wrenches => LogicRewardType.Wrenches,
        InAppCurrencyType.Tokens => LogicRewardType.Tokens,
        _ => null,
    };

    // Mission keys have no reward picture of their own in this table.
    static LogicRewardType? RewardTypeOf(CurrencySpriteIndex index)
    {
        LogicRewardType? rewardType = index switch
        {
            CurrencySpriteIndex.Gem => LogicRewardType.Gems,
            CurrencySpriteIndex.Coin => LogicRewardType.Coins,
            CurrencySpriteIndex.Bolt => LogicRewardType.Bolts,
            CurrencySpriteIndex.EventTicket => LogicRewardType.RiftTickets,
            CurrencySpriteIndex.BasicTicket => LogicRewardType.BasicTickets,
            CurrencySpriteIndex.EventBolt => LogicRewardType.RiftBolts,
            CurrencySpriteIndex.Wrench => LogicRewardType.Wrenches,
            CurrencySpriteIndex.Tokens => LogicRewardType.Tokens,
            _ => null,
        };
        if (rewardType == null)
            Log.Error("Couldn't get sprite for currency sprite index " + index);
        return rewardType;
    }
}
