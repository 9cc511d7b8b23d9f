using System.Text.Json.Serialization;
using Qv.Engine.Scenes;

namespace Qv.Client.Content;

/// <summary>
/// Readers made at build time for the content records the start reads (the record list, each car,
/// helmet and arena record): the first read in a process then builds no reflection metadata and emits
/// no accessors while the splash waits. Members as the records' reflection reading has them
/// (properties and included fields, enums by name). Enums go through <see cref="EnumNameConverterFactory"/>,
/// not the serializer's own by-name converter, whose generic code would be compiled at run time for
/// each enum the records hold. The records' included fields and setters are internal, not private:
/// build-time readers cannot reach private members.
/// Sprites stay on reflection (<see cref="SpriteValueConverter"/>).
/// </summary>
[JsonSourceGenerationOptions(Converters = [typeof(EnumNameConverterFactory)])]
[JsonSerializable(typeof(ContentInfoReferences.ListFile))]
[JsonSerializable(typeof(CarContentInfoScriptable))]
[JsonSerializable(typeof(HelmetContentInfoScriptable))]
[JsonSerializable(typeof(ArenaContentInfoScriptable))]
internal sealed partial class ContentRecordJson : JsonSerializerContext;

/// <summary>
/// Readers made at build time for the content tables read with the template value rules (public
/// fields included, enums by name): the registry assets and the saga mission template.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, Converters = [typeof(EnumNameConverterFactory)])]
[JsonSerializable(typeof(RegistryAssets))]
[JsonSerializable(typeof(SagaMissionInfo))]
internal sealed partial class ContentValueJson : JsonSerializerContext;
