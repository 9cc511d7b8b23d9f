/*
 * Checks two circular layouts: a group that spreads its children over an arc, and a scrolling ring
 * that shows its items on ten places. Radial and Ring each build an inactive object, set its
 * fields, activate it and run one frame, so the first layout uses the test's settings. Radial
 * results are read back as angles through Angles, ring results through item offsets, scales and
 * CurrentPosition. NumberRing supplies the ring's items, all made up front and looked up by index.
 */
using System.Numerics;
using Qv.Client.UI.Scrolling;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Tests.UI.Scrolling;

/// <summary>A ring of plain items, made before its first frame.</summary>
public sealed class NumberRing : RingViewBehavior
{
    public readonly List<int> Selected = [];

    /// <summary>
    /// Item i must land at place i of the list, because the lookups index it directly. itemCount is
    /// read here, so it has to be set before the ring is activated.
    /// </summary>
    protected override void CreateList()
    {
        for (int i = 0; i < itemCount; i++)
        {
            SceneObject item = World.CreateObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            item.AddComponent<RectLayout>().SizeDelta = new Vector2(40, 40);
            _items.Add(item);
        }
    }

    /// <summary>
    /// Puts item 0 at the centre once the ring has started, which gives the tests a known starting
    /// position.
    /// </summary>
    protected override void AfterStart() => CurrentItem = 0;

    /// <summary>
    /// The flag makes no difference here: each item already exists, so nothing is loaded on demand.
    /// An index outside the list throws.
    /// </summary>
    protected override SceneObject? ObjectAtIndex(int index, bool loadIfNotInCache) => _items[index];

    protected override void ObjectHidden(SceneObject item)
    {
    }

    public SceneObject Item(int index) => _items[index];
}

public sealed class RadialAndRingTests : IDisposable
{
    readonly ScrollWorld _world = new();

    public void Dispose() => _world.Dispose();

    RadialLayoutGroup Radial(int children, Action<RadialLayoutGroup> setup)
    {
        SceneObject o = _world.Node("Radial", Vector2.One);
        RadialLayoutGroup radial = o.AddComponent<RadialLayoutGroup>();
        radial.Radius = 100f;
        // Runs before the children are added and before activation, so the first layout pass
        // already sees the angles it sets.
        setup(radial);
        for (int i = 0; i < children; i++)
            _world.Node("Child" + i, new Vector2(20, 20), o, active: true);
        o.SetActive(true);
        _world.Host.StepFrame();
        return radial;
    }

    static float[] Angles(RadialLayoutGroup radial)
    {
        var angles = new List<float>();
        for (int i = 0; i < radial.Transform.ChildCount; i++)
        {
            Vector2 p = radial.Transform.GetChild(i).Object.GetComponent<RectLayout>()!.AnchoredPosition;
            float degrees = MathF.Atan2(p.Y, p.X) * 180f / MathF.PI;
            // Atan2 answers from -180 to 180, so a full turn is added and the remainder taken: a
            // child at (0, -100) comes out as -90 and becomes 270. Rounding to two places hides
            // float noise, so the arrays can be compared exactly.
            angles.Add(MathF.Round((degrees + 360f) % 360f, 2));
        }
        return [.. angles];
    }

    /// <summary>
    /// Child count, MinAngle, MaxAngle, StartAngle and the expected angles. Four children on the
    /// full circle stand 90 apart, so the last does not fall on the first; between 45 and 315 they
    /// stand 60 apart. A lone child sits at MinAngle plus StartAngle, 30 + 10 = 40.
    /// </summary>
    public static TheoryData<int, float, float, float, float[]> Circles => new()
    {
        { 4, 0f, 360f, 0f, [0f, 90f, 180f, 270f] },
        { 4, 45f, 315f, 0f, [45f, 105f, 165f, 225f] },
        { 1, 30f, 360f, 10f, [40f] },
        { 1, 0f, 360f, 0f, [0f] },
    };

    [Theory]
    [MemberData(nameof(Circles))]
    public void Children_are_spread_over_the_free_arc(int children, float minAngle, float maxAngle, float startAngle, float[] expected)
    {
        RadialLayoutGroup radial = Radial(children, r =>
        {
            r.MinAngle = minAngle;
            r.MaxAngle = maxAngle;
            r.StartAngle = startAngle;
            r.ExpandChildWidth = true;
        });

        Assert.Equal(expected, Angles(radial));
        // The group sizes itself to the circle, 2 * 100 each way, whatever size it was made with.
        Assert.Equal(new Vector2(200, 200), radial.SelfTransform.SizeDelta);
        for (int i = 0; i < children; i++)
        {
            RectLayout child = radial.Transform.GetChild(i).Object.GetComponent<RectLayout>()!;
            // A lone child has no neighbour to share the arc with, so its expanded width is
            // checked for NaN and infinity too.
            Assert.True(float.IsFinite(child.SizeDelta.X), $"child {i} is {child.SizeDelta.X} wide");
            Assert.True(child.SizeDelta.X > 0f);
            Assert.Equal(100f, child.AnchoredPosition.Length(), 3);
        }
    }

    [Fact]
    public void A_child_added_later_is_laid_on_the_circle_with_the_others()
    {
        RadialLayoutGroup radial = Radial(3, _ => { });
        _world.Node("Late", new Vector2(20, 20), radial.Object, active: true);
        _world.Host.StepFrame();
        // The first three children must move as well: these are the places for four, not three old
        // ones with a fourth squeezed in.
        Assert.Equal([0f, 90f, 180f, 270f], Angles(radial));
    }

    NumberRing Ring(int items, bool repeating = true)
    {
        SceneObject o = _world.Node("Ring", new Vector2(300, 100));
        NumberRing ring = o.AddComponent<NumberRing>();
        ring.itemCount = items;
        ring.repeating = repeating;
        o.SetActive(true);
        _world.Host.StepFrame();
        return ring;
    }

    [Fact]
    public void The_centre_item_sits_at_the_bottom_of_the_ring_in_front_at_full_size()
    {
        NumberRing ring = Ring(12);
        RectLayout centre = ring.Item(0).GetComponent<RectLayout>()!;

        Assert.Equal(0f, centre.AnchoredPosition.X, 3);
        // Negative y is below the ring's middle, so the centre item is at the lowest point, with x
        // at 0.
        Assert.Equal(-40f, centre.AnchoredPosition.Y, 3);
        Assert.Equal(1f, ring.Item(0).Transform.LocalScale.X, 4);
        Assert.True(ring.Item(1).Transform.LocalScale.X < 1f);
        // In front: drawn last of the shown items.
        Assert.Equal(ring.Transform.ChildCount - 1, ring.Item(0).Transform.SiblingIndex);
        // Twelve items on ten places: the ones half a ring away are hidden.
        Assert.False(ring.Item(6).ActiveSelf);
    }

    [Fact]
    public void A_ring_with_fewer_items_than_places_shows_every_item_and_wraps_by_its_places()
    {
        // With ten places, item 3 is at 3 - 10 = -7 steps; wrapping by the four items would put it
        // at 3 - 4 = -1.
        NumberRing ring = Ring(4);
        Assert.All(Enumerable.Range(0, 4), i => Assert.True(ring.Item(i).ActiveSelf));
        // Past half of the four items' span, item 3 wraps by the ring's ten places, not by the four items.
        Assert.Equal(-7f * ring.DistanceBetweenItems, ring.ItemOffset(3), 2);
        Assert.Equal(ring.DistanceBetweenItems, ring.ItemOffset(1), 3);
    }

    [Fact]
    public void A_delayed_move_waits_then_eases_to_its_item()
    {
        NumberRing ring = Ring(12);
        float start = ring.CurrentPosition;
        // Waits 1 s, then moves for 0.5 s. The checks fall at 0.95 s, still waiting, at 1.25 s,
        // halfway through the move, and at 1.65 s, after its end at 1.5 s.
        ring.GoToItemAfterTime(3, 0.5f, 1f);

        _world.Host.StepSeconds(0.95);
        Assert.Equal(RingViewBehavior.ScrollState.CameraWaiting, ring.State);
        Assert.Equal(start, ring.CurrentPosition);
        _world.Host.StepSeconds(0.3);
        Assert.Equal(RingViewBehavior.ScrollState.CameraMoving, ring.State);
        _world.Host.StepSeconds(0.4);
        Assert.Equal(RingViewBehavior.ScrollState.None, ring.State);
        Assert.Equal(3, ring.CurrentItem);
        // Item 0 rests at SpringLength and each further item lies one distance on, so item 3 is
        // three distances past it.
        Assert.Equal(ring.SpringLength + 3f * ring.DistanceBetweenItems, ring.CurrentPosition, 2);
    }
}
