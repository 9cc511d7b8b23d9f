using System.Numerics;
using Qv.Client.App.Missions;
using Qv.Client.Audio;
using Qv.Client.Car;
using Qv.Client.Save;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Penguin;

/// <summary>What the mission bosses built on a driver head or a scene object share: sounds, effect copies and the kill report.</summary>
public static class BossFx
{
    public static void Play(string id, float volume = 1f, float pitch = 1f) =>
        AudioManager.Instance?.FXPlayOneShot(id, volume, pitch, 0f);

    public static void PlayRandom(string[] ids, float volume = 1f, float pitch = 1f) =>
        Play(ids[GameRandom.Range(0, ids.Length)], volume, pitch);

    /// <summary>A copy of the effect at <paramref name="path"/>, at <paramref name="at"/> under <paramref name="parent"/>; gone after <paramref name="life"/> s (never when 0). Null without a template.</summary>
    public static SceneObject? Spawn(World world, string? path, Vector2 at, Transform? parent, float life = 3f, float rotation = 0f)
    {
        if (BossEffects.Template(world, null, path) is not { } template)
            return null;
        SceneObject copy = TemplateLoader.Instantiate(template, world, at, rotation, parent);
        if (life > 0f)
            copy.Destroy(life);
        return copy;
    }

    /// <summary>Counts one killed boss for the running mission.</summary>
    public static void ReportKill() => MissionManager.Instance?.IncreaseConditionTypeBy(EndConditionType.KillBoss, 1);

    /// <summary>The running mission's two minion switches, always set together; nothing without a mission.</summary>
    public static void Minions(bool on)
    {
        if (MissionManager.Instance?.Mission is not { } mission)
            return;
        mission.UseAlternativeCarPool = on;
        mission.UseCustomSpawnInterval = on;
    }

    /// <summary>
    /// Lets the parts of a dying boss car fly: every joint but the head's hinge goes off (the wheels' too
    /// with <paramref name="freeWheels"/>) and each body is pushed away from <paramref name="from"/> by
    /// <paramref name="impulse"/> per unit of mass.
    /// </summary>
    public static void BreakApart(CarBehavior? car, Vector2 from, float impulse, bool freeWheels)
    {
        if (car == null)
            return;
        Transform root = car.Transform;
        for (int i = 0; i < root.ChildCount; i++)
        {
            SceneObject child = root.GetChild(i).Object;
            if (child.Name != CarBehavior.HelmetTag && child.GetComponent<HingeJoint>() is { } hinge)
                hinge.Enabled = false;
            if (child.GetComponent<SpringJoint>() is { } spring)
                spring.Enabled = false;
            if (freeWheels && child.GetComponent<WheelJoint>() is { } wheel)
                wheel.Enabled = false;
            if (child.GetComponent<RigidBody>() is { } body)
            {
                Vector2 away = body.Transform.Position - from;
                if (away.LengthSquared() > 1e-8f)
                    body.AddForce(Vector2.Normalize(away) * impulse * body.Mass, ForceMode.Impulse);
            }
        }
    }

    /// <summary>A sprite renderer's alpha, its colour otherwise kept.</summary>
    public static void SetAlpha(Qv.Engine.Rendering.Renderer? renderer, float alpha)
    {
        if (renderer != null)
            renderer.Color = renderer.Color.WithAlpha(alpha);
    }
}
