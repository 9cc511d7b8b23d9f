using Qv.Shared.Serialization;

namespace Qv.Server;

/// <summary>Reading the encoded records the store keeps beside the models.</summary>
public static class StoredRecord
{
    /// <summary>The record <paramref name="data"/> encodes, or null, logged as "<paramref name="what"/> is unreadable and left out", when it does not read.</summary>
    public static T? Decode<T>(byte[] data, string what, Action<string> log) where T : class
    {
        try
        {
            return MetaSerialization.DeserializeObject<T>(data);
        }
        catch (Exception e) when (e is MetaSerializationException or IODecodingError or InvalidOperationException or ArgumentException)
        {
            log($"{what} is unreadable and left out: {e.Message}");
            return null;
        }
    }
}
