using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Weapons;

/// <summary>Draws its line renderer from one object to another every frame while the far object is shown: a chain or a beam.</summary>
public sealed class WeaponLine : Component
{
    public Transform? _from;
    public Transform? _to;

    LineRenderer? _line;

    protected override void OnCreate()
    {
        _line = GetComponent<LineRenderer>();
        if (_line != null)
            _line.UseWorldSpace = true;
    }

    protected override void LateUpdate()
    {
        if (_line == null)
            return;
        bool shown = _from != null && _to != null && _to.Object.ActiveInHierarchy;
        _line.Enabled = shown;
        if (!shown)
            return;
        List<Vector2> points = _line.Points;
        points.Clear();
        points.Add(_from!.Position);
        points.Add(_to!.Position);
    }
}
