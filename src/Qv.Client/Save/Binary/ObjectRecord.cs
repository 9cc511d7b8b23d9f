using System.Runtime.Serialization;

namespace Qv.Client.Save.Binary;

/// <summary>What the object registry knows of one object id of the stream.</summary>
public sealed class ObjectRecord
{
    // Value records nest only as deep as the reader nests records.
    private const int MaxHolderDepth = 128;

    internal ObjectRecord(long id)
    {
        ObjectID = id;
    }

    public ObjectRecordStatus Status { get; internal set; }

    /// <summary>The object as the reader made it; unchanged when a placeholder is replaced.</summary>
    public object? OriginalObject { get; internal set; }

    /// <summary>The object that now stands for the id.</summary>
    public object? ObjectInstance { get; internal set; }

    public long ObjectID { get; }

    /// <summary>The member bag while the object waits for its bag constructor or surrogate.</summary>
    public MemberBag? Info { get; internal set; }

    /// <summary>For a value record: the id of the object that holds it.</summary>
    public long IdOfContainingObj { get; internal set; }

    internal ISaveSurrogate? Surrogate { get; set; }

    internal ISaveSurrogateSelector? SurrogateSelector { get; set; }

    /// <summary>For a value record held in a member: the holder's member.</summary>
    public MemberSlot? Member { get; internal set; }

    /// <summary>For a value record held in an array: its indices.</summary>
    public int[]? ArrayIndex { get; internal set; }

    internal BaseFixupRecord? FixupChainAsContainer { get; set; }

    internal BaseFixupRecord? FixupChainAsRequired { get; set; }

    internal ObjectRecord? Next { get; set; }

    public bool IsRegistered => Status != ObjectRecordStatus.Unregistered;

    public bool IsUnsolved => Status != ObjectRecordStatus.ReferenceSolved;

    public bool HasPendingFixups
    {
        get
        {
            while (FixupChainAsContainer is { Applied: true } applied)
                FixupChainAsContainer = applied.NextSameContainer;
            return FixupChainAsContainer != null;
        }
    }

    /// <summary>Resolved, not null, and for a value record also complete.</summary>
    public bool IsInstanceReady =>
        Status == ObjectRecordStatus.ReferenceSolved
        && ObjectInstance != null
        && (!ObjectInstance.GetType().IsValueType || (!HasPendingFixups && Info == null));

    internal void ChainFixup(BaseFixupRecord fixup, bool asContainer)
    {
        if (asContainer)
        {
            fixup.NextSameContainer = FixupChainAsContainer;
            FixupChainAsContainer = fixup;
        }
        else
        {
            fixup.NextSameRequired = FixupChainAsRequired;
            FixupChainAsRequired = fixup;
        }
    }

    /// <summary>
    /// Applies every fixup of one chain whose container is registered and whose required object is
    /// ready. In strict mode an end that is not registered fails. True when the chain is empty after.
    /// </summary>
    internal bool DoFixups(bool asContainer, ZorvObjectManager manager, bool strict)
    {
        BaseFixupRecord? previous = null;
        BaseFixupRecord? fixup = asContainer ? FixupChainAsContainer : FixupChainAsRequired;
        bool allApplied = true;
        while (fixup != null)
        {
            BaseFixupRecord? next = asContainer ? fixup.NextSameContainer : fixup.NextSameRequired;
            bool drop = fixup.Applied;
            if (!drop && fixup.ObjectToBeFixed.IsRegistered && fixup.ObjectRequired.IsInstanceReady)
            {
                fixup.FixupImpl(manager);
                fixup.Applied = true;
                drop = true;
            }
            if (drop)
            {
                UnchainFixup(previous, next, asContainer);
            }
            else
            {
                if (strict)
                {
                    if (!fixup.ObjectToBeFixed.IsRegistered)
                        throw NotRegisteredInFixup(fixup.ObjectToBeFixed.ObjectID);
                    if (!fixup.ObjectRequired.IsRegistered)
                        throw NotRegisteredInFixup(fixup.ObjectRequired.ObjectID);
                }
                allApplied = false;
                previous = fixup;
            }
            fixup = next;
        }
        return allApplied;
    }

    private void UnchainFixup(BaseFixupRecord? previous, BaseFixupRecord? next, bool asContainer)
    {
        if (previous == null)
        {
            if (asContainer)
                FixupChainAsContainer = next;
            else
                FixupChainAsRequired = next;
        }
        else if (asContainer)
        {
            previous.NextSameContainer = next;
        }
        else
        {
            previous.NextSameRequired = next;
        }
    }

    private static SerializationException NotRegisteredInFixup(long id) =>
        new($"An object with ID {id} was included in a fixup, but it has not been registered");

    /// <summary>Sets a member of this record's object, then copies a value record up into its holders.</summary>
    internal void SetMemberValue(ZorvObjectManager manager, MemberSlot member, object? value)
    {
        object instance = ObjectInstance ?? throw new SerializationException("Cannot perform fixup");
        if (!member.DeclaringType.IsInstanceOfType(instance))
            throw new SerializationException("Cannot perform fixup");
        member.SetValue(instance, value);
        CopyUpIntoHolders(manager);
    }

    /// <summary>Adds a bag entry (name, value, the value's class).</summary>
    internal void SetMemberValue(ZorvObjectManager manager, string memberName, object? value)
    {
        if (Info == null)
            throw new SerializationException("Cannot perform fixup");
        Info.Add(memberName, value, value?.GetType());
    }

    internal void SetArrayValue(ZorvObjectManager manager, object? value, int[] indices)
    {
        if (ObjectInstance is not Array array)
            throw new SerializationException("Cannot perform fixup");
        ArrayStore.SetValue(array, value, indices);
        CopyUpIntoHolders(manager);
    }

    // A value record held by value in another object: the holder keeps a copy, so the copy is
    // refreshed after every change, up through nested value records.
    private void CopyUpIntoHolders(ZorvObjectManager manager)
    {
        ObjectRecord current = this;
        for (int depth = 0; current.IdOfContainingObj != 0 && current.ObjectInstance is { } value && value.GetType().IsValueType; depth++)
        {
            if (depth >= MaxHolderDepth)
                throw new SerializationException("Value records nest too deeply");
            ObjectRecord holder = manager.GetObjectRecord(current.IdOfContainingObj);
            if (!holder.IsRegistered || holder.ObjectInstance == null)
                return;
            if (current.Member != null)
            {
                if (!current.Member.DeclaringType.IsInstanceOfType(holder.ObjectInstance))
                    throw new SerializationException("Cannot perform fixup");
                current.Member.SetValue(holder.ObjectInstance, value);
            }
            else if (current.ArrayIndex != null && holder.ObjectInstance is Array array)
            {
                ArrayStore.SetValue(array, value, current.ArrayIndex);
            }
            else
            {
                return;
            }
            current = holder;
        }
    }

    /// <summary>
    /// Completes the object: runs its surrogate or bag constructor, resolves a placeholder and
    /// hands a value record to its holder. False when it is not ready yet.
    /// </summary>
    internal bool LoadData(ZorvObjectManager manager, ReadContext context)
    {
        if (Info != null)
        {
            if (Surrogate != null)
            {
                object? result = Surrogate.SetObjectData(ObjectInstance!, Info, context, SurrogateSelector!);
                if (result != null)
                    ObjectInstance = result;
                Status = ObjectRecordStatus.ReferenceSolved;
            }
            else
            {
                if (ObjectInstance is not IBagSerializable bagBuilt)
                    throw new SerializationException($"No surrogate selector was found for type {manager.FullNameOf(ObjectInstance)}");
                try
                {
                    bagBuilt.ReadBag(Info, context);
                }
                catch (Exception error)
                {
                    // A broken container is left as its constructor got it; the rest of the save still loads.
                    manager.Diagnostics.WriteLine("Exception: " + error);
                }
            }
            Info = null;
        }

        if (ObjectInstance is IPlaceholderObject placeholder && Status != ObjectRecordStatus.ReferenceSolved)
        {
            try
            {
                ObjectInstance = ResolvePlaceholder(placeholder, context);
            }
            catch (NullReferenceException)
            {
                return false;
            }
            Status = ObjectRecordStatus.ReferenceSolved;
        }

        if (IdOfContainingObj != 0 && ObjectInstance != null)
        {
            ObjectRecord holder = manager.GetObjectRecord(IdOfContainingObj);
            if (Member != null)
                holder.SetMemberValue(manager, Member, ObjectInstance);
            else if (ArrayIndex != null)
                holder.SetArrayValue(manager, ObjectInstance, ArrayIndex);
        }
        return true;
    }

    internal const int MaxNestedPlaceholders = 100;

    internal static object? ResolvePlaceholder(IPlaceholderObject placeholder, ReadContext context)
    {
        object? real = placeholder.GetRealObject(context);
        int furtherAsks = 0;
        while (real is IPlaceholderObject next && !ReferenceEquals(next, placeholder))
        {
            placeholder = next;
            real = next.GetRealObject(context);
            if (++furtherAsks >= MaxNestedPlaceholders)
            {
                throw new SerializationException(
                    "The implementation of the IObjectReference interface returns too many nested references to other objects that implement IObjectReference.");
            }
        }
        return real;
    }
}
