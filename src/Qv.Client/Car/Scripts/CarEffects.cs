using System.Numerics;
using Qv.Client.Content;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>Creates registry particle effects for car scripts and arena items.</summary>
public static class CarEffects
{
    /// <summary>
    /// A copy of the effect's blue (or, with <paramref name="red"/>, red) template at <paramref name="position"/>;
    /// nothing for <see cref="ParticleEffectID.None"/>, and nothing (logged by the registry) for an unknown id.
    /// </summary>
    public static SceneObject? Spawn(World world, ParticleEffectID id, Vector2 position, Transform? parent = null, bool red = false)
    {
        if (id == ParticleEffectID.None || world.GetSystem<AssetStore>() is not { } assets
            || ResourceManagerMono.Instance?.GetParticleEffectInfo(id) is not { } info)
            return null;
        ObjectTemplate? template = red ? info.RedPrefab(assets) ?? info.BluePrefab(assets) : info.BluePrefab(assets);
        return template == null ? null : TemplateLoader.Instantiate(template, world, position, 0f, parent);
    }

    /// <summary>Plays or stops <paramref name="system"/> and every particle system below it.</summary>
    public static void PlayWithChildren(ParticleSystem? system, bool play)
    {
        if (system == null)
            return;
        var systems = new List<ParticleSystem>();
        system.Object.GetComponentsInChildren(systems, includeInactive: true);
        foreach (ParticleSystem each in systems)
        {
            if (play && !each.IsPlaying)
                each.Play();
            else if (!play && each.IsPlaying)
                each.Stop();
        }
    }

    /// <summary>The effect in the colour of <paramref name="player"/>'s side.</summary>
    public static SceneObject? SpawnForPlayer(World world, ParticleEffectID id, Vector2 position, int player, Transform? parent = null) =>
        Spawn(world, id, position, parent, red: player != 1);
}
