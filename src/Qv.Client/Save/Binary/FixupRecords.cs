namespace Qv.Client.Save.Binary;

/// <summary>
/// A container waiting for a referenced object. Each fixup sits in two chains: the container's
/// and the required object's. An applied fixup is only marked; both chains drop it when walked.
/// </summary>
public abstract class BaseFixupRecord
{
    protected BaseFixupRecord(ObjectRecord objectToBeFixed, ObjectRecord objectRequired)
    {
        ObjectToBeFixed = objectToBeFixed;
        ObjectRequired = objectRequired;
    }

    public ObjectRecord ObjectToBeFixed { get; }

    public ObjectRecord ObjectRequired { get; }

    internal BaseFixupRecord? NextSameContainer { get; set; }

    internal BaseFixupRecord? NextSameRequired { get; set; }

    internal bool Applied { get; set; }

    public abstract void FixupImpl(ZorvObjectManager manager);
}

/// <summary>Sets a member of the container.</summary>
public sealed class FixupRecord(ObjectRecord objectToBeFixed, ObjectRecord objectRequired, MemberSlot member)
    : BaseFixupRecord(objectToBeFixed, objectRequired)
{
    public override void FixupImpl(ZorvObjectManager manager) =>
        ObjectToBeFixed.SetMemberValue(manager, member, ObjectRequired.ObjectInstance);
}

/// <summary>Stores an element of a one-dimensional container array.</summary>
public sealed class ArrayFixupRecord(ObjectRecord objectToBeFixed, ObjectRecord objectRequired, int index)
    : BaseFixupRecord(objectToBeFixed, objectRequired)
{
    public override void FixupImpl(ZorvObjectManager manager) =>
        ObjectToBeFixed.SetArrayValue(manager, ObjectRequired.ObjectInstance, [index]);
}

/// <summary>Stores an element of a container array of any rank.</summary>
public sealed class MultiArrayFixupRecord(ObjectRecord objectToBeFixed, ObjectRecord objectRequired, int[] indices)
    : BaseFixupRecord(objectToBeFixed, objectRequired)
{
    public override void FixupImpl(ZorvObjectManager manager) =>
        ObjectToBeFixed.SetArrayValue(manager, ObjectRequired.ObjectInstance, indices);
}

/// <summary>Adds an entry to the container's member bag.</summary>
public sealed class DelayedFixupRecord(ObjectRecord objectToBeFixed, ObjectRecord objectRequired, string memberName)
    : BaseFixupRecord(objectToBeFixed, objectRequired)
{
    public override void FixupImpl(ZorvObjectManager manager) =>
        ObjectToBeFixed.SetMemberValue(manager, memberName, ObjectRequired.ObjectInstance);
}
