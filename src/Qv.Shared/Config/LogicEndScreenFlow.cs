using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>One step of the end-of-match screen flow, keyed by its ordinal: what shows after a win and a loss.</summary>
[MetaSerializable]
public sealed partial class LogicEndScreenFlow : IGameConfigData<int>
{
    public enum Option
    {
        Tip = 0,
        WinOffer = 1,
        LoseOffer = 2,
        GeneralOffer = 3,
        Spinner = 4,
        Gacha = 5,
        RentACar = 6,
        Empty = 7,
    }

    [MetaMember(1)] public int Ordinal;
    [MetaMember(2)] public Option? WinOption;
    [MetaMember(3)] public Option? LoseOption;
    [MetaMember(4)] public Option? PrimaryDefault;
    [MetaMember(5)] public Option? SecondaryDefault;
    [MetaMember(6)] public MetaRef<PlayerSegmentInfo>? SegmentId;

    public int ConfigKey => Ordinal;
}
