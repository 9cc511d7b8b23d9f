namespace Qv.Shared.Config;

/// <summary>One emblem element that can be owned: its kind and number within the kind.</summary>
public abstract class LogicEmblemInfoBase
{
    public LogicEmblemType Type;
    public int Id;

    /// <summary>Owned by everyone from the start.</summary>
    public bool IsDefault;
    public string? Name;
    public string? UnlockDescription;
    public LogicRarity Rarity;
}
