using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses;

/// <summary>What the boss kit's components share: the main camera's shake, player 1's car, components by path.</summary>
public static class BossEffects
{
    static CameraPerlinShake? Camera(World world) =>
        world.FindObjectWithTag(GameObjectTags.MAIN_CAMERA)?.GetComponent<CameraPerlinShake>();

    /// <summary>The main camera's default shake; nothing without a main camera.</summary>
    public static void ShakeCamera(World world) => Camera(world)?.shakeScreen();

    public static void ShakeCamera(World world, float length, float speed, float strength, Curve? curve)
    {
        if (Camera(world) is not { } camera)
            return;
        if (curve != null)
            camera.shakeScreenWithCustomCurve(length, speed, strength, curve);
        else
            camera.shakeScreenWithCustomStrength(length, speed, strength, false);
    }

    /// <summary>The camera's first shake curve with custom numbers.</summary>
    public static void ShakeCameraFirstCurve(World world, float length, float speed, float strength) =>
        Camera(world)?.shakeScreenWithCustomStrength(length, speed, strength, false);

    public static void ShakeCameraPreset(World world, string preset) => Camera(world)?.ShakeWithPreset(preset);

    /// <summary>
    /// Player 1's current car in the running match: looked up afresh, so a car that replaced a wrecked one is found.
    /// </summary>
    public static CarBehavior? PlayerOneCar()
    {
        if (BaseScene.instance is not { IsDestroyed: false } match)
            return null;
        foreach (CarBehavior car in match.cars)
        {
            if (car.Player == 1 && !car.IsDestroyed)
                return car;
        }
        return null;
    }

    public static HelmetBehavior? PlayerOneHead() => PlayerOneCar()?.HelmetBehaviour is { IsDestroyed: false } head ? head : null;

    /// <summary>
    /// The boss component at <paramref name="path"/> below <paramref name="root"/> ("." the root itself), the
    /// first on that object or the one whose type name follows a colon ("Body/Gun:BossBurstTurret").
    /// </summary>
    public static BossComponent? FindComponent(Transform root, string path)
    {
        string objectPath = path;
        string? typeName = null;
        int colon = path.IndexOf(':', StringComparison.Ordinal);
        if (colon >= 0)
        {
            objectPath = path[..colon];
            typeName = path[(colon + 1)..];
        }
        Transform? target = objectPath is "" or "." ? root : root.Find(objectPath);
        if (target == null)
        {
            Log.Warning("#BossEffects - No object '" + objectPath + "' below " + root.Object.Name);
            return null;
        }
        SceneObject o = target.Object;
        for (int i = 0; i < o.ComponentCount; i++)
        {
            if (o.GetComponentAt(i) is BossComponent component && (typeName == null || component.GetType().Name == typeName))
                return component;
        }
        Log.Warning("#BossEffects - No boss component " + (typeName ?? "") + " on " + objectPath);
        return null;
    }

    /// <summary>
    /// The template set in code, else the one a template file names by its resource path; null (and a warning
    /// for a path that names nothing) when neither is there.
    /// </summary>
    public static ObjectTemplate? Template(World world, ObjectTemplate? template, string? path)
    {
        if (template != null || string.IsNullOrEmpty(path))
            return template;
        ObjectTemplate? loaded = world.GetSystem<Qv.Engine.Assets.AssetStore>()?.LoadResourceTemplate(path);
        if (loaded == null)
            Log.Warning("#BossEffects - No template at " + path);
        return loaded;
    }

    /// <summary>Every object below <paramref name="root"/>: children, grandchildren and so on, not the root.</summary>
    public static void CollectBelow(Transform root, List<SceneObject> into)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            Transform child = root.GetChild(i);
            into.Add(child.Object);
            CollectBelow(child, into);
        }
    }
}

/// <summary>Particle systems played and stopped together with those below them.</summary>
public static class BossParticles
{
    public static void Play(Qv.Engine.Rendering.ParticleSystem? system) => Each(system, true);

    public static void Stop(Qv.Engine.Rendering.ParticleSystem? system) => Each(system, false);

    static void Each(Qv.Engine.Rendering.ParticleSystem? system, bool play)
    {
        if (system == null || system.IsDestroyed)
            return;
        var systems = new List<Qv.Engine.Rendering.ParticleSystem>();
        system.Object.GetComponentsInChildren(systems, true);
        foreach (Qv.Engine.Rendering.ParticleSystem s in systems)
        {
            if (play)
                s.Play();
            else
                s.Stop();
        }
    }
}
