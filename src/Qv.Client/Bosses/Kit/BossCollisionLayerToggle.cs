using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Kit;

/// <summary>Moves a set of objects between two layers, the second on the first activation.</summary>
public sealed class BossCollisionLayerToggle : BossComponent
{
    public int _layer1;
    public int _layer2;
    public SceneObject[] _objects = [];

    int _current;

    public override void Activate()
    {
        int layer = _current == 0 ? _layer2 : _layer1;
        foreach (SceneObject? o in _objects)
        {
            if (o is { IsDestroyed: false })
                o.Layer = layer;
        }
        _current = 1 - _current;
    }
}
