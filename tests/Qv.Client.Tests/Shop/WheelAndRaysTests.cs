using System.Numerics;
using Qv.Client.Shop;
using Qv.Client.Shop.EndOptions;
using Qv.Client.Tests.Garage;
using Qv.Client.Tests.Modes;
using Qv.Client.UI.Scrolling;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Tests.Shop;

/// <summary>The spokes between the wheel's slots and the car opening's rays, drawn as polygons at their angles.</summary>
public sealed class WheelAndRaysTests : IDisposable
{
    readonly ClassicWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(90f, 0f, 1f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(225f, -0.7071f, -0.7071f)]
    public void A_spoke_runs_from_the_hub_to_the_rim_along_its_angle(float degrees, float x, float y)
    {
        (Vector2[] points, Vector2 centre, Vector2 size) = SpinnerDividers.Spoke(degrees, 40f, 200f, 6f);
        Vector2 along = new(x, y);
        // The box holds the bar: its middle is halfway out, and it is as long as the bar along the angle.
        Assert.Equal(120f, Vector2.Dot(centre, along), 2);
        Assert.All(points, p => Assert.InRange(Vector2.Dot(p, along), 40f - 0.01f, 200f + 0.01f));
        Assert.All(points, p => Assert.InRange(MathF.Abs(p.X * along.Y - p.Y * along.X), 2.99f, 3.01f));
        Assert.InRange(size.X, 0f, 206f);
        Assert.InRange(size.Y, 0f, 206f);
    }

    [Fact]
    public void The_wheel_has_one_spoke_between_each_two_slots_and_follows_the_slots_shown()
    {
        SceneObject canvas = GarageLobby.Canvas(_world, "Wheel");
        SceneObject slotsObject = _world.World.CreateObject("Slots", canvas.Transform);
        slotsObject.AddComponent<RectLayout>();
        RadialLayoutGroup slots = slotsObject.AddComponent<RadialLayoutGroup>();
        slots.Radius = 150f;
        slots.StartAngle = 90f;
        var children = new List<SceneObject>();
        for (int i = 0; i < 5; i++)
        {
            SceneObject slot = _world.World.CreateObject("Slot", slotsObject.Transform);
            slot.AddComponent<RectLayout>();
            children.Add(slot);
        }
        SceneObject host = _world.World.CreateObject("Dividers", canvas.Transform);
        host.AddComponent<RectLayout>();
        SpinnerDividers dividers = host.AddComponent<SpinnerDividers>();
        dividers.slots = slots;
        _world.Host.StepFrames(2);
        Assert.Equal(5, dividers.Spokes.Count);
        // The first spoke lies halfway between the first two slots: 90 + 72 / 2 degrees.
        RectLayout first = dividers.Spokes[0].GetComponent<RectLayout>()!;
        float angle = MathF.Atan2(first.AnchoredPosition.Y, first.AnchoredPosition.X) * 180f / MathF.PI;
        Assert.Equal(126f, angle, 1);

        children[4].SetActive(false);
        _world.Host.StepFrames(2);
        Assert.Equal(4, dividers.Spokes.Count);
        children[3].SetActive(false);
        children[2].SetActive(false);
        children[1].SetActive(false);
        _world.Host.StepFrames(2);
        // One slot has no neighbour to be parted from.
        Assert.Empty(dividers.Spokes);
    }

    [Fact]
    public void The_rays_are_one_star_whose_spikes_reach_the_rim()
    {
        Vector2[] star = CarOpeningAnimationController.RayStar(CarOpeningAnimationController.RayCount, 0.12f, 0.5f, 0.07f);
        Assert.Equal(CarOpeningAnimationController.RayCount * 3, star.Length);
        Assert.Equal(CarOpeningAnimationController.RayCount * 2, star.Count(p => MathF.Abs(p.Length() - 0.5f) < 1e-4f));
        // Going round once: each point's angle is past the one before, so the star does not cross itself.
        float[] angles = star.Select(p => MathF.Atan2(p.Y, p.X)).Select(a => a < -MathF.PI / 12f - 0.01f ? a + MathF.Tau : a).ToArray();
        for (int i = 1; i < angles.Length; i++)
            Assert.True(angles[i] > angles[i - 1], $"point {i}");
    }
}
