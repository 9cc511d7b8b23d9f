/*
 * Player actions that edit player.GameModes: the battle decks, the available modes and the peek
 * rewards still waiting to be taken. Execute checks the model, returns a refusal code when a rule
 * fails, and changes state only when commit is true, so a dry run leaves the model as it was.
 * Gaining a mode takes two actions: PlayerClaimGameMode enters it as available and as unclaimed,
 * then PlayerClaimPeekGameModeReward pays the configured resources and removes the unclaimed
 * entry. The developer actions edit the same two sets directly, or clear the whole state and
 * initialize it again.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Sets a mode's car deck: three cars for battle arena, any number elsewhere, each owned or rented.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerChangeBattleDeck)]
public sealed partial class PlayerChangeBattleDeck : PlayerAction
{
    /// <summary>
    /// Checked for BattleArena only; a deck for another mode may have any length, including none.
    /// </summary>
    private const int BattleArenaDeckSize = 3;

    [MetaMember(1)] public LogicGameMode GameMode;
    /// <summary>
    /// May be null, for instance after the parameterless constructor; Execute then treats it as an
    /// empty deck.
    /// </summary>
    [MetaMember(2)] public List<LogicCarId>? NewDeck;

    public PlayerChangeBattleDeck()
    {
    }

    public PlayerChangeBattleDeck(LogicGameMode gameMode, IEnumerable<LogicCarId> newDeck)
    {
        GameMode = gameMode;
        // The spread builds a new list, so later changes to the caller's collection do not reach
        // this action.
        NewDeck = [.. newDeck];
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // Decks stay as they are for as long as a battle is running.
        if (player.IsBattleActive)
            return ActionResult.BattleIsActive;
        // A missing deck counts as zero cars: battle arena refuses it because 0 is not 3, while
        // another mode passes the checks below and stores an empty deck.
        List<LogicCarId> deck = NewDeck ?? [];
        if (GameMode == LogicGameMode.BattleArena && deck.Count != BattleArenaDeckSize)
            return ActionResult.InCorrectDeckSize;
        foreach (LogicCarId car in deck)
        {
            // && binds tighter than ||, so this refuses a car that is null, or one that is neither
            // unlocked nor rented. The null test comes first so that the lookups never receive a
            // null id.
            if (car == null || !player.Inventory.IsCarUnlocked(car) && !PlayerInventoryModel.IsCarRented(player, car))
                return ActionResult.CarNotUnlocked;
        }
        // One car cannot fill two slots; the result table has no code of its own for it, and the
        // deck is then not one of the right cars.
        if (deck.Distinct().Count() != deck.Count)
            return ActionResult.InCorrectDeckSize;
        if (commit)
            player.GameModes.SetBattleDeck(GameMode, deck);
        return ActionResult.Success;
    }
}

/// <summary>Makes a mode available with its peek reward, once the player's trophies reach its requirement.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerClaimGameMode)]
public sealed partial class PlayerClaimGameMode : PlayerAction
{
    [MetaMember(1)] public LogicGameMode GameMode;

    public PlayerClaimGameMode()
    {
    }

    public PlayerClaimGameMode(LogicGameMode gameMode)
    {
        GameMode = gameMode;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        PlayerGameModesModel modes = player.GameModes;
        if (modes.AvailableGameModesContains(GameMode))
            return ActionResult.GameModeAlreadyUnlocked;
        // A reward can be waiting for a mode that is not available, since
        // PlayerSetPeekGameModeReward does not ask for availability; the claim is refused in that
        // state.
        if (modes.UnclaimedGameModePeekRewardsContains(GameMode))
            return ActionResult.GameModePeekRewardAlreadyUnlocked;
        // The mode screen offers the claim only past the requirement; a client must not skip it.
        if (!player.GameConfig.GameModeInfos.TryGetValue(GameMode, out LogicGameModeInfo? info) || info.NumTrophyRequirement > player.GetTotalTrophies())
            return ActionResult.GameModeNotUnlocked;
        // Both entries belong together: PlayerClaimPeekGameModeReward demands that the mode is
        // available and that its reward is unclaimed.
        if (commit)
        {
            modes.AddAvailableGameMode(GameMode);
            modes.AddUnclaimedGameModePeekReward(GameMode);
        }
        return ActionResult.Success;
    }
}

/// <summary>Takes a newly available mode's one-time peek reward: the resources its button previews.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerClaimPeekGameModeReward)]
public sealed partial class PlayerClaimPeekGameModeReward : PlayerAction
{
    [MetaMember(1)] public LogicGameMode GameMode;

    public PlayerClaimPeekGameModeReward()
    {
    }

    public PlayerClaimPeekGameModeReward(LogicGameMode gameMode)
    {
        GameMode = gameMode;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        PlayerGameModesModel modes = player.GameModes;
        if (!modes.AvailableGameModesContains(GameMode))
            return ActionResult.GameModeNotUnlocked;
        if (!modes.UnclaimedGameModePeekRewardsContains(GameMode))
            return ActionResult.GameModePeekRewardNotUnlocked;
        // Looked up before the commit test, so a dry run also reports a missing row, and before
        // any payment, so a refusal leaves nothing half paid.
        if (!player.GameConfig.GameModeInfos.TryGetValue(GameMode, out LogicGameModeInfo? info))
        {
            player.Log.Error(string.Format("couldn't find game mode info for {0}", GameMode));
            return ActionResult.ConfigsNotFound;
        }
        if (!commit)
            return ActionResult.Success;

        // The source label handed to the grants below; for BattleArena it reads
        // peekgamemode_BattleArena.
        string source = string.Format("peekgamemode_{0}", GameMode);
        PlayerInventoryModel inventory = player.Inventory;
        // Here and below, an amount of zero or less means the mode's row does not offer that
        // resource, and the grant is skipped.
        if (info.NumCoinsPeek > 0)
            inventory.GiveCoins(player, info.NumCoinsPeek, source, "");
        if (info.NumGemsPeek > 0)
            inventory.GiveGems(player, info.NumGemsPeek, source, "");
        // Tokens are paid as battle pass experience to the active season. With no active season
        // this part is passed over, and the other resources are still given.
        if (info.NumTokensPeek > 0 && player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season))
            player.InApps.GiveBattlePassExperience(player, season.SeasonId!, info.NumTokensPeek, source);
        if (info.NumWrenchesPeek > 0)
            inventory.GiveWrenches(player, info.NumWrenchesPeek, source, "");
        if (info.NumBossTicketsPeek > 0)
            inventory.GiveBasicTickets(player, info.NumBossTicketsPeek, source, "");
        if (info.NumRiftTicketsPeek > 0)
            inventory.GiveRiftTickets(player, info.NumRiftTicketsPeek, source, "");
        // This makes the reward one-time: a second claim finds no unclaimed entry and returns
        // GameModePeekRewardNotUnlocked.
        modes.RemoveUnclaimedGameModePeekReward(GameMode);
        return ActionResult.Success;
    }
}

/// <summary>Takes a mode away with its waiting peek reward (developer tool).</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerRemoveGameMode)]
public sealed partial class PlayerRemoveGameMode : PlayerAction
{
    [MetaMember(1)] public LogicGameMode GameMode;

    public PlayerRemoveGameMode()
    {
    }

    public PlayerRemoveGameMode(LogicGameMode gameMode)
    {
        GameMode = gameMode;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (!player.GameModes.AvailableGameModesContains(GameMode))
            return ActionResult.GameModeNotUnlocked;
        if (commit)
        {
            player.GameModes.RemoveAvailableGameMode(GameMode);
            // The waiting reward has to go too, because PlayerClaimGameMode refuses a mode whose
            // reward is still unclaimed, and the removed mode could not be claimed again.
            player.GameModes.RemoveUnclaimedGameModePeekReward(GameMode);
        }
        return ActionResult.Success;
    }
}

/// <summary>Offers a mode's peek reward again (developer tool); the mode need not be available.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerSetPeekGameModeReward)]
public sealed partial class PlayerSetPeekGameModeReward : PlayerAction
{
    [MetaMember(1)] public LogicGameMode GameMode;

    public PlayerSetPeekGameModeReward()
    {
    }

    public PlayerSetPeekGameModeReward(LogicGameMode gameMode)
    {
        GameMode = gameMode;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (player.GameModes.UnclaimedGameModePeekRewardsContains(GameMode))
            return ActionResult.GameModePeekRewardAlreadyUnlocked;
        if (commit)
            player.GameModes.AddUnclaimedGameModePeekReward(GameMode);
        return ActionResult.Success;
    }
}

/// <summary>Forgets every mode, peek reward, play-reward time, games count, deck and high score (the tutorial restart).</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicResetGameModesDebugAction)]
public sealed partial class LogicResetGameModesDebugAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (!commit)
            return ActionResult.Success;
        PlayerGameModesModel modes = player.GameModes;
        modes.ClearAvailableGameModes();
        modes.ClearUnclaimedGameModePeekRewards();
        modes.ClearGameModePlayRewardLastCollectedTimes();
        modes.ClearGameModeGamesPlayedCounts();
        modes.ClearBattleDecks();
        // The high scores may be null, in which case there is nothing to clear.
        modes.KothHighscores?.Clear();
        // Must stay last: run earlier, whatever it sets up could be wiped by the clears above.
        modes.Initialize(player);
        return ActionResult.Success;
    }
}
