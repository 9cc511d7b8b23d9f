using Qv.Shared.Serialization;

namespace Qv.Shared.Tests.Serialization;

/// <summary>Hex helpers and one-call encode/decode of single values for the byte-vector tests.</summary>
internal static class WireBytes
{
    public static byte[] Parse(string hex) => Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal).Replace(",", "", StringComparison.Ordinal));

    public static string Hex(byte[] bytes) => Convert.ToHexString(bytes);

    public static string Hex(ReadOnlySpan<byte> bytes) => Convert.ToHexString(bytes);

    public static string Write(Action<IOWriter> write)
    {
        IOWriter writer = new();
        write(writer);
        return Hex(writer.WrittenSpan);
    }

    public static IOReader Reader(string hex) => new(Parse(hex));

    /// <summary>The body of a value (no top-level wire-type byte), as its type's own encoder writes it.</summary>
    public static string Body<T>(T value, MetaSerializationFlags flags = MetaSerializationFlags.IncludeAll) =>
        Hex(MetaSerialization.SerializeObject(value, flags).AsSpan(1));

    /// <summary>Decodes a body announced with the type's own wire type.</summary>
    public static T FromBody<T>(string hex, IGameConfigDataResolver? resolver = null, MetaSerializationFlags flags = MetaSerializationFlags.IncludeAll)
    {
        WireDataType wireType = MetaSerializerTypeRegistry.TryGetHandler<T>()!.WireType;
        return MetaSerialization.DeserializeObject<T>(Parse(((byte)wireType).ToString("X2") + hex.Replace(" ", "", StringComparison.Ordinal)), flags, resolver);
    }
}
