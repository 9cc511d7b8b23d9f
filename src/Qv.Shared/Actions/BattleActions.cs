/*
 * Opens and settles a battle-arena match through two actions that share the match fields on
 * PlayerModel: IsBattleActive, BattleStartedAt and BattleGameMode. PlayerStartBattle sets them and
 * begins the quest match; PlayerBattleFinished refuses to run unless the flag is set, reads its
 * deck through the stored mode and clears the fields as its last step. Both finish their checks
 * before looking at commit, so a call with commit false gives the same refusal and leaves the
 * player unchanged. Settling goes through the deck car by car, then uses the summed trophy change
 * for trophy-road rewards, and tells the listeners once the totals are known.
 */
using System.Globalization;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Actions;

/// <summary>Marks a battle-arena match as running once the deck holds three playable cars.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerStartBattle)]
public sealed partial class PlayerStartBattle : PlayerAction
{
    public const int DeckSize = 3;

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        List<LogicCarId> deck = player.GameModes.GetBattleDeck(LogicGameMode.BattleArena);
        if (player.IsBattleActive)
            return ActionResult.BattleIsActive;
        if (deck.Count != DeckSize)
            return ActionResult.InCorrectDeckSize;
        foreach (LogicCarId car in deck)
        {
            // Owning or renting the car is enough. PlayerBattleFinished applies the same test
            // again, so a change to one must be made in the other.
            if (!player.Inventory.IsCarUnlocked(car) && !PlayerInventoryModel.IsCarRented(player, car))
                return ActionResult.CarIsNotUnlocked;
        }
        if (!commit)
            return ActionResult.Success;
        player.IsBattleActive = true;
        // PlayerBattleFinished hands this time back to Quests.EndQuestMatch as the start of the
        // match.
        player.BattleStartedAt = player.CurrentTime;
        // The finish looks up its deck with this mode, so it has to name the same mode the deck
        // was checked under above.
        player.BattleGameMode = LogicGameMode.BattleArena;
        player.Quests.BeginQuestMatch(LogicGameMode.BattleArena, player.CurrentTime);
        return ActionResult.Success;
    }
}

/// <summary>
/// Applies a match's outcome: streaks and statistics, pass experience from the token pool, battle
/// skill, trophies per car from knockouts and deaths, rank coins, car parts, trophy-road milestones,
/// mode unlocks and the best deck score. A rented car plays but gains nothing.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerBattleFinished)]
public sealed partial class PlayerBattleFinished : PlayerAction
{
    private const string BattlePassSource = "battle_finished";
    private const string TrophyRankSource = "trophy_rank";

    [MetaMember(1)] public BattleFinishedInfo? BattleFinishedInfo;

    public PlayerBattleFinished()
    {
    }

    public PlayerBattleFinished(BattleFinishedInfo battleFinishedInfo)
    {
        BattleFinishedInfo = battleFinishedInfo;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (!player.IsBattleActive)
            return ActionResult.BattleIsNotActive;
        SharedGameConfig config = player.GameConfig;
        PlayerInventoryModel inventory = player.Inventory;
        PlayerGameModesModel modes = player.GameModes;
        List<LogicCarId> deck = modes.GetBattleDeck(player.BattleGameMode);
        // One slot per deck position, filled for unlocked cars and left null for rented ones. The
        // rows are looked up before anything changes, so a car without a row refuses the whole
        // match instead of leaving it half applied.
        var brackets = new LogicCarTrophyGainInfo?[deck.Count];
        for (int i = 0; i < deck.Count; i++)
        {
            if (inventory.IsCarUnlocked(deck[i]))
            {
                brackets[i] = inventory.UnlockedCars[deck[i]].TryGetTrophyGainInfo(config.CarTrophyGainData);
                if (brackets[i] == null)
                    return ActionResult.NoTrophyRangeDataFound;
            }
            else if (!PlayerInventoryModel.IsCarRented(player, deck[i]))
            {
                return ActionResult.CarIsNotUnlocked;
            }
        }
        if (!commit)
            return ActionResult.Success;

        // A record that did not arrive is a loss with no knockouts, as the start-up recovery sends.
        BattleFinishedInfo info = BattleFinishedInfo ?? new BattleFinishedInfo();
        bool victory = info.IsVictory;

        modes.IncrementGameModeGamesPlayed(LogicGameMode.BattleArena);
        if (victory)
        {
            modes.LoseStreak = 0;
            modes.WinStreak++;
            PlayerStatistics.IncrementBaWins(player);
        }
        else
        {
            modes.WinStreak = 0;
            modes.LoseStreak++;
            PlayerStatistics.IncrementBaLosses(player);
        }
        PlayerStatistics.IncrementBattleArenaMatchesPlayed(player);

        var trophiesPerCar = new List<KeyValuePair<LogicCarId, int>>(deck.Count);

        int tokens = 0;
        if (player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season))
        {
            LogicCurrencyPoolInfo pools = config.CurrencyPoolInfo;
            int inPool = inventory.TokenPool?.NumCurrency ?? 0;
            // The pool caps the gain: a gain of 20 with 15 left in the pool gives 15, and a
            // missing pool counts as 0. The same number is then taken from the pool and given as
            // experience, so the two must stay in step.
            tokens = Math.Min(victory ? pools.TokenPoolVictoryGain : pools.TokenPoolLossGain, inPool);
            inventory.TokenPool?.ReduceCurrency(player, tokens, player.CurrentTime);
            player.InApps.GiveBattlePassExperience(player, season.SeasonId!, tokens, BattlePassSource);
        }

        // The deck's trophies are read here, before the loop below changes them. Without a
        // matching range the skill stays as it is.
        if (config.TryGetDeckTrophyRangeInfo(modes.GetBattleDeckTrophies(player, player.BattleGameMode), out LogicDeckTrophyRangeInfo? range))
        {
            LogicGeneralBattleSettings limits = config.GeneralBattleSettings;
            // The sum is held between the two configured limits: with a maximum of 100, a skill of
            // 98 and a gain of 5 end at 100.
            int skill = modes.BattleSkill + (victory ? range.SkillPointGainForVictory : range.SkillPointGainForLoss);
            if (skill < limits.SkillPointsMinLimit)
                skill = limits.SkillPointsMinLimit;
            if (skill > limits.SkillPointsMaxLimit)
                skill = limits.SkillPointsMaxLimit;
            modes.BattleSkill = skill;
        }

        int totalChange = 0;
        int deckSum = 0;
        for (int i = 0; i < deck.Count; i++)
        {
            // Skipping a rented car also keeps it out of trophiesPerCar and deckSum.
            if (!inventory.IsCarUnlocked(deck[i]))
                continue;
            LogicCar car = inventory.UnlockedCars[deck[i]];
            // Not null here, because the first loop filled this slot under the same IsCarUnlocked
            // test or refused the match.
            LogicCarTrophyGainInfo bracket = brackets[i]!;
            LogicCarTrophyGainInfo? lowest = car.GetLowestGainInfo(config.CarTrophyGainData);
            // Compares row objects, not their values, so both lookups must go on returning rows of
            // the same config list. A car in its lowest row, or with no lowest row, loses no
            // trophies.
            bool aboveFloor = lowest != null && !ReferenceEquals(lowest, bracket);
            int gain = 0;
            if (victory)
            {
                // A victory alone earns a car nothing; it must also appear in the knockout map.
                // With a base of 8 and two opponents whose modifiers are 2 and 1, the gain is 11.
                // A null opponent counts as 0 trophies, and an opponent without a modifier adds 0.
                if (TryGetOpponents(info.CarKnockouts, deck[i], out List<MatchmakingCarInfo>? knockedOut))
                {
                    gain = bracket.TrophyGainForVictory;
                    foreach (MatchmakingCarInfo opponent in knockedOut)
                        gain += car.TryGetTrophyGainModifier(config.CarTrophyGainModifiers, opponent?.NumTrophies ?? 0)?.TrophyGainForKnockOut ?? 0;
                }
            }
            else
            {
                // Set for each unlocked car of a lost deck, also when its trophies do not change.
                car.MatchLostInThisSession = true;
                if (aboveFloor && TryGetOpponents(info.CarDeaths, deck[i], out List<MatchmakingCarInfo>? killers))
                {
                    // Loss values are added just like victory values, so the config has to hold
                    // negative numbers for a death to cost trophies.
                    gain = bracket.TrophyGainForLoss;
                    foreach (MatchmakingCarInfo opponent in killers)
                        gain += car.TryGetTrophyGainModifier(config.CarTrophyGainModifiers, opponent?.NumTrophies ?? 0)?.TrophyGainForDeath ?? 0;
                }
            }
            // Trophies stop at zero: a car with 5 and a gain of -8 ends at 0.
            car.NumTrophies = Math.Max(0, car.NumTrophies + gain);

            // Must be read before UpdateTrophyRank, since the reward lookup needs the rank the car
            // had before this match.
            int oldRank = car.TrophyRank;
            car.UpdateTrophyRank(config);
            int rankCoins = car.GetTrophyRankRewards(config, oldRank);
            if (rankCoins != 0)
                inventory.GiveCoins(player, rankCoins, TrophyRankSource, "");

            totalChange += gain;
            trophiesPerCar.Add(new(deck[i], gain));
            deckSum += car.NumTrophies;
            inventory.CarPartPools?.GivePartsToCar(player, car, victory);
        }

        PlayerStatistics.UpdateTop3Cars(player);

        // Built after the loop, so the car trophies it reports are those after the match.
        List<KeyValuePair<string, string>> payload = BuildPayload(player, info, deck, totalChange, tokens);

        var milestones = new List<IReadOnlyList<KeyValuePair<string, string>>>();
        if (totalChange >= 1)
        {
            int total = player.GetTotalTrophies();
            foreach (LogicTrophyRoadRewardInfo reward in config.GetSortedTrophyRoadRewards())
            {
                // Stopping here relies on the rewards being sorted by rising RequiredScore. With a
                // total of 120 and rewards at 50, 100 and 150, the first two are handled and the
                // third ends the loop.
                if (reward.RequiredScore > total)
                    break;
                if (player.TrophyRoad.UnlockedTrophyRoadRewardsContains(reward.Id!))
                    continue;
                player.TrophyRoad.AddUnlockedTrophyRoadReward(reward.Id!);
                milestones.Add([new("trophy_road_milestone_id", reward.Id + "_reached")]);
            }
            modes.TryUnlockGameModes(player);
            player.TrophyRoad.SetTrophiesAllTimeHigh(total, false);
            if (victory)
            {
                // Compares trophies after the match, and is reached after a victory with a
                // positive total change.
                modes.BestDeckScore = Math.Max(modes.BestDeckScore, deckSum);
                player.ServerListener.UpdateBattleArenaLeaderboard();
            }
        }

        player.CoreServerListener.GuildMemberPlayerDataChanged();
        if (totalChange != 0)
            player.ClientListener.OnNumTrophiesChanged(totalChange, milestones);
        player.ClientListener.OnBattleFinished(totalChange, tokens, trophiesPerCar, payload);

        // Has to run before the resets below, which would otherwise hand it mode None and the
        // epoch as start time.
        player.Quests.EndQuestMatch(player.BattleGameMode, player.BattleStartedAt, player.CurrentTime);
        player.IsBattleActive = false;
        player.BattleGameMode = LogicGameMode.None;
        player.BattleStartedAt = MetaTime.Epoch;
        return ActionResult.Success;
    }

    /// <summary>
    /// False means the car gets no trophy change at all, for a null map as well as for a car the
    /// map does not name.
    /// </summary>
    private static bool TryGetOpponents(Collections.OrderedDictionary<LogicCarId, List<MatchmakingCarInfo>?>? map, LogicCarId car,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out List<MatchmakingCarInfo>? opponents)
    {
        opponents = null;
        if (map == null || !map.TryGetValue(car, out List<MatchmakingCarInfo>? list))
            return false;
        // A key with a null list still names the car: it earns the base gain with no modifiers.
        opponents = list ?? [];
        return true;
    }

    private static List<KeyValuePair<string, string>> BuildPayload(PlayerModel player, BattleFinishedInfo info, List<LogicCarId> deck, int totalChange, int tokens)
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        // Five fixed entries and up to three per car, so a deck of three reserves 14. A rented car
        // adds two, as it has no trophies to report.
        var payload = new List<KeyValuePair<string, string>>(5 + 3 * deck.Count)
        {
            new("game_won", info.IsVictory ? "win" : "lose"),
            new("trophies_change", totalChange.ToString(inv)),
            new("currency_source", "bpexperience," + tokens.ToString(inv)),
            new("opponent_trophies", info.OpponentTrophies.ToString(inv)),
            new("arena_selection", string.Format(inv, "{0},{1}", info.BattleEventId, info.BattleThemeId)),
        };
        for (int i = 0; i < deck.Count; i++)
        {
            // Positions count from 1, so the first car's id goes under "car_selection_p1_car1_id".
            string prefix = "car_selection_p1_car" + (i + 1).ToString(inv);
            string legacyId = LegacyId.GetFor(deck[i]).ToString(inv);
            if (player.Inventory.IsCarUnlocked(deck[i]))
            {
                LogicCar car = player.Inventory.UnlockedCars[deck[i]];
                payload.Add(new(prefix + "_id", legacyId));
                payload.Add(new(prefix + "_level", car.Level.ToString(inv)));
                payload.Add(new(prefix + "_trophies", car.NumTrophies.ToString(inv)));
            }
            else if (player.RentACar != null && PlayerInventoryModel.IsCarRented(player, deck[i]))
            {
                payload.Add(new(prefix + "_id", legacyId + "_rent"));
                payload.Add(new(prefix + "_level", (player.RentACar.RentedCarLevel?.Level ?? 0).ToString(inv)));
            }
        }
        return payload;
    }
}
