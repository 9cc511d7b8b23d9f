using System.Numerics;
using Qv.Client.Arena.Elements;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Shared.Config;

namespace Qv.Client.Saga.Map;

/// <summary>A ground piece template of one node type.</summary>
public sealed record SagaMapNodeAsset(string type, Func<Transform, SceneObject> nodeTmp);

/// <summary>A decoration template by name.</summary>
public sealed record SagaNodeDecoration(string type, Func<Transform, SceneObject> deco);

/// <summary>A backdrop of the map by theme name.</summary>
public sealed record SagaMapTheme(string name, Func<Transform, SceneObject> theme);

/// <summary>
/// The world side of the saga map: the ground pieces of the nodes with their decorations, the lines
/// between them and the backdrop. A grid position becomes a world position with a seeded jitter, so
/// the same map always gets the same layout.
/// </summary>
public sealed class SagaMapStage : Component
{
    public const int DefaultSeed = 18724;
    public const string DefaultNodeType = "Default";

    public SagaMapNodeAsset[] _nodeAssets = [];
    public SagaNodeDecoration[] DecoAssets = [];
    public Func<Transform, LineRenderer>? _brightLineTmp;
    public Func<Transform, LineRenderer>? _dimLineTmp;
    public Func<Transform, SagaPathLine>? _pathwayTmp;
    public SagaMapTheme[] _themePrefab = [];

    /// <summary>World distance of one grid step in x and y.</summary>
    public Vector2 NodeDistance = new(230f, 125f);
    public Vector2 nodeMaxVariance = new(15f, 45f);
    public int randomSeed = DefaultSeed;

    SubtractiveRandom _random = new(DefaultSeed);
    SagaMissionInfo? _missionInfo;
    string _nodeType = DefaultNodeType;

    /// <summary>The mission info of the last created node.</summary>
    public SagaMissionInfo? LastMissionInfo => _missionInfo;

    /// <summary>The backdrop installed by <see cref="Setup"/>.</summary>
    public SceneObject? Theme { get; private set; }

    protected override void OnCreate() => ResetRandom();

    /// <summary>A new generator from the seed: the map is laid out from its first draw again.</summary>
    public void ResetRandom() => _random = new SubtractiveRandom(randomSeed);

    /// <summary>Installs the backdrop named <paramref name="mapTheme"/>; the first theme when empty or unknown.</summary>
    public void Setup(string? mapTheme)
    {
        if (_themePrefab.Length == 0)
            return;
        SagaMapTheme chosen = _themePrefab[0];
        if (!string.IsNullOrEmpty(mapTheme))
        {
            SagaMapTheme? named = Array.Find(_themePrefab, t => t.name == mapTheme);
            if (named == null)
                Log.Error("theme not found: " + mapTheme);
            else
                chosen = named;
        }
        var old = new List<SagaTheme>();
        Object.Scene.World.FindComponents(old);
        foreach (SagaTheme backdrop in old)
            backdrop.Object.Destroy();
        Theme = chosen.theme(Object.Scene.CreateObject("SagaTheme").Transform);
        Theme.Transform.Position = Vector2.Zero;
        Theme.Transform.LocalScale = Vector2.One;
    }

    /// <summary>The template of the current node type; none, logged, when no template has that type.</summary>
    public Func<Transform, SceneObject>? GetNodeTmp()
    {
        if (string.IsNullOrEmpty(_nodeType))
            _nodeType = DefaultNodeType;
        foreach (SagaMapNodeAsset asset in _nodeAssets)
        {
            if (asset.type == _nodeType)
                return asset.nodeTmp;
        }
        Log.Error("node tmp not found: " + _nodeType);
        return null;
    }

    /// <summary>
    /// Creates the ground piece of a node at grid position <paramref name="pos"/> and joins it to
    /// its parent with a line; none when the node type has no template.
    /// </summary>
    public SagaNodeSprite? CreateNode(SagaMapNodeStatus status, LogicSagaMapNodeInfo nodeInfo, SagaMissionInfo? missionInfo, Vector2 pos, SagaNodeSprite? previousNode)
    {
        ArgumentNullException.ThrowIfNull(nodeInfo);
        _missionInfo = missionInfo;
        _nodeType = nodeInfo.NodeType ?? "";
        if (missionInfo != null)
        {
            // The definition is a copy made for this node; the shared template keeps its own.
            missionInfo.NodeDecos[0] = nodeInfo.DecorationA ?? "";
            missionInfo.NodeDecos[1] = nodeInfo.DecorationB ?? "";
            missionInfo.NodeDecos[2] = nodeInfo.DecorationC ?? "";
        }
        // The jitter is drawn for every node in build order, made or not, so the layout never shifts.
        Vector2 world = NodeWorldPosition(pos);
        Func<Transform, SceneObject>? template = GetNodeTmp();
        if (template == null)
            return null;
        SceneObject piece = template(Transform);
        piece.SetActive(true);
        piece.Transform.LocalPosition = world;
        ArenaMaterialID material = Enum.TryParse(nodeInfo.NodeMaterial, ignoreCase: false, out ArenaMaterialID id) && Enum.IsDefined(id) ? id : ArenaMaterialID.None;
        ChangeGroundStyle(ResourceManagerMono.Instance?.GetArenaMaterial(material), piece);
        SagaNodeSprite sprite = piece.GetComponent<SagaNodeSprite>() ?? piece.AddComponent<SagaNodeSprite>();
        if (previousNode != null)
            JoinToParent(sprite, previousNode, status);
        return sprite;
    }

    void JoinToParent(SagaNodeSprite sprite, SagaNodeSprite previousNode, SagaMapNodeStatus status)
    {
        bool bright = previousNode.Active && status != SagaMapNodeStatus.Locked;
        Func<Transform, LineRenderer>? template = bright ? _brightLineTmp : _dimLineTmp;
        if (template == null)
            return;
        LineRenderer line = template(sprite.Transform);
        line.Transform.LocalPosition = Vector2.Zero;
        line.Object.SetActive(true);
        (Transform begin, Transform end) = Anchors(previousNode, sprite);
        sprite.SetLine(line, begin, end);
    }

    // Up to a higher piece, down to a lower one, straight across at equal height.
    static (Transform Begin, Transform End) Anchors(SagaNodeSprite previous, SagaNodeSprite next)
    {
        float from = previous.Transform.Position.Y;
        float to = next.Transform.Position.Y;
        if (to > from)
            return (previous.PathStartUp, next.PathEndDown);
        if (to < from)
            return (previous.PathStartDown, next.PathEndUp);
        return (previous.PathStartMiddle, next.PathEndMiddle);
    }

    /// <summary>A path of pieces from the parent to the node instead of a line.</summary>
    public void makeBlockPath(SceneObject node, SagaNodeSprite previousNode, SagaNodeSprite nodeGFX)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(previousNode);
        ArgumentNullException.ThrowIfNull(nodeGFX);
        if (_pathwayTmp == null)
            return;
        SagaPathLine path = _pathwayTmp(node.Transform);
        path.Object.SetActive(true);
        path.Transform.LocalPosition = Vector2.Zero;
        (Transform begin, Transform end) = Anchors(previousNode, nodeGFX);
        path.Begin = begin.Position;
        path.End = end.Position;
        path.UpdateLine();
    }

    /// <summary>
    /// The world position of a grid position: even rows a quarter step right, odd rows 0.15 of a
    /// step left, then a seeded shift left by up to the variance in x and up or down by up to it in y.
    /// Two draws per call.
    /// </summary>
    public Vector2 NodeWorldPosition(Vector2 grid)
    {
        Vector2 d = NodeDistance;
        Vector2 v = nodeMaxVariance;
        float rowShift = grid.Y % 2f == 0f ? -0.25f : 0.15f;
        float r1 = (float)_random.Sample();
        float x = grid.X * d.X - (rowShift * d.X + r1 * v.X);
        float r2 = (float)_random.Sample();
        float y = grid.Y * d.Y + v.Y * (2f * r2 - 1f);
        return new Vector2(x, y);
    }

    /// <summary>Repaints the tagged ground, edge and platform shapes and the plants of an object and its children.</summary>
    public static void ChangeGroundStyle(ArenaMaterialScriptable? style, SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (style == null)
            return;
        Restyle(style, target);
        for (int i = 0; i < target.Transform.ChildCount; i++)
            ChangeGroundStyle(style, target.Transform.GetChild(i).Object);
    }

    static void Restyle(ArenaMaterialScriptable style, SceneObject target)
    {
        if (target.GetComponent<SpriteRenderer>() is not { } renderer)
            return;
        if (target.GetComponent<SpriteShapeTag>() is { } shape)
        {
            Sprite? fill = shape.Tag switch
            {
                SpriteShapeTags.Ground => style.Ground,
                SpriteShapeTags.Accessory => style.Accessory,
                SpriteShapeTags.Platform => style.Platform,
                _ => null,
            };
            // The style gives the fill of a shape; the piece keeps its own outline of a node.
            if (fill != null && renderer.Sprite is { } own)
                renderer.Sprite = own with { Fill = fill.Fill, GradientEnd = fill.GradientEnd, Outline = fill.Outline };
        }
        if (target.GetComponent<ArenaAccessoryTag>() is { } accessory)
        {
            Sprite? plant = accessory.Tag switch
            {
                ArenaAccessoryTags.Palm => style.Palm,
                ArenaAccessoryTags.PalmBackground => style.PalmBG,
                ArenaAccessoryTags.PalmBackgroundDriveable => style.PalmBGDriveable,
                ArenaAccessoryTags.Bush => style.Bush,
                ArenaAccessoryTags.BushBackground => style.BushBG,
                _ => null,
            };
            if (plant != null)
                renderer.Sprite = plant;
        }
    }
}
