using Qv.Shared.Config.Patches;
using Qv.Shared.Config.Sheets;
using Qv.Shared.Serialization;

namespace Qv.Shared.Config.Archive;

/// <summary>
/// One member of <see cref="SharedGameConfig"/> as an archive entry: how the import reads it, how the
/// reference pass binds it, and how the configuration build fills it from a sheet and encodes it.
/// </summary>
public abstract class ConfigEntry
{
    private protected ConfigEntry(string entryName, string memberName, ConfigEntryKind kind)
    {
        EntryName = entryName;
        MemberName = memberName;
        Kind = kind;
    }

    /// <summary>The archive entry's name, "CarData.zqc".</summary>
    public string EntryName { get; }

    /// <summary>The configuration member and the build's entry name, "CarData".</summary>
    public string MemberName { get; }

    public ConfigEntryKind Kind { get; }

    /// <summary>The row type of the member.</summary>
    public abstract Type RowType { get; }

    /// <summary>The name a patch envelope files this entry's patch under: the archive name without its extension.</summary>
    public string PatchEntryName => Path.GetFileNameWithoutExtension(EntryName);

    /// <summary>
    /// Reads the member from its entry into <paramref name="config"/> and applies the patches that
    /// <paramref name="patches"/> hold for it, in envelope order; references keep their keys only.
    /// </summary>
    internal abstract void Import(SharedGameConfig config, ConfigArchive archive, CsvParseOptions options, IReadOnlyList<GameConfigPatchEnvelope> patches);

    /// <summary>Makes this entry's patch types known to the whole-value entry points.</summary>
    internal virtual void RegisterPatchTypes()
    {
    }

    /// <summary>Binds the member's references to the rows of <paramref name="config"/>.</summary>
    internal virtual void ResolveReferences(SharedGameConfig config)
    {
    }

    internal virtual bool IsPresent(SharedGameConfig config) => true;

    /// <summary>The row of this library under <paramref name="key"/> (aliases included), or null; settings and raw entries hold no rows.</summary>
    internal virtual object? TryFind(SharedGameConfig config, object key) => null;

    /// <summary>Fills the member from its source sheet; <paramref name="references"/> collects the cells that name other rows.</summary>
    public abstract void ReadSheet(SharedGameConfig config, ConfigSheet sheet, CsvParseOptions options, List<SheetReference>? references);

    /// <summary>Fills the member from a source file that is stored in the archive as it is (a sheet or the mission scripts).</summary>
    public virtual void ReadSourceFile(SharedGameConfig config, string fileName, byte[] bytes, CsvParseOptions options, List<SheetReference>? references) =>
        ReadSheet(config, CsvSheetReader.Parse(fileName, bytes), options, references);

    /// <summary>The entry's content for the member of <paramref name="config"/>; null for sheets and raw files, stored as their source bytes.</summary>
    public abstract byte[]? Encode(SharedGameConfig config);

    /// <summary>The unpacked content of the entry, within the archive's bound.</summary>
    private protected byte[] Content(ConfigArchive archive) => archive.ReadEntryContent(EntryName);

    /// <summary>Decodes content of the entry <paramref name="entryName"/>; a failure names the entry and the offset where the decode stopped.</summary>
    private protected static T Decode<T>(string entryName, byte[] content, Func<IOReader, T> read)
    {
        IOReader reader = new(content);
        try
        {
            return read(reader);
        }
        catch (Exception e) when (IsStepFailure(e))
        {
            throw DecodeFailed(entryName, reader, e);
        }
    }

    /// <summary>A step on decoded rows (patches, building the library, references); a failure names the entry.</summary>
    private protected T Guard<T>(Func<T> step)
    {
        try
        {
            return step();
        }
        catch (Exception e) when (IsStepFailure(e))
        {
            throw StepFailed(e);
        }
    }

    // Guard and Decode written in place on the import's path: a lambda there is a closure type and a
    // delegate type for each row type, which a fresh process pays to load for every library.
    private protected static bool IsStepFailure(Exception e) => e is not ConfigArchiveException and not OutOfMemoryException;

    private protected ConfigArchiveException StepFailed(Exception e) => new(null, EntryName, null, e.Message, e);

    private protected static ConfigArchiveException DecodeFailed(string entryName, IOReader reader, Exception e) =>
        new(null, entryName, reader.Offset, e.Message, e);

    /// <summary>Binds the references of a library's rows; a failure names the entry.</summary>
    private protected void ResolveLibrary<TKey, TRow>(GameConfigLibrary<TKey, TRow>? library, SharedGameConfig config)
        where TKey : notnull
        where TRow : class, IGameConfigData<TKey>
    {
        if (library is null)
            return;
        // Most row types hold no references: they need no pass, nor a copy of their rows for it.
        if (MetaSerializerTypeRegistry.TryGetHandler<TRow>()?.TableRow is { ResolveMembersMetaRefs: null })
            return;
        try
        {
            MetaSerialization.ResolveMetaRefsInTable(library.RowsToList(), config);
        }
        catch (Exception e) when (IsStepFailure(e))
        {
            throw StepFailed(e);
        }
    }

    public override string ToString() => EntryName;
}

/// <summary>A library stored as a ".zqc" table, with its optional alias table.</summary>
/// <remarks>Rows whose sheet has columns of its own give <paramref name="readSheet"/>, which reads and converts them.</remarks>
public sealed class LibraryEntry<TKey, TRow>(string entryName, string memberName,
    Func<SharedGameConfig, GameConfigLibrary<TKey, TRow>?> get, Action<SharedGameConfig, GameConfigLibrary<TKey, TRow>?> set,
    Func<ConfigSheet, CsvParseOptions, List<SheetReference>?, List<TRow>>? readSheet = null)
    : ConfigEntry(entryName, memberName, ConfigEntryKind.Library)
    where TKey : notnull
    where TRow : class, IGameConfigData<TKey>, new()
{
    public const string BinaryExtension = ".zqc";
    public const string AliasTableExtension = ".AliasTable.zqc";

    public override Type RowType => typeof(TRow);

    /// <summary>"CarData.AliasTable.zqc" for "CarData.zqc".</summary>
    public string AliasEntryName => EntryName[..^BinaryExtension.Length] + AliasTableExtension;

    internal override void Import(SharedGameConfig config, ConfigArchive archive, CsvParseOptions options, IReadOnlyList<GameConfigPatchEnvelope> patches)
    {
        if (!EntryName.EndsWith(BinaryExtension, StringComparison.Ordinal))
            throw new ConfigArchiveException(null, EntryName, null, "Expected binary library file name to end in .zqc: " + EntryName);
        byte[] content = Content(archive);
        IOReader reader = new(content);
        List<TRow>? rows;
        try
        {
            rows = MetaSerialization.DeserializeTable<TRow>(reader);
        }
        catch (Exception e) when (IsStepFailure(e))
        {
            throw DecodeFailed(EntryName, reader, e);
        }
        if (rows is null)
        {
            set(config, null);
            return;
        }
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i] is null)
                throw new ConfigArchiveException(null, EntryName, null, "Imported a null item in GameConfigLibrary<" + typeof(TKey).Name + ", " + typeof(TRow).Name + ">");
        }
        if (patches.Count > 0)
            rows = GuardPatched(rows, patches);
        GameConfigLibrary<TKey, TRow> library;
        try
        {
            library = new GameConfigLibrary<TKey, TRow>(rows);
        }
        catch (Exception e) when (IsStepFailure(e))
        {
            throw StepFailed(e);
        }
        if (archive.ContainsEntryWithName(AliasEntryName))
        {
            byte[] aliasContent = archive.ReadEntryContent(AliasEntryName);
            Collections.OrderedDictionary<TKey, TKey> aliases = Decode(AliasEntryName, aliasContent, GameConfigLibraryAliasTable.Read<TKey>)
                ?? throw new ConfigArchiveException(null, AliasEntryName, null, "the alias table holds no map");
            foreach ((TKey key, TKey alias) in aliases)
            {
                // Pairs that would shadow a row, or that point at no row, are dropped.
                if (!library.ContainsKey(alias) && library.ContainsKey(key))
                    library.AddAlias(alias, key);
            }
        }
        set(config, library);
    }

    // Apart from Import: a lambda there that captures the rows makes Import allocate its closure, a type
    // of its own for each row type, on every call, patches or not.
    private List<TRow> GuardPatched(List<TRow> rows, IReadOnlyList<GameConfigPatchEnvelope> patches) =>
        Guard(() => Patched(rows, patches));

    // The rows keyed in their order, each envelope's patch applied in turn.
    private List<TRow> Patched(List<TRow> rows, IReadOnlyList<GameConfigPatchEnvelope> patches)
    {
        var table = new Collections.OrderedDictionary<TKey, TRow>(rows.Count);
        foreach (TRow row in rows)
        {
            if (!table.TryAdd(row.ConfigKey, row))
                throw new ConfigArchiveException(null, EntryName, null, string.Format(System.Globalization.CultureInfo.InvariantCulture, "GameConfigLibrary<{0}, {1}> already contains key {2}", MetaTypeNames.Of(typeof(TKey)), MetaTypeNames.Of(typeof(TRow)), row.ConfigKey));
        }
        foreach (GameConfigPatchEnvelope envelope in patches)
            envelope.TryGetPatch<GameConfigLibraryPatch<TKey, TRow>>(PatchEntryName)?.PatchContentDangerouslyInPlace(table);
        return [.. table.Values];
    }

    internal override void RegisterPatchTypes() => GameConfigLibraryPatch<TKey, TRow>.Register();

    internal override void ResolveReferences(SharedGameConfig config) => ResolveLibrary(get(config), config);

    internal override bool IsPresent(SharedGameConfig config) => get(config) is not null;

    internal override object? TryFind(SharedGameConfig config, object key) =>
        key is TKey typed && get(config) is { } library && library.TryResolve(typed, out TRow? row) ? row : null;

    public override void ReadSheet(SharedGameConfig config, ConfigSheet sheet, CsvParseOptions options, List<SheetReference>? references) =>
        set(config, new GameConfigLibrary<TKey, TRow>(readSheet is null
            ? SheetRowReader.ReadLibrary<TKey, TRow>(sheet, options, references)
            : readSheet(sheet, options, references)));

    public override byte[] Encode(SharedGameConfig config) =>
        MetaSerialization.SerializeTable(get(config)?.Values.ToList());
}

/// <summary>A settings row stored as a ".zqc" entry.</summary>
public sealed class SettingsEntry<T>(string entryName, string memberName, Func<SharedGameConfig, T?> get, Action<SharedGameConfig, T?> set)
    : ConfigEntry(entryName, memberName, ConfigEntryKind.Settings)
    where T : GameConfigKeyValue<T>, new()
{
    public override Type RowType => typeof(T);

    internal override void Import(SharedGameConfig config, ConfigArchive archive, CsvParseOptions options, IReadOnlyList<GameConfigPatchEnvelope> patches)
    {
        byte[] content = Content(archive);
        IOReader reader = new(content);
        T? row;
        try
        {
            row = MetaSerialization.DeserializeObject<T>(reader);
        }
        catch (Exception e) when (IsStepFailure(e))
        {
            throw DecodeFailed(EntryName, reader, e);
        }
        if (row is not null)
        {
            // A member listed by several patches ends with the last one's value.
            foreach (GameConfigPatchEnvelope envelope in patches)
                Guard(() => envelope.TryGetPatch<GameConfigStructurePatch<T>>(PatchEntryName))?.PatchContentDangerouslyInPlace(row);
        }
        set(config, row);
    }

    internal override void RegisterPatchTypes() => GameConfigStructurePatch<T>.Register();

    internal override void ResolveReferences(SharedGameConfig config)
    {
        if (get(config) is not { } row)
            return;
        try
        {
            MetaSerialization.ResolveMetaRefs(ref row, config);
        }
        catch (Exception e) when (IsStepFailure(e))
        {
            throw StepFailed(e);
        }
        set(config, row);
    }

    internal override bool IsPresent(SharedGameConfig config) => get(config) is not null;

    public override void ReadSheet(SharedGameConfig config, ConfigSheet sheet, CsvParseOptions options, List<SheetReference>? references) =>
        set(config, SheetRowReader.ReadKeyValue<T>(sheet, options, references));

    public override byte[] Encode(SharedGameConfig config) => MetaSerialization.SerializeObject(get(config));
}

/// <summary>A library read from a ".csv" sheet; it carries no aliases.</summary>
public sealed class CsvLibraryEntry<TKey, TRow>(string entryName, string memberName,
    Func<SharedGameConfig, GameConfigLibrary<TKey, TRow>?> get, Action<SharedGameConfig, GameConfigLibrary<TKey, TRow>?> set)
    : ConfigEntry(entryName, memberName, ConfigEntryKind.CsvLibrary)
    where TKey : notnull
    where TRow : class, IGameConfigData<TKey>, new()
{
    public override Type RowType => typeof(TRow);

    internal override void Import(SharedGameConfig config, ConfigArchive archive, CsvParseOptions options, IReadOnlyList<GameConfigPatchEnvelope> patches) =>
        ReadSheet(config, CsvSheetReader.Parse(EntryName, Content(archive)), options, null);

    internal override void ResolveReferences(SharedGameConfig config) => ResolveLibrary(get(config), config);

    internal override bool IsPresent(SharedGameConfig config) => get(config) is not null;

    internal override object? TryFind(SharedGameConfig config, object key) =>
        key is TKey typed && get(config) is { } library && library.TryResolve(typed, out TRow? row) ? row : null;

    public override void ReadSheet(SharedGameConfig config, ConfigSheet sheet, CsvParseOptions options, List<SheetReference>? references) =>
        set(config, new GameConfigLibrary<TKey, TRow>(SheetRowReader.ReadLibrary<TKey, TRow>(sheet, options, references)));

    public override byte[]? Encode(SharedGameConfig config) => null;
}

/// <summary>A settings row read from a ".csv" key-value sheet.</summary>
public sealed class CsvSettingsEntry<T>(string entryName, string memberName, Func<SharedGameConfig, T?> get, Action<SharedGameConfig, T?> set)
    : ConfigEntry(entryName, memberName, ConfigEntryKind.CsvSettings)
    where T : GameConfigKeyValue<T>, new()
{
    public override Type RowType => typeof(T);

    internal override void Import(SharedGameConfig config, ConfigArchive archive, CsvParseOptions options, IReadOnlyList<GameConfigPatchEnvelope> patches) =>
        ReadSheet(config, CsvSheetReader.Parse(EntryName, Content(archive)), options, null);

    internal override void ResolveReferences(SharedGameConfig config)
    {
        if (get(config) is not { } row)
            return;
        try
        {
            MetaSerialization.ResolveMetaRefs(ref row, config);
        }
        catch (Exception e) when (IsStepFailure(e))
        {
            throw StepFailed(e);
        }
        set(config, row);
    }

    internal override bool IsPresent(SharedGameConfig config) => get(config) is not null;

    public override void ReadSheet(SharedGameConfig config, ConfigSheet sheet, CsvParseOptions options, List<SheetReference>? references) =>
        set(config, SheetRowReader.ReadKeyValue<T>(sheet, options, references));

    public override byte[]? Encode(SharedGameConfig config) => null;
}

/// <summary>The mission scripts: JSON bytes kept as they are.</summary>
public sealed class MissionScriptEntry(string entryName, string memberName)
    : ConfigEntry(entryName, memberName, ConfigEntryKind.Raw)
{
    public override Type RowType => typeof(MissionScriptData);

    internal override void Import(SharedGameConfig config, ConfigArchive archive, CsvParseOptions options, IReadOnlyList<GameConfigPatchEnvelope> patches) =>
        config.MissionData = Read(Content(archive));

    public override void ReadSheet(SharedGameConfig config, ConfigSheet sheet, CsvParseOptions options, List<SheetReference>? references) =>
        throw new InvalidOperationException(EntryName + " is read from its JSON file, not from a sheet");

    /// <summary>Malformed mission data throws <see cref="InvalidDataException"/>, for the build to name the file.</summary>
    public override void ReadSourceFile(SharedGameConfig config, string fileName, byte[] bytes, CsvParseOptions options, List<SheetReference>? references) =>
        config.MissionData = new MissionScriptData(bytes);

    MissionScriptData Read(byte[] bytes)
    {
        try
        {
            return MissionScriptData.ReadOnFirstUse(bytes);
        }
        catch (InvalidDataException e)
        {
            throw StepFailed(e);
        }
    }

    public override byte[]? Encode(SharedGameConfig config) => null;
}
