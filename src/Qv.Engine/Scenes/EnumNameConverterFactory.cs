using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Qv.Engine.Scenes;

/// <summary>
/// Reads and writes every enum by name, as the serializer's by-name enum converter does (names exact or
/// case-blind, comma-joined names, integers accepted), in place of it. The serializer's converter is
/// generic code of its own over each enum type, which no precompiled image holds: each enum a reader
/// meets compiled some thirty of its methods at run time. Here the work is done by one non-generic
/// table per enum (<see cref="EnumNames"/>), and what is left per enum is a converter of two lines.
/// </summary>
public sealed class EnumNameConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Converter<>).MakeGenericType(typeToConvert), new EnumNames(typeToConvert))!;

    sealed class Converter<T>(EnumNames names) : JsonConverter<T> where T : struct, Enum
    {
        // FromBits written out: the first, unoptimised compile of a method inlines nothing, and this is
        // the one method per enum every read compiles.
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            ulong bits = names.Read(ref reader);
            switch (Unsafe.SizeOf<T>())
            {
                case 1: { byte b = (byte)bits; return Unsafe.As<byte, T>(ref b); }
                case 2: { ushort s = (ushort)bits; return Unsafe.As<ushort, T>(ref s); }
                case 4: { uint i = (uint)bits; return Unsafe.As<uint, T>(ref i); }
                default: return Unsafe.As<ulong, T>(ref bits);
            }
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => names.Write(writer, ToBits(value));

        public override T ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => FromBits(names.ReadText(ref reader));

        public override void WriteAsPropertyName(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => names.WriteAsPropertyName(writer, ToBits(value));

        // The enum's own bytes, whatever its size: the compiler keeps only the branch for T's size.
        static T FromBits(ulong bits)
        {
            switch (Unsafe.SizeOf<T>())
            {
                case 1: { byte b = (byte)bits; return Unsafe.As<byte, T>(ref b); }
                case 2: { ushort s = (ushort)bits; return Unsafe.As<ushort, T>(ref s); }
                case 4: { uint i = (uint)bits; return Unsafe.As<uint, T>(ref i); }
                default: return Unsafe.As<ulong, T>(ref bits);
            }
        }

        static ulong ToBits(T value) => Unsafe.SizeOf<T>() switch
        {
            1 => Unsafe.As<T, byte>(ref value),
            2 => Unsafe.As<T, ushort>(ref value),
            4 => Unsafe.As<T, uint>(ref value),
            _ => Unsafe.As<T, ulong>(ref value),
        };
    }
}
