/*
 * When its object is destroyed, resolves the chosen effect to a template through the registry and
 * asset store, then instantiates it at the object's position.
 */
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Match;

/// <summary>Leaves a particle effect where the object was destroyed, in a match with an arena.</summary>
public sealed class EffectOnDestroy : Component
{
    [Dependency(Optional = true)] ResourceManagerMono? _registry = null;

    public ParticleEffectID _particle = ParticleEffectID.None;

    protected override void OnDestroy()
    {
        // Without a current scene that has an arena, nothing is spawned.
        if (_particle == ParticleEffectID.None || BaseScene.instance is not { Level: not null })
            return;
        if (World.GetSystem<AssetStore>() is not { } assets)
            return;
        // A missing registry, effect entry or prefab skips the effect without an error.
        if (_registry?.GetParticleEffectInfo(_particle)?.BluePrefab(assets) is { } template)
            TemplateLoader.Instantiate(template, World, Transform.Position, 0f);
    }
}
