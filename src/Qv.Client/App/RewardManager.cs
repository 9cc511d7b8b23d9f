using System.Collections;
using Qv.Engine;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.App;

/// <summary>The queue of loot boxes that the gacha scene opens one after another, and the road there.</summary>
public sealed class RewardManager : SingletonBase<RewardManager>
{
    public const string GachaSceneName = "Gacha";

    readonly Queue<LootBox> _givenLoot = new();

    /// <summary>
    /// Builds a box from the results against the current player (before the rewards are claimed)
    /// and queues it; null, with nothing queued, without a player model.
    /// </summary>
    public LootBox? AddLootBox(LogicGachaBoxId? gachaBoxId, LogicGachaResult? guaranteed, LogicGachaResult? bonus,
        bool allowClaimAll, bool allowSummary, Menus targetMenu = Menus.Main, IReadOnlyList<LootBox>? previous = null)
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player))
        {
            Log.Warning("#RewardManager - No player model; the loot box is not built");
            return null;
        }
        var box = new LootBox(player, gachaBoxId, guaranteed, bonus, allowClaimAll, allowSummary, targetMenu, previous);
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
    public static bool IsRewardDialogOpen() => Presenters.Rewards is { IsRewardDialogOpen: true };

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
            ShowAsRewardPopups();
            return;
        }
        World.LoadScene(GachaSceneName);
    }

    // Until the gacha scene exists, a queued box is shown as bought-item popups, one per entry.
    void ShowAsRewardPopups()
    {
        if (Presenters.Rewards is not { CanShow: true })
        {
            Log.Warning("#RewardManager - No gacha scene and no reward screen; " + _givenLoot.Count + " loot boxes stay queued");
            return;
        }
        var popups = new List<RewardData>();
        while (_givenLoot.TryDequeue(out LootBox? box))
        {
            Log.Info($"#RewardManager - No gacha scene yet; showing a box of {box.GuaranteedItems.Count + box.BonusItems.Count} entries as reward popups");
            foreach (LootBoxReward entry in box.GuaranteedItems.Concat(box.BonusItems))
                popups.AddRange(RewardsOf(entry));
        }
        StartRoutine(OpenPopups(popups));
    }

    // The dialog manager opens one dialog at a time: each popup waits for the one before to be opened.
    static IEnumerator OpenPopups(List<RewardData> popups)
    {
        foreach (RewardData reward in popups)
        {
            while (Presenters.Rewards is { IsOpening: true })
                yield return null;
            if (Presenters.Rewards is not { } presenter || !presenter.ShowReward(reward))
                yield break;
        }
    }

    /// <summary>The one-kind rewards a popup can show for an entry: the entry itself, and the coins its overflow parts became.</summary>
    static IEnumerable<RewardData> RewardsOf(LootBoxReward entry)
    {
        RewardData? reward = entry.RewardType switch
        {
            LogicRewardType.Coins => new RewardData { Coins = entry.Amount },
            LogicRewardType.Gems => new RewardData { Gems = entry.Amount },
            LogicRewardType.MissionKeys => new RewardData { MissionKeys = entry.Amount },
            LogicRewardType.BasicTickets => new RewardData { BasicTickets = entry.Amount },
            LogicRewardType.RiftTickets => new RewardData { RiftTickets = entry.Amount },
            LogicRewardType.Bolts => new RewardData { Bolts = entry.Amount },
            LogicRewardType.RiftBolts => new RewardData { RiftBolts = entry.Amount },
            LogicRewardType.Wrenches => new RewardData { Wrenches = entry.Amount },
            LogicRewardType.Tokens => new RewardData { Tokens = entry.Amount },
            LogicRewardType.BattlePassExperience => new RewardData { BattlePassExperience = entry.Amount },
            LogicRewardType.Helmet when entry.HelmetID != null => new RewardData { Helmets = [entry.HelmetID] },
            LogicRewardType.Arena when entry.ArenaID != null => new RewardData { Arenas = [entry.ArenaID] },
            LogicRewardType.CarParts when entry.CarID != null && entry.Amount > 0 =>
                new RewardData { CarParts = [new LogicCarPartsInfo { CarId = entry.CarID, NumParts = entry.Amount }] },
            _ => null,
        };
        if (reward != null)
            yield return reward;
        else if (entry.RewardType != LogicRewardType.CarParts)
            Log.Info($"#RewardManager - No popup shows a {entry.RewardType} entry");
        if (entry.CoinConversion > 0)
            yield return new RewardData { Coins = entry.CoinConversion };
    }

    IEnumerator ShowAfterRewardDialog()
    {
        while (IsRewardDialogOpen())
            yield return null;
        ShowRewards(false);
    }
}
