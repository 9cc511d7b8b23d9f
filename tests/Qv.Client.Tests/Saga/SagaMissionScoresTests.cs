/*
 * Checks the score keeping of a loaded mission scene through the SagaMissionScores object that the
 * scene itself owns, so a value written there can also be read back through the scene's GetScore.
 * A score that was not touched reads as null rather than zero, and the first test leans on that
 * difference throughout.
 */
using Qv.Client.Content;
using Qv.Client.Saga;
using Qv.Client.Tests.Modes;

namespace Qv.Client.Tests.Saga;

/// <summary>The attempt's scores driven through their own class.</summary>
public sealed class SagaMissionScoresTests
{
    [Fact]
    public void Scores_count_by_kind_while_the_player_drives_and_a_new_attempt_clears_them()
    {
        using var world = new ClassicWorld(seed: 34);
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, SagaMissionSceneTests.Mission(SagaMissionWinCondition.Kills, 50));
        SagaMissionScores scores = scene.Scores;
        scores.Increase(SagaHighscoreType.Kills);
        scores.Increase(SagaHighscoreType.Kills);
        scores.Set(SagaHighscoreType.Distance, 70);
        Assert.Equal(2, scene.GetScore(SagaHighscoreType.Kills));
        Assert.Equal(70, scores.Get(SagaHighscoreType.Distance));
        Assert.Null(scores.Get(SagaHighscoreType.ItemsCollected));

        scores.Reset();
        // Null, not 0, marks the cleared score, which also gives the dead-car check below a clean
        // start: one counted kill would turn it into 1.
        Assert.Null(scores.Get(SagaHighscoreType.Kills));

        // Without a live player car nothing counts.
        scene.PlayerCar!.alive = false;
        scores.Increase(SagaHighscoreType.Kills);
        Assert.Null(scores.Get(SagaHighscoreType.Kills));
    }

    [Theory]
    [InlineData(SagaHighscoreType.Distance, 123, "12.3 m")]
    [InlineData(SagaHighscoreType.Distance, 0, "0.0 m")]
    [InlineData(SagaHighscoreType.Kills, 5, "5")]
    public void The_hud_writes_a_distance_in_metres_and_a_count_as_it_is(SagaHighscoreType type, int score, string text)
    {
        // Distances are held in tenths of a metre, so 123 becomes 12.3 m, while a kill count is
        // printed unscaled.
        Assert.Equal(text, SagaMissionScores.ScoreText(type, score));
    }
}
