/*
 * Builds a headless world holding a camera under a rig, a bare arena and a car, and checks what
 * MatchCameraFraming does to them. Each test makes its own Rig, calls SetDefault, then
 * ApplyMission when a mission is involved, and StartDefaultSpanning last. The outcome is read from
 * the camera's local transform and from the amounts left on the rig's movement controller.
 */
using System.Numerics;
using Qv.Client.App.Missions;
using Qv.Client.Match;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Tests.Match;

using Arena = Qv.Client.Arena.Arena;

/// <summary>The round's camera framing on its own: a camera under its rig and a bare arena.</summary>
public sealed class MatchCameraFramingTests
{
    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly Camera Camera;
        public readonly CameraMovementController Controller;
        public readonly Arena Arena;
        public readonly SceneObject Car;

        public Rig(bool dromeParts = false)
        {
            SceneObject rig = Host.World.CreateObject("Rig");
            Controller = rig.AddComponent<CameraMovementController>();
            SceneObject camera = Host.World.CreateObject("Camera");
            camera.Transform.SetParent(rig.Transform);
            // Off the rig's origin, so a camera moved to zero by anchoring can be told from one
            // left where it was.
            camera.Transform.LocalPosition = new Vector2(3f, 4f);
            Camera = camera.AddComponent<Camera>();
            Controller._camera = Camera;
            SceneObject arena = Host.World.CreateObject("Arena");
            // This child is what makes the arena count as one that turns. It is in place before
            // the Arena component is added.
            if (dromeParts)
                Host.World.CreateObject("DromeParts").Transform.SetParent(arena.Transform);
            Arena = arena.AddComponent<Arena>();
            Arena._useDefaults = false;
            Arena._cameraParallaxAmount = 0.9f;
            Arena._cameraMovementVector = new Vector2(0.4f, 0.3f);
            Car = Host.World.CreateObject("Car");
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Out_of_a_mission_the_camera_stands_upright_and_spans_the_cars_with_the_arenas_amounts()
    {
        using var rig = new Rig();
        var framing = new MatchCameraFraming();
        // Starts upside down, so the zero asserted below proves the framing turned it back.
        rig.Camera.Transform.LocalRotation = 180f;

        framing.SetDefault(rig.Camera);
        framing.StartDefaultSpanning(rig.Camera, rig.Arena, [rig.Car]);

        Assert.Equal(0f, rig.Camera.Transform.LocalRotation);
        Assert.Equal(0.9f, rig.Controller._bgMoveAmount);
        // The arena's movement vector is split: X (0.4) is the horizontal amount and Y (0.3) the
        // vertical.
        Assert.Equal(0.4f, rig.Controller._spanningHorizontalAmount);
        Assert.Equal(0.3f, rig.Controller._spanningVerticalAmount);
    }

    // Upside down always holds the framing; anchoring holds it only on an arena that turns.
    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, true, true)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, true, false)]
    public void A_missions_camera_turn_or_anchor_holds_the_normal_framing(bool upsideDown, bool anchor, bool dromeParts, bool held)
    {
        using var rig = new Rig(dromeParts);
        var framing = new MatchCameraFraming();
        var mission = new RuntimeMission { UpsideDownCamera = upsideDown, AnchorCameraToRotatingLevel = anchor };

        framing.SetDefault(rig.Camera);
        framing.ApplyMission(mission, rig.Camera, rig.Arena);
        framing.StartDefaultSpanning(rig.Camera, rig.Arena, [rig.Car]);

        Assert.Equal(held, framing.MissionSettingsInUse);
        Assert.Equal(upsideDown ? 180f : 0f, rig.Camera.Transform.LocalRotation);
        // Anchoring moves the camera to the rig's origin even in the third row, where the arena
        // does not turn and the normal framing is not held.
        Assert.Equal(anchor ? Vector2.Zero : new Vector2(3f, 4f), rig.Camera.Transform.LocalPosition);
        // When the framing is held, StartDefaultSpanning leaves the arena's 0.4 out and the
        // controller reads 0.25.
        Assert.Equal(held ? 0.25f : 0.4f, rig.Controller._spanningHorizontalAmount);
    }
}
