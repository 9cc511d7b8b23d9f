/*
 * Turns the bytes of one property list into ordinary .NET objects, starting from a single root.
 * Deserialize must run first: it validates the trailer, fills the table of object positions and
 * resets the per-object tables, then hands the root to DecodeObject. DecodeObject picks a decoder
 * from the upper four bits of the object's marker byte, and the array and dictionary decoders call
 * it again for their children. These methods share the file bytes, the position table, the decode
 * states and the running element count. Malformed or oversized input generally ends in a
 * LegacySaveFormatException, while a few unsupported encodings yield null or zero.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Qv.Client.Save.Binary;

namespace Qv.Client.Save.Legacy;

/// <summary>
/// Reads a binary property list (the older release's save container) into plain values: 64-bit
/// integers, UIDs (<see cref="ulong"/>), float64 numbers, bools, texts, array lists and hash tables;
/// anything else becomes null. Every offset, count and length comes from the file, so each is
/// checked against the file and against <see cref="ReadLimits"/> before it is used; an object is
/// decoded once, and one that contains itself is refused. One instance reads one file.
/// </summary>
public sealed class NSCodingDeserializer
{
    /// <summary>
    /// Also the lowest position an object may have; together with the trailer it sets the minimum
    /// file length of 40 bytes.
    /// </summary>
    public const int HeaderSize = 8;
    public const int TrailerSize = 32;

    // Offsets and references wider than this, and 16-byte integers, are outside what the reader supports.
    private const int MaxFieldWidth = 4;

    private readonly ReadLimits _limits;
    private byte[] data = [];
    /// <summary>
    /// Indexed by reference; each entry is the position of an object's marker byte. Deserialize
    /// keeps entries at or above HeaderSize and below the offset table, so a marker can be read
    /// without another check.
    /// </summary>
    private int[] objectOffsets = [];
    private int offsetSize;
    /// <summary>
    /// Width in bytes, 1 to 4, of each child reference stored inside arrays and dictionaries;
    /// offsetSize is the separate width of offset table entries.
    /// </summary>
    private int referenceNumberSize;
    private int objectCount;
    private int rootObjectReferenceNumber;
    /// <summary>
    /// Doubles as the exclusive end of the object data: CheckData and GetObjectLength refuse
    /// anything reaching past it.
    /// </summary>
    private int offsetTableOffset;
    /// <summary>
    /// Depth of the object being decoded, -1 when there is none, so the root sits at depth 0. It
    /// drives both the nesting limit and the trace's indentation.
    /// </summary>
    private int objectDepth = -1;

    // Per reference: 0 not decoded, 1 being decoded, 2 decoded into _decoded.
    private byte[] _state = [];
    /// <summary>
    /// Null is a legitimate decoded value, so _state, not a null test here, tells whether an entry
    /// is ready.
    /// </summary>
    private object?[] _decoded = [];
    /// <summary>
    /// References claimed so far by all containers of the file; a dictionary entry adds two, one
    /// for its key and one for its value.
    /// </summary>
    private long _elements;

    public NSCodingDeserializer(ReadLimits? limits = null)
    {
        _limits = limits ?? ReadLimits.Default;
    }

    /// <summary>Where the reader's trace goes; nowhere unless set (the console in a developer's run).</summary>
    public TextWriter Diagnostics { get; set; } = TextWriter.Null;

    /// <summary>
    /// The count declared by the trailer, 0 until a trailer has passed its checks; it does not tell
    /// how many objects were decoded.
    /// </summary>
    public int ObjectCount => objectCount;

    /// <summary>The decoded root value of <paramref name="bytes"/>.</summary>
    public object? Deserialize(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        data = bytes;
        if (bytes.Length < HeaderSize + TrailerSize)
            throw new LegacySaveFormatException("property list", 0, $"{bytes.Length} bytes is shorter than a header and a trailer");
        DebugLog("Header: " + Encoding.ASCII.GetString(bytes, 0, HeaderSize));

        // The trailer is found from the end of the file. Bytes 6 and 7 hold the two widths,
        // followed by three 8-byte big-endian numbers at 8, 16 and 24.
        int trailer = bytes.Length - TrailerSize;
        offsetSize = bytes[trailer + 6];
        referenceNumberSize = bytes[trailer + 7];
        // An 8-byte value with its top bit set comes back negative, which is why the checks below
        // also test the lower bound.
        long count = ReadULong(bytes, trailer + 8, 8);
        long root = ReadULong(bytes, trailer + 16, 8);
        long table = ReadULong(bytes, trailer + 24, 8);
        DebugLog("Footer info:\nOffset size: " + offsetSize + "\nReference number size: " + referenceNumberSize + "\nObject count: " + count
            + "\nRoot reference: " + root + "\nOffset table offset: " + table + "\n");

        if (offsetSize is < 1 or > MaxFieldWidth)
            throw new LegacySaveFormatException("trailer", trailer + 6, $"offset size {offsetSize}");
        if (referenceNumberSize is < 1 or > MaxFieldWidth)
            throw new LegacySaveFormatException("trailer", trailer + 7, $"reference size {referenceNumberSize}");
        // Must precede the table check, which multiplies this count, and the array allocations
        // sized by it.
        if (count < 0 || count > _limits.MaxObjects)
            throw new LegacySaveFormatException("trailer", trailer + 8, $"object count {count} is beyond {_limits.MaxObjects}");
        // The whole table must lie between header and trailer. In a 100-byte file the trailer
        // starts at 68, so a table at 60 with 1-byte offsets can hold at most 8 entries.
        if (table < HeaderSize || table > trailer || count * offsetSize > trailer - table)
            throw new LegacySaveFormatException("trailer", trailer + 24, $"an offset table of {count} entries at {table} does not fit the file");
        // Also refuses an empty file: with a count of 0, no root is below it.
        if (root < 0 || root >= count)
            throw new LegacySaveFormatException("trailer", trailer + 16, $"root reference {root} outside {count} objects");
        // The casts lose nothing, since the checks above keep all three values within the file's
        // length.
        objectCount = (int)count;
        rootObjectReferenceNumber = (int)root;
        offsetTableOffset = (int)table;

        objectOffsets = new int[objectCount];
        for (int i = 0; i < objectCount; i++)
        {
            int at = offsetTableOffset + (i * offsetSize);
            // Held as a long so that a 4-byte offset above int.MaxValue stays positive and fails
            // the range check instead of wrapping in the cast.
            long offset = ReadULong(bytes, at, offsetSize);
            // Objects sit between the header and the offset table.
            if (offset < HeaderSize || offset >= offsetTableOffset)
                throw new LegacySaveFormatException("offset table", at, $"object {i} at {offset} lies outside the object data");
            objectOffsets[i] = (int)offset;
        }
        _state = new byte[objectCount];
        _decoded = new object?[objectCount];
        _elements = 0;
        objectDepth = -1;
        return DecodeObject(rootObjectReferenceNumber);
    }

    // Big-endian integers of the given width; the span is checked against the file first.
    public static int ReadInt(byte[] bytes, int offset, int count) => unchecked((int)ReadULong(bytes, offset, count));

    /// <summary>
    /// Keeps the low 32 bits when the width is above 4.
    /// </summary>
    public static uint ReadUInt(byte[] bytes, int offset, int count) => unchecked((uint)ReadULong(bytes, offset, count));

    public static long ReadLong(byte[] bytes, int offset, int count) => unchecked((long)ReadULong(bytes, offset, count));

    /// <summary>
    /// Despite the name the result is signed: widths up to 7 are never negative, while 8 bytes with
    /// the top bit set are. Callers wanting the unsigned value cast it back.
    /// </summary>
    public static long ReadULong(byte[] bytes, int offset, int count) => unchecked((long)ReadUnsigned(bytes, offset, count));

    private static ulong ReadUnsigned(byte[] bytes, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (count is < 0 or > 8)
            throw new LegacySaveFormatException("integer", offset, $"width {count}");
        // Subtracting from the length avoids the overflow that offset + count could cause with a
        // large offset.
        if (offset < 0 || offset > bytes.Length - count)
            throw new LegacySaveFormatException("integer", offset, $"{count} bytes run past the end of the file ({bytes.Length} bytes)");
        // Each step shifts the earlier bytes up by eight bits: 01 2C gives 1, then 256 + 44 = 300.
        // A width of 0 gives 0.
        ulong value = 0;
        for (int i = 0; i < count; i++)
            value = (value << 8) | bytes[offset + i];
        return value;
    }

    /// <summary>
    /// Reinterprets the bit pattern rather than converting the number: 0x3F800000 becomes 1.0.
    /// </summary>
    public static float ToSingle(int bits) => BitConverter.Int32BitsToSingle(bits);

    public static float ToSingle(byte[] bytes, int offset) => ToSingle(ReadInt(bytes, offset, 4));

    public static double ToDouble(long bits) => BitConverter.Int64BitsToDouble(bits);

    public static double ToDouble(byte[] bytes, int offset) => ToDouble(ReadLong(bytes, offset, 8));

    /// <summary>The count of the object's elements (or bytes) and how many header bytes follow its marker; null when the count is unreadable.</summary>
    public Tuple<ulong, int>? GetObjectLength(int reference)
    {
        // Counts of 0 to 14 sit in the marker's low four bits; 15 means an integer object follows
        // with the real count. For 5F 10 14, the second byte gives a width of 1 and the third a
        // count of 20, so the result is (20, 2) and the content starts at at + 1 + 2.
        int at = objectOffsets[reference];
        int low = data[at] & 0x0F;
        if (low != 15)
            return new Tuple<ulong, int>((ulong)low, 0);
        if (at + 1 >= offsetTableOffset)
            throw new LegacySaveFormatException("object length", at + 1, "the extended count runs into the offset table");
        byte marker = data[at + 1];
        if ((marker >> 4) != 1)
        {
            DebugLog("#Error reading object length: Encoding not int");
            return null;
        }
        // The low bits are a power of two: 0, 1 and 2 give 1, 2 and 4 bytes; larger ones exceed
        // MaxFieldWidth and are refused.
        int width = 1 << (marker & 0x0F);
        if (width > MaxFieldWidth)
            throw new LegacySaveFormatException("object length", at + 1, $"an extended count of {width} bytes");
        if (at + 2 + width > offsetTableOffset)
            throw new LegacySaveFormatException("object length", at + 2, "the extended count runs into the offset table");
        ulong count = (ulong)ReadULong(data, at + 2, width);
        return new Tuple<ulong, int>(count, 1 + width);
    }

    /// <summary>The value of the object <paramref name="reference"/>; null for a reference outside the table.</summary>
    public object? DecodeObject(long reference)
    {
        if (reference < 0 || reference >= objectCount)
            return null;
        int index = (int)reference;
        // A finished object is returned as the same instance, so containers referring to one list
        // or table share it.
        switch (_state[index])
        {
            case 2:
                return _decoded[index];
            case 1:
                throw new LegacySaveFormatException("object " + index, objectOffsets[index], "contains itself");
        }
        // Bounds the recursion through nested containers: with a limit of N, depths 0 to N - 1 are
        // accepted.
        if (objectDepth + 1 >= _limits.MaxNesting)
            throw new LegacySaveFormatException("object " + index, objectOffsets[index], $"nests deeper than {_limits.MaxNesting}");

        // Set before any child is decoded, so that a reference leading back here meets state 1 and
        // is refused instead of recursing endlessly.
        _state[index] = 1;
        objectDepth++;
        object? value;
        try
        {
            int at = objectOffsets[index];
            int kind = data[at] >> 4;
            // Each arm is boxed with its own type, so callers can tell an integer (long) from a
            // UID (ulong) or a float (double).
            value = kind switch
            {
                0 => DecodeSingleton(index),
                1 => DecodeInteger(index),
                2 or 3 => DecodeFloat(index),
                5 or 6 => DecodeString(index),
                8 => DecodeUID(index),
                10 => DecodeArray(index),
                13 => DecodeDictionary(index),
                _ => Unrecognized(kind),
            };
        }
        finally
        {
            // Restored on a throw too, keeping the depth in step with the call stack.
            objectDepth--;
        }
        _decoded[index] = value;
        _state[index] = 2;
        return value;
    }

    /// <summary>
    /// Reached for kinds 4, 7, 9, 11, 12, 14 and 15. The null stands as an array element or
    /// dictionary value, but as a dictionary key it makes the read fail.
    /// </summary>
    private object? Unrecognized(int kind)
    {
        DebugLog("#Warning: unrecognized type: " + kind.ToString(CultureInfo.InvariantCulture));
        return null;
    }

    /// <summary>
    /// Only 8 and 9 carry a value; null, fill and undefined codes all become null, and the caller
    /// can't tell them apart.
    /// </summary>
    public object? DecodeSingleton(int reference)
    {
        DebugLog("Decoding singleton");
        switch (data[objectOffsets[reference]] & 0x0F)
        {
            case 9:
                DebugLog("Singleton value true");
                return true;
            case 8:
                DebugLog("Singleton value false");
                return false;
            case 0:
                DebugLog("Singleton value null");
                return null;
            case 15:
                DebugLog("Singleton value fill");
                return null;
            default:
                return null;
        }
    }

    /// <summary>
    /// The low bits give the width as a power of two, 0 to 3 for 1 to 8 bytes. 11 01 2C is 300, and
    /// 10 FF is 255 rather than -1.
    /// </summary>
    public long DecodeInteger(int reference)
    {
        DebugLog("Decoding integer");
        int at = objectOffsets[reference];
        int low = data[at] & 0x0F;
        if (low > 3)
            throw new LegacySaveFormatException("integer", at, $"an integer of {1 << Math.Min(low, 30)} bytes");
        int width = 1 << low;
        CheckData(at + 1, width, "integer");
        // 1, 2 and 4 bytes are unsigned, 8 bytes signed.
        long value = ReadULong(data, at + 1, width);
        DebugLog("Integer value " + value.ToString(CultureInfo.InvariantCulture));
        return value;
    }

    /// <summary>
    /// Serves kinds 2 and 3 alike, looking only at the width code: 2 is four bytes, widened to
    /// double, and 3 is eight. A kind 3 object therefore yields its raw number.
    /// </summary>
    public double DecodeFloat(int reference)
    {
        DebugLog("Decoding floating point number");
        int at = objectOffsets[reference];
        double value;
        switch (data[at] & 0x0F)
        {
            case 2:
                CheckData(at + 1, 4, "float");
                value = ToSingle(data, at + 1);
                break;
            case 3:
                CheckData(at + 1, 8, "float");
                value = ToDouble(data, at + 1);
                break;
            default:
                DebugLog("#Error: unknown object length for float");
                // An unsupported width gives 0 and a trace line, not an exception.
                return 0;
        }
        DebugLog("Float value " + value.ToString(CultureInfo.InvariantCulture));
        return value;
    }

    public string? DecodeString(int reference)
    {
        int at = objectOffsets[reference];
        bool wide = (data[at] >> 4) == 6;
        DebugLog("Decoding string " + (wide ? "(double byte)" : "(single byte)"));
        if (GetObjectLength(reference) is not { } length)
            return null;
        // The stored count is in characters, and a wide one takes two bytes: 20 wide characters
        // need 40. The count comes from at most 4 bytes, so the product can't overflow.
        ulong bytes = length.Item1 * (wide ? 2UL : 1UL);
        if (length.Item1 > (ulong)_limits.MaxStringBytes || bytes > (ulong)_limits.MaxStringBytes)
            throw new LegacySaveFormatException("string", at, $"{length.Item1} characters is beyond {_limits.MaxStringBytes} bytes");
        int start = at + 1 + length.Item2;
        CheckData(start, (int)bytes, "string");
        // ASCII decoding replaces any byte above 127 with a question mark; wide text is big-endian
        // UTF-16.
        string text = wide ? Encoding.BigEndianUnicode.GetString(data, start, (int)bytes) : Encoding.ASCII.GetString(data, start, (int)bytes);
        DebugLog("String value: " + text);
        return text;
    }

    public ulong DecodeUID(int reference)
    {
        DebugLog("Decoding UID");
        int at = objectOffsets[reference];
        // Unlike integers, the low bits hold the width minus one: 80 is followed by one byte, 81
        // by two.
        int width = (data[at] & 0x0F) + 1;
        if (width > 8)
            throw new LegacySaveFormatException("UID", at, $"a UID of {width} bytes");
        CheckData(at + 1, width, "UID");
        ulong value = (ulong)ReadULong(data, at + 1, width);
        DebugLog("UID value " + value.ToString(CultureInfo.InvariantCulture));
        return value;
    }

    public ArrayList? DecodeArray(int reference)
    {
        DebugLog("Decoding array");
        int at = objectOffsets[reference];
        if (GetObjectLength(reference) is not { } length)
            return null;
        // Checked before the list is allocated, so a forged count can't demand memory beyond the
        // limits.
        int count = CountElements(length.Item1, 1, at + 1 + length.Item2, "array");
        DebugLog("Has " + count.ToString(CultureInfo.InvariantCulture) + " objects");
        int start = at + 1 + length.Item2;
        var list = new ArrayList(count);
        for (int i = 0; i < count; i++)
        {
            long child = ReadULong(data, start + (i * referenceNumberSize), referenceNumberSize);
            DebugLog("Array has object: " + child.ToString(CultureInfo.InvariantCulture));
            // A reference outside the table or an unsupported object adds null, so later elements
            // keep their positions.
            list.Add(DecodeObject(child));
        }
        return list;
    }

    public Hashtable? DecodeDictionary(int reference)
    {
        DebugLog("Decoding dictionary");
        int at = objectOffsets[reference];
        if (GetObjectLength(reference) is not { } length)
            return null;
        int start = at + 1 + length.Item2;
        int count = CountElements(length.Item1, 2, start, "dictionary");
        DebugLog("Has " + count.ToString(CultureInfo.InvariantCulture) + " objects");
        var table = new Hashtable(count);
        for (int i = 0; i < count; i++)
        {
            long keyRef = ReadULong(data, start + (i * referenceNumberSize), referenceNumberSize);
            // All key references come first, then all value references. With 3 entries and 1-byte
            // references, keys are at start + 0 to 2 and values at start + 3 to 5.
            long valueRef = ReadULong(data, start + ((count + i) * referenceNumberSize), referenceNumberSize);
            DebugLog("Dict has object key: " + keyRef.ToString(CultureInfo.InvariantCulture) + " value: " + valueRef.ToString(CultureInfo.InvariantCulture));
            // Hashtable does not accept null keys, so a key that decodes to null is reported as a
            // format error; null values are kept.
            object key = DecodeObject(keyRef)
                ?? throw new LegacySaveFormatException("dictionary", at, $"key {i} is null");
            object? value = DecodeObject(valueRef);
            // Tested first because Add would throw an ArgumentException instead of the reader's
            // own error.
            if (table.ContainsKey(key))
                throw new LegacySaveFormatException("dictionary", at, $"key {key} is repeated");
            table.Add(key, value);
        }
        return table;
    }

    // A count of references (times the references per element) must fit before the offset table and the read's bounds.
    private int CountElements(ulong count, int referencesPerElement, int start, string what)
    {
        if (count > (ulong)_limits.MaxArrayLength)
            throw new LegacySaveFormatException(what, start, $"{count} elements is beyond {_limits.MaxArrayLength}");
        // The limit above comes first, so this cast and product work on a bounded count. Three
        // dictionary entries with 2-byte references take 3 * 2 * 2 = 12 bytes and add 6 to the
        // total.
        long bytes = (long)count * referencesPerElement * referenceNumberSize;
        CheckData(start, bytes, what);
        _elements += (long)count * referencesPerElement;
        if (_elements > _limits.MaxTotalArrayElements)
            throw new LegacySaveFormatException(what, start, $"the file's arrays hold more than {_limits.MaxTotalArrayElements} elements");
        return (int)count;
    }

    /// <summary>
    /// A span may end exactly at the offset table. The sum is computed as a long, so it can't wrap
    /// around for a start near int.MaxValue.
    /// </summary>
    private void CheckData(int start, long length, string what)
    {
        if (start < 0 || length < 0 || start + length > offsetTableOffset)
            throw new LegacySaveFormatException(what, start, $"{length} bytes run into the offset table at {offsetTableOffset}");
    }

    public void DebugLog(string text)
    {
        // Skips only the indenting and writing; callers have already built the text by then.
        if (Diagnostics == TextWriter.Null)
            return;
        Diagnostics.WriteLine(new string(' ', Math.Max(0, objectDepth)) + text);
    }
}
