using Qv.Client.Match;
using Qv.Engine.Scenes;

namespace Qv.Client.Saga.Kit;

/// <summary>Takes the camera to an arena object: the rig stops framing the cars and glides there.</summary>
public sealed class SagaTriggerMoveCamera : SagaTrigger
{
    public SceneObject? _target;

    protected override void ActivateTrigger()
    {
        if (_target != null)
            CameraRig(World)?.FollowObject(_target, 1f);
    }

    internal static CameraMovementController? CameraRig(World world) =>
        world.FindObjectWithTag(BaseScene.MainCameraTag)?.Transform.Parent?.Object.GetComponent<CameraMovementController>()
        ?? world.FindComponent<CameraMovementController>();
}

/// <summary>Gives the camera back to its normal framing of the cars.</summary>
public sealed class SagaTriggerRestoreCamera : SagaTrigger
{
    protected override void ActivateTrigger() => SagaTriggerMoveCamera.CameraRig(World)?.StartNormalSpanning();
}

/// <summary>Starts every saga sudden death of the match at once.</summary>
public sealed class SagaTriggerSuddenDeath : SagaTrigger
{
    protected override void ActivateTrigger() => BaseScene.instance?.StartAllSagaSuddenDeaths();
}

/// <summary>A place for a flying boss's path; firing it has no effect of its own.</summary>
public sealed class SagaTriggerBossFollowTarget : SagaTrigger
{
}

/// <summary>A boss turret's place; firing it has no effect of its own.</summary>
public sealed class SagaTriggerBossTurret : SagaTrigger
{
}
