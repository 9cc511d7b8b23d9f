using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.SuddenDeaths;

/// <summary>The pushes that more than one shower gives its objects.</summary>
static class ShowerPushes
{
    public const float CowDownForce = 2000f;

    /// <summary>A falling cow: the body on its child "cow_body_blue" (the root's own body when it has none) gets the downward force and the spin.</summary>
    public static void PushCow(SceneObject cow, float torque)
    {
        RigidBody? body = cow.Transform.Find(ShowerTemplates.CowBody)?.Object.GetComponent<RigidBody>() ?? cow.GetComponent<RigidBody>();
        if (body == null)
            return;
        body.AddForce(new Vector2(0f, -CowDownForce));
        if (torque != 0f)
            body.AddTorque(torque);
    }
}
