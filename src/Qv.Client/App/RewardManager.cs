using System.Collections;
using Qv.Client.Shop;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Shared.Config;

namespace Qv.Client.App;

/// <summary>The queue of loot boxes that the gacha scene opens one after another, and the road there.</summary>
public sealed class RewardManager : SingletonBase<RewardManager>
{
    public const string GachaSceneName = "Gacha";

    readonly Queue<LootBox> _givenLoot = new();

    public LootBox AddLootBox(LogicGachaBoxId? gachaBoxId, IReadOnlyList<LootReward>? guaranteed, IReadOnlyList<LootReward>? bonus,
        bool allowClaimAll, bool allowSummary, LogicMenuType targetMenu, IReadOnlyList<LootBox>? previous)
    {
        var box = new LootBox(gachaBoxId, guaranteed, bonus, allowClaimAll, allowSummary, targetMenu, previous);
        AddLootBox(box);
        return box;
    }

    /// <summary>Queues a box; a box without rewards is refused with a warning.</summary>
    public void AddLootBox(LootBox box)
    {
        ArgumentNullException.ThrowIfNull(box);
        if (box.IsEmpty)
        {
            Log.Warning("Tried to add a lootbox with no rewards, ignoring");
            return;
        }
        _givenLoot.Enqueue(box);
    }

    public void AddLootBox(IEnumerable<LootBox> boxes)
    {
        ArgumentNullException.ThrowIfNull(boxes);
        foreach (LootBox box in boxes)
            AddLootBox(box);
    }

    public bool HasLootBoxesQueued() => _givenLoot.Count > 0;

    public int QueuedCount => _givenLoot.Count;

    /// <summary>The next box, taken from the queue; null when it is empty.</summary>
    public LootBox? GetNextLootBox() => _givenLoot.TryDequeue(out LootBox? box) ? box : null;

    /// <summary>Whether the dialog on top shows a bought item.</summary>
    public static bool IsRewardDialogOpen() =>
        QVDialogManager.Instance?.GetCurrentDialog() is { DialogType: QVDialogManager.QVDialogType.BoughtItemDialog };

    /// <summary>Brings the player to the gacha scene when loot is queued; waits for an open reward dialog to close first.</summary>
    public void ShowRewards(bool forceSceneLoad)
    {
        if (IsRewardDialogOpen())
        {
            StopAllRoutines();
            StartRoutine(ShowAfterRewardDialog());
            return;
        }
        if (_givenLoot.Count == 0)
            return;
        if (!forceSceneLoad && World.ActiveScene.Name.Equals(GachaSceneName, StringComparison.OrdinalIgnoreCase))
            return;
        if (!World.SceneRegistry.Contains(GachaSceneName))
        {
            Log.Warning("#RewardManager - No gacha scene yet; " + _givenLoot.Count + " loot boxes stay queued");
            return;
        }
        World.LoadScene(GachaSceneName);
    }

    IEnumerator ShowAfterRewardDialog()
    {
        while (IsRewardDialogOpen())
            yield return null;
        ShowRewards(false);
    }
}
