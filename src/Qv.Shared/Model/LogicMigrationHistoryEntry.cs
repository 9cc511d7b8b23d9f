using Qv.Shared.Serialization;

namespace Qv.Shared.Model;

/// <summary>One change made to the player's data that the player is told about.</summary>
[MetaSerializable]
public sealed partial class LogicMigrationHistoryEntry
{
    [MetaMember(1)] public string? Id;
    [MetaMember(2)] public bool Seen;

    /// <summary>Localization key.</summary>
    [MetaMember(3)] public string? Title;

    /// <summary>Localization key; <see cref="DescriptionArguments"/> fill its placeholders.</summary>
    [MetaMember(4)] public string? Description;
    [MetaMember(5)] public List<string>? DescriptionArguments;
}
