/*
 * Builds the table that ties each class name found in a save stream to the C# type that stands for
 * it. Build registers enums, records, lists, dictionaries and sets, then freezes the registry,
 * which Registry holds from then on. The names are independent of the C# namespaces: a class here
 * may move or be renamed, but changing its string cuts it off from existing files. A new type in
 * the save graph needs an entry here.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.App.Missions;
using Qv.Client.Save.Binary;

namespace Qv.Client.Save;

/// <summary>
/// The classes of the save graph under the names the stream gives them. This table is the whole
/// of what a save file may contain: the reader refuses every other class name.
/// </summary>
public static class SaveClasses
{
    /// <summary>
    /// Built once, when the class is first used; an exception in Build surfaces as a
    /// TypeInitializationException then and at each later use.
    /// </summary>
    public static ClassRegistry Registry { get; } = Build();

    private static ClassRegistry Build()
    {
        var r = new ClassRegistry();

        // A plus sign separates a nested type from the type that encloses it, as in .NET
        // reflection names.
        r.AddEnum<Mission.RewardType>("Serializer.Mission+RewardType");
        r.AddEnum<Mission.EndConditionType>("Serializer.Mission+EndConditionType");
        r.AddEnum<MissionPoolType>("Serializer.MissionPoolType");
        r.AddEnum<MissionCompletionType>("Utils.MissionCompletionType");
        r.AddEnum<ItemType>("Utils.ItemType");
        r.AddEnum<GameMode>("Utils.GameMode");
        r.AddEnum<Rarity>("Rarity");
        r.AddEnum<MissionTheme>("Utils.MissionTheme");
        r.AddEnum<SuddenDeathType>("Utils.SuddenDeathType");
        r.AddEnum<WaterType>("SuddenDeathWater+WaterType");
        r.AddEnum<LevelTheme>("Utils.LevelTheme");
        r.AddEnum<ArenaForeGroundID>("ArenaForeGroundID");

        r.AddRecord<PlayerDataObject>("Serializer.PlayerDataObject");
        r.AddRecord<Statistics>("Serializer.Statistics");
        r.AddRecord<Settings>("Serializer.Settings");
        r.AddRecord<PlayerProfile>("Serializer.PlayerProfile");
        r.AddRecord<DailyReward>("Serializer.DailyReward");
        r.AddRecord<SaleIAP>("Serializer.SaleIAP");
        r.AddRecord<PopupShowSequence>("Serializer.PopupShowSequence");
        r.AddRecord<RemotePopupOffer>("Serializer.RemotePopupOffer");
        r.AddRecord<MissionDataObject>("Serializer.MissionDataObject");
        r.AddRecord<MissionPool>("Serializer.MissionPool");
        r.AddRecord<Mission>("Serializer.Mission");
        r.AddRecord<Mission.EndCondition>("Serializer.Mission+EndCondition");
        r.AddRecord<Mission.Reward>("Serializer.Mission+Reward");
        r.AddRecord<DailyChallenge>("Serializer.DailyChallenge");
        r.AddRecord<RoundSettings>("Serializer.RoundSettings");
        r.AddRecord<GiftItem>("Serializer.GiftItem");
        r.AddRecord<BoltGift>("Serializer.BoltGift");
        r.AddRecord<StaticDataObjects.AchievementItem>("StaticDataObjects+AchievementItem");
        r.AddRecord<BattleEventSave>("QV.Data.AsyncBattle.BattleEventSave");
        r.AddRecord<PromotionSeenData>("Utils.PromotionSeenData");
        r.AddRecord<TimeAttackInfo>("TimeAttackInfo");
        r.AddRecord<RaidBossInfo>("RaidBossInfo");

        // PlayerDataObject keeps missionPools and pendingAchievementPopups in untyped lists, so
        // their element classes, such as MissionPool and GiftItem, need the records above.
        r.AddArrayList();
        r.AddList<string>();
        r.AddList<int>();
        r.AddList<object>();
        r.AddList<DateTime>();
        r.AddList<PromotionSeenData>();
        r.AddList<MissionDataObject>();
        r.AddList<RemotePopupOffer>();

        // Each combination of type arguments has a stream name of its own, so a field with a new
        // combination needs a line here: int to int serves kothHighScores, int to
        // MissionDataObject serves MissionSaves.
        AddDictionary<int, int>(r);
        AddDictionary<int, PromotionSeenData>(r);
        AddDictionary<int, MissionDataObject>(r);
        AddDictionary<string, DateTime>(r);
        AddDictionary<string, int>(r);
        AddSet<int>(r);
        AddSet<string>(r);

        // These keep the runtime's own type names but map to classes of this program, and go
        // through AddSystemRecord instead of AddRecord.
        r.AddSystemRecord<ZorvDelegateSerializationHolder>("System.DelegateSerializationHolder");
        r.AddSystemRecord<DelegateEntry>("System.DelegateSerializationHolder+DelegateEntry");
        return r.Freeze();
    }

    /// <summary>
    /// The name follows the .NET form for a closed generic type: a backtick and the argument count,
    /// then each argument's qualified name in its own brackets, key before value.
    /// </summary>
    private static void AddDictionary<TKey, TValue>(ClassRegistry r) where TKey : notnull =>
        r.AddRecord<SerializableDictionary<TKey, TValue>>(
            $"Utils.SerializableDictionary`2[[{r.QualifiedName(typeof(TKey))}],[{r.QualifiedName(typeof(TValue))}]]");

    /// <summary>
    /// With one argument the count is 1, so the name for int begins Utils.SerializableSet`1[[ and
    /// goes on with the registry's name for int.
    /// </summary>
    private static void AddSet<T>(ClassRegistry r) =>
        r.AddRecord<SerializableSet<T>>($"Utils.SerializableSet`1[[{r.QualifiedName(typeof(T))}]]");
}
