using Qv.Shared.Serialization;

namespace Qv.Shared.Config.Patches;

/// <summary>
/// The patch of one configuration entry (a library or a settings row) for the players of one
/// experiment variant. The kinds are always encoded under their own concrete type; under this
/// base only null can travel.
/// </summary>
public abstract class GameConfigEntryPatch
{
    /// <summary>Applies the patch to the entry's content (a library's row table, a settings row) in place.</summary>
    public abstract void PatchContentDangerouslyInPlace(object entryContent);

    public abstract bool IsCompatibleWithEntryType(Type entryType);

    /// <summary>The patch as a whole value of its own concrete type, as an envelope holds it.</summary>
    public abstract byte[] ToBytes();

    /// <summary>A row that the patch itself carries under <paramref name="configKey"/>, or null.</summary>
    public virtual object? TryResolveReference(Type type, object configKey) => null;
}

/// <summary>A patch of entries of type <typeparamref name="TEntry"/> whose content <typeparamref name="TContent"/> it changes.</summary>
public abstract class GameConfigEntryPatch<TEntry, TContent> : GameConfigEntryPatch
    where TEntry : class
    where TContent : class
{
    public override void PatchContentDangerouslyInPlace(object entryContent) => PatchContentDangerouslyInPlace((TContent)entryContent);

    public override bool IsCompatibleWithEntryType(Type entryType) => typeof(TEntry).IsAssignableFrom(entryType);

    public abstract void PatchContentDangerouslyInPlace(TContent entryContent);

    /// <summary>A patched copy of <paramref name="entry"/>; neither the entry nor the patch changes.</summary>
    public abstract TEntry CreatePatched(TEntry entry, IGameConfigDataResolver? resolver);

    /// <summary>The base's own form: a type code, of which only 0 (null) is defined.</summary>
    internal static void RegisterBase() =>
        MetaSerializerTypeRegistry.Register(new MetaTypeHandler<GameConfigEntryPatch<TEntry, TContent>>(WireDataType.AbstractStruct,
            (ref MetaSerializationContext context, IOWriter writer, GameConfigEntryPatch<TEntry, TContent> value) =>
                AbstractSerializer<GameConfigEntryPatch<TEntry, TContent>>.Serialize(ref context, writer, value),
            (ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out GameConfigEntryPatch<TEntry, TContent> value) =>
            {
                AbstractSerializer<GameConfigEntryPatch<TEntry, TContent>>.Deserialize(ref context, reader, wireType, out GameConfigEntryPatch<TEntry, TContent>? read);
                value = read!;
            },
            null));
}
