using Qv.Client.Content;
using Qv.Shared.Config;

namespace Qv.Client.Garage;

/// <summary>
/// What the picker opens with: the records already chosen, the slot, what to call with the pick
/// (record or none for random, slot, player), the record to centre on (-1 for none), and the list's options.
/// </summary>
public sealed class BattleModeCarSelectionPayload
{
    public List<ContentInfoScriptable> selectedItems = [];
    public int indexInDeck;
    public Action<ContentInfoScriptable?, int, int>? onSelect;
    public int scrollToContentId = -1;
    public bool showStats = true;
    public int player = 1;
    public bool allowRandom;
    public ItemType itemType = ItemType.Car;
    public LogicGameMode gameMode = LogicGameMode.BattleArena;

    /// <summary>The trait preset in the filter bar; <see cref="CarTraits.None"/> for none.</summary>
    public CarTraits carTrait = CarTraits.None;
}
