namespace Qv.Client.Save.Binary;

/// <summary>The record type byte of an MS-NRBF stream.</summary>
public enum BinaryElement : byte
{
    Header = 0,
    RefTypeObject = 1,
    UntypedRuntimeObject = 2,
    UntypedExternalObject = 3,
    RuntimeObject = 4,
    ExternalObject = 5,
    String = 6,
    GenericArray = 7,
    BoxedPrimitiveTypeValue = 8,
    ObjectReference = 9,
    NullValue = 10,
    End = 11,
    Assembly = 12,
    ArrayFiller8b = 13,
    ArrayFiller32b = 14,
    ArrayOfPrimitiveType = 15,
    ArrayOfObject = 16,
    ArrayOfString = 17,
    Method = 18,
    _Unknown4 = 19,
    _Unknown5 = 20,
    MethodCall = 21,
    MethodResponse = 22,
}

/// <summary>The kind of a member's declared type in a class record.</summary>
public enum TypeTag : byte
{
    PrimitiveType = 0,
    String = 1,
    ObjectType = 2,
    RuntimeType = 3,
    GenericType = 4,
    ArrayOfObject = 5,
    ArrayOfString = 6,
    ArrayOfPrimitiveType = 7,
}

/// <summary>The primitive type codes of an MS-NRBF stream.</summary>
public enum BinaryTypeCode : byte
{
    Boolean = 1,
    Byte = 2,
    Char = 3,
    Decimal = 5,
    Double = 6,
    Int16 = 7,
    Int32 = 8,
    Int64 = 9,
    SByte = 10,
    Single = 11,
    TimeSpan = 12,
    DateTime = 13,
    UInt16 = 14,
    UInt32 = 15,
    UInt64 = 16,
    Null = 17,
    String = 18,
}

/// <summary>The array shape byte of a generic array record; read and ignored.</summary>
public enum ArrayStructure : byte
{
    SingleDimensional = 0,
    Jagged = 1,
    MultiDimensional = 2,
}

/// <summary>Primitive type tables shared by the reader and the writer.</summary>
public static class BinaryCommon
{
    // Index = type code; 0, 4 and 17 name no type.
    private static readonly Type?[] TypeByCode =
    [
        null, typeof(bool), typeof(byte), typeof(char), null, typeof(decimal), typeof(double),
        typeof(short), typeof(int), typeof(long), typeof(sbyte), typeof(float), typeof(TimeSpan),
        typeof(DateTime), typeof(ushort), typeof(uint), typeof(ulong), null, typeof(string),
    ];

    public const int TypeTableLength = 19;

    /// <summary>The type of a primitive code, null for the codes that name none.</summary>
    public static Type? GetTypeFromCode(int code)
    {
        if (code < 0 || code >= TypeByCode.Length)
            throw new System.Runtime.Serialization.SerializationException($"Unsupported primitive type code {code}");
        return TypeByCode[code];
    }

    /// <summary>The primitive code of a type, or 0 when the type is not in the table.</summary>
    public static BinaryTypeCode GetTypeCode(Type type)
    {
        for (int code = 0; code < TypeByCode.Length; code++)
        {
            if (TypeByCode[code] == type)
                return (BinaryTypeCode)code;
        }
        return 0;
    }

    /// <summary>Types whose values are read inline, without a record. Text is not one of them.</summary>
    public static bool IsPrimitive(Type type) =>
        type == typeof(bool) || type == typeof(byte) || type == typeof(sbyte) || type == typeof(char)
        || type == typeof(short) || type == typeof(int) || type == typeof(long)
        || type == typeof(ushort) || type == typeof(uint) || type == typeof(ulong)
        || type == typeof(float) || type == typeof(double)
        || type == typeof(DateTime) || type == typeof(TimeSpan) || type == typeof(decimal);

    /// <summary>Byte width of the fixed-width primitives read in bulk; 0 for the others.</summary>
    public static int FixedWidth(Type type) =>
        type == typeof(sbyte) || type == typeof(byte) || type == typeof(bool) ? 1
        : type == typeof(short) || type == typeof(ushort) ? 2
        : type == typeof(int) || type == typeof(uint) || type == typeof(float) ? 4
        : type == typeof(long) || type == typeof(ulong) || type == typeof(double)
          || type == typeof(DateTime) || type == typeof(TimeSpan) ? 8
        : type == typeof(decimal) ? 16
        : 0;

    private const long TicksMask = 0x3FFF_FFFF_FFFF_FFFF;

    /// <summary>
    /// A stored date: low 62 bits ticks, top 2 bits the kind. A local date stores the UTC ticks of
    /// its instant and reads back as the local time of that instant, so a save written in one
    /// time zone and read in another keeps its instants.
    /// </summary>
    public static DateTime DecodeDate(long raw)
    {
        long ticks = raw & TicksMask;
        if (ticks > DateTime.MaxValue.Ticks)
            throw new System.Runtime.Serialization.SerializationException($"Date ticks {ticks} out of range");
        int kind = (int)((ulong)raw >> 62);
        return kind switch
        {
            0 => new DateTime(ticks, DateTimeKind.Unspecified),
            1 => new DateTime(ticks, DateTimeKind.Utc),
            _ => new DateTime(ticks, DateTimeKind.Utc).ToLocalTime(),
        };
    }

    public static long EncodeDate(DateTime value)
    {
        return value.Kind switch
        {
            DateTimeKind.Utc => value.Ticks | (1L << 62),
            DateTimeKind.Local => value.ToUniversalTime().Ticks | (2L << 62),
            _ => value.Ticks,
        };
    }
}
