/*
 * Assembles the saga map scene in code and registers it under its own name and two demo names.
 * Both demos run Build first and then set a hook on the SagaMap component it created. Build makes
 * the camera, stage, map canvas, popup canvas and menu handler, and wires them together by
 * assigning fields on their components. Islands, decorations, lines and backdrops are handed to
 * the stage as functions of a parent transform, so their shapes come into being when such a
 * function is called. Those functions fill the second half of the class and rest mainly on Shape,
 * which makes one child with a sprite.
 */
using System.Numerics;
using Qv.Client.Arena.Elements;
using Qv.Client.Garage;
using Qv.Client.Progression;
using Qv.Client.Saga.Map;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Client.UI.Scrolling;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Saga;

/// <summary>
/// The saga map's scene "SagaMap": a camera over the world stage of the nodes, the map canvas with
/// the drag area and the nodes' markers, boxes and gates, a canvas for the mission popup, and the
/// scene's own menu handler, which shows the saga map menu. The templates of the stage and of the
/// canvas elements are made here, as shapes.
/// </summary>
public static class SagaMapScene
{
    /// <summary>
    /// Taken from the menu handler's constant, so the registered name and the handler's cannot
    /// drift apart.
    /// </summary>
    public const string Name = AsyncMenuHandler.SagaMapSceneName;

    /// <summary>Half the height the map camera shows: one world unit per canvas unit on the reference canvas.</summary>
    public const float CameraHalfHeight = 360f;

    /// <summary>Under the menus (0): the markers and boxes.</summary>
    public const int MapCanvasOrder = -10;

    /// <summary>Over the menus, under the dialogs (500).</summary>
    public const int PopupCanvasOrder = 300;

    /// <summary>
    /// The camera's clear colour, seen wherever no backdrop shape covers the view.
    /// </summary>
    static readonly Color Sky = Color.Parse("#7EC8E3");
    static readonly Color GroundTop = Color.Parse("#8BC34A");
    static readonly Color GroundBottom = Color.Parse("#558B2F");
    static readonly Color Rim = Color.Parse("#6D4C41");

    /// <summary>The map with the popup of its active node open.</summary>
    public const string PopupDemoName = "SagaMissionPopupDemo";

    /// <summary>The map right after the first node was won: its successors play their unlock.</summary>
    public const string UnlockDemoName = "SagaMapUnlockDemo";

    /// <summary>
    /// Ties the three scene names to their builders; nothing is built until a registered builder is
    /// called.
    /// </summary>
    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Name, Build);
        registry.Register(PopupDemoName, scene =>
        {
            Build(scene);
            // The hook can be set only after Build, which adds the SagaMap component that the
            // lookup relies on.
            scene.World.FindComponent<SagaMap>()!.AfterEnter = map =>
            {
                // The active node may be a reward box or a gate, which is no SagaMapNode and opens
                // nothing here. A locked marker ignores the click in its own OnClick.
                if (map.CurrentSagaMap?.ActiveNode is { } node && map.placedNodes.TryGetValue(node, out Component? placed) && placed is SagaMapNode marker)
                    marker.OnClick();
            };
        });
        registry.Register(UnlockDemoName, scene =>
        {
            Build(scene);
            scene.World.FindComponent<SagaMap>()!.BeforeEnter = player =>
            {
                // The cleared check keeps the demo from finishing the same node again when the
                // scene is entered with the win already recorded.
                if (player.Events.CurrentSagaMap() is { } run && run.ActiveNode is { } node && !run.IsNodeCleared(node))
                    App.UserStateManager.Require().ExecuteAction(new Qv.Shared.Actions.PlayerFinishSagaMapMission(node, Qv.Shared.Model.PlayerSagaMapChallengeType.ClearLevel, 1, 0, "saga"));
            };
        });
    }

    /// <summary>
    /// Creates the objects in order of dependence: the drag area needs the camera and stage, and
    /// SagaMap needs nearly everything before it.
    /// </summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        MenuScene.Enter(scene);
        MenuHandler.EnsureIn(scene);
        World world = scene.World;

        SceneObject cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        Camera camera = cameraObject.AddComponent<Camera>();
        // An orthographic size is half the visible height, so 360 shows 720 world units from top
        // to bottom.
        camera.OrthographicSize = CameraHalfHeight;
        camera.BackgroundColor = Sky;

        SceneObject stageObject = scene.CreateObject(nameof(SagaMapStage));
        SagaMapStage stage = stageObject.AddComponent<SagaMapStage>();
        // Pairs a node type's name with the function that builds its island. The last number of
        // the plain islands is their width; the gate and end islands set theirs in their own
        // methods.
        stage._nodeAssets =
        [
            new SagaMapNodeAsset(SagaMapStage.DefaultNodeType, parent => Island(parent, "Default", GroundTop, GroundBottom, 170f)),
            new SagaMapNodeAsset("Reward", parent => Island(parent, "Reward", Color.Parse("#FFE082"), Color.Parse("#F9A825"), 150f)),
            new SagaMapNodeAsset("Gate", parent => GateIsland(parent)),
            new SagaMapNodeAsset("EndReward", parent => EndIsland(parent)),
        ];
        // Rocks and cacti go through Standing and are ordered by height; trees and flags keep the
        // fixed orders 2 and 3, just over the ground's 1.
        stage.DecoAssets =
        [
            new SagaNodeDecoration("tree", parent => Tree(parent)),
            new SagaNodeDecoration("rock", parent => Standing(Shape(parent, "Rock", Sprite.Ellipse(34f, 24f, Color.Parse("#90A4AE")) with { OutlineWidth = 3f, Outline = Ink }, new Vector2(0f, 10f), StandingOrder))),
            new SagaNodeDecoration("cactus", parent => Standing(Shape(parent, "Cactus", Sprite.Capsule(16f, 46f, Color.Parse("#2E7D32")) with { OutlineWidth = 3f, Outline = Ink }, new Vector2(0f, 22f), StandingOrder))),
            new SagaNodeDecoration("flag", parent => Flag(parent)),
        ];
        // The two line styles differ in colour and width: the bright one is 12 wide and opaque,
        // the dim one 9 wide and slightly transparent.
        stage._brightLineTmp = parent => Line(parent, Color.Parse("#FFD54F"), 12f);
        stage._dimLineTmp = parent => Line(parent, Color.Parse("#78909C").WithAlpha(0.8f), 9f);
        // Unlike the two lines above, a pathway has no renderer of its own; it holds a second
        // template that makes the separate dots it is drawn with.
        stage._pathwayTmp = parent =>
        {
            SceneObject path = world.CreateObject("Pathway", parent);
            SagaPathLine line = path.AddComponent<SagaPathLine>();
            line.Size = 24f;
            // Order -1 puts the dots over the connecting lines at -5 and under the islands, whose
            // lowest piece is at 0.
            line.PieceTmp = p => Shape(p, "Piece", Sprite.Circle(5f, Color.Parse("#FFF8E1")), Vector2.Zero, -1);
            return line;
        };
        // The colours follow the order of BackdropColours: sky top, sky bottom, mountains, snow,
        // far hills, near hills. A new theme needs just another six colours, as the shapes are
        // shared.
        stage._themePrefab =
        [
            new SagaMapTheme("Default", parent => Backdrop(parent, new BackdropColours(Color.Parse("#4FA8DE"), Color.Parse("#BDE6F5"), Color.Parse("#8FA9C2"), Color.Parse("#F5F9FC"), Color.Parse("#A5D6A7"), Color.Parse("#66BB6A")))),
            new SagaMapTheme("Desert", parent => Backdrop(parent, new BackdropColours(Color.Parse("#F4A261"), Color.Parse("#FFE8C2"), Color.Parse("#C9855A"), Color.Parse("#F2D2A9"), Color.Parse("#FFE0B2"), Color.Parse("#FFB74D")))),
            new SagaMapTheme("Winter", parent => Backdrop(parent, new BackdropColours(Color.Parse("#7FA7D9"), Color.Parse("#E3F2FD"), Color.Parse("#90A4AE"), Color.White, Color.Parse("#E3F2FD"), Color.Parse("#90CAF9")))),
        ];

        // The map canvas: the drag area under everything, then the markers, boxes and gates.
        SceneObject mapCanvasObject = scene.CreateObject("MapCanvas");
        Canvas mapCanvas = mapCanvasObject.AddComponent<Canvas>();
        mapCanvas.SortOrder = MapCanvasOrder;
        mapCanvasObject.AddComponent<RectLayout>().Stretch();
        SceneObject dragObject = Fill(mapCanvasObject, "Drag");
        // The drag area is given the stage's transform, the camera and the canvas, all of which
        // must exist by now.
        SagaMapDrag drag = dragObject.AddComponent<SagaMapDrag>();
        drag._stage = stageObject.Transform;
        drag._camera = camera;
        drag._canvasScaler = mapCanvas;
        drag.allowTouchFromAnywhere = true;
        SceneObject nodes = Fill(mapCanvasObject, "Nodes");
        // Created after the parent of the markers, so that tooltips lie over them.
        SceneObject tips = Fill(mapCanvasObject, "Tooltips");
        TooltipCanvasProxy tooltipCanvas = tips.AddComponent<TooltipCanvasProxy>();

        SceneObject popupCanvasObject = scene.CreateObject("PopupCanvas");
        popupCanvasObject.AddComponent<Canvas>().SortOrder = PopupCanvasOrder;
        popupCanvasObject.AddComponent<RectLayout>().Stretch();
        // Made before any popup under the same canvas, so the dimmer lies behind the popups added
        // later.
        SceneObject dimmer = Fill(popupCanvasObject, "MenuDimmer");
        UIImage dim = Image(dimmer, null, Color.Black.WithAlpha(0.45f));

        // Sits on the map canvas object itself and receives its collaborators as fields. Build
        // looks nothing up by name, so a field left out here would stay unset.
        SagaMap map = mapCanvasObject.AddComponent<SagaMap>();
        map._mapParent = nodes.Transform;
        map._popupParent = popupCanvasObject.Transform;
        map._worldCamera = camera;
        map._mapCanvas = mapCanvas;
        map._sagaMapDrag = drag;
        map._tooltipCanvas = tooltipCanvas;
        map._menuDimmer = dim;
        // The element templates are passed as methods, to be called when a node of that kind is
        // placed.
        map._nodeTmp = SagaMapElements.Marker;
        map._rewardBoxTmp = SagaMapElements.RewardBox;
        map._medalGateTmp = SagaMapElements.MedalGate;
        map._keyGateTmp = SagaMapElements.KeyGate;
        map._missionPopupTmp = SagaMapElements.Popup;
        // Hidden at the start; the map holds its image and can bring it back.
        dimmer.SetActive(false);

        // The flag marks this handler as the one of the map's own scene.
        scene.CreateObject("AsyncMenuHandler").AddComponent<AsyncMenuHandler>()._sagaMapScene = true;
        // The crew chat keeps one context manager across scenes; a second would count the bits apart.
        if (scene.World.FindComponent<GameContextManager>() == null)
            scene.CreateObject(nameof(GameContextManager)).AddComponent<GameContextManager>();
    }

    // ---- the stage's templates ----

    // Rocks and cacti stand over the islands and in front of whatever stands higher up the map: their
    // order follows their height, kept within a band over the islands' own pieces.
    const int StandingOrder = 1000;

    /// <summary>
    /// Shapes come in with the base order 1000 and may shift by up to 900, so they stay at 100 or
    /// above, clear of the islands' highest piece at 4.
    /// </summary>
    static SceneObject Standing(SceneObject o)
    {
        o.AddComponent<OrderByHeight>().clampLimit = StandingOrder - 100;
        return o;
    }

    /// <summary>
    /// The position is relative to the parent, so the shape moves with it, while the sorting order
    /// is an absolute number compared with those of the whole stage.
    /// </summary>
    static SceneObject Shape(Transform parent, string name, Sprite sprite, Vector2 at, int order)
    {
        SceneObject o = parent.Object.World.CreateObject(name, parent);
        SpriteRenderer renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        o.Transform.LocalPosition = at;
        return o;
    }

    /// <summary>
    /// Sets the look alone: the line has no points yet. Order -5 keeps it behind the path dots and
    /// the islands but in front of the nearest hills at -50.
    /// </summary>
    static LineRenderer Line(Transform parent, Color colour, float width)
    {
        SceneObject o = parent.Object.World.CreateObject("Line", parent);
        LineRenderer line = o.AddComponent<LineRenderer>();
        line.StartWidth = width;
        line.EndWidth = width;
        line.StartColor = colour;
        line.EndColor = colour;
        line.SortingOrder = -5;
        return line;
    }

    // An island: a ground ellipse over its earth rim, with anchors for decorations and lines.
    static SceneObject Island(Transform parent, string name, Color top, Color bottom, float width)
    {
        // The root has no picture of its own; it carries the node component and moves the ground,
        // rim and anchors as one.
        SceneObject root = parent.Object.World.CreateObject(name, parent);
        // The rim is taller than the ground and sits 10 lower, so it shows along the front edge
        // and stays hidden at the back. At width 170 the rim reaches down to -52.5 and the ground
        // to -35.7, which leaves about 17 units of earth visible.
        SceneObject rim = Shape(root.Transform, "Rim", Sprite.Ellipse(width, width * 0.5f, Rim) with { OutlineWidth = 3f, Outline = Ink }, new Vector2(0f, -10f), 0);
        rim.AddComponent<SpriteShapeTag>().Tag = SpriteShapeTags.Accessory;
        SceneObject ground = Shape(root.Transform, "Ground", Sprite.Ellipse(width, width * 0.42f, top) with { GradientEnd = bottom, OutlineWidth = 3f, Outline = Ink }, Vector2.Zero, 1);
        ground.AddComponent<SpriteShapeTag>().Tag = SpriteShapeTags.Ground;
        SagaNodeSprite sprite = root.AddComponent<SagaNodeSprite>();
        // Anchors are placed as shares of half the width, so they keep to the edge on islands of
        // different sizes.
        float half = width * 0.5f;
        // At width 170 the side decorations stand at about -47 and 47, with the third between them
        // and a little further back.
        sprite._decoPosition = [Anchor(root, "Deco0", new Vector2(-half * 0.55f, 8f)), Anchor(root, "Deco1", new Vector2(half * 0.55f, 8f)), Anchor(root, "Deco2", new Vector2(0f, 18f))];
        // Paths start at the right edge and end at the left one, so they run from left to right
        // across the map. The upper and lower anchors lie further in than the middle one,
        // following the curve of the ellipse.
        sprite._pathStartUp = Anchor(root, "PathStartUp", new Vector2(half * 0.8f, 10f));
        sprite._pathStartMiddle = Anchor(root, "PathStartMiddle", new Vector2(half * 0.9f, 0f));
        sprite._pathStartDown = Anchor(root, "PathStartDown", new Vector2(half * 0.8f, -10f));
        sprite._pathEndUp = Anchor(root, "PathEndUp", new Vector2(-half * 0.8f, 10f));
        sprite._pathEndMiddle = Anchor(root, "PathEndMiddle", new Vector2(-half * 0.9f, 0f));
        sprite._pathEndDown = Anchor(root, "PathEndDown", new Vector2(-half * 0.8f, -10f));
        return root;
    }

    /// <summary>
    /// An empty object used just for its position; as a child of the island it stays in place when
    /// the island moves or scales.
    /// </summary>
    static Transform Anchor(SceneObject root, string name, Vector2 at)
    {
        SceneObject o = root.World.CreateObject(name, root.Transform);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    /// <summary>
    /// Adds two pillars and a lintel to a grey island, with orders 2 and 3 so that they stand over
    /// the ground at 1.
    /// </summary>
    static SceneObject GateIsland(Transform parent)
    {
        SceneObject root = Island(parent, "Gate", Color.Parse("#B0BEC5"), Color.Parse("#607D8B"), 150f);
        Shape(root.Transform, "PillarLeft", Sprite.Rectangle(22f, 70f, Color.Parse("#78909C"), 4f) with { OutlineWidth = 3f, Outline = Ink }, new Vector2(-40f, 35f), 2);
        Shape(root.Transform, "PillarRight", Sprite.Rectangle(22f, 70f, Color.Parse("#78909C"), 4f) with { OutlineWidth = 3f, Outline = Ink }, new Vector2(40f, 35f), 2);
        // The pillars reach up to 70 and the lintel spans 65 to 83, so it overlaps their tops and
        // leaves no gap.
        Shape(root.Transform, "Lintel", Sprite.Rectangle(110f, 18f, Color.Parse("#546E7A"), 4f) with { OutlineWidth = 3f, Outline = Ink }, new Vector2(0f, 74f), 3);
        return root;
    }

    /// <summary>
    /// A wider island, 230 units, with a chest on the left and the reward car on the right;
    /// SagaEndReward receives the parts it has to switch.
    /// </summary>
    static SceneObject EndIsland(Transform parent)
    {
        SceneObject root = Island(parent, "EndReward", Color.Parse("#FFCC80"), Color.Parse("#EF6C00"), 230f);
        SagaEndReward end = root.AddComponent<SagaEndReward>();
        SceneObject chest = Shape(root.Transform, "Chest", Sprite.Rectangle(70f, 46f, Color.Parse("#8D6E63"), 6f) with { OutlineWidth = 4f, Outline = Ink }, new Vector2(-45f, 30f), 3);
        // The lid and the open part are children of the chest, so their positions count from its
        // centre and both follow when the chest is animated.
        SceneObject closed = Shape(chest.Transform, "Lid", Sprite.Rectangle(76f, 20f, Color.Parse("#FFB300"), 6f) with { OutlineWidth = 3f, Outline = Ink }, new Vector2(0f, 22f), 4);
        SceneObject open = Shape(chest.Transform, "Open", Sprite.Rectangle(76f, 14f, Color.Parse("#FFF176"), 6f) with { OutlineWidth = 3f, Outline = Ink }, new Vector2(0f, 40f), 4);
        // Both parts are active when they leave here; which one is visible depends on
        // SagaEndReward, which holds one list for the claimed and one for the unclaimed state.
        end.claimedObjects = [open];
        end.unclaimedObjects = [closed];
        end._claimAnimator = chest.Transform;
        SceneObject car = Shape(root.Transform, "RewardCar", Sprite.Rectangle(90f, 50f, Color.Parse("#42A5F5"), 10f), new Vector2(45f, 40f), 3);
        car.Transform.LocalScale = new Vector2(1f, 1f);
        // Takes the renderer that Shape has just added, so the car's picture can be replaced
        // through it.
        end.carReward = car.GetComponent<SpriteRenderer>();
        return root;
    }

    static SceneObject Tree(Transform parent)
    {
        SceneObject root = parent.Object.World.CreateObject("Tree", parent);
        // The trunk runs from -2 to 26, its foot sunk slightly below the anchor so that the tree
        // does not seem to float.
        Shape(root.Transform, "Trunk", Sprite.Rectangle(10f, 28f, Color.Parse("#6D4C41"), 3f), new Vector2(0f, 12f), 2);
        Shape(root.Transform, "Crown", Sprite.Circle(20f, Color.Parse("#388E3C")) with { OutlineWidth = 3f, Outline = Ink }, new Vector2(0f, 38f), 3);
        return root;
    }

    static SceneObject Flag(Transform parent)
    {
        SceneObject root = parent.Object.World.CreateObject("Flag", parent);
        // At 54 units tall and centred at 27, the pole has its foot exactly on the anchor.
        Shape(root.Transform, "Pole", Sprite.Rectangle(5f, 54f, Color.Parse("#ECEFF1"), 2f), new Vector2(0f, 27f), 2);
        // The triangle's first corner is placed at the pole's top, 54, beside its right edge; the
        // cloth hangs 20 down and points 30 to the right.
        Shape(root.Transform, "Cloth", Sprite.Polygon([new Vector2(0f, 0f), new Vector2(30f, -10f), new Vector2(0f, -20f)], Color.Parse("#E53935")), new Vector2(3f, 54f), 3);
        return root;
    }

    /// <summary>The colours of one backdrop: sky top and bottom, mountains, far and near hills.</summary>
    public readonly record struct BackdropColours(Color SkyTop, Color SkyBottom, Color Mountain, Color Snow, Color FarHill, Color NearHill);

    /// <summary>How much of the stage's movement each backdrop layer follows, far to near.</summary>
    public static readonly float[] LayerMultipliers = [0f, 0.1f, 0.2f, 0.35f, 0.55f];

    // Far to near: the sky with its sun, mountains, clouds, far hills and near hills, each layer
    // following the stage at its own pace. Every layer is wide enough for a long map.
    static SceneObject Backdrop(Transform parent, BackdropColours c)
    {
        // The parent itself serves as the root, unlike in the island templates: the layers and the
        // SagaTheme component are put straight on the object passed in.
        SceneObject root = parent.Object;
        World world = root.World;
        SceneObject Layer(string name) => world.CreateObject(name, root.Transform);

        // The sky has the multiplier 0, so one gradient of fixed size is enough and need not be
        // repeated along the map.
        SceneObject sky = Layer("Sky");
        Shape(sky.Transform, "Gradient", Sprite.Rectangle(2800f, 1700f, c.SkyTop) with { GradientEnd = c.SkyBottom }, Vector2.Zero, -100);
        Shape(sky.Transform, "SunGlow", Sprite.Circle(95f, Color.Parse("#FFF59D").WithAlpha(0.35f)), new Vector2(420f, 230f), -99);
        Shape(sky.Transform, "Sun", Sprite.Circle(60f, Color.Parse("#FFEE58")), new Vector2(420f, 230f), -98);

        // The span in which the other layers place their shapes. The loops stop at the first
        // position that is not below the right end.
        const float Left = -1800f;
        const float Right = 9000f;
        SceneObject mountains = Layer("Mountains");
        // With a step of 380 this makes 29 mountains, the last at 8840. Each is 520 wide, so
        // neighbours overlap by 140 and leave no gap at the foot.
        for (int i = 0; Left + i * 380f < Right; i++)
        {
            float x = Left + i * 380f;
            // Varies the height without random numbers, so the backdrop looks the same at each
            // build: the peaks repeat as 230, 275, 320 and 365.
            float peak = 230f + (i * 53 % 4) * 45f;
            Shape(mountains.Transform, "Mountain" + i, Sprite.Polygon([new Vector2(-260f, 0f), new Vector2(0f, peak), new Vector2(260f, 0f)], c.Mountain), new Vector2(x, -260f), -80);
            // The cap goes a fifth of the way down and is 52 wide to either side, a fifth of the
            // mountain's 260, so its edges lie exactly on the slopes. Order -79 puts it over the
            // mountains.
            Shape(mountains.Transform, "Snow" + i, Sprite.Polygon([new Vector2(-52f, -peak * 0.2f), new Vector2(0f, 0f), new Vector2(52f, -peak * 0.2f)], c.Snow), new Vector2(x, -260f + peak), -79);
        }

        SceneObject clouds = Layer("Clouds");
        for (int i = 0; Left + i * 540f < Right; i++)
        {
            // The heights repeat as 170, 215 and 260, and the 80 added to x shifts the row against
            // the mountains.
            var at = new Vector2(Left + i * 540f + 80f, 170f + (i % 3) * 45f);
            Shape(clouds.Transform, "Cloud" + i, Sprite.Ellipse(170f, 52f, Color.White.WithAlpha(0.85f)), at, -70);
            Shape(clouds.Transform, "Puff" + i, Sprite.Ellipse(90f, 60f, Color.White.WithAlpha(0.85f)), at + new Vector2(-20f, 22f), -70);
        }

        SceneObject far = Layer("FarHills");
        // The hill heights repeat as 300, 370, 440, 335 and 405. At 520 wide and 300 apart the
        // hills overlap into one ridge.
        for (int i = 0; Left + i * 300f < Right; i++)
            Shape(far.Transform, "Hill" + i, Sprite.Ellipse(520f, 300f + (i * 97 % 5) * 35f, c.FarHill), new Vector2(Left + i * 300f, -330f), -60);

        SceneObject near = Layer("NearHills");
        // The heights repeat as 240, 270, 300 and 330. The outline is the hill's colour multiplied
        // by a grey, which gives a darker shade of it in any theme.
        for (int i = 0; Left + i * 340f < Right; i++)
            Shape(near.Transform, "Hill" + i, Sprite.Ellipse(560f, 240f + (i * 61 % 4) * 30f, c.NearHill) with { OutlineWidth = 3f, Outline = c.NearHill * Color.Parse("#B0B0B0") }, new Vector2(Left + i * 340f + 120f, -400f), -50);

        SagaTheme theme = root.AddComponent<SagaTheme>();
        // Must keep the order of LayerMultipliers, since the loop below reads both with one index.
        // The sky gets 0 and the near hills 0.55; a further layer without its own multiplier would
        // run past the end of that array.
        SceneObject[] layers = [sky, mountains, clouds, far, near];
        theme._layers = new ParallaxLayer[layers.Length];
        for (int i = 0; i < layers.Length; i++)
            theme._layers[i] = new ParallaxLayer { _layer = layers[i], _multiplier = LayerMultipliers[i], _yMultiplier = 0.5f };
        return root;
    }
}
