/*
 * Exercises the placing, revealing and clearing of a mission's pickups without a mission around
 * them. Each test feeds MissionPickups a three-point layout and one shared pickup template, then
 * reads Items back for position, parent, active state and destruction. Place fills Items in layout
 * order, and Taken removes an entry and reveals the next one when pickups come in order. A frame
 * is stepped before destruction is checked.
 */
using System.Numerics;
using Qv.Client.Match.Missions;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Tests.Match.Missions;

/// <summary>A mission's pickups on their own: a layout of three points on an empty world.</summary>
public sealed class MissionPickupsTests
{
    static ObjectTemplate Layout()
    {
        var layout = new ObjectTemplate { Name = "Layout" };
        // The points differ only in x, so a position in Items tells which point it came from and a
        // mirrored x is easy to spot.
        foreach (float x in new[] { 10f, 20f, 30f })
            layout.Children.Add(new ObjectTemplate { Name = "Point", Position = new Vector2(x, 5f) });
        return layout;
    }

    static readonly ObjectTemplate s_pickup = new() { Name = "Coin" };

    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, -10f)]
    public void One_pickup_lies_at_each_point_of_the_layout_in_order_and_a_mirrored_arena_mirrors_them(bool mirrored, float firstX)
    {
        using var host = new HeadlessHost();
        SceneObject arena = host.World.CreateObject("Arena");
        var pickups = new MissionPickups();

        pickups.Place(host.World, Layout(), s_pickup, arena.Transform, mirrored, inOrder: false);

        Assert.Equal(3, pickups.Items.Count);
        Assert.Equal(new Vector2(firstX, 5f), pickups.Items[0].Transform.Position);
        // The third point lies at three times the first x, 30 or mirrored -30, while y stays 5
        // because mirroring negates x alone.
        Assert.Equal(new Vector2(3 * firstX, 5f), pickups.Items[2].Transform.Position);
        Assert.All(pickups.Items, item => Assert.Same(arena.Transform, item.Transform.Parent));
        Assert.All(pickups.Items, item => Assert.True(item.ActiveSelf));
    }

    [Fact]
    public void In_order_only_the_next_pickup_shows_and_taking_one_shows_the_one_after()
    {
        using var host = new HeadlessHost();
        var pickups = new MissionPickups();
        pickups.Place(host.World, Layout(), s_pickup, null, mirrored: false, inOrder: true);
        SceneObject first = pickups.Items[0], second = pickups.Items[1], third = pickups.Items[2];
        // All three pickups exist from the start; the later ones are merely inactive.
        Assert.Equal([true, false, false], pickups.Items.Select(i => i.ActiveSelf));

        pickups.Taken(first, inOrder: true);
        host.StepFrame();

        Assert.True(first.IsDestroyed);
        // The taken pickup leaves the list, so the next one to show is again the first entry.
        Assert.Equal([second, third], pickups.Items);
        Assert.True(second.ActiveSelf);
        Assert.False(third.ActiveSelf);
    }

    [Fact]
    public void A_new_round_takes_away_the_last_rounds_pickups()
    {
        using var host = new HeadlessHost();
        var pickups = new MissionPickups();
        pickups.Place(host.World, Layout(), s_pickup, null, mirrored: false, inOrder: false);
        // The copy holds on to the first round's objects, so they can still be checked after the
        // second Place has changed Items.
        SceneObject[] last = pickups.Items.ToArray();

        pickups.Place(host.World, Layout(), s_pickup, null, mirrored: false, inOrder: false);
        host.StepFrame();

        Assert.All(last, item => Assert.True(item.IsDestroyed));
        // Three and not six: the second Place replaces the earlier pickups instead of adding to
        // them.
        Assert.Equal(3, pickups.Items.Count);
        Assert.DoesNotContain(pickups.Items, item => item.IsDestroyed);
    }
}
