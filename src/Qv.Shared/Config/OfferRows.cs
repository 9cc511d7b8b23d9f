/*
 * Defines three kinds of configuration row that carry data only: a generic offer, a shop offer and
 * the look of a shop offer. A shop offer points to its look through a MetaRef and holds its
 * activation limits inline in a MetaActivableParams, while both offer kinds point to an in-app
 * product row. Each row gives its own id as ConfigKey, and that is the key under which a library
 * patch files it.
 */
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Config;

/// <summary>A generic offer: its product, rewards, texts, dates and stock.</summary>
[MetaSerializable]
public sealed partial class LogicGenericOfferInfo : IGameConfigData<GenericOfferId>
{
    [MetaMember(1)] public GenericOfferId? OfferId;
    [MetaMember(2)] public MetaRef<InAppProductInfo>? InAppProduct;
    [MetaMember(3)] public MetaRef<RewardData>? Rewards;
    [MetaMember(4)] public int XFactor;
    [MetaMember(5)] public int BgIndex;
    [MetaMember(6)] public string? TitleKey;
    [MetaMember(7)] public string? DescriptionKey;
    [MetaMember(8)] public MetaTime StartDate;
    [MetaMember(9)] public MetaTime EndDate;
    [MetaMember(10)] public int Duration;
    [MetaMember(11)] public int Stock;
    [MetaMember(12)] public int NumOpenAutomatically;
    /// <summary>
    /// Starts as an empty array, so a row built without a sort order has a length of 0 here, while
    /// the unset string and reference members stay null.
    /// </summary>
    [MetaMember(13)] public int[] SortOrder = [];
    [MetaMember(14)] public string? Weekdays;

    /// <summary>
    /// Returns the stored id without a check, so a row whose OfferId was never set gives null here
    /// despite the non-null type; GameConfigLibraryPatch refuses such a row when it builds its
    /// tables.
    /// </summary>
    public GenericOfferId ConfigKey => OfferId!;
}

/// <summary>A shop offer: its product, rewards, activation, appearance and placements.</summary>
[MetaSerializable]
public sealed partial class ShopOfferInfo : IGameConfigData<ShopOfferId>
{
    [MetaMember(1)] public ShopOfferId? OfferId;
    [MetaMember(2)] public string? DisplayName;
    [MetaMember(3)] public string? Description;
    [MetaMember(4)] public MetaRef<InAppProductInfo>? InAppProduct;
    [MetaMember(5)] public List<PlayerReward>? Rewards;
    [MetaMember(6)] public MetaActivableParams? ActivableParams;
    [MetaMember(7)] public string? TitleKey;
    [MetaMember(8)] public string? DescriptionKey;
    [MetaMember(9)] public MetaRef<OfferAppearanceInfo>? Appearance;
    [MetaMember(10)] public List<string>? TypeSorting;
    [MetaMember(11)] public List<OfferPlacement>? Placements;
    [MetaMember(12)] public int RewardLayoutIndex;
    [MetaMember(13)] public OfferEnabledState EnabledState;
    [MetaMember(14)] public List<ShopOfferId>? ExclusionIds;

    public ShopOfferId ConfigKey => OfferId!;
}

/// <summary>How an offer looks: background, colours and title.</summary>
[MetaSerializable]
public sealed partial class OfferAppearanceInfo : IGameConfigData<OfferAppearanceId>
{
    [MetaMember(1)] public OfferAppearanceId? AppearanceId;
    [MetaMember(2)] public int BackgroundIndex;
    [MetaMember(3)] public LogicColor OvalColor;
    [MetaMember(4)] public LogicColor ShineColor;
    [MetaMember(5)] public bool BlueprintEnabled;
    [MetaMember(6)] public LogicColor BlueprintColor;
    [MetaMember(7)] public int TitleTextIndex;
    [MetaMember(8)] public LogicColor TitleTextTopColor;
    [MetaMember(9)] public LogicColor TitleTextBottomColor;

    public OfferAppearanceId ConfigKey => AppearanceId!;
}
