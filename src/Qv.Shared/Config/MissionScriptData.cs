namespace Qv.Shared.Config;

/// <summary>
/// The mission scripts as the configuration ships them: JSON bytes, kept as they are. The client's
/// mission-script reader parses them when it first needs a mission.
/// </summary>
public sealed class MissionScriptData(byte[] bytes)
{
    public byte[] Bytes { get; } = bytes ?? throw new ArgumentNullException(nameof(bytes));
}
