using System.Numerics;
using Qv.Client.App.Missions;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Match;

using Arena = Qv.Client.Arena.Arena;

/// <summary>
/// How the round's camera frames the play: upright by default, turned or anchored as a mission asks, and
/// spanning the cars with the rig on the camera's parent unless a mission's setting holds it.
/// </summary>
public sealed class MatchCameraFraming
{
    /// <summary>The mission turned or anchored the camera, so the normal framing is skipped.</summary>
    public bool MissionSettingsInUse;

    public void SetDefault(Camera? camera)
    {
        MissionSettingsInUse = false;
        if (camera != null)
            camera.Transform.LocalRotation = 0f;
    }

    /// <summary>The mission's camera turns: anchored to the rotating arena, or upside down.</summary>
    public void ApplyMission(RuntimeMission? mission, Camera? camera, Arena? level)
    {
        MissionSettingsInUse = false;
        if (mission == null || camera == null)
            return;
        if (mission.AnchorCameraToRotatingLevel)
        {
            if (level?.Object.Transform.Find("DromeParts") != null)
                MissionSettingsInUse = true;
            camera.Transform.LocalPosition = Vector2.Zero;
        }
        if (mission.UpsideDownCamera)
        {
            camera.Transform.LocalRotation += 180f;
            MissionSettingsInUse = true;
        }
    }

    /// <summary>Frames <paramref name="targets"/> with the camera rig and jumps there.</summary>
    public void StartDefaultSpanning(Camera? camera, Arena? level, SceneObject[] targets)
    {
        CameraMovementController? rig = camera?.Transform.Parent?.Object.GetComponent<CameraMovementController>();
        if (rig == null)
            return;
        if (!MissionSettingsInUse && level != null)
        {
            rig._bgMoveAmount = level.CameraParallaxAmount;
            Vector2 spanning = level.CameraMovementVector;
            rig.SetSpanningAmount(spanning.X, spanning.Y);
            rig.SetSpanningTarget(targets);
            rig.StartNormalSpanning();
        }
        rig.SnapToTarget();
    }
}
