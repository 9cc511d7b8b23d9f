using System.Globalization;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Shared.Config;

namespace Qv.Client.Content;

/// <summary>
/// Tables compiled into the client: the achievements that unlock a few cars, helmets and arenas,
/// each with its explanation text, which the unlock check and the garage read.
/// </summary>
public static class StaticDataObjects
{
    /// <summary>
    /// An item granted by an achievement, waiting to be shown. Kept in the save file, which names it
    /// as a member of this class, so it stays nested here.
    /// </summary>
    [Serializable]
    public struct AchievementItem
    {
        public ItemType type;
        public int id;
        public string? description;
    }

    /// <summary>The achievement unlocks, in table order; a lookup by item takes the first row of the item.</summary>
    public static readonly IReadOnlyList<AchievementCondition> achievementConditions = new[]
    {
        Row(ItemType.Car, 55, AchievementConditionType.MissionsCompleted, 0, 50, Remaining("shredder_description", 50, () => GamesPlayed(LogicGameMode.Missions))),
        Row(ItemType.Car, 56, AchievementConditionType.GamesPlayed1PScore, 0, 100, Remaining("monstercannon_description", 100, () => Statistics()?.gamesWon1PScore ?? 0)),
        Row(ItemType.Car, 61, AchievementConditionType.FlawlessVictories, 0, 30, Remaining("spacebike_description", 30, () => Statistics()?.flawlessVictories ?? 0)),
        Mission(ItemType.Car, 62, 17, "complete_x_mission", "alien_overlord"),
        Mission(ItemType.Car, 68, 25, "complete_x_mission", "compensator_mission"),
        Mission(ItemType.Car, 85, 113, "complete_x_mission", "christmas_day_8"),
        Mission(ItemType.Car, 88, 124, "complete_x_mission", "christmas_day_24"),
        Mission(ItemType.Car, 97, 511, "complete_x_mission", "cutting_edge"),
        Mission(ItemType.Car, 101, 511, "complete_x_mission", "cutting_edge"),
        Mission(ItemType.Car, 109, 613, "complete_x_mission", "the_last_dinosaurs"),
        Mission(ItemType.Car, 115, 613, "complete_hardcore_mission_x", "the_last_dinosaurs"),
        Mission(ItemType.Car, 170, 822, "complete_x_mission", "turbo_turtles"),
        Event(ItemType.Car, 186),
        Row(ItemType.Car, 172, AchievementConditionType.SuperStarMissionsCompleted, 0, 100, Remaining("unlock_by_completing_x_superstar_missions", 100, () => GamesPlayed(LogicGameMode.Calendar))),
        Event(ItemType.Car, 204),
        Event(ItemType.Car, 207),
        Event(ItemType.Car, 199),
        Event(ItemType.Car, 217),
        Event(ItemType.Car, 252),
        Event(ItemType.Car, 213),
        Event(ItemType.Car, 118),
        Row(ItemType.Helmet, 52, AchievementConditionType.Mission, 26, 1, () => Text("helmet52_description")),
        Mission(ItemType.Helmet, 63, 106, "complete_x_mission", "christmas_day_7"),
        Row(ItemType.Helmet, 78, AchievementConditionType.Free, 0, 0, () => Text("leprechaun_description")),
        Mission(ItemType.Helmet, 88, 603, "complete_x_mission", "banana_mania"),
        Mission(ItemType.Helmet, 89, 405, "complete_x_mission", "headless_horseman"),
        Mission(ItemType.Helmet, 120, 25, "complete_hardcore_mission_x", "compensator_mission"),
        Mission(ItemType.Helmet, 137, 25, "complete_hardcore_mission_x", "compensator_mission"),
        Mission(ItemType.Helmet, 139, 128, "complete_hardcore_mission_x", "holiday_of_the_titans"),
        Mission(ItemType.Helmet, 137, 407, "complete_hardcore_mission_x", "defeat_the_pumpkin_boss"),
        Mission(ItemType.Helmet, 140, 729, "complete_hardcore_mission_x", "master_computer"),
        Mission(ItemType.Helmet, 141, 17, "complete_hardcore_mission_x", "alien_overlord"),
        Mission(ItemType.Helmet, 152, 821, "complete_x_mission", "king_of_crab_island"),
        Mission(ItemType.Helmet, 154, 10821, "complete_hardcore_mission_x", "king_of_crab_island"),
        Event(ItemType.Helmet, 158),
        Event(ItemType.Helmet, 164),
        Event(ItemType.Helmet, 948),
        Event(ItemType.Helmet, 958),
        Event(ItemType.Helmet, 953),
        Event(ItemType.Helmet, 133),
        Row(ItemType.Helmet, 153, AchievementConditionType.SuperStarMissionsCompleted, 0, 25, Remaining("unlock_by_completing_x_superstar_missions", 25, () => GamesPlayed(LogicGameMode.Calendar))),
        Row(ItemType.Helmet, 165, AchievementConditionType.GamesPlayed1PScore, 0, 25, Remaining("helmet165_unlock", 25, () => GamesPlayed(LogicGameMode.Classic1P))),
        Mission(ItemType.Level, 55, 27, "complete_x_mission", "horror_show"),
        Mission(ItemType.Level, 65, 120, "complete_x_mission", "christmas_day_20"),
        Mission(ItemType.Level, 108, 407, "complete_x_mission", "defeat_the_pumpkin_boss"),
        Event(ItemType.Level, 158),
    };

    /// <summary>The first achievement row of the item, or null.</summary>
    public static AchievementCondition? GetAchievementConditionForItem(ItemType type, int id)
    {
        foreach (AchievementCondition condition in achievementConditions)
        {
            if (condition.itemTypeToBeUnlocked == type && condition.itemToBeUnlockedID == id)
                return condition;
        }
        return null;
    }

    /// <summary>The looked-up name key of the item's record; null when the registry has none.</summary>
    public static string? GetLocalizationKeyForItem(ItemType type, int id) =>
        ResourceManagerMono.Instance?.GetContentInfoForItem(type, id) is { } record ? Text(record.LocalizationKey) : null;

    static AchievementCondition Row(ItemType type, int id, AchievementConditionType condition, int forItem, int value, GetLocalizedDescriptionDelegate describe) =>
        new(type, id, condition, forItem, value, describe);

    static AchievementCondition Mission(ItemType type, int id, int missionId, string key, string missionNameKey) =>
        new(type, id, AchievementConditionType.Mission, missionId, 1,
            // The mission's name is passed already looked up: looking it up again as a key would lower-case it.
            () => LocalizationManager.Instance?.GetFormattedString(key, Text(missionNameKey), false) ?? key);

    static AchievementCondition Event(ItemType type, int id) =>
        new(type, id, AchievementConditionType.Free, 0, 1, () => Text("only_available_during_events"));

    // The count still to go, never below zero, read from the player's state when the text is asked for.
    static GetLocalizedDescriptionDelegate Remaining(string key, int target, Func<int> current) =>
        () => LocalizationManager.Instance?.GetFormattedString(key,
            Math.Max(0, target - current()).ToString(CultureInfo.InvariantCulture), true) ?? key;

    static string Text(string key) => LocalizationManager.Instance?.GetString(key) ?? key;

    // No player model yet means nothing has been played yet.
    static int GamesPlayed(LogicGameMode mode) =>
        UserStateManager.TryGetPlayer(out var player) ? player.GameModes.GetGameModeGamesPlayedCount(mode) : 0;

    static Qv.Client.Save.Statistics? Statistics() => PlayerDataManager.Instance?.PlayerData?.statistics;
}
