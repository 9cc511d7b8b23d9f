namespace Qv.Shared.Config;

/// <summary>The content every new player starts with.</summary>
public sealed class LogicStartingSettings : GameConfigKeyValue<LogicStartingSettings>
{
    public List<LogicCarId> StartingCars = [];
    public List<LogicHelmetId> StartingHelmets = [];
    public List<LogicArenaId> StartingArenas = [];
    public string? LandingMenu;
}
