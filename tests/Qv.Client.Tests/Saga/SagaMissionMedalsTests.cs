/*
 * Asks the medals of a loaded mission which challenges are met, one condition at a time, and then
 * lets them award the stars. The answers depend on the scene's current state, so the medal pick-up
 * comes between two checks of the same challenge.
 */
using Qv.Client.Content;
using Qv.Client.Saga;
using Qv.Client.Tests.Modes;

namespace Qv.Client.Tests.Saga;

/// <summary>The attempt's medals driven through their own class on a loaded mission.</summary>
public sealed class SagaMissionMedalsTests
{
    [Fact]
    public void The_first_field_set_decides_a_challenge_and_the_stars_are_the_two_met()
    {
        using var world = new ClassicWorld(seed: 33);
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, SagaMissionSceneTests.Mission(SagaMissionWinCondition.Kills, 50));
        SagaMissionMedals medals = scene.Medals;
        // A missing challenge counts as not met instead of throwing.
        Assert.False(medals.CheckChallenge(null));
        Assert.True(medals.CheckChallenge(new SagaMissionInfo.Challenge { ChallengeNoDamage = true }));
        Assert.False(medals.CheckChallenge(new SagaMissionInfo.Challenge { ChallengeKills = 1 }));
        Assert.False(medals.CheckChallenge(new SagaMissionInfo.Challenge { ChallengeCollectMedal = true }));
        // Taking the medal through the scene turns the same challenge from unmet to met.
        scene.CollectMedal();
        Assert.True(medals.CheckChallenge(new SagaMissionInfo.Challenge { ChallengeCollectMedal = true }));
        // The clock is read first: a kill count that is far off does not matter beside it.
        Assert.True(medals.CheckChallenge(new SagaMissionInfo.Challenge { ChallengeTime = 600, ChallengeKills = 99 }));

        // Both default challenges of the mission hold here: the time of 600 has not run out and
        // the player has taken no damage.
        medals.CheckStarConditions();
        Assert.Equal([SagaMissionInfo.ChallengeType.CrowdFavorite, SagaMissionInfo.ChallengeType.DareDevil], medals.CompletedChallenges);
        Assert.Same(medals, scene.Medals);
    }

    [Fact]
    public void Without_a_scene_there_are_no_medals()
    {
        Assert.Throws<ArgumentNullException>(() => new SagaMissionMedals(null!));
    }
}
