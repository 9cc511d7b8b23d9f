namespace Qv.Shared.Serialization;

/// <summary>Failures of the generated collection decoders that the collections themselves would report less clearly.</summary>
public static class CollectionDecoding
{
    public static void ThrowNullKey(IOReader reader, Type collectionType) =>
        throw new InvalidOperationException($"Null key in {MetaTypeNames.Of(collectionType)} at offset {reader.Offset}");
}
