namespace Qv.Shared.Serialization;

/// <summary>Writes a value's form (presence or type code where its kind has one, then the body), without a header.</summary>
public delegate void MetaSerializeFunc<T>(ref MetaSerializationContext context, IOWriter writer, T value);

/// <summary>Checks the encountered wire type, then reads a value's form.</summary>
public delegate void MetaDeserializeFunc<T>(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out T value);

/// <summary>Reads members until <see cref="WireDataType.EndStruct"/> into an instance that exists.</summary>
public delegate void MetaDeserializeMembersFunc<T>(ref MetaSerializationContext context, IOReader reader, T value);

/// <summary>Resolves the configuration references a value holds, writing resolved values back.</summary>
public delegate void MetaResolveFunc<T>(ref MetaSerializationContext context, ref T value);
