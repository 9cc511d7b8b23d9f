using Qv.Shared.Config;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

/// <summary>One activation of an activable offer: when it began, when its lifetime ends, and how it was used.</summary>
[MetaSerializable]
public sealed partial class MetaActivableActivation
{
    [MetaMember(1)] public MetaTime StartedAt;
    /// <summary>The end of its lifetime; none for an activation that lasts until used up or ended.</summary>
    [MetaMember(2)] public MetaTime? EndAt;
    [MetaMember(3)] public int NumConsumed;
    /// <summary>Set when it ended before its lifetime: used up, or ended by hand.</summary>
    [MetaMember(4)] public MetaTime? EndedAt;
    /// <summary>Its end has been counted in the state's <c>NumFinalized</c>.</summary>
    [MetaMember(5)] public bool IsFinalized;

    public bool IsActiveAt(MetaTime now) => EndedAt is null && (EndAt is not { } end || now < end);

    /// <summary>When it stopped being active: its early end, else its lifetime's end; none while it runs forever.</summary>
    public MetaTime? EffectiveEnd => EndedAt ?? EndAt;
}

/// <summary>What a developer did to an offer by hand.</summary>
[MetaSerializable]
public sealed partial class MetaActivableDebugState
{
    /// <summary>When the current activation was started by hand, past every condition.</summary>
    [MetaMember(1)] public MetaTime ForcedStartAt;
    [MetaMember(2)] public int NumForcedStarts;
}

/// <summary>A player's state of one shop offer: how often it was activated and consumed, and its latest activation.</summary>
[MetaSerializable]
public sealed partial class ShopOfferModel
{
    [MetaMember(1)] public ShopOfferId? ActivableId;
    [MetaMember(100)] public int NumActivated;
    [MetaMember(101)] public int TotalNumConsumed;
    [MetaMember(102)] public MetaActivableActivation? LatestActivation;
    [MetaMember(103)] public int NumFinalized;
    [MetaMember(104)] public MetaActivableDebugState? Debug;

    /// <summary>The offer's row; none when the configuration no longer has it.</summary>
    public ShopOfferInfo? Info { get; internal set; }

    public ShopOfferModel()
    {
    }

    public ShopOfferModel(ShopOfferInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        ActivableId = info.OfferId;
        Info = info;
    }

    public bool IsActive(MetaTime now) => LatestActivation is { } activation && activation.IsActiveAt(now);

    [MetaOnDeserialized]
    private void ResolveInfo(MetaOnDeserializedParams context)
    {
        if (ActivableId is null)
        {
            Info = null;
            return;
        }
        if (context.Resolver is null)
            throw new InvalidOperationException($"ShopOfferModel {ActivableId}: reading a shop offer's state needs the configuration to find its row");
        Info = context.Resolver.TryResolveReference(typeof(ShopOfferInfo), ActivableId) as ShopOfferInfo;
    }

    /// <summary>Counts the latest activation's end once, when it has ended.</summary>
    internal void FinalizeIfEnded(MetaTime now)
    {
        if (LatestActivation is { IsFinalized: false } activation && !activation.IsActiveAt(now))
        {
            activation.IsFinalized = true;
            NumFinalized++;
        }
    }
}
