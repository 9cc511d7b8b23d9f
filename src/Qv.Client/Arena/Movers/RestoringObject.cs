using System.Numerics;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Movers;

/// <summary>Puts its object back where it started when it falls below the arena or flies out to a side.</summary>
public sealed class RestoringObject : Component
{
    public const string SpawnEffectPath = "Level Items/CarSpawnEffect_Blue";

    Vector2 startPos;
    RigidBody? _body;

    public int Restores { get; private set; }

    protected override void Start()
    {
        startPos = Transform.Position;
        _body = GetComponent<RigidBody>();
    }

    protected override void Update()
    {
        Vector2 p = _body?.Position ?? Transform.Position;
        if (p.Y >= -200f && p.X <= 260f && p.X >= -260f)
            return;
        // The velocity is kept, as the piece had it.
        if (_body != null)
            _body.Teleport(startPos, _body.Rotation);
        Transform.Position = startPos;
        Restores++;
        if (World.GetSystem<AssetStore>()?.LoadResourceTemplate(SpawnEffectPath) is { } effect)
            TemplateLoader.Instantiate(effect, World, startPos, 0f).Destroy(2f);
    }
}
