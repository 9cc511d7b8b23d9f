namespace Qv.Shared.Config.Archive;

/// <summary>A configuration archive that cannot be read, or an entry that cannot be unpacked or imported.</summary>
public sealed class ConfigArchiveException : Exception
{
    public ConfigArchiveException(string message) : base(message)
    {
    }

    public ConfigArchiveException(string message, Exception inner) : base(message, inner)
    {
    }
}
