/*
 * Turns a reward bundle into changes on the player model. ClaimRewardData goes through the bundle
 * once and hands each piece to the sub-model that keeps it: inventory, game modes, in-app, rented
 * car or emblems. Gacha boxes differ, as here they only set a waiting flag and are reported to
 * ServerListener. Prices, rarities and limits are read from GameConfig, so the configuration must
 * be attached before a claim. GiveEmblems grants emblem items without a bundle, through the same
 * helper.
 */
using Qv.Shared.Config;

namespace Qv.Shared.Model;

public sealed partial class PlayerModel
{
    /// <summary>
    /// Recorded as the source of the rift bolts paid for a duplicate helmet, in place of the
    /// caller's source.
    /// </summary>
    private const string DuplicateHelmetSource = "unknown";

    /// <summary>
    /// Grants a reward bundle: currencies, cars, helmets, arenas, car parts, the game mode, gacha
    /// boxes (rolled by the server; <paramref name="type"/> and <paramref name="cost"/> travel only
    /// with them), battle pass, the rented car and emblem items, in that order.
    /// </summary>
    public void ClaimRewardData(RewardData reward, InAppCurrencyType type, int cost, string source)
    {
        SharedGameConfig config = GameConfig;
        PlayerInventoryModel inventory = Inventory;

        // Amounts are passed on unconditionally, zero included; nothing is filtered here.
        inventory.GiveGems(this, reward.Gems, source, null);
        inventory.GiveCoins(this, reward.Coins, source, null);
        inventory.GiveBolts(this, reward.Bolts, source, null);
        inventory.GiveRiftBolts(this, reward.RiftBolts, source, null);
        inventory.GiveBasicTickets(this, reward.BasicTickets, source, null);
        inventory.GiveRiftTickets(this, reward.RiftTickets, source, null);
        inventory.GiveWrenches(this, reward.Wrenches, source, null);
        inventory.GiveMissionKeys(this, reward.MissionKeys, source, null);
        inventory.GiveTokens(this, reward.Tokens, source, null);

        // A car reward is the parts of its first level; what the car can no longer take is paid in coins first.
        foreach (LogicCarId carId in reward.Cars ?? [])
        {
            LogicCar car = inventory.GetCar(config, carId);
            LogicRarity rarity = car.CarInfo!.Rarity;
            // The first level is looked up by rarity, so cars of one rarity are worth the same
            // number of parts.
            LogicUpgradeLevelInfo levelOne = config.UpgradeData[new LogicUpgradeLevel(rarity, 1)];
            int levelOneParts = levelOne.PartCost;
            // Splits the parts by the room left on the car. With a cost of 10 and room for 4, 4
            // are granted and the other 6 become coins; with room for 10 or more, nothing is
            // converted.
            int grant = Math.Min(levelOneParts, car.PartsUntilMax(config));
            int coins = LogicCarPartsInfo.ConvertCarPartsToCoins(config, rarity, levelOneParts - grant);
            if (coins > 0)
                inventory.GiveCoins(this, coins, source, null);
            inventory.GiveCarParts(this, config, carId, grant, source);
            // A first level that costs nothing brings no parts to carry the unlock: the reward still owns the car.
            if (levelOneParts == 0 && levelOne.CoinCost == 0 && levelOne.WrenchCost == 0 && !inventory.IsCarUnlocked(carId))
                inventory.UnlockCarImmediately(this, carId);
        }

        foreach (LogicHelmetId helmetId in reward.Helmets ?? [])
        {
            // Ownership is checked inside the loop, after the bundle's earlier helmets were
            // handled.
            if (!inventory.IsHelmetUnlocked(helmetId))
            {
                inventory.UnlockHelmet(this, config, helmetId, source);
                continue;
            }
            // A duplicate event helmet pays rift bolts instead.
            LogicHelmetInfo helmet = config.HelmetData[helmetId];
            // Other duplicates pay nothing, and neither does an event helmet whose rarity has no
            // event row in the configuration.
            if (helmet.RewardSource == LogicRewardSource.Event
                && config.RaritySourceInfos.TryGetValue(new LogicRaritySource(helmet.Rarity, LogicRewardSource.Event), out LogicRaritySourceInfo? duplicate))
            {
                inventory.GiveRiftBolts(this, duplicate.DuplicateBoltReward, DuplicateHelmetSource, null);
            }
        }

        foreach (LogicArenaId arenaId in reward.Arenas ?? [])
        {
            // An arena already owned is skipped without compensation.
            if (!inventory.IsArenaUnlocked(arenaId))
                inventory.UnlockArena(this, config, arenaId, source);
        }

        // Unlike a car reward, the count goes on whole, with no conversion to coins here. Each
        // entry must name its car.
        foreach (Model.LogicCarPartsInfo parts in reward.CarParts ?? [])
            inventory.GiveCarParts(this, config, parts.CarId!, parts.NumParts, source);

        if (reward.GameMode != LogicGameMode.None)
        {
            GameModes.AddAvailableGameMode(reward.GameMode);
            GameModes.AddUnclaimedGameModePeekReward(reward.GameMode);
        }

        if (reward.GachaBoxIds is { Count: > 0 } boxes)
        {
            // Set before the listener is called, so a listener that reads the model already finds
            // it waiting.
            Gacha.IsWaitingGacha = true;
            ServerListener.GachaOpened(boxes, type, cost);
        }

        LogicBattlePassSeasonId? season = reward.BattlePassSeasonId;
        // A bundle that names no season falls back to the active one. With neither, its premium
        // and experience are dropped silently.
        if (season == null && InApps.TryGetActiveBattlePassSeason(this, out LogicBattlePassSeason? active))
            season = active.SeasonId;
        if (season != null)
        {
            // Premium carries the experience in the same call, so the branches exclude each other
            // and the experience is not given twice.
            if (reward.BattlePassPremium)
                InApps.GiveBattlePassPremium(this, season, reward.BattlePassExperience, source);
            else if (reward.BattlePassExperience > 0)
                InApps.GiveBattlePassExperience(this, season, reward.BattlePassExperience, source);
        }

        if (reward.ClaimRentedCar)
            RentACar.ClaimRentedCar(this);

        // Created on first use, even when the bundle holds no emblem item.
        LogicEmblemInventory emblems = Social.PlayerEmblemInventory ??= new();
        GiveEmblemIfSet(emblems, LogicEmblemType.BackgroundColor, reward.EmblemBackgroundColor);
        GiveEmblemIfSet(emblems, LogicEmblemType.Pattern, reward.EmblemPattern);
        GiveEmblemIfSet(emblems, LogicEmblemType.PatternColor, reward.EmblemPatternColor);
        GiveEmblemIfSet(emblems, LogicEmblemType.Illustration, reward.EmblemIllustration);
        GiveEmblemIfSet(emblems, LogicEmblemType.Frame, reward.EmblemFrame);
    }

    /// <summary>Gives each emblem item whose value is set (above 0).</summary>
    public void GiveEmblems(int backgroundColor, int pattern, int patternColor, int illustration, int frame)
    {
        LogicEmblemInventory emblems = Social.PlayerEmblemInventory ??= new();
        GiveEmblemIfSet(emblems, LogicEmblemType.BackgroundColor, backgroundColor);
        GiveEmblemIfSet(emblems, LogicEmblemType.Pattern, pattern);
        GiveEmblemIfSet(emblems, LogicEmblemType.PatternColor, patternColor);
        GiveEmblemIfSet(emblems, LogicEmblemType.Illustration, illustration);
        GiveEmblemIfSet(emblems, LogicEmblemType.Frame, frame);
    }

    /// <summary>
    /// Zero or less means the slot is unset, so an item numbered 0 cannot be granted this way.
    /// </summary>
    private static void GiveEmblemIfSet(LogicEmblemInventory emblems, LogicEmblemType type, int value)
    {
        if (value > 0)
            emblems.GiveEmblem(type, value);
    }
}
