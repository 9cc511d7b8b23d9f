using System.Numerics;
using Qv.Client.UI.Scrolling;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Shop.EndOptions;

/// <summary>
/// The dividers of the wheel: a spoke from the hub to the rim halfway between each two neighbouring
/// slots. The menu toolkit draws no turned pictures, so each spoke is a polygon of its own, drawn
/// already at its angle; the spokes are made again only when the slots' count or first angle changes.
/// </summary>
public sealed class SpinnerDividers : Component
{
    public RadialLayoutGroup? slots;
    public float innerRadius = 42f;
    public float outerRadius = 226f;
    public float width = 7f;
    public Color color = Color.Parse("#FFB300");
    readonly List<SceneObject> _spokes = [];
    int _count = -1;
    float _start = float.NaN;

    /// <summary>The spokes shown now.</summary>
    public IReadOnlyList<SceneObject> Spokes => _spokes;

    protected override void LateUpdate()
    {
        if (slots == null)
            return;
        int active = 0;
        Transform list = slots.Transform;
        for (int i = 0; i < list.ChildCount; i++)
        {
            if (list.GetChild(i).Object.ActiveSelf)
                active++;
        }
        if (active != _count || slots.StartAngle != _start)
            Rebuild(active, slots.StartAngle);
    }

    /// <summary>One spoke between each two of <paramref name="count"/> slots laid from <paramref name="startAngle"/> degrees; none for fewer than two.</summary>
    public void Rebuild(int count, float startAngle)
    {
        _count = count;
        _start = startAngle;
        foreach (SceneObject spoke in _spokes)
            spoke.Destroy();
        _spokes.Clear();
        if (count < 2)
            return;
        float step = 360f / count;
        for (int i = 0; i < count; i++)
        {
            (Vector2[] points, Vector2 centre, Vector2 size) = Spoke(startAngle + (i + 0.5f) * step, innerRadius, outerRadius, width);
            SceneObject spoke = Node(Object, "Divider", new Vector2(0.5f, 0.5f), size, centre);
            Image(spoke, Sprite.Polygon(points, color), Color.White);
            _spokes.Add(spoke);
        }
    }

    /// <summary>
    /// A bar from <paramref name="inner"/> to <paramref name="outer"/> along <paramref name="degrees"/>
    /// (anticlockwise from the right, as the slots are laid): its corners as a polygon, and the centre
    /// and size of the box that holds them, all with y up as the layout places things.
    /// </summary>
    public static (Vector2[] Points, Vector2 Centre, Vector2 Size) Spoke(float degrees, float inner, float outer, float width)
    {
        float radians = degrees * MathF.PI / 180f;
        var along = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        var across = new Vector2(-along.Y, along.X) * (width * 0.5f);
        Vector2[] up = [along * inner + across, along * outer + across, along * outer - across, along * inner - across];
        Vector2 min = up[0], max = up[0];
        foreach (Vector2 p in up)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (up, (min + max) * 0.5f, max - min);
    }
}
