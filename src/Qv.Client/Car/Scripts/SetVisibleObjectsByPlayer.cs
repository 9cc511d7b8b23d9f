using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>Shows one set of objects on the blue car and another on the red one.</summary>
public sealed class SetVisibleObjectsByPlayer : Component
{
    public List<SceneObject> _p1Objects = new();
    public List<SceneObject> _p2Objects = new();

    public void SetPlayer(int player)
    {
        foreach (SceneObject each in _p1Objects)
            each.SetActive(player == 1);
        foreach (SceneObject each in _p2Objects)
            each.SetActive(player == 2);
    }
}
