using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Robot;

/// <summary>Switches a robot part's gun, arm and saw together: on when the part has come down, off when it leaves.</summary>
public sealed class ArmController : Component
{
    public SceneObject? Gun;
    public SceneObject? Arm;
    public SceneObject? Saw;

    public void ToggleArmMechanics(bool toggle)
    {
        if (Gun?.GetComponent<robotBossGun>() is { } gun)
            gun._IsShooting = toggle;
        Arm?.GetComponent<RobotBossMovingArm>()?.ToggleMoving(toggle);
        Saw?.GetComponent<RobotBossSawblade>()?.ToggleMoving(toggle);
    }
}
