/*
 * Checks that a quest's sentence comes from the text key of its condition pair, questdesc_primary
 * or questdesc_primary_secondary, filled with the coloured count and the car, rarity or mode. The
 * theory compares quests built by the Quest helper with exact English and Chinese sentences, and a
 * separate test covers a pair that has no text. The last test builds no quests but walks the
 * shipped templates and asks for the text of each pair they can form. A language must be loaded
 * before texts are requested, because the table belongs to the manager, not to the call.
 */
using Qv.Client.Localization;
using Qv.Client.Tests.Content;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Localization;

public sealed class QuestDescriptionTests : IDisposable
{
    readonly Managers _managers = new();

    public void Dispose() => _managers.Dispose();

    /// <summary>
    /// Knows car 3 only, so a quest for car 99 has an id without a record and its sentence ends in
    /// "Unknown".
    /// </summary>
    sealed class QuestConfig : SharedGameConfig
    {
        static readonly GameConfigLibrary<LogicCarId, LogicCarInfo> Cars = new(new[]
        {
            new LogicCarInfo { Id = LogicCarId.FromContentNumber(3), Name = "car3_name" },
        });

        public override GameConfigLibrary<LogicCarId, LogicCarInfo> CarData => Cars;
    }

    /// <summary>
    /// Car 0 stands for no car and is passed on as null, as is a missing rarity; that is how the
    /// rows build a quest whose secondary value is not chosen yet. The count defaults to 3 so that
    /// it agrees with the constant Three.
    /// </summary>
    static LogicQuest Quest(QuestCondition primary, QuestCondition secondary, LogicGameMode mode = LogicGameMode.None, int car = 0, LogicRarity? rarity = null, int count = 3) =>
        new(new LogicQuestConditionInfo { Type = primary }, new LogicQuestConditionInfo { Type = secondary }, mode,
            car == 0 ? null : LogicCarId.FromContentNumber(car), rarity, null, null, count, null, "0", QuestType.BattlePassDaily, false);

    /// <summary>
    /// The description wraps the count in this colour tag. A row with another count has to spell
    /// out its own, as the one with 12 head shots does.
    /// </summary>
    const string Three = "<color=#3AE2FF>3</color>";

    /// <summary>
    /// The Chinese rows put the mode, car or rarity before the count while the English ones put it
    /// after, so the order of the values is up to each language's text.
    /// </summary>
    public static TheoryData<string, LogicQuest, string> Descriptions() => new()
    {
        { "English", Quest(QuestCondition.WinGame, QuestCondition.None), $"Win {Three} matches" },
        { "ChineseSimplified", Quest(QuestCondition.WinGame, QuestCondition.None), $"赢得 {Three} 场比赛" },
        // The shipped "win in classic" quests count only classic wins, and now say so.
        { "English", Quest(QuestCondition.WinGame, QuestCondition.GameMode, LogicGameMode.Classic1P), $"Win {Three} matches in Practice" },
        { "ChineseSimplified", Quest(QuestCondition.WinGame, QuestCondition.GameMode, LogicGameMode.Classic1P), $"在练习赛中赢得 {Three} 场比赛" },
        { "English", Quest(QuestCondition.PlayGame, QuestCondition.OwnedCar, car: 3), $"Play {Three} matches with Rocket Roller" },
        { "ChineseSimplified", Quest(QuestCondition.PlayGame, QuestCondition.OwnedCar, car: 3), $"使用火箭滚滚进行 {Three} 场比赛" },
        { "English", Quest(QuestCondition.WinGame, QuestCondition.OwnedCar, car: 99), $"Win {Three} matches with Unknown" },
        { "English", Quest(QuestCondition.HitHelmet, QuestCondition.OwnedRarityCar, rarity: LogicRarity.Epic), $"Hit the opponent's helmet {Three} times with epic cars" },
        { "ChineseSimplified", Quest(QuestCondition.HeadButt, QuestCondition.OwnedRarityCar, rarity: LogicRarity.Rare), $"使用稀有车辆完成 {Three} 次头槌" },
        { "English", Quest(QuestCondition.HeadShot, QuestCondition.None, count: 12), "Land <color=#3AE2FF>12</color> head shots" },
        { "ChineseSimplified", Quest(QuestCondition.StayInAir, QuestCondition.None), $"在空中停留 {Three} 秒" },
        // A mate's quest before it is sent names no car yet: it reads as its primary text, with no gap.
        { "ChineseSimplified", Quest(QuestCondition.WinGame, QuestCondition.OwnedCar), $"赢得 {Three} 场比赛" },
        { "English", Quest(QuestCondition.PlayGame, QuestCondition.OwnedRarityCar), $"Play {Three} matches" },
    };

    /// <summary>
    /// Each row runs as its own test case with new Managers, so a language loaded for one row does
    /// not carry over to the next.
    /// </summary>
    [Theory]
    [MemberData(nameof(Descriptions))]
    public void A_quest_reads_as_its_two_conditions_with_the_count_and_value(string language, LogicQuest quest, string expected)
    {
        LocalizationManager texts = _managers.Texts;
        texts.LoadLanguage(language);
        Assert.Equal(expected, texts.GetQuestDescription(quest, new QuestConfig()));
    }

    [Fact]
    public void A_secondary_condition_without_its_own_text_shows_the_primary_text_and_logs_once()
    {
        LocalizationManager texts = _managers.Texts;
        texts.LoadLanguage("English");
        // Opened after the language is loaded, so that the list compared below holds only what the
        // two descriptions log.
        using var log = new LogCapture();
        LogicQuest quest = Quest(QuestCondition.Backflip, QuestCondition.OwnedThemeCar);

        Assert.Equal($"Do {Three} backflips", texts.GetQuestDescription(quest, new QuestConfig()));
        // The repeated call must give the same sentence without a second warning; the comparison
        // below accepts exactly one entry.
        Assert.Equal($"Do {Three} backflips", texts.GetQuestDescription(quest, new QuestConfig()));
        Assert.Equal(["#LocalizationManager - No quest text questdesc_backflip_ownedthemecar for secondary condition OwnedThemeCar, showing questdesc_backflip"], log.Warnings);
    }

    [Fact]
    public void Every_shipped_quest_template_has_a_text_for_each_of_its_condition_pairs()
    {
        // Only the shipped configuration is of interest here; the returned player is dropped.
        ShippedPlayer.Create(out SharedGameConfig config);
        foreach (string language in new[] { "English", "ChineseSimplified" })
        {
            LocalizationManager texts = _managers.Texts;
            texts.LoadLanguage(language);
            foreach (LogicQuestTemplateInfo template in config.QuestTemplateInfos.Values)
            {
                // A template may leave either list null, which counts as having no conditions.
                foreach (LogicQuestConditionInfoId primaryId in template.PrimaryConditions ?? [])
                {
                    QuestCondition primary = config.QuestConditionInfos[primaryId].Type;
                    // The enum name keeps its capitals, as in questdesc_WinGame, so this relies on
                    // TryGetString to match keys whatever their case.
                    Assert.True(texts.TryGetString("questdesc_" + primary, out _), $"{language}: questdesc_{primary}");
                    foreach (LogicQuestConditionInfoId secondaryId in template.OptionalSecondaryConditions ?? [])
                    {
                        QuestCondition secondary = config.QuestConditionInfos[secondaryId].Type;
                        // A secondary condition of None adds nothing to the key, and the primary
                        // text checked above already covers it.
                        if (secondary != QuestCondition.None)
                            Assert.True(texts.TryGetString($"questdesc_{primary}_{secondary}", out _), $"{language}: questdesc_{primary}_{secondary}");
                    }
                }
            }
        }
    }
}
