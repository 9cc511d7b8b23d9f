using Qv.Client.Arena.Hazards;
using Qv.Client.Arena.Items;
using Qv.Client.Tests.Content;
using Qv.Client.Tests.Modes;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Arena;

/// <summary>The toy depot's mine chute in a seeded match of two computer drivers.</summary>
[Collection(nameof(Managers))]
public sealed class MineChuteTests
{
    [Fact]
    public void The_toy_depot_drops_pooled_mines_that_go_off_on_the_cars_and_come_down_again()
    {
        using var world = new ClassicWorld(1);
        world.LoadMatch(1, 5, p1Ai: true, p2Ai: true, arena: 28);
        world.Scene.winLimit = 3;
        world.Ui.OnTutorialButtonClick();
        var blown = new HashSet<SceneObject>();
        MineChute? chute = null;
        bool reused = false;
        bool lost = false;
        bool Watch()
        {
            MineChute? current = world.World.FindComponent<MineChute>();
            if (current != chute)
            {
                // Each round builds the arena again, chute and pool with it.
                chute = current;
                blown.Clear();
            }
            if (chute == null || chute.Object.IsDestroyed)
                return false;
            foreach (SceneObject mine in chute.Mines)
            {
                lost |= mine.IsDestroyed;
                if (mine.GetComponent<BulletMine>() is not { } pooled)
                    continue;
                if (pooled.Exploded)
                    blown.Add(mine);
                else if (blown.Contains(mine) && mine.ActiveSelf)
                    reused = true;
            }
            return reused || lost;
        }
        Assert.True(world.StepUntil(Watch, 60 * 60 * 6), $"no mine came down again: {blown.Count} went off, {chute?.Drops} drops");
        Assert.False(lost, "a mine of the pool was destroyed");
        // The mine that went off is the one dropped again: the pool never grew.
        Assert.Equal(3, chute!.Mines.Count);
    }
}
