using Qv.Engine.Scenes;

namespace Qv.Client.Match;

/// <summary>Names the kind of prop an object is (a girder, a windmill, a football...), for matches that share props by kind.</summary>
public sealed class NetworkTag : Component
{
    public enum eTag
    {
        GirderTinyFront = 0,
        GirderSmallFront = 1,
        GirderSmallFrontHinged = 2,
        GirderMediumFront = 3,
        Windmill = 4,
        CowBody = 5,
        CowLeg = 6,
        CowHead = 7,
        CowBody2 = 8,
        CowLeg2 = 9,
        CowHead2 = 10,
        IcebergSmallSnow = 11,
        IcebergBigSnow = 12,
        IcebergRampRight = 13,
        IcebergRampLeft = 14,
        IceRaftRegular = 15,
        GraveStoneSkull = 16,
        GraveStoneTall = 17,
        GraveStoneHeavyCross = 18,
        GraveStoneStoneCross = 19,
        SaucerWindow = 20,
        Football = 21,
        Coconut = 22,
        DinosaurEgg = 23,
    }

    public eTag networkTag;

    public string Tag => networkTag.ToString();

    public void SetTag(eTag tag) => networkTag = tag;
}
