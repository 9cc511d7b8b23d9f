namespace Qv.Client.Save.Binary;

/// <summary>The layout of one class as a class record gives it, reused by later records of that class.</summary>
public sealed class TypeMetadata
{
    internal TypeMetadata(ClassDescriptor type, Type?[] memberTypes, string[]? memberNames, MemberSlot[]? memberInfos, bool needsSerializationInfo)
    {
        Type = type;
        MemberTypes = memberTypes;
        MemberNames = memberNames;
        MemberInfos = memberInfos;
        NeedsSerializationInfo = needsSerializationInfo;
    }

    public ClassDescriptor Type { get; }

    /// <summary>Declared type per member; null where the stream names no type.</summary>
    public Type?[] MemberTypes { get; }

    /// <summary>Kept only for classes filled through a member bag.</summary>
    public string[]? MemberNames { get; }

    /// <summary>Resolved member slots, for classes filled member by member.</summary>
    public MemberSlot[]? MemberInfos { get; }

    public int FieldCount => MemberTypes.Length;

    /// <summary>True when the object is filled through a member bag.</summary>
    public bool NeedsSerializationInfo { get; }
}
