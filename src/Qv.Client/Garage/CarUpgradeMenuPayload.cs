using Qv.Client.Content;
using Qv.Shared.Config;

namespace Qv.Client.Garage;

/// <summary>What the car screen opens with: the car, its deck slot (if any), the deck's mode and where back leads.</summary>
public sealed class CarUpgradeMenuPayload
{
    public CarContentInfoScriptable? carInfo;
    public int? carIndexInDeck;
    public LogicGameMode selectedGameMode = LogicGameMode.BattleArena;
    public LogicMenuType previousMenu = LogicMenuType.BattleArena;
}
