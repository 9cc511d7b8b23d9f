/*
 * Compares two independent readings of the same bytes: the platform's NrbfDecoder gives records,
 * our reader gives objects. The tests write a graph, decode it both ways and hand the two roots to
 * Agreement, which walks them side by side and fails with the path of the first value that
 * differs. Check recurses through arrays, bags, lists, enumerations and plain classes, taking the
 * expected names from the registry's descriptors. An Agreement remembers the records it has met,
 * so use a new one for each graph.
 */
using System.Collections;
using System.Formats.Nrbf;
using Qv.Client.Save;
using Qv.Client.Save.Binary;

namespace Qv.Client.Tests.Save;

/// <summary>
/// The platform's own, independent decoder of the format reads what our writer writes, and
/// agrees with our reader on every class name, member name and value.
/// </summary>
public class NrbfCrossCheckTests
{
    [Fact]
    public void The_platform_decoder_agrees_with_our_reader_on_a_full_save()
    {
        byte[] bytes = SaveFixtures.Write(SaveFixtures.FullGraph());

        SerializationRecord decoded = NrbfDecoder.Decode(new MemoryStream(bytes));
        object? ours = SaveFixtures.Read(bytes);

        new Agreement(SaveClasses.Registry).Check(decoded, ours, "root");
    }

    /// <summary>
    /// A new player should not bring records for classes whose members start out null, so the test
    /// looks at the whole record map and not just at the root.
    /// </summary>
    [Fact]
    public void The_platform_decoder_reads_a_new_save()
    {
        byte[] bytes = SaveFixtures.Write(new PlayerDataObject());

        var root = Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(new MemoryStream(bytes), out var records));

        Assert.Equal("Serializer.PlayerDataObject", root.TypeName.FullName);
        // The map also holds arrays and strings; OfType leaves only the class records, which have
        // a class name to compare.
        string[] classes = [.. records.Values.OfType<ClassRecord>().Select(r => r.TypeName.FullName)];
        foreach (string absent in new[] { "Serializer.Mission", "Serializer.MissionPool", "Serializer.DailyChallenge", "RaidBossInfo", "TimeAttackInfo", "Serializer.PopupShowSequence" })
            Assert.DoesNotContain(absent, classes);
        Assert.Contains("Serializer.Statistics", classes);
        Assert.Equal(50, root.GetInt32("bolts"));
        new Agreement(SaveClasses.Registry).Check(root, SaveFixtures.Read(bytes), "root");
    }

    internal sealed class Agreement(ClassRegistry registry)
    {
        /// <summary>
        /// Maps a record's id to the object our reader made for it, to compare identity as well as
        /// values.
        /// </summary>
        private readonly Dictionary<SerializationRecordId, object?> _seen = [];

        /// <summary>
        /// The order of the cases matters: wrappers and nulls go first, then simple values, then
        /// identity, and arrays come before lists because an array is an IList too.
        /// </summary>
        public void Check(object? decoded, object? ours, string path)
        {
            // Strings and boxed primitives may arrive wrapped in a record; unwrapping them lets
            // the cases below see the bare value.
            if (decoded is PrimitiveTypeRecord primitive)
                decoded = primitive.Value;
            if (ours == null)
            {
                // The decoder shows a null either as a plain null or as a null record, depending
                // on where it stood, so both count.
                Assert.True(decoded == null || decoded is SerializationRecord { RecordType: SerializationRecordType.ObjectNull },
                    $"{path}: the decoder found {decoded}, ours is null");
                return;
            }
            if (ours.GetType().IsPrimitive || ours is string or decimal or TimeSpan or DateTime)
            {
                // DateTime.Equals ignores the Kind, so dates get their own check of ticks and
                // Kind.
                if (ours is DateTime date)
                {
                    var other = Assert.IsType<DateTime>(decoded);
                    // A local date holds its instant's UTC ticks; the platform decoder shows them as they are.
                    long ticks = date.Kind == DateTimeKind.Local ? date.ToUniversalTime().Ticks : date.Ticks;
                    Assert.True(ticks == other.Ticks && date.Kind == other.Kind, $"{path}: {other:o} against {date:o}");
                }
                else
                {
                    // Equals on the boxed value also compares the type, so a long 7 does not match
                    // an int 7, and it treats NaN as equal to NaN, which == would not.
                    Assert.True(ours.Equals(decoded), $"{path}: the decoder found {decoded}, ours is {ours}");
                }
                return;
            }

            var record = Assert.IsAssignableFrom<SerializationRecord>(decoded);
            // Value types are left out because reading one through object boxes it anew, and two
            // boxes are never the same reference.
            if (!ours.GetType().IsValueType)
            {
                if (_seen.TryGetValue(record.Id, out object? earlier))
                {
                    Assert.True(ReferenceEquals(earlier, ours), $"{path}: one record, two objects");
                    return;
                }
                // Stored before the members are visited, so a cycle that leads back to this record
                // stops at the lookup above.
                _seen[record.Id] = ours;
            }

            if (ours is Array array)
            {
                var arrayRecord = Assert.IsAssignableFrom<ArrayRecord>(record);
                Array elements = ElementsOf(arrayRecord, array);
                // Plain arrays must match in full length, unlike a list's items array, where the
                // _size member decides.
                Assert.True(array.Length == elements.Length, $"{path}: {elements.Length} elements against {array.Length}");
                for (int i = 0; i < array.Length; i++)
                    Check(elements.GetValue(i), array.GetValue(i), $"{path}[{i}]");
                return;
            }

            var classRecord = Assert.IsAssignableFrom<ClassRecord>(record);
            ClassDescriptor descriptor = registry.ForType(ours.GetType())!;
            Assert.Equal(descriptor.FullName, classRecord.TypeName.FullName);

            // These classes store themselves as a bag of lists, so the object is asked to fill a
            // new bag and the result is compared with the record, names in order first. An entry
            // that is not a list fails at the cast.
            if (ours is IBagSerializable bagBuilt)
            {
                var bag = new MemberBag(descriptor);
                bagBuilt.WriteBag(bag);
                Assert.Equal(bag.Entries.Select(e => e.Name), classRecord.MemberNames);
                foreach (MemberBag.Entry entry in bag.Entries)
                    CheckList(classRecord.GetClassRecord(entry.Name), (IList)entry.Value!, $"{path}.{entry.Name}");
                return;
            }
            if (ours is IList list)
            {
                CheckList(classRecord, list, path);
                return;
            }
            // An enumeration is a class record with the single int32 member value__, so it is
            // compared by number.
            if (ours.GetType().IsEnum)
            {
                Assert.Equal(["value__"], classRecord.MemberNames);
                Assert.Equal(Convert.ToInt32(ours), classRecord.GetInt32("value__"));
                return;
            }

            // Comparing the sequences also checks the order of the members, not just their
            // presence.
            Assert.Equal(descriptor.Members.Select(m => m.Name), classRecord.MemberNames);
            foreach (MemberSlot slot in descriptor.Members)
                Check(classRecord.GetRawValue(slot.Name), slot.GetValue(ours), $"{path}.{slot.Name}");
        }

        // A platform list: its first _size items are the list's elements.
        private void CheckList(ClassRecord? record, IList ours, string path)
        {
            // GetClassRecord returns null for a null member, which would mean the list is missing
            // from the stream.
            Assert.NotNull(record);
            Assert.Equal(["_items", "_size", "_version"], record.MemberNames);
            Assert.Equal(ours.Count, record.GetInt32("_size"));
            ArrayRecord items = record.GetArrayRecord("_items")!;
            Array elements = ElementsOf(items, null);
            // Goes up to the list's count, not the array's length, because spare slots may follow:
            // with four slots and a _size of 3, the last slot is not compared.
            for (int i = 0; i < ours.Count; i++)
                Check(elements.GetValue(i), ours[i], $"{path}[{i}]");
        }

        /// <summary>
        /// The typed cases need no expected type. Other arrays are decoded with the type of our own
        /// array, but CheckList has none to offer and passes null, so a list with a new element
        /// type needs its own case here or it throws.
        /// </summary>
        private static Array ElementsOf(ArrayRecord record, Array? ours) => record switch
        {
            SZArrayRecord<SerializationRecord> objects => objects.GetArray(),
            SZArrayRecord<string> strings => strings.GetArray(),
            SZArrayRecord<int> ints => ints.GetArray(),
            SZArrayRecord<DateTime> dates => dates.GetArray(),
            SZArrayRecord<char> chars => chars.GetArray(),
            SZArrayRecord<byte> bytes => bytes.GetArray(),
            SZArrayRecord<bool> flags => flags.GetArray(),
            SZArrayRecord<double> doubles => doubles.GetArray(),
            SZArrayRecord<TimeSpan> spans => spans.GetArray(),
            _ when ours != null => record.GetArray(ours.GetType()),
            _ => throw new InvalidOperationException($"Unexpected array record {record.GetType().Name}"),
        };
    }
}
