namespace Qv.Shared.Config;

/// <summary>Size of a mode button in the mode selection.</summary>
public enum LogicPreferredGameModeButtonSize
{
    None = -1,
    Big = 0,
    Small = 1,
}
