/*
 * Turns granted rewards into dialogs through OpenDialog, each with a callback that fills it.
 * Unlock conditions and score-limited rows become item-reward popups; a RewardData is split by
 * kind and goes through OpenBought, which pairs a fill method with the caller's own callback. Cars
 * and car parts pass through RequestParts first, which can open one popup for the parts and
 * another for the coins paid for the excess. Those amounts are worked out at the time of the
 * request, while titles, pictures and unlocked states are read when the fill runs.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.UI;

/// <summary>Granted rewards as a series of queued popups, one per item, each filled when it is shown.</summary>
public sealed partial class QVDialogManager
{
    public void ShowRewardPopupsFromUnlockConditions(List<AchievementCondition>? unlockedConditions)
    {
        if (unlockedConditions is null || unlockedConditions.Count == 0)
            return;
        foreach (AchievementCondition condition in unlockedConditions)
        {
            // Line breaks become spaces so that the description runs on as one text; a condition
            // without a description function gives an empty one.
            string description = (condition.GetLocalizedDescription?.Invoke() ?? "").Replace("\n", " ", StringComparison.Ordinal);
            ShowRewardPopup(condition.itemTypeToBeUnlocked, condition.itemToBeUnlockedID, description, false);
        }
    }

    /// <summary>An item-reward popup for a content item; <paramref name="duplicate"/> changes nothing.</summary>
    public void ShowRewardPopup(ItemType itemType, int id, string description, bool duplicate) =>
        OpenDialog(QVDialogType.ItemReward, true, dialog =>
        {
            if (dialog is not ItemRewardDialog popup)
                return;
            ResourceManagerMono? registry = ResourceManagerMono.Instance;
            ContentInfoScriptable? content = registry?.GetContentInfoForItem(itemType, id);
            // Without a registry or a content entry, rarity and source take their default values
            // and the popup is still set up, with no content and no thumb.
            LogicRarity rarity = content is null || registry is null ? default : registry.GetLogicRarityFromContentInfo(content);
            LogicRewardSource source = content is null || registry is null ? default : registry.GetLogicRewardSourceFromContentInfo(content);
            popup.SetUp("you_got", content, rarity, source, content?.Thumb, description, "", true);
        });

    /// <summary>An item-reward popup for a score-limited reward row; <paramref name="duplicate"/> changes nothing.</summary>
    public void ShowRewardPopup(LogicScoreLimitedRewardInfo rewardInfo, string description, bool duplicate)
    {
        ArgumentNullException.ThrowIfNull(rewardInfo);
        OpenDialog(QVDialogType.ItemReward, true, dialog =>
        {
            if (dialog is not ItemRewardDialog popup || rewardInfo.Reward?.MaybeRef is not { } reward)
                return;
            LogicRewardType type = reward.GetRewardType();
            string name = LocalizationManager.Instance?.GetRewardLocalization(reward, type) ?? "";
            // Rarity and source come from the config row of the first entry in the list that
            // matches the kind; car parts use the row of their car. A null or empty list, a
            // missing config, an unknown id or a kind with no arm of its own ends in the default
            // pair.
            SharedGameConfig? config = Config;
            (LogicRarity rarity, LogicRewardSource source) = type switch
            {
                LogicRewardType.Car when reward.Cars is [var car, ..] && config?.CarData.TryGetValue(car, out var row) == true => (row.Rarity, row.RewardSource),
                LogicRewardType.Helmet when reward.Helmets is [var helmet, ..] && config?.HelmetData.TryGetValue(helmet, out var row) == true => (row.Rarity, row.RewardSource),
                LogicRewardType.Arena when reward.Arenas is [var arena, ..] && config?.ArenaData.TryGetValue(arena, out var row) == true => (row.Rarity, row.RewardSource),
                LogicRewardType.CarParts when reward.CarParts is [var parts, ..] && parts.CarId is { } carId
                    && config?.CarData.TryGetValue(carId, out var row) == true => (row.Rarity, row.RewardSource),
                _ => (default(LogicRarity), default(LogicRewardSource)),
            };
            // A game mode has no rarity row to read here, so its own word is passed as the rarity
            // text; for other kinds the text is empty.
            string rarityText = type == LogicRewardType.GameMode ? LocalizationManager.Instance?.GetString("gamemode") ?? "gamemode" : "";
            popup.SetUp("you_got", name, rarity, source, ResourceManagerMono.Require().GetRewardSprite(reward, type), type, description, rarityText, true);
        });
    }

    public void ShowRewardPopups(IEnumerable<RewardData> rewards, Action<BoughtItemDialog>? initializeCallback)
    {
        // With no duplicate lists given, the unlocked state at display time alone decides whether
        // a helmet or an arena is called new or duplicate.
        foreach (RewardData reward in rewards)
            ShowRewardPopup(reward, null, null, null, initializeCallback);
    }

    /// <summary>Bought-item popups for every item of one reward, in the order of its kinds.</summary>
    public void ShowRewardPopup(RewardData reward, List<int>? duplicateCars, List<int>? duplicateHelmets, List<int>? duplicateArenas,
        Action<BoughtItemDialog>? initializeCallback)
    {
        ArgumentNullException.ThrowIfNull(reward);
        foreach (LogicRewardType type in reward.GetRewardTypes())
        {
            // A kind without a case opens no popup.
            switch (type)
            {
                // These kinds are plain amounts, so one popup covers the whole amount of the kind.
                case LogicRewardType.Gems or LogicRewardType.Coins or LogicRewardType.Wrenches or LogicRewardType.BasicTickets
                    or LogicRewardType.RiftTickets or LogicRewardType.Bolts or LogicRewardType.RiftBolts or LogicRewardType.Tokens
                    or LogicRewardType.BattlePassExperience:
                    OpenBought(popup => GenericFill(popup, reward, type), initializeCallback);
                    break;
                case LogicRewardType.GameMode:
                    OpenBought(popup => GameModeFill(popup, reward), initializeCallback);
                    break;
                case LogicRewardType.Car:
                    // How many parts the car still takes decides between parts and their coins: the player's model is needed.
                    foreach (LogicCarId car in reward.Cars ?? [])
                    {
                        PlayerModel player = UserStateManager.RequirePlayer();
                        // A whole car counts as the parts its level one costs. The popup shows as
                        // many as the car still takes and the rest becomes excess: a cost of 50
                        // with room for 30 gives 30 parts and an excess of 20, and with no room
                        // all 50 are excess.
                        int cost = LevelOneCost(player, player.GameConfig, car);
                        int count = Math.Min(Room(player, player.GameConfig, car), cost);
                        RequestParts(reward, type, car, count, cost - count, player.GameConfig, initializeCallback);
                    }
                    break;
                case LogicRewardType.CarParts:
                    foreach (LogicCarPartsInfo parts in reward.CarParts ?? [])
                    {
                        if (parts.CarId is not { } car)
                            continue;
                        PlayerModel player = UserStateManager.RequirePlayer();
                        // The excess is what goes beyond the room left, and the parts popup still
                        // names the full number: 40 parts with room for 25 pass on a count of 40
                        // and an excess of 15. With room for all of them the excess is 0.
                        int excess = parts.NumParts - Math.Min(Room(player, player.GameConfig, car), parts.NumParts);
                        RequestParts(reward, type, car, parts.NumParts, excess, player.GameConfig, initializeCallback);
                    }
                    break;
                case LogicRewardType.Helmet:
                    // The loop variable is new for each helmet, so each callback keeps its own one
                    // although it may run long after the loop.
                    foreach (LogicHelmetId helmet in reward.Helmets ?? [])
                        OpenBought(popup => HelmetFill(popup, helmet, duplicateHelmets), initializeCallback);
                    break;
                case LogicRewardType.Arena:
                    foreach (LogicArenaId arena in reward.Arenas ?? [])
                        OpenBought(popup => ArenaFill(popup, arena, duplicateArenas), initializeCallback);
                    break;
            }
        }
    }

    /// <summary>The bought-item popup for content the player has just been given for free.</summary>
    public void ShowNewContent(string word, ContentInfoScriptable content, LogicRarity rarity, LogicRewardSource source) =>
        OpenBought(popup => ContentFill(popup, word, content.ID, false, null, rarity, source, content), null);

    /// <summary>
    /// The config the player's model runs on comes first; the current shared one serves while there
    /// is no player. The result can be null, so callers check it.
    /// </summary>
    static SharedGameConfig? Config => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.GameConfig : SharedGameConfig.Current;

    /// <summary>
    /// The fill runs before the caller's callback, so the callback finds a filled popup and can
    /// change what the fill has set.
    /// </summary>
    void OpenBought(Action<BoughtItemDialog> fill, Action<BoughtItemDialog>? initializeCallback) =>
        OpenDialog(QVDialogType.BoughtItemDialog, true, dialog =>
        {
            if (dialog is not BoughtItemDialog popup)
                return;
            fill(popup);
            initializeCallback?.Invoke(popup);
        });

    /// <summary>
    /// Count and excess are independent: both above zero open two popups, parts before coins, and
    /// both at zero open none.
    /// </summary>
    void RequestParts(RewardData reward, LogicRewardType type, LogicCarId car, int count, int excess, SharedGameConfig? config,
        Action<BoughtItemDialog>? initializeCallback)
    {
        if (count > 0)
            OpenBought(popup => PartsFill(popup, car, count, config), initializeCallback);
        // The coin value depends on the car's rarity, so without a config or a row for the car no
        // coin popup can be made.
        if (excess <= 0 || config is null || !config.CarData.TryGetValue(car, out LogicCarInfo? row))
            return;
        int coins = LogicCarPartsInfo.ConvertCarPartsToCoins(config, row.Rarity, excess);
        // An excess worth less than one coin is not announced.
        if (coins < 1)
            return;
        // The parts the car cannot take are paid out in coins: this popup tells how many.
        OpenBought(popup => popup.SetUp(Localized("coins"), Number(coins) + " " + Localized("coins"),
            PartsTitle(excess, car), ResourceManagerMono.Require().GetRewardSprite(reward, type), true, true, 0, false), initializeCallback);
    }

    /// <summary>
    /// A missing player, config or level row gives a cost of 0, which leaves a whole car with
    /// neither parts nor excess and so without a popup.
    /// </summary>
    static int LevelOneCost(PlayerModel? player, SharedGameConfig? config, LogicCarId car)
    {
        if (player is null || config is null)
            return 0;
        return player.Inventory.GetCar(config, car).TryGetLevelInfo(config, 1, out LogicUpgradeLevelInfo? info) ? info.PartCost : 0;
    }

    /// <summary>
    /// How many more parts the car can take before its maximum; 0 makes the whole amount excess.
    /// </summary>
    static int Room(PlayerModel? player, SharedGameConfig? config, LogicCarId car) =>
        player is null || config is null ? 0 : player.Inventory.GetCar(config, car).PartsUntilMax(config);

    static void GenericFill(BoughtItemDialog popup, RewardData reward, LogicRewardType type)
    {
        // Without a localization manager the name of the enum value serves as the title.
        string title = LocalizationManager.Instance?.GetTranslatedRewardString(type) ?? type.ToString();
        popup.SetUp(title, reward.GetValueString(type), title, ResourceManagerMono.Require().GetRewardSprite(reward, type), true, true, 0, false);
    }

    static void GameModeFill(BoughtItemDialog popup, RewardData reward)
    {
        string title = LocalizationManager.Instance?.GetFormattedString("new_x", "gamemode", true) ?? "new_x";
        string name = LocalizationManager.Instance?.GetRewardLocalization(reward, LogicRewardType.GameMode) ?? "";
        popup.SetUp(title, name, "", ResourceManagerMono.Require().GetRewardSprite(reward, LogicRewardType.GameMode), true, true, 0, false);
    }

    static void PartsFill(BoughtItemDialog popup, LogicCarId car, int count, SharedGameConfig? config)
    {
        // The config is the one handed over at the request, not a fresh lookup. A car without a
        // row still gets its popup, with default rarity and source.
        LogicCarInfo? row = config is not null && config.CarData.TryGetValue(car, out LogicCarInfo? found) ? found : null;
        CarContentInfoScriptable? content = ResourceManagerMono.Require().GetCarContentInfo(LegacyId.GetFor(car));
        popup.SetUp(PartsTitle(count, car), row?.Rarity ?? default, row?.RewardSource ?? default, content, content?.Thumb, 0, true, false, false);
    }

    static void HelmetFill(BoughtItemDialog popup, LogicHelmetId helmet, List<int>? duplicates)
    {
        int id = LegacyId.GetFor(helmet);
        // Read when the popup is filled, so a helmet granted before that already counts as
        // unlocked; the duplicates list is what can still mark it as new.
        bool unlocked = UserStateManager.RequirePlayer().Inventory.IsHelmetUnlocked(helmet);
        LogicHelmetInfo? row = Config?.HelmetData.TryGetValue(helmet, out LogicHelmetInfo? found) == true ? found : null;
        ContentFill(popup, "helmet", id, unlocked, duplicates, row?.Rarity ?? default, row?.RewardSource ?? default,
            ResourceManagerMono.Require().GetHelmetContentInfo(id));
    }

    static void ArenaFill(BoughtItemDialog popup, LogicArenaId arena, List<int>? duplicates)
    {
        int id = LegacyId.GetFor(arena);
        bool unlocked = UserStateManager.RequirePlayer().Inventory.IsArenaUnlocked(arena);
        LogicArenaInfo? row = Config?.ArenaData.TryGetValue(arena, out LogicArenaInfo? found) == true ? found : null;
        // Arena content is looked up under ItemType.Level, by the arena's legacy id.
        ContentFill(popup, "arena", id, unlocked, duplicates, row?.Rarity ?? default, row?.RewardSource ?? default,
            ResourceManagerMono.Require().GetContentInfoForItem(ItemType.Level, id));
    }

    static void ContentFill(BoughtItemDialog popup, string word, int id, bool unlocked, List<int>? duplicates,
        LogicRarity rarity, LogicRewardSource source, ContentInfoScriptable? content)
    {
        // Something still locked is new whatever the list says. Once unlocked, it is new only if a
        // list is given and lacks it: for id 7, the list [3] means new, while [7] or no list means
        // duplicate.
        bool isNew = !unlocked || duplicates is not null && !duplicates.Contains(id);
        string title = LocalizationManager.Instance?.GetFormattedString(isNew ? "new_x" : "duplicate_x", word, true) ?? word;
        // Bolts are the payment for a duplicate, set by rarity and source; new content shows 0 and
        // never asks the remote settings.
        int bolts = isNew ? 0 : RemoteSettingsManager.Require().GetDuplicateBoltReward(rarity, source);
        popup.SetUp(title, rarity, source, content, content?.Thumb, bolts, true, false, true);
    }

    /// <summary>
    /// The count stands on the first line and the car's name on the second, so 20 parts begin with
    /// "20x".
    /// </summary>
    static string PartsTitle(int count, LogicCarId car) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}x\n{1}", count, LocalizationManager.GetLocalizedCarName(car));

    /// <summary>
    /// Falls back to the key itself, so the popup never gets a null text.
    /// </summary>
    static string Localized(string key) => LocalizationManager.Instance?.GetString(key) ?? key;

    /// <summary>
    /// Groups the digits the same way in every language: 12500 becomes "12,500".
    /// </summary>
    static string Number(int value) => value.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
}
