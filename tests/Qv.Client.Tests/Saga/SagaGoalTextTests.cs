/*
 * Pins which text key and number a saga goal shows. One theory passes a mission's win condition to
 * SagaMapNode.WinConditionText; the other builds a challenge from a short field string and passes
 * it to SagaMedalGoal.ChallengeDescription. Both compare the whole string, so a changed key,
 * number or plus sign fails. xUnit makes a new instance of the class for each row, so each case
 * gets its own host and disposes it afterwards.
 */
using Qv.Client.Content;
using Qv.Client.Screens.Saga;

namespace Qv.Client.Tests.Saga;

/// <summary>The goal texts of a mission, on a game without texts: each key shows with its number.</summary>
public sealed class SagaGoalTextTests : IDisposable
{
    readonly Qv.Engine.Time.HeadlessHost _host = FreshGame.Host();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// High-score rows take their key from the score type and put a plus after the number, as in 12
    /// giving "12+". Distance differs: 1234 shows as 123, a tenth in whole metres, with no plus. A
    /// boss goal has a key but no number, and Classic and the undefined value 99 must give an empty
    /// text instead of throwing.
    /// </summary>
    public static TheoryData<SagaMissionWinCondition, SagaHighscoreType, SagaCollectableID, int, string> WinConditions() => new()
    {
        { SagaMissionWinCondition.Kills, SagaHighscoreType.Kills, SagaCollectableID.Trophy, 7, "kill_x_enemies 7" },
        { SagaMissionWinCondition.Time, SagaHighscoreType.Kills, SagaCollectableID.Trophy, 45, "survive 45" },
        { SagaMissionWinCondition.KillBoss, SagaHighscoreType.Kills, SagaCollectableID.Trophy, 1, "defeat_the_boss" },
        { SagaMissionWinCondition.Collect, SagaHighscoreType.Kills, SagaCollectableID.Bolt, 5, "collect_x_items 5" },
        { SagaMissionWinCondition.Collect, SagaHighscoreType.Kills, SagaCollectableID.SoccerBall, 3, "score_x_goals 3" },
        { SagaMissionWinCondition.Classic, SagaHighscoreType.Kills, SagaCollectableID.Trophy, 3, "" },
        { SagaMissionWinCondition.HighScore, SagaHighscoreType.Kills, SagaCollectableID.Trophy, 12, "kill_x_enemies 12+" },
        { SagaMissionWinCondition.HighScore, SagaHighscoreType.TimeSurvived, SagaCollectableID.Trophy, 30, "survive 30+" },
        { SagaMissionWinCondition.HighScore, SagaHighscoreType.ItemsCollected, SagaCollectableID.SoccerBall, 4, "score_x_goals 4+" },
        { SagaMissionWinCondition.HighScore, SagaHighscoreType.Distance, SagaCollectableID.Trophy, 1234, "reach_x_meters 123" },
        { (SagaMissionWinCondition)99, SagaHighscoreType.Kills, SagaCollectableID.Trophy, 1, "" },
    };

    [Theory]
    [MemberData(nameof(WinConditions))]
    public void The_win_condition_text_follows_the_condition(SagaMissionWinCondition condition, SagaHighscoreType score, SagaCollectableID collectable, int requirement, string text)
    {
        var info = new SagaMissionInfo { WinCondition = condition, HighscoreType = score, CollectableID = collectable, WinRequirement = requirement };
        Assert.Equal(text, SagaMapNode.WinConditionText(info));
    }

    // The first rule that applies decides: time, no damage, trait, car, banned trait, medal, kills, score.
    public static TheoryData<string, string> Challenges() => new()
    {
        { "time=20 car=7", "finish_under_x_seconds 20" },
        { "nodamage trait", "no_damage" },
        { "trait car=7", "use_trait_car offroader_name" },
        { "car=7 banned", "use_car_x car7" },
        { "banned medal", "dont_use_car_trait winter_name" },
        { "medal kills=4", "collect_medal" },
        { "kills=4 score=900", "kill_x_enemies 4" },
        { "score=900", "reach_x_meters 90" },
        { "", "" },
    };

    /// <summary>
    /// From nodamage down, a row sets its own field and that of the next rule, so swapping two
    /// neighbouring rules breaks a row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Challenges))]
    public void A_challenge_reads_by_the_first_rule_that_applies(string fields, string text)
    {
        var challenge = new SagaMissionInfo.Challenge();
        // "trait car=7" gives two entries, the second splitting into "car" and "7". The empty row
        // gives none, so the challenge keeps its defaults and must read as an empty text.
        foreach (string field in fields.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = field.Split('=');
            // A word not listed here is ignored without an error, so a new field needs its own
            // case before a row can use it.
            switch (parts[0])
            {
                case "time": challenge.ChallengeTime = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture); break;
                case "car": challenge.ChallengeCar = (CarID)int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture); break;
                case "nodamage": challenge.ChallengeNoDamage = true; break;
                // The word carries no value, so the trait is fixed here and has to agree with the
                // offroader_name its row expects; banned pairs with winter_name in the same way.
                case "trait": challenge.ChallengeTrait = CarTraits.Offroader; break;
                case "banned": challenge.ChallengeBannedTrait = CarTraits.Winter; break;
                case "medal": challenge.ChallengeCollectMedal = true; break;
                case "kills": challenge.ChallengeKills = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture); break;
                case "score": challenge.ChallengeHighScore = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture); break;
            }
        }
        // The score row reads its unit from the mission, not the challenge: with Distance, 900
        // shows as 90 metres.
        var info = new SagaMissionInfo { HighscoreType = SagaHighscoreType.Distance };
        Assert.Equal(text, SagaMedalGoal.ChallengeDescription(challenge, info));
    }
}
