/*
 * Collects a whole layout and the medal on a loaded mission, then restarts the round and checks
 * that both are back at their start. The scene keeps one collectables object across attempts, so a
 * restart has to clear its state in place.
 */
using Qv.Client.Content;
using Qv.Client.Saga;
using Qv.Client.Tests.Modes;

namespace Qv.Client.Tests.Saga;

/// <summary>The attempt's collectables driven through their own class on a loaded mission.</summary>
public sealed class SagaMissionCollectablesTests
{
    [Fact]
    public void A_new_attempt_starts_over_from_the_missions_layout_with_the_medal_not_taken()
    {
        using var world = new ClassicWorld(seed: 31);
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, SagaMissionSceneTests.Mission(SagaMissionWinCondition.Collect, 100, i =>
        {
            i.CollectableLayout = 0;
            i.UseAllCollectableLayouts = true;
        }));
        SagaMissionCollectables collectables = scene.Collectables;
        int first = collectables.GetCollectablePositions(0)!.Count;
        Assert.Equal(first, collectables.PlacedCollectables.Count);
        Assert.False(collectables.AllCollectablesCollected());
        // The loop walks a copy, so changes to the placed list during collecting cannot disturb
        // it.
        foreach (SagaCollectable collectable in collectables.PlacedCollectables.ToList())
            collectable.CollectThis();
        // The next layout is looked for after a frame has run, which is why the index reads 1 from
        // here.
        world.Host.StepFrame();
        Assert.Equal(1, collectables.CurrentCollectableLayout);
        collectables.CollectMedal();
        Assert.True(scene.MedalCollected);

        scene.RestartRound();

        // The same object must serve the new attempt, so the values below prove a reset and not a
        // replacement.
        Assert.Same(collectables, scene.Collectables);
        Assert.False(collectables.MedalCollected);
        Assert.Equal(0, collectables.CurrentCollectableLayout);
        Assert.Equal(first, collectables.PlacedCollectables.Count);
        Assert.All(collectables.PlacedCollectables, c => Assert.False(c.IsCollected()));
    }

    [Fact]
    public void Without_a_scene_there_are_no_collectables()
    {
        Assert.Throws<ArgumentNullException>(() => new SagaMissionCollectables(null!));
    }
}
