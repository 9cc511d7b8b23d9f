using Qv.Client.App;
using Qv.Client.Match;
using System.Numerics;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Weapons;

/// <summary>What the weapons share: the demonstration flag and templates named by path.</summary>
public static class WeaponKit
{
    /// <summary>A background match plays no weapon sounds.</summary>
    public static bool InDemonstration => MatchSettings.Instance?.demoMode ?? false;

    /// <summary>
    /// The template set on a component, or the one named by its resource path (templates written as data
    /// name other templates by path); none when neither gives one.
    /// </summary>
    public static ObjectTemplate? Template(World world, ObjectTemplate? set, string? path) => BossEffects.Template(world, set, path);

    /// <summary>
    /// A turret's muzzle smoke: made at its spawn point and parented there; its particle system and those of
    /// its direct children go into <paramref name="smokes"/>. Nothing without both a template and a point.
    /// </summary>
    public static void BuildSmoke(World world, ObjectTemplate? template, Transform? spawnPoint, List<ParticleSystem> smokes)
    {
        if (template == null || spawnPoint == null)
            return;
        SceneObject made = TemplateLoader.Instantiate(template, world, spawnPoint.Position, 0f, spawnPoint);
        if (made.GetComponent<ParticleSystem>() is { } own)
            smokes.Add(own);
        for (int i = 0; i < made.Transform.ChildCount; i++)
        {
            if (made.Transform.GetChild(i).Object.GetComponent<ParticleSystem>() is { } child)
                smokes.Add(child);
        }
    }

    /// <summary>
    /// Stretches a beam's box trigger to <paramref name="length"/> down from its origin (offset x
    /// <paramref name="offsetX"/>). A box is rebuilt in the physics world whenever its size changes, so a
    /// length that has not moved is left alone.
    /// </summary>
    public static void Stretch(BoxCollider box, float length, float offsetX)
    {
        if (MathF.Abs(box.Size.Y - length) < 0.01f && MathF.Abs(box.Offset.Y + length / 2f) < 0.01f && box.Offset.X == offsetX)
            return;
        box.Size = new Vector2(box.Size.X, length);
        box.Offset = new Vector2(offsetX, -length / 2f);
    }

    public static void PlayAll(List<ParticleSystem> systems)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            if (!systems[i].IsDestroyed)
                systems[i].Play();
        }
    }
}

/// <summary>
/// A particle system with the systems of its children, gathered once, so that starting and stopping
/// them in play makes no garbage.
/// </summary>
public sealed class ParticleGroup
{
    readonly List<ParticleSystem> _systems = new();

    public ParticleGroup(ParticleSystem? root)
    {
        Root = root;
        root?.Object.GetComponentsInChildren(_systems, includeInactive: true);
    }

    public ParticleSystem? Root { get; }

    public bool IsPlaying => Root is { IsPlaying: true };

    public void Play()
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            if (!_systems[i].IsDestroyed)
                _systems[i].Play();
        }
    }

    public void Stop()
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            if (!_systems[i].IsDestroyed)
                _systems[i].Stop();
        }
    }
}
