/*
 * Carries the starting cars, helmets, arenas, menu and bolts as one settings object; the lists
 * begin empty rather than null, while LandingMenu may be null.
 */
using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>The content every new player starts with.</summary>
[MetaSerializable]
public sealed partial class LogicStartingSettings : GameConfigKeyValue<LogicStartingSettings>
{
    [MetaMember(1)] public List<LogicCarId> StartingCars = [];
    [MetaMember(2)] public List<LogicHelmetId> StartingHelmets = [];
    [MetaMember(3)] public List<LogicArenaId> StartingArenas = [];
    [MetaMember(4)] public string? LandingMenu;
    [MetaMember(5)] public int StartingBolts;
}
