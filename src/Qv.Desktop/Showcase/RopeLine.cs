using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Desktop.Showcase;

/// <summary>Keeps a world-space line renderer running through a list of moving objects.</summary>
public sealed class RopeLine : Component
{
    readonly List<Transform> _through = [];

    public void Follow(IEnumerable<Transform> through)
    {
        _through.Clear();
        _through.AddRange(through);
    }

    protected override void LateUpdate()
    {
        if (GetComponent<LineRenderer>() is not { } line)
            return;
        line.Points.Clear();
        foreach (Transform t in _through)
            line.Points.Add(t.Position);
    }
}
