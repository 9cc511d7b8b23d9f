/*
 * Checks how a Transform derives its world pose from local values and its parent, and how objects
 * are found and ordered in a World. Most pose tests build a small hierarchy, change one link, then
 * read world values lower down, because a kept value that was not refreshed shows up there. The
 * randomised test compares the engine with Composed and ComposedRotation, which recompute the
 * answer from local values up the parent chain and keep nothing between calls. ChangeStamp is
 * tested beside the poses: an unchanged stamp has to mean an unchanged world matrix.
 */
using System.Numerics;
using Qv.Engine.Scenes;

namespace Qv.Engine.Tests.Scenes;

public sealed class TransformTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so a test starts with its own world.
    /// The root counts and sibling indices asserted below depend on that.
    /// </summary>
    readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Compares by distance because sines and cosines leave small rounding errors: a point turned
    /// by 90 degrees seldom lands on an exact zero. Tests that compare two results of the same
    /// arithmetic use exact equality instead.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    // Start at (1, 2), 30 degrees, under a parent turned 90 degrees.
    public static TheoryData<float, float, float, bool> LocalPoses => new()
    {
        { 1f, 2f, 30f, false },
        { 5f, 2f, 30f, true },
        { 1f, 2f, 45f, true },
        { -3f, 7f, -10f, true },
        { 1f, 2f, -0f, true },
    };

    /// <summary>
    /// The first row repeats the starting pose, so neither stamp may move. The others change only
    /// the position, only the rotation, or both. The last row turns 30 degrees to negative zero,
    /// which must be stored with its sign.
    /// </summary>
    [Theory]
    [MemberData(nameof(LocalPoses))]
    public void Setting_a_local_pose_at_once_moves_the_subtree_only_when_it_changes(float x, float y, float rotation, bool moves)
    {
        Transform parent = _world.CreateObject("parent").Transform;
        parent.LocalRotation = 90;
        Transform t = _world.CreateObject("body", parent).Transform;
        t.LocalPosition = new Vector2(1, 2);
        t.LocalRotation = 30;
        Transform child = _world.CreateObject("sprite", t).Transform;
        child.LocalPosition = new Vector2(1, 0);
        // Reading the child's world pose settles the changes made during setup before the stamps
        // are taken, so a later difference can only come from SetLocalPose.
        _ = child.Position;
        int stamp = t.ChangeStamp, childStamp = child.ChangeStamp;

        t.SetLocalPose(new Vector2(x, y), rotation);

        // The same transform the two setters would leave, the child's world pose fresh.
        Transform expected = _world.CreateObject("expected", parent).Transform;
        expected.LocalPosition = new Vector2(x, y);
        expected.LocalRotation = rotation;
        Transform expectedChild = _world.CreateObject("expected sprite", expected).Transform;
        expectedChild.LocalPosition = new Vector2(1, 0);
        Assert.Equal(new Vector2(x, y), t.LocalPosition);
        // Compares bits because 0f and -0f are equal as floats, so an ordinary comparison would
        // miss a lost sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(rotation), BitConverter.SingleToInt32Bits(t.LocalRotation));
        Assert.Equal(expectedChild.Position, child.Position);
        Assert.Equal(expectedChild.Rotation, child.Rotation);
        // The child's own local pose is never touched here, yet its stamp must move with its
        // parent's, since its world pose has changed.
        Assert.Equal(moves, t.ChangeStamp != stamp);
        Assert.Equal(moves, child.ChangeStamp != childStamp);
    }

    [Fact]
    public void A_child_follows_its_parents_position_rotation_and_scale()
    {
        Transform parent = _world.CreateObject("parent").Transform;
        parent.LocalPosition = new Vector2(10, 0);
        parent.LocalRotation = 90;
        parent.LocalScale = new Vector2(2, 2);
        Transform child = _world.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector2(1, 0);
        child.LocalRotation = 30;

        // The local point (1, 0) is scaled to (2, 0), turned 90 degrees to (0, 2), then shifted by
        // the parent's (10, 0) to give (10, 2). The rotations add up: 90 + 30 = 120. Right keeps
        // length 1 in spite of the parent's scale of 2.
        Near(new Vector2(10, 2), child.Position);
        Assert.Equal(120f, child.Rotation, 4);
        Near(new Vector2(0, 1), parent.Right);

        parent.Position = Vector2.Zero;
        Near(new Vector2(0, 2), child.Position);

        // World setters work back through the parent: (-4, 0) turned by -90 degrees is (0, 4), and
        // halving for the scale gives (0, 2). A world rotation of 0 under a parent at 90 is
        // likewise stored as -90.
        child.Position = new Vector2(-4, 0);
        Near(new Vector2(0, 2), child.LocalPosition);
        child.Rotation = 0;
        Assert.Equal(-90f, child.LocalRotation, 4);
    }

    [Fact]
    public void A_grandchilds_kept_world_pose_follows_every_later_change_above_it()
    {
        Transform root = _world.CreateObject("root").Transform;
        Transform mid = _world.CreateObject("mid", root).Transform;
        mid.LocalPosition = new Vector2(1, 0);
        mid.LocalRotation = 10;
        Transform leaf = _world.CreateObject("leaf", mid).Transform;
        leaf.LocalPosition = new Vector2(1, 0);
        leaf.LocalRotation = 20;
        var probe = new Vector2(3, 4);

        // Reads the leaf's world values, which also leaves them freshly kept, so the next change
        // above has something to make stale. The probe goes out and back through both point and
        // vector conversions, which must undo each other under mirroring too.
        void Check(float rotation, Vector2 scale, bool mirrored)
        {
            Assert.Equal(rotation, leaf.Rotation, 4);
            Near(scale, leaf.LossyScale);
            Assert.Equal(mirrored, leaf.IsMirrored);
            Near(probe, leaf.InverseTransformPoint(leaf.TransformPoint(probe)));
            Near(probe, leaf.InverseTransformVector(leaf.TransformVector(probe)));
        }

        Check(30, Vector2.One, false);
        root.LocalRotation = 90;
        Check(120, Vector2.One, false);
        // A mirrored parent reverses the turns below it: mid is at 90 - 10 = 80 and the leaf at 80
        // - 20 = 60.
        root.LocalScale = new Vector2(-2, 2);
        Check(60, new Vector2(-2, 2), true);
        // The second mirror cancels the first for the leaf. Mid stays at 80, because its own scale
        // does not affect its own rotation, and the leaf now adds its turn: 80 + 20 = 100.
        mid.LocalScale = new Vector2(-1, 1);
        Check(100, new Vector2(2, 2), false);
        // Without keepWorldPose the local values stay as they are and become the world pose, so
        // the leaf drops to its own 20 degrees at (1, 0).
        leaf.SetParent(null, keepWorldPose: false);
        Check(20, Vector2.One, false);
        Near(new Vector2(1, 0), leaf.Position);
    }

    /// <summary>
    /// Random moves, rescales, re-parentings and removals over a small tree, with only some transforms read in
    /// between so that kept values of every age meet every change. Each read must equal the world
    /// matrix composed afresh from the local values, and a change count seen unchanged (read with its
    /// parent fresh) must mean an unchanged world matrix, which physics relies on to skip poses.
    /// </summary>
    [Fact]
    public void Kept_world_values_and_change_counts_follow_any_order_of_moves_reparentings_and_reads()
    {
        // The fixed seed repeats the same sequence on each run, so a failure can be reproduced.
        var random = new Random(80);
        var nodes = new List<Transform>();
        for (int i = 0; i < 10; i++)
        {
            // Parents are picked from nodes already made, so the starting tree has one root and no
            // cycles.
            Transform? parent = i == 0 ? null : nodes[random.Next(nodes.Count)];
            nodes.Add(_world.CreateObject("n" + i, parent).Transform);
        }
        var seen = new Dictionary<Transform, (int Stamp, Matrix3x2 World)>();

        for (int step = 0; step < 4000; step++)
        {
            Transform t = nodes[random.Next(nodes.Count)];
            // Values 4 and 5 both reach the default branch, so about two steps in seven read and
            // the rest mostly change something. Changes therefore pile up between reads.
            switch (random.Next(7))
            {
                case 6:
                    // A branch or a sprite goes, leaving its parent perhaps childless; a new one takes its place.
                    if (random.Next(5) != 0 || t.Parent == null)
                        break;
                    t.Object.Destroy();
                    // A frame runs before IsDestroyed is consulted. Filtering on that flag also
                    // drops destroyed descendants of t. Since t had a parent, at least that parent
                    // remains to pick from below.
                    _world.RunFrame(1.0 / 60.0);
                    nodes.RemoveAll(n => n.Object.IsDestroyed);
                    nodes.Add(_world.CreateObject("n" + step, nodes[random.Next(nodes.Count)]).Transform);
                    break;
                case 0:
                    t.LocalPosition = new Vector2(random.Next(-4, 5), random.Next(-4, 5));
                    break;
                case 1:
                    t.SetLocalPose(new Vector2(random.Next(-4, 5), random.Next(-4, 5)), random.Next(-2, 3) * 45);
                    break;
                case 2:
                    // Neither axis is ever zero, so the determinant keeps a clear sign for the
                    // mirroring checks.
                    t.LocalScale = new Vector2(random.Next(2) == 0 ? -1 : 1, random.Next(1, 3));
                    break;
                case 3:
                    // A transform cannot go under itself or its own descendants, so the IsChildOf
                    // test skips such picks. Detaching needs no such test.
                    Transform other = nodes[random.Next(nodes.Count)];
                    if (random.Next(4) == 0)
                        t.SetParent(null, keepWorldPose: false);
                    else if (!other.IsChildOf(t))
                        t.SetParent(other, keepWorldPose: random.Next(2) == 0);
                    break;
                default:
                    for (int i = random.Next(1, 4); i > 0; i--)
                    {
                        Transform read = nodes[random.Next(nodes.Count)];
                        Matrix3x2 world = read.WorldMatrix;
                        Assert.Equal(Composed(read), world);
                        Assert.Equal(ComposedRotation(read), read.Rotation);
                        Assert.Equal(world.GetDeterminant() < 0f, read.IsMirrored);
                        // The stamp is read after the world matrix, once the pose is up to date,
                        // so the pair stored in seen belongs together.
                        int stamp = read.ChangeStamp;
                        // The rule runs one way only: the same stamp demands the same matrix,
                        // while a new stamp may come with an equal matrix, as when a node moves
                        // away and back between reads.
                        if (seen.TryGetValue(read, out var last) && last.Stamp == stamp)
                            Assert.Equal(last.World, world);
                        seen[read] = (stamp, world);
                    }
                    break;
            }
        }
    }

    static Matrix3x2 Composed(Transform t)
    {
        // System.Numerics applies matrices from left to right, so a point is scaled, turned,
        // moved, and then passed to the parent. The caller compares for exact equality, so
        // reordering these products could fail the test through rounding alone.
        Matrix3x2 local = Matrix3x2.CreateScale(t.LocalScale)
            * Matrix3x2.CreateRotation(t.LocalRotation * (MathF.PI / 180f))
            * Matrix3x2.CreateTranslation(t.LocalPosition);
        return t.Parent == null ? local : local * Composed(t.Parent);
    }

    /// <summary>
    /// Adds the local turn, or subtracts it when the parent's world matrix mirrors. With a mirrored
    /// parent at 90 and a local 10 the result is 80. The determinant's sign covers the whole chain
    /// above, so two mirrors cancel.
    /// </summary>
    static float ComposedRotation(Transform t) =>
        t.Parent == null ? t.LocalRotation
        : ComposedRotation(t.Parent) + (Composed(t.Parent).GetDeterminant() < 0f ? -1f : 1f) * t.LocalRotation;

    [Fact]
    public void A_negative_x_scale_mirrors_children_left_to_right()
    {
        Transform car = _world.CreateObject("car").Transform;
        car.LocalScale = new Vector2(-1, 1);
        Transform wheel = _world.CreateObject("wheel", car).Transform;
        wheel.LocalPosition = new Vector2(3, -1);
        wheel.LocalRotation = 30;

        // Only x flips, so (3, -1) lands at (-3, -1) and the turn of 30 reads as -30.
        Near(new Vector2(-3, -1), wheel.Position);
        Assert.Equal(-30f, wheel.Rotation, 4);
        Assert.True(wheel.IsMirrored);
        Assert.Equal(new Vector2(-1, 1), wheel.LossyScale);
        // Right is the local direction (cos 30, sin 30) with x flipped. That is the opposite of
        // the direction an unmirrored transform at -30 would give, so Right cannot be worked out
        // from Rotation alone.
        Near(new Vector2(-MathF.Cos(MathF.PI / 6), MathF.Sin(MathF.PI / 6)), wheel.Right);

        wheel.Rotation = -45;
        Assert.Equal(45f, wheel.LocalRotation, 4);
        Near(new Vector2(1, 0), wheel.InverseTransformPoint(wheel.Position + wheel.Right));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        Transform a = _world.CreateObject("a").Transform;
        a.LocalPosition = new Vector2(5, 5);
        a.LocalRotation = 45;
        Transform b = _world.CreateObject("b").Transform;
        b.LocalPosition = new Vector2(1, 2);
        b.LocalRotation = 10;

        // The world pose is kept by default, so b's local values are rewritten relative to a. It
        // also stops being a root, leaving a as the only one.
        b.SetParent(a);
        Near(new Vector2(1, 2), b.Position);
        Assert.Equal(10f, b.Rotation, 3);
        Assert.Equal(1, _world.ActiveScene.RootCount);

        // The local values written for life under a are now taken as the world pose, so b jumps.
        b.SetParent(null, keepWorldPose: false);
        Near(b.LocalPosition, b.Position);
        Assert.Equal(2, _world.ActiveScene.RootCount);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    [Fact]
    public void Children_are_found_by_path_and_objects_by_name_tag_and_component()
    {
        SceneObject car = _world.CreateObject("Car");
        SceneObject body = _world.CreateObject("Body", car.Transform);
        body.Tag = "Body";
        SceneObject tyre = _world.CreateObject("Tyre", body.Transform);
        tyre.Tag = "Tyre";
        tyre.Layer = 9;
        var marker = tyre.AddComponent<Marker>();
        SceneObject hidden = _world.CreateObject("Tyre2");
        hidden.Tag = "Tyre";
        hidden.AddComponent<Marker>();
        // Hidden shares the tag and component type with tyre, so the searches below give a single
        // answer only if they skip inactive objects. FindComponents sees both when asked to
        // include them.
        hidden.SetActive(false);

        Assert.Same(tyre.Transform, car.Transform.Find("Body/Tyre"));
        Assert.Null(car.Transform.Find("Body/Nothing"));
        Assert.Same(body, _world.FindObject("Body"));
        Assert.Null(_world.FindObject("Tyre2"));
        Assert.Same(tyre, _world.FindObjectWithTag("Tyre"));
        var tagged = new List<SceneObject>();
        _world.FindObjectsWithTag("Tyre", tagged);
        Assert.Equal([tyre], tagged);
        Assert.Same(marker, _world.FindComponent<Marker>());
        var all = new List<Marker>();
        _world.FindComponents(all, includeInactive: true);
        Assert.Equal(2, all.Count);
        Assert.Same(marker, car.GetComponentInChildren<Marker>());
        Assert.Null(tyre.GetComponentInParent<TransformTests.Other>());
        Assert.Equal(9, tyre.Layer);
        Assert.Throws<ArgumentOutOfRangeException>(() => tyre.Layer = 32);
    }

    [Fact]
    public void Siblings_can_be_reordered()
    {
        Transform parent = _world.CreateObject("parent").Transform;
        Transform a = _world.CreateObject("a", parent).Transform;
        Transform b = _world.CreateObject("b", parent).Transform;
        Transform c = _world.CreateObject("c", parent).Transform;
        a.SetAsLastSibling();
        c.SetAsFirstSibling();
        // The order goes from a, b, c to b, c, a and then c, b, a.
        Assert.Equal([c, b, a], Enumerable.Range(0, parent.ChildCount).Select(parent.GetChild));
        Assert.Equal(2, a.SiblingIndex);
        // A root has siblings too, the other roots. This one is alone, so it stays at index 0.
        parent.SetAsLastSibling();
        Assert.Equal(0, parent.SiblingIndex);
    }

    sealed class Marker : Component;

    /// <summary>
    /// Never added to any object, so a search for it has to come back null.
    /// </summary>
    sealed class Other : Component;
}
