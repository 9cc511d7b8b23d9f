using System.Globalization;
using System.Text.Json;

namespace Qv.Engine.Scenes;

/// <summary>
/// One enum's names and values for reading and writing it by name in JSON, the way the serializer's
/// own by-name converter does: a name exactly as declared, else the first name that matches it
/// ignoring case; comma-separated names joined; integers, as numbers or in strings, taken as they
/// are; surrounding white space ignored. Values are handled as their raw bits (the underlying integer zero-extended to 64 bits), so
/// this one non-generic table serves every enum and its code is precompiled with ours.
/// </summary>
sealed class EnumNames
{
    // Names that differ only in case share one entry; Next chains the others.
    sealed record Field(string Name, ulong Bits, Field? Next);

    readonly Type _type;
    readonly TypeCode _code;
    readonly Dictionary<string, ulong> _exact = new(StringComparer.Ordinal);
    readonly Dictionary<string, Field> _blind = new(StringComparer.OrdinalIgnoreCase);

    public EnumNames(Type enumType)
    {
        if (!enumType.IsEnum)
            throw new ArgumentException(enumType + " is not an enum type", nameof(enumType));
        _type = enumType;
        _code = Type.GetTypeCode(enumType);
        string[] names = Enum.GetNames(enumType);
        Array values = Enum.GetValuesAsUnderlyingType(enumType);
        for (int i = 0; i < names.Length; i++)
        {
            ulong bits = Bits(values.GetValue(i)!);
            _exact.TryAdd(names[i], bits);
            _blind[names[i]] = Chained(_blind.GetValueOrDefault(names[i]), new Field(names[i], bits, null));
        }
    }

    // The first name stays at the head: it is the one a case-blind spelling means.
    static Field Chained(Field? head, Field last) => head == null ? last : head with { Next = Chained(head.Next, last) };

    /// <summary>The value at the reader (a name, names or an integer in a string, or a number); a JSON error (the serializer names the type and path) when it is none.</summary>
    public ulong Read(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.String)
            return ReadText(ref reader);
        if (reader.TokenType == JsonTokenType.Number && ReadNumber(ref reader) is ulong bits)
            return bits;
        throw new JsonException();
    }

    /// <summary>The value of a string or property name that holds a name, names or an integer.</summary>
    public ulong ReadText(ref Utf8JsonReader reader)
    {
        int length = reader.HasValueSequence ? checked((int)reader.ValueSequence.Length) : reader.ValueSpan.Length;
        char[]? rented = null;
        Span<char> buffer = length <= 128 ? stackalloc char[128] : (rented = System.Buffers.ArrayPool<char>.Shared.Rent(length));
        try
        {
            int written = reader.CopyString(buffer);
            return TryParse(buffer[..written].Trim(), out ulong bits) ? bits : throw new JsonException();
        }
        finally
        {
            if (rented != null)
                System.Buffers.ArrayPool<char>.Shared.Return(rented);
        }
    }

    public void Write(Utf8JsonWriter writer, ulong bits)
    {
        if (Name(bits) is { } name)
        {
            writer.WriteStringValue(name);
            return;
        }
        switch (_code)
        {
            case TypeCode.SByte: writer.WriteNumberValue((sbyte)bits); break;
            case TypeCode.Int16: writer.WriteNumberValue((short)bits); break;
            case TypeCode.Int32: writer.WriteNumberValue((int)bits); break;
            case TypeCode.Int64: writer.WriteNumberValue((long)bits); break;
            default: writer.WriteNumberValue(bits); break;
        }
    }

    public void WriteAsPropertyName(Utf8JsonWriter writer, ulong bits) =>
        writer.WritePropertyName(Name(bits) ?? Format(bits));

    bool TryParse(ReadOnlySpan<char> text, out ulong bits)
    {
        Dictionary<string, ulong>.AlternateLookup<ReadOnlySpan<char>> exact = _exact.GetAlternateLookup<ReadOnlySpan<char>>();
        if (exact.TryGetValue(text, out bits))
            return true;
        if (IsInteger(text))
        {
            bool parsed = Enum.TryParse(_type, text, out object? value);
            bits = parsed ? Bits(value!) : 0;
            return parsed;
        }
        Dictionary<string, Field>.AlternateLookup<ReadOnlySpan<char>> blind = _blind.GetAlternateLookup<ReadOnlySpan<char>>();
        bits = 0;
        // Names joined by commas; one comma at the very end is let through.
        ReadOnlySpan<char> rest = text;
        do
        {
            int comma = rest.IndexOf(',');
            ReadOnlySpan<char> part = (comma < 0 ? rest : rest[..comma]).Trim();
            rest = comma < 0 ? default : rest[(comma + 1)..];
            if (!blind.TryGetValue(part, out Field? first))
            {
                bits = 0;
                return false;
            }
            bits |= Match(first, part).Bits;
        }
        while (!rest.IsEmpty);
        return true;
    }

    // The exact spelling among names equal ignoring case, else the first of them.
    static Field Match(Field first, ReadOnlySpan<char> text)
    {
        for (Field? field = first; field != null; field = field.Next)
        {
            if (text.SequenceEqual(field.Name))
                return field;
        }
        return first;
    }

    // An optional sign and digits, with white space around: an integer, never a name.
    static bool IsInteger(ReadOnlySpan<char> text)
    {
        text = text.Trim();
        if (text.Length > 0 && (text[0] == '+' || text[0] == '-'))
            text = text[1..];
        return text.Length > 0 && !text.ContainsAnyExceptInRange('0', '9');
    }

    ulong? ReadNumber(ref Utf8JsonReader reader) => _code switch
    {
        TypeCode.SByte when reader.TryGetSByte(out sbyte v) => (byte)v,
        TypeCode.Byte when reader.TryGetByte(out byte v) => v,
        TypeCode.Int16 when reader.TryGetInt16(out short v) => (ushort)v,
        TypeCode.UInt16 when reader.TryGetUInt16(out ushort v) => v,
        TypeCode.Int32 when reader.TryGetInt32(out int v) => (uint)v,
        TypeCode.UInt32 when reader.TryGetUInt32(out uint v) => v,
        TypeCode.Int64 when reader.TryGetInt64(out long v) => (ulong)v,
        TypeCode.UInt64 when reader.TryGetUInt64(out ulong v) => v,
        _ => null,
    };

    // The name, or names joined for a combination of flags; null for a value that has none.
    string? Name(ulong bits)
    {
        string text = Format(bits);
        return text.Length > 0 && (char.IsAsciiDigit(text[0]) || text[0] == '-') ? null : text;
    }

    string Format(ulong bits) => Enum.Format(_type, Enum.ToObject(_type, Unbits(bits)), "G");

    object Unbits(ulong bits) => _code switch
    {
        TypeCode.SByte => (sbyte)bits,
        TypeCode.Byte => (byte)bits,
        TypeCode.Int16 => (short)bits,
        TypeCode.UInt16 => (ushort)bits,
        TypeCode.Int32 => (int)bits,
        TypeCode.UInt32 => (uint)bits,
        TypeCode.Int64 => (long)bits,
        _ => bits,
    };

    // A boxed enum value or underlying integer as its raw bits.
    ulong Bits(object value) => _code switch
    {
        TypeCode.SByte => (byte)Convert.ToSByte(value, CultureInfo.InvariantCulture),
        TypeCode.Int16 => (ushort)Convert.ToInt16(value, CultureInfo.InvariantCulture),
        TypeCode.Int32 => (uint)Convert.ToInt32(value, CultureInfo.InvariantCulture),
        TypeCode.Int64 => (ulong)Convert.ToInt64(value, CultureInfo.InvariantCulture),
        _ => Convert.ToUInt64(value, CultureInfo.InvariantCulture),
    };
}
