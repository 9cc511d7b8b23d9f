using System.Runtime.Serialization;

namespace Qv.Client.Save.Legacy;

/// <summary>
/// The one error of the older save readers: the bytes are not what the format allows, or ask for
/// more than the reader's bounds. The message names what was being read and where.
/// </summary>
public sealed class LegacySaveFormatException : SerializationException
{
    public LegacySaveFormatException(string message)
        : base(message)
    {
    }

    public LegacySaveFormatException(string what, long offset, string problem)
        : base($"{what} at offset {offset}: {problem}")
    {
        What = what;
        Offset = offset;
    }

    /// <summary>The kind of value being read when it failed.</summary>
    public string? What { get; }

    /// <summary>The byte position of that value in the file; -1 when it has none.</summary>
    public long Offset { get; } = -1;
}
