using Qv.Client.Content;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Weapons;

/// <summary>Puts a fresh item at the weapon in place of the one it put there before.</summary>
public sealed class BossItemSpawn : BossWeapon
{
    [Dependency(Optional = true)] ResourceManagerMono? _registry = null;

    public ObjectTemplate? _itemPrefab;

    /// <summary>The item template by resource path, for weapons written as data.</summary>
    public string _itemPrefabPath = "";
    public ParticleEffectID _spawnEffect = ParticleEffectID.None;

    SceneObject? _item;

    public SceneObject? Item => _item;

    public override void Activate()
    {
        ObjectTemplate? template = WeaponKit.Template(World, _itemPrefab, _itemPrefabPath);
        if (template == null)
            return;
        _itemPrefab = template;
        if (_item != null && !_item.IsDestroyed)
            _item.Destroy();
        if (_spawnEffect != ParticleEffectID.None && World.GetSystem<AssetStore>() is { } assets
            && _registry?.GetParticleEffectInfo(_spawnEffect)?.BluePrefab(assets) is { } effect)
            TemplateLoader.Instantiate(effect, World, Transform.Position, 0f).Destroy(3f);
        _item = TemplateLoader.Instantiate(template, World, Transform.Position, 0f, Transform);
    }
}
