using Qv.Shared.Serialization;

namespace Qv.Shared.Config.Archive;

/// <summary>
/// The aliases of one library as stored beside its rows: an ordered map from each row's own key to
/// another key that also finds the row. Null <see cref="Values"/> holds no map at all.
/// </summary>
public readonly struct GameConfigLibraryAliasTable<TKey>(Collections.OrderedDictionary<TKey, TKey>? values)
    where TKey : notnull
{
    public const int ValuesTag = 1;

    public Collections.OrderedDictionary<TKey, TKey>? Values { get; } = values;
}

/// <summary>
/// The archive form of an alias table, one template for every key type: the byte Struct, the member
/// header KeyValueCollection with tag 1, the map (count, key and value wire types, pairs), EndStruct.
/// </summary>
public static class GameConfigLibraryAliasTable
{
    public static byte[] Write<TKey>(GameConfigLibraryAliasTable<TKey> table)
        where TKey : notnull
    {
        MetaTypeHandler<TKey> key = KeyHandler<TKey>();
        MetaSerializationContext context = new(MetaSerializationFlags.IncludeAll, null, null);
        IOWriter writer = new();
        writer.WriteByte((byte)WireDataType.Struct);
        TaggedWireSerializer.WriteWireTypeAndTag(writer, WireDataType.KeyValueCollection, GameConfigLibraryAliasTable<TKey>.ValuesTag);
        if (table.Values is null)
        {
            writer.WriteVarInt(-1);
        }
        else
        {
            writer.WriteVarInt(table.Values.Count);
            writer.WriteByte((byte)key.WireType);
            writer.WriteByte((byte)key.WireType);
            foreach (KeyValuePair<TKey, TKey> pair in table.Values)
            {
                key.Serialize(ref context, writer, pair.Key);
                key.Serialize(ref context, writer, pair.Value);
            }
        }
        writer.WriteByte((byte)WireDataType.EndStruct);
        return writer.ToArray();
    }

    /// <summary>Reads a whole alias entry; the map is null when the entry holds none.</summary>
    public static Collections.OrderedDictionary<TKey, TKey>? Read<TKey>(byte[] bytes)
        where TKey : notnull => Read<TKey>(new IOReader(bytes));

    /// <summary>Reads a whole alias entry from <paramref name="reader"/>, which tells where a failed read stopped.</summary>
    public static Collections.OrderedDictionary<TKey, TKey>? Read<TKey>(IOReader reader)
        where TKey : notnull
    {
        MetaTypeHandler<TKey> key = KeyHandler<TKey>();
        MetaSerializationContext context = new(MetaSerializationFlags.IncludeAll, null, null);
        Type tableType = typeof(GameConfigLibraryAliasTable<TKey>);
        TaggedWireSerializer.ExpectWireType(reader, tableType, TaggedWireSerializer.ReadWireType(reader), WireDataType.Struct);
        Collections.OrderedDictionary<TKey, TKey>? values = null;
        while (true)
        {
            WireDataType wireType = TaggedWireSerializer.ReadWireType(reader);
            if (wireType == WireDataType.EndStruct)
                return values;
            int tag = TaggedWireSerializer.ReadTagId(reader);
            if (tag != GameConfigLibraryAliasTable<TKey>.ValuesTag)
            {
                TaggedWireSerializer.SkipWireType(reader, wireType);
                continue;
            }
            Type mapType = typeof(Collections.OrderedDictionary<TKey, TKey>);
            TaggedWireSerializer.ExpectWireType(reader, mapType, wireType, WireDataType.KeyValueCollection);
            int count = TaggedWireSerializer.ReadCollectionCount(reader);
            if (count < 0)
            {
                values = null;
                continue;
            }
            TaggedWireSerializer.ExpectWireType(reader, typeof(TKey), TaggedWireSerializer.ReadWireType(reader), key.WireType);
            TaggedWireSerializer.ExpectWireType(reader, typeof(TKey), TaggedWireSerializer.ReadWireType(reader), key.WireType);
            var map = new Collections.OrderedDictionary<TKey, TKey>(Math.Min(count, reader.Remaining));
            for (int i = 0; i < count; i++)
            {
                key.Deserialize(ref context, reader, key.WireType, out TKey canonical);
                key.Deserialize(ref context, reader, key.WireType, out TKey alias);
                if (canonical is null || alias is null)
                    CollectionDecoding.ThrowNullKey(reader, mapType);
                map.Add(canonical!, alias!);
            }
            values = map;
        }
    }

    // Key classes and tuple keys have registered handlers; typed ids and enumerations are encoded
    // inline by the generator, so their handlers are made here once per key type from the same functions.
    private static MetaTypeHandler<TKey> KeyHandler<TKey>()
        where TKey : notnull => KeyHandlers<TKey>.Handler;

    private static class KeyHandlers<TKey>
        where TKey : notnull
    {
        public static readonly MetaTypeHandler<TKey> Handler = MetaSerializerTypeRegistry.TryGetHandler<TKey>() ?? Make();

        private static MetaTypeHandler<TKey> Make()
        {
            Type type = typeof(TKey);
            if (Sheets.SheetCellParser.IsStringId(type))
            {
                var serialize = (MetaSerializeFunc<TKey>)Delegate.CreateDelegate(typeof(MetaSerializeFunc<TKey>),
                    typeof(TypeSerializer).GetMethod(nameof(TypeSerializer.Serialize_StringId))!.MakeGenericMethod(type));
                var deserialize = (MetaDeserializeFunc<TKey>)Delegate.CreateDelegate(typeof(MetaDeserializeFunc<TKey>),
                    typeof(TypeSerializer).GetMethod(nameof(TypeSerializer.Deserialize_StringId))!.MakeGenericMethod(type));
                return new MetaTypeHandler<TKey>(WireDataType.String, serialize, deserialize, null);
            }
            if (type.IsEnum && Enum.GetUnderlyingType(type) == typeof(int))
            {
                return new MetaTypeHandler<TKey>(WireDataType.VarInt,
                    (ref MetaSerializationContext _, IOWriter writer, TKey value) => writer.WriteVarInt((int)(object)value),
                    (ref MetaSerializationContext _, IOReader reader, WireDataType wireType, out TKey value) =>
                    {
                        TaggedWireSerializer.ExpectWireType(reader, type, wireType, WireDataType.VarInt);
                        value = (TKey)Enum.ToObject(type, reader.ReadVarInt());
                    },
                    null);
            }
            throw new InvalidOperationException("Alias tables of key type " + MetaTypeNames.Of(type) + " have no encoder");
        }
    }
}
