/*
 * Exercises SagaMapDrag on a bare stage and camera, without building a saga map. The constructor
 * wires the drag area by hand to the stage, the camera and the canvas, and xUnit makes a new
 * instance for each test, so every test starts from the same rig. Tests either feed the mouse
 * through the world and step host frames, or call the drag's own step methods directly, then read
 * the stage position, the velocity or the camera size. SetStartingPos takes the point to look at,
 * so the stage goes to its negative.
 */
using System.Numerics;
using Qv.Client.Saga.Map;
using Qv.Client.Tests.UI.Scrolling;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Tests.Saga;

/// <summary>The map's drag area over a stage, with the mouse as the one finger.</summary>
public sealed class SagaMapDragTests : IDisposable
{
    readonly ScrollWorld _world = new();
    readonly SagaMapDrag _drag;
    readonly Transform _stage;
    readonly Camera _camera;

    public SagaMapDragTests()
    {
        _stage = _world.World.CreateObject("Stage").Transform;
        SceneObject cameraObject = _world.World.CreateObject("Camera");
        _camera = cameraObject.AddComponent<Camera>();
        // The numbers below rest on this size: at 360 one unit of mouse travel moves the stage one
        // unit, and zoom is measured as a ratio to it.
        _camera.OrthographicSize = 360f;
        SceneObject area = _world.World.CreateObject("Drag", _world.Canvas.Transform);
        area.AddComponent<RectLayout>().Stretch();
        _drag = area.AddComponent<SagaMapDrag>();
        _drag._stage = _stage;
        _drag._camera = _camera;
        _drag._canvasScaler = _world.Canvas.GetComponent<Canvas>();
        _drag.dragMarginTopLeft = Vector2.Zero;
        _drag.dragMarginBottomRight = Vector2.Zero;
        // The stage may stand between x -1000 and 0, y -100 and 100.
        _drag.UpdateBounds(new Vector2(-1000f, -100f), new Vector2(0f, 100f));
        _world.Host.StepFrame();
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_flick_inside_the_bounds_glides_and_stops_once_slower_than_a_unit_a_second()
    {
        _drag.SetStartingPos(new Vector2(500f, 0f));
        Assert.Equal(new Vector2(-500f, 0f), _stage.Position);
        _world.Press(new Vector2(640f, 360f));
        // Ten moves of -3 make -30, so the stage goes from -500 to -530 while the button is held.
        _world.Drag(new Vector2(640f, 360f), new Vector2(-3f, 0f), 10);
        Assert.Equal(-530f, _stage.Position.X, 3);
        _world.Release();
        float released = _stage.Position.X;
        Assert.True(_drag.Velocity.X < -50f, "the flick keeps its speed");
        _world.Host.StepFrames(30);
        Assert.True(_stage.Position.X < released - 20f, "the stage glides on");
        // The velocity must become exactly zero within 1800 frames; after that, 30 more frames may
        // not shift the stage at all.
        Assert.True(_world.Host.StepUntil(() => _drag.Velocity == Vector2.Zero, 60 * 30), "the glide stops");
        float stopped = _stage.Position.X;
        _world.Host.StepFrames(30);
        Assert.Equal(stopped, _stage.Position.X);
        Assert.InRange(stopped, -1000f, 0f);
    }

    [Fact]
    public void Released_outside_the_bounds_the_stage_eases_back_onto_the_nearest_edge()
    {
        // The stage starts at (-100, 0), and ten moves of (30, 20) bring it to (200, 200). The
        // bounds do not hold it during the drag; the nearest allowed point is (0, 100).
        _drag.SetStartingPos(new Vector2(100f, 0f));
        _world.Press(new Vector2(640f, 360f));
        _world.Drag(new Vector2(640f, 360f), new Vector2(30f, 20f), 10);
        Assert.Equal(new Vector2(200f, 200f), _stage.Position);
        _world.Release();
        Assert.True(_world.Host.StepUntil(() => Vector2.Distance(_stage.Position, new Vector2(0f, 100f)) < 0.01f, 60 * 5), $"the stage stays at {_stage.Position}");
        // The pull never overshoots the edge.
        for (int i = 0; i < 30; i++)
        {
            _world.Host.StepFrame();
            Assert.True(_stage.Position.X >= 0f && _stage.Position.Y >= 100f, $"past the edge at {_stage.Position}");
        }
    }

    [Fact]
    public void A_drag_upward_stops_where_the_highest_element_meets_the_header_and_zoom_moves_that_line()
    {
        // An element 200 up the stage reaching 50 above it, under a header of 90: the stage may rise to 360 - 90 - 50 - 200 = 20.
        _drag.SetHeaderClearance(90f, [new Vector2(200f, 50f)]);
        Assert.Equal(20f, _drag.StageTopLimit);
        // This asks for y = 100, which the bounds allow, and gets 20: the header's limit clamps a
        // direct placement as well as a drag.
        _drag.SetStartingPos(new Vector2(500f, -100f));
        Assert.Equal(new Vector2(-500f, 20f), _stage.Position);
        _drag.SetStartingPos(new Vector2(500f, 0f));
        _world.Press(new Vector2(640f, 360f));
        _world.Drag(new Vector2(640f, 360f), new Vector2(0f, 30f), 10);
        Assert.Equal(20f, _stage.Position.Y, 3);
        _world.Release();
        _world.Host.StepFrames(60);
        Assert.True(_stage.Position.Y <= 20f, $"the stage rose to {_stage.Position}");
        // Zoomed out, a canvas unit covers more of the world and the line lies higher.
        _drag.TouchDist = 10_000f;
        _drag.RefreshFOV();
        float zoom = _camera.OrthographicSize / 360f;
        // The canvas part, 360 - 90 - 50 = 220, grows with the zoom, while the element's 200 is
        // measured on the stage and does not. Zoom 1 gives 20, zoom 1.5 would give 130.
        Assert.Equal(zoom * 220f - 200f, _drag.StageTopLimit, 3);
    }

    [Fact]
    public void Zoom_never_goes_below_the_first_size_and_stops_just_under_one_point_six_six_times_it()
    {
        // Three notches add 18, so one is worth 6. The 500 that follow would add 3000 and run into
        // the upper limit.
        _world.Keys.TurnWheel(-3f);
        _world.Host.StepFrame();
        Assert.Equal(360f + 18f, _camera.OrthographicSize, 3);
        _world.Keys.TurnWheel(-500f);
        _world.Host.StepFrame();
        Assert.Equal(360f * (SagaMapDrag.MAX_ZOOM - 0.001f), _camera.OrthographicSize, 2);
        _world.Keys.TurnWheel(1000f);
        _world.Host.StepFrame();
        Assert.Equal(360f, _camera.OrthographicSize);
        // Two fingers: moving together zooms out, the first frame only takes the distance.
        _drag.PinchStep(new Vector2(0f, 0f), new Vector2(200f, 0f), eitherBegan: true, bothMoved: false);
        // The distance falls from 200 to 100, and a tenth of that loss is added to the size: 360
        // becomes 370.
        _drag.PinchStep(new Vector2(0f, 0f), new Vector2(100f, 0f), eitherBegan: false, bothMoved: true);
        Assert.Equal(370f, _camera.OrthographicSize, 3);
    }

    [Fact]
    public void A_drive_closer_than_one_step_lands_exactly_on_its_target()
    {
        _drag.SetStartingPos(Vector2.Zero);
        // SetTarget takes the stage position itself, with no change of sign, unlike
        // SetStartingPos.
        _drag.SetTarget(new Vector2(-0.5f, 0f));
        _drag.DriveStep(1f / 60f);
        Assert.True(_drag.ReachedTarget);
        Assert.Equal(new Vector2(-0.5f, 0f), _stage.Position);
        // A long drive speeds up no faster than its acceleration allows.
        _drag.SetTarget(new Vector2(-900f, 0f));
        _drag.DriveStep(1f / 60f);
        Assert.False(_drag.ReachedTarget);
        // One step may cover at most 1000 / 60 + 1, about 17.7 units, of the nearly 900 still to
        // go.
        Assert.True(_stage.Position.X > -0.5f - 1000f / 60f - 1f);
    }

    [Fact]
    public void The_spring_never_overshoots_its_goal()
    {
        // The speed points at the goal and is far too high for a distance of 10. The result must
        // be the goal itself with the velocity cleared, or the leftover speed would carry the next
        // step past it.
        float velocity = -5000f;
        float at = SagaMapDrag.SmoothDamp(10f, 0f, ref velocity, 0.1f, 0.5f);
        Assert.Equal(0f, at);
        Assert.Equal(0f, velocity);
    }
}
