using Qv.Client.Arena;
using Qv.Client.Modes.Classic;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Modes;

public sealed class RoundStadiumTests
{
    // A new round in the same arena plays in front of the stadium it had; a round in an arena of
    // another theme gets that theme's, and the old one goes.
    [Fact]
    public void A_round_keeps_the_stadium_of_the_last_one_only_when_it_is_the_same()
    {
        using var world = new ClassicWorld(seed: 5);
        world.LoadMatch(19, 5, p1Ai: true, p2Ai: true, arena: 21);
        world.Ui.OnTutorialButtonClick();
        world.Host.StepFrames(30);
        ClassicScene scene = world.Scene;
        ArenaBackground first = world.World.FindComponent<ArenaBackground>()!;

        List<ArenaBackground> Stadiums()
        {
            var found = new List<ArenaBackground>();
            world.World.FindComponents(found);
            return found;
        }

        void NextRound()
        {
            scene.CallLater(scene.RestartRound, 0f);
            world.Host.StepFrames(2);
        }

        NextRound();
        ArenaBackground kept = Assert.Single(Stadiums());
        Assert.Same(first, kept);
        Assert.False(kept.IsDestroyed);
        Assert.Same(kept.Object, scene.GetBackgroundObject());

        world.Settings.level = 1;
        NextRound();
        ArenaBackground other = Assert.Single(Stadiums());
        Assert.NotEqual(first.ArenaBackgroundID, other.ArenaBackgroundID);
        Assert.True(first.IsDestroyed);
        Assert.Same(other.Object, scene.GetBackgroundObject());
    }
}
