using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Kit;

/// <summary>An arena that comes in variants keeps one drawn at start and drops the others.</summary>
public sealed class GameObjectRandomizer : Component
{
    public List<SceneObject> _gameObjects = new();

    protected override void Start()
    {
        if (_gameObjects.Count == 0)
            return;
        int drawn = GameRandom.Range(0, _gameObjects.Count);
        foreach (SceneObject? o in _gameObjects)
            o?.SetActive(false);
        _gameObjects[drawn]?.SetActive(true);
        foreach (SceneObject? o in _gameObjects)
        {
            if (o is { IsDestroyed: false, ActiveSelf: false })
                o.Destroy();
        }
    }
}
