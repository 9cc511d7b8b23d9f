/*
 * Joins the objects of a stream into one graph, whatever order their ids and links arrive in.
 * GetObjectRecord makes a record at the first mention of an id, so a fixup may name an object that
 * is registered later. AddFixup hangs a fixup on both records it joins, and RegisterObject tries
 * the fixups of the new record at once, then appends it to a linked chain. DoFixups walks that
 * chain once reading is over and retries what is still waiting. RaiseDeserializationEvent comes
 * last, because it goes through the list that DoFixups fills.
 */
using System.Runtime.Serialization;

namespace Qv.Client.Save.Binary;

/// <summary>
/// The object registry of one read: one record per object id, the fixups that wait for objects
/// not complete yet, the final pass that completes forward references, value records, bag-built
/// objects and placeholders, and the completion callbacks.
/// </summary>
public class ZorvObjectManager
{
    /// <summary>
    /// Also holds ids that a fixup has named but that are not registered yet, so its count can run
    /// ahead of _registeredObjectsCount. DoFixups compares the two.
    /// </summary>
    private readonly Dictionary<long, ObjectRecord> _objectRecords = [];
    /// <summary>
    /// Filled by DoFixups in order of completion, with just those records whose original object is
    /// an ICompletionListener.
    /// </summary>
    private readonly List<ObjectRecord> _deserializedRecords = [];
    private readonly ISaveSurrogateSelector? _selector;
    private readonly ReadContext _context;
    private readonly ClassRegistry _registry;
    private readonly int _maxRecords;
    private readonly int _maxFixups;
    /// <summary>
    /// Counts fixups as they are recorded and does not go down when one is applied, so _maxFixups
    /// bounds the total of the read.
    /// </summary>
    private int _fixupCount;
    /// <summary>
    /// Head of the chain linked through Next. It starts in order of registration, and DoFixups
    /// changes that order when it moves waiting records to the end.
    /// </summary>
    private ObjectRecord? _objectRecordChain;
    private ObjectRecord? _lastObjectRecord;
    /// <summary>
    /// True while DoFixups runs. GetObjectRecord then refuses unknown or unregistered ids, since
    /// nothing more will arrive to fill them.
    /// </summary>
    private bool _finalFixup;
    private int _registeredObjectsCount;

    public ZorvObjectManager(ISaveSurrogateSelector? selector, ReadContext context)
        : this(selector, context, SaveClasses.Registry, Console.Out, ReadLimits.Default)
    {
    }

    internal ZorvObjectManager(ISaveSurrogateSelector? selector, ReadContext context, ClassRegistry registry, TextWriter diagnostics, ReadLimits limits)
    {
        _selector = selector;
        _context = context;
        _registry = registry;
        Diagnostics = diagnostics;
        _maxRecords = limits.MaxObjects;
        _maxFixups = limits.MaxFixups;
    }

    /// <summary>Where absorbed failures are reported.</summary>
    internal TextWriter Diagnostics { get; }

    internal string FullNameOf(object? instance) =>
        instance == null ? "null" : _registry.ForType(instance.GetType())?.FullName ?? instance.GetType().Name;

    internal ObjectRecord GetObjectRecord(long id)
    {
        if (!_objectRecords.TryGetValue(id, out ObjectRecord? record))
        {
            if (_finalFixup)
                throw new SerializationException($"The object with Id {id} has not been registered");
            // Tested before the record is made: with a limit of 3, the fourth distinct id throws,
            // whether it comes from a registration or from a fixup.
            if (_objectRecords.Count >= _maxRecords)
                throw new SerializationException($"The stream holds more than {_maxRecords} objects");
            record = new ObjectRecord(id);
            _objectRecords[id] = record;
        }
        if (_finalFixup && !record.IsRegistered)
            throw new SerializationException($"The object with Id {id} has not been registered");
        return record;
    }

    /// <summary>The current instance of a registered id, else null.</summary>
    public virtual object? GetObject(long objectID)
    {
        if (objectID <= 0)
            throw new ArgumentOutOfRangeException(nameof(objectID), "The objectID parameter is less than or equal to zero");
        // Unlike GetObjectRecord, this creates nothing for an unknown id. An id that only a fixup
        // has named gives null, the same as one not seen at all.
        return _objectRecords.TryGetValue(objectID, out ObjectRecord? record) && record.IsRegistered ? record.ObjectInstance : null;
    }

    public virtual void RegisterObject(object obj, long objectID) => RegisterObject(obj, objectID, null, 0, null, null);

    public void RegisterObject(object obj, long objectID, MemberBag? bag) => RegisterObject(obj, objectID, bag, 0, null, null);

    public void RegisterObject(object obj, long objectID, MemberBag? bag, long idOfContainingObj, MemberSlot? member) =>
        RegisterObject(obj, objectID, bag, idOfContainingObj, member, null);

    /// <summary>
    /// The last three arguments describe the place of an object held inside another: member for a
    /// field, arrayIndex for an array element, both null when the container is filled through a
    /// bag. The shorter overloads pass 0 and null for an object that needs no such place.
    /// </summary>
    public void RegisterObject(object obj, long objectID, MemberBag? bag, long idOfContainingObj, MemberSlot? member, int[]? arrayIndex)
    {
        if (obj == null)
            throw new ArgumentNullException(nameof(obj), "The obj parameter is null.");
        if (objectID <= 0)
            throw new ArgumentOutOfRangeException(nameof(objectID), "The objectID parameter is less than or equal to zero");

        ObjectRecord record = GetObjectRecord(objectID);
        if (record.IsRegistered)
        {
            // Registering the same instance twice under one id does nothing. The test uses
            // OriginalObject, which keeps the instance first registered, and a different instance
            // under the id is an error.
            if (ReferenceEquals(record.OriginalObject, obj))
                return;
            throw new SerializationException($"An object with Id {objectID} has already been registered");
        }
        record.Info = bag;
        record.IdOfContainingObj = idOfContainingObj;
        record.Member = member;
        record.ArrayIndex = arrayIndex;
        record.ObjectInstance = obj;
        record.OriginalObject = obj;
        // An unsolved status, given here to placeholders and below to objects with a surrogate,
        // makes DoFixups pass over the record in its first cycle.
        record.Status = obj is IPlaceholderObject ? ObjectRecordStatus.ReferenceUnsolved : ObjectRecordStatus.ReferenceSolved;
        if (_selector != null && _registry.ForType(obj.GetType()) is { } descriptor)
        {
            ISaveSurrogate? surrogate = _selector.GetSurrogate(descriptor, _context, out ISaveSurrogateSelector? supplier);
            if (surrogate != null)
            {
                record.Surrogate = surrogate;
                record.SurrogateSelector = supplier ?? _selector;
                record.Status = ObjectRecordStatus.ReferenceUnsolved;
            }
        }

        // Both directions are tried now, because the object at the other end of a fixup may have
        // been registered already. What cannot be done yet waits for a later registration or for
        // DoFixups.
        record.DoFixups(true, this, false);
        record.DoFixups(false, this, false);

        _registeredObjectsCount++;
        if (_lastObjectRecord == null)
            _objectRecordChain = record;
        else
            _lastObjectRecord.Next = record;
        _lastObjectRecord = record;
    }

    /// <summary>
    /// The four recording methods differ in how the value will be stored: through a slot, at one
    /// index, at several indices, or by name into a member bag. They share the id checks and
    /// AddFixup.
    /// </summary>
    public virtual void RecordFixup(long objectToBeFixed, MemberSlot member, long objectRequired)
    {
        CheckIds(objectToBeFixed, nameof(objectToBeFixed), objectRequired);
        ArgumentNullException.ThrowIfNull(member);
        AddFixup(objectToBeFixed, objectRequired, (c, r) => new FixupRecord(c, r, member));
    }

    public virtual void RecordArrayElementFixup(long arrayToBeFixed, int index, long objectRequired)
    {
        CheckIds(arrayToBeFixed, nameof(arrayToBeFixed), objectRequired);
        AddFixup(arrayToBeFixed, objectRequired, (c, r) => new ArrayFixupRecord(c, r, index));
    }

    public virtual void RecordArrayElementFixup(long arrayToBeFixed, int[] indices, long objectRequired)
    {
        CheckIds(arrayToBeFixed, nameof(arrayToBeFixed), objectRequired);
        ArgumentNullException.ThrowIfNull(indices);
        AddFixup(arrayToBeFixed, objectRequired, (c, r) => new MultiArrayFixupRecord(c, r, indices));
    }

    public virtual void RecordDelayedFixup(long objectToBeFixed, string memberName, long objectRequired)
    {
        CheckIds(objectToBeFixed, nameof(objectToBeFixed), objectRequired);
        ArgumentNullException.ThrowIfNull(memberName);
        AddFixup(objectToBeFixed, objectRequired, (c, r) => new DelayedFixupRecord(c, r, memberName));
    }

    private static void CheckIds(long container, string containerName, long objectRequired)
    {
        if (container <= 0)
            throw new ArgumentOutOfRangeException(containerName, $"The {containerName} parameter is less than or equal to zero");
        if (objectRequired <= 0)
            throw new ArgumentOutOfRangeException(nameof(objectRequired), "The objectRequired parameter is less than or equal to zero");
    }

    /// <summary>
    /// Chains one fixup on both records, so that whichever object is registered last finds it. If
    /// object 5 needs object 9 and 9 comes later in the stream, registering 9 brings the fixup up
    /// again.
    /// </summary>
    private void AddFixup(long containerId, long requiredId, Func<ObjectRecord, ObjectRecord, BaseFixupRecord> make)
    {
        if (++_fixupCount > _maxFixups)
            throw new SerializationException($"The stream holds more than {_maxFixups} references");
        ObjectRecord container = GetObjectRecord(containerId);
        ObjectRecord required = GetObjectRecord(requiredId);
        BaseFixupRecord fixup = make(container, required);
        container.ChainFixup(fixup, asContainer: true);
        required.ChainFixup(fixup, asContainer: false);
    }

    /// <summary>
    /// The final pass. Placeholders wait for the first cycle to end, so that what they need is
    /// completed first; a record that is not ready moves to the end of the chain and is tried again.
    /// </summary>
    public virtual void DoFixups()
    {
        _finalFixup = true;
        try
        {
            // An id that was named but not registered makes the dictionary larger than the count,
            // for example 5 records against 4 registrations. The pass then fails before it changes
            // anything.
            if (_registeredObjectsCount < _objectRecords.Count)
                throw new SerializationException("There are some fixups that refer to objects that have not been registered");

            // The tail at the start of a cycle marks its end. Records moved behind it belong to
            // the next cycle.
            ObjectRecord? cycleMark = _lastObjectRecord;
            bool firstCycle = true;
            bool changedThisCycle = false;
            ObjectRecord? previous = null;
            ObjectRecord? record = _objectRecordChain;
            // A sound graph completes in a cycle or two; a stream built to complete one record per
            // cycle must not take quadratic time.
            long stepsLeft = 16L * _objectRecords.Count + 1024;
            while (record != null)
            {
                // Each visit costs one step, whether or not the record completes. A graph of 10
                // records has 16 * 10 + 1024 = 1184 steps.
                if (--stepsLeft < 0)
                    throw new SerializationException("The object graph could not be completed: its records wait on each other");
                // The mark and the next record are read before the work below, since MoveToEnd
                // clears Next.
                bool endsCycle = ReferenceEquals(record, cycleMark);
                ObjectRecord? next = record.Next;
                // The order matters: LoadData runs only after the record's own fixups have
                // succeeded, so it does not work on members that are still missing.
                bool ready = !(record.IsUnsolved && firstCycle)
                    && record.DoFixups(true, this, true)
                    && record.LoadData(this, _context);
                if (ready)
                {
                    changedThisCycle = true;
                    if (record.OriginalObject is ICompletionListener)
                        _deserializedRecords.Add(record);
                    // Completed records stay in front, so previous is the last completed one and
                    // the place from which a waiting record is unlinked. It is null until a record
                    // completes.
                    previous = record;
                }
                else
                {
                    if (record.ObjectInstance is IPlaceholderObject)
                    {
                        // After the first cycle, a placeholder's first failure marks it as delayed
                        // and counts as a change, which buys another cycle. Failing again with
                        // that mark still set throws.
                        if (!firstCycle)
                        {
                            if (record.Status == ObjectRecordStatus.ReferenceSolvingDelayed)
                                throw new SerializationException($"The object with ID {record.ObjectID} could not be resolved");
                            record.Status = ObjectRecordStatus.ReferenceSolvingDelayed;
                            changedThisCycle = true;
                        }
                    }
                    else if (!firstCycle && record.ObjectInstance is DailyChallenge)
                    {
                        // An old daily challenge waiting for a callback that never came: leave it
                        // and everything after it as it is.
                        return;
                    }
                    if (!ReferenceEquals(record, _lastObjectRecord))
                    {
                        MoveToEnd(previous, record);
                    }
                    else
                    {
                        // A waiting record that is already last is not moved but tried again in
                        // place, as the first record of the next cycle.
                        next = record;
                    }
                }

                if (endsCycle)
                {
                    // A whole cycle in which nothing changed would repeat for ever: stop, leaving
                    // the records that can never complete as they are.
                    if (!firstCycle && !changedThisCycle)
                        return;
                    firstCycle = false;
                    changedThisCycle = false;
                    // Take the chain A, B, C with B waiting: it becomes A, C, B, the cycle ends at
                    // C, and B is the new mark, so the second cycle visits just B.
                    cycleMark = _lastObjectRecord;
                }
                record = next;
            }
        }
        finally
        {
            // Reset even after a failure, so that GetObjectRecord can create records again.
            _finalFixup = false;
        }
    }

    /// <summary>
    /// Must not be given the last record, which would end up linked to itself. DoFixups tests for
    /// that before calling.
    /// </summary>
    private void MoveToEnd(ObjectRecord? previous, ObjectRecord record)
    {
        if (previous == null)
            _objectRecordChain = record.Next;
        else
            previous.Next = record.Next;
        record.Next = null;
        _lastObjectRecord!.Next = record;
        _lastObjectRecord = record;
    }

    /// <summary>The current instances of the registered objects, in chain order.</summary>
    internal IEnumerable<object> RegisteredObjects()
    {
        for (ObjectRecord? record = _objectRecordChain; record != null; record = record.Next)
        {
            if (record.ObjectInstance != null)
                yield return record.ObjectInstance;
        }
    }

    /// <summary>Tells completion listeners that the graph is complete, the last completed first.</summary>
    public virtual void RaiseDeserializationEvent()
    {
        // The cast holds because DoFixups adds a record only when its original object implements
        // the interface.
        for (int i = _deserializedRecords.Count - 1; i >= 0; i--)
            ((ICompletionListener)_deserializedRecords[i].OriginalObject!).OnGraphComplete(this);
    }
}
