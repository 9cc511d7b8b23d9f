using Qv.Engine;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;

namespace Qv.Client.App;

/// <summary>
/// The configuration the game ships with: read once, when no configuration is current, from the archive
/// beside the executable or from an import already under way; a damaged archive is remembered.
/// </summary>
public sealed class ShippedConfig
{
    /// <summary>The configuration archive shipped beside the executable.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "SharedGameConfig.zqa");

    /// <summary>Where the shipped configuration is read; tests point it elsewhere.</summary>
    public string ShippedConfigPath { get; set; } = DefaultPath;

    /// <summary>An import of the shipped archive already under way; the first use of the shipped configuration takes it instead of importing again.</summary>
    public ShippedConfigImport? PreparedShippedConfig { get; set; }

    /// <summary>
    /// Why the game's own configuration cannot be used: the shipped archive could not be read or
    /// imported. Null while it is fine or not needed yet. Once set, the game cannot be played until
    /// it is installed again, so the file is not read again either.
    /// </summary>
    public ConfigArchiveException? ConfigDamage { get; private set; }

    /// <summary>Makes the shipped configuration current when none is; false, with <see cref="ConfigDamage"/> set, when it cannot be used.</summary>
    public bool TryUseShippedConfig()
    {
        if (SharedGameConfig.Current != null)
            return true;
        if (ConfigDamage != null)
            return false;
        try
        {
            ShippedConfigImport? prepared = PreparedShippedConfig;
            PreparedShippedConfig = null;
            if (prepared != null && prepared.ArchivePath == Path.GetFullPath(ShippedConfigPath))
            {
                (SharedGameConfig config, int files) = prepared.Wait();
                UseOfflineConfig(config, files);
            }
            else
                SetupOfflineConfig(ShippedConfigPath);
            return true;
        }
        catch (ConfigArchiveException e)
        {
            ConfigDamage = e;
            Log.Error("#OnlineManager - The game's configuration is damaged: " + e.Message);
            return false;
        }
    }

    public static void SetupOfflineConfig(string archivePath)
    {
        GlobalOptions.Install();
        ConfigArchive archive = ConfigArchive.FromFile(archivePath);
        UseOfflineConfig(SharedGameConfigImporter.Import(archive), archive.Entries.Count);
    }

    static void UseOfflineConfig(SharedGameConfig config, int files)
    {
        GlobalOptions options = GlobalOptions.Install();
        Log.Info($"#OnlineManager - Loaded SharedGameConfig archive with {files} files");
        LogImportWarnings(config);
        SharedGameConfig.Current = config;
        ClientGlobal.LogicVersion = options.MaxLogicVersion;
    }

    // Rows the import read in a safe form instead of their value: the configuration's author should hear of them.
    internal static void LogImportWarnings(SharedGameConfig config)
    {
        foreach (string warning in config.ImportWarnings)
            ClientLog.Config.Warning("#OnlineManager - Configuration: " + warning);
    }
}
