/*
 * Runs the saga map, its nodes, gates, menu and popups in an offline ClassicWorld that each test
 * gets fresh. A test first prepares the player's run or edits the config rows, then calls OpenMap,
 * since the map is built from that state, and then steps host frames until an animation, a dialog
 * or a scene change has come through. Progress goes through UserStateManager as player actions,
 * and results are read from the run, the inventory and the components in the scene. Some state is
 * static, such as SagaMap.StartUpNode, DevelopmentBuild.Enabled and AsyncMenuHandler.Instance, so
 * it reaches beyond a single map.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.Match;
using Qv.Client.UI;
using Qv.Client.Saga.Map;
using Qv.Client.Screens.Saga;
using Qv.Client.Tests.App;
using Qv.Client.Tests.Modes;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Saga;

/// <summary>The saga map on the shipped road-trip event, in the offline session.</summary>
public sealed class SagaMapTests : IDisposable
{
    readonly ClassicWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Pads the number to two digits, so 3 gives node_03. The id must match a config row's key for
    /// the lookups below to find it.
    /// </summary>
    static LogicSagaMapNodeId Node(int n) => LogicSagaMapNodeId.FromString($"node_{n:00}")!;

    PlayerModel Player => _world.Player;

    /// <summary>
    /// Looked up again on each read, so a test sees the run as it stands after the latest action.
    /// </summary>
    PlayerSagaEvent Run => Player.Events.CurrentSagaMap()!;

    /// <summary>
    /// Loads the scene and steps until a SagaMap has placed at least one node. A second call builds
    /// another map, so a test must take its markers and boxes from the newly returned one.
    /// </summary>
    SagaMap OpenMap()
    {
        _world.World.LoadScene(SagaMapScene.Name);
        _world.WaitUntilLoaded(() => _world.World.FindComponent<SagaMap>() is { placedNodes.Count: > 0 }, "the map's build");
        return _world.World.FindComponent<SagaMap>()!;
    }

    void Finish(LogicSagaMapNodeId node, PlayerSagaMapChallengeType challenge = PlayerSagaMapChallengeType.ClearLevel)
    {
        // The dry run makes a refused action fail the test here, instead of leaving a run that
        // later checks would misread.
        var finish = new PlayerFinishSagaMapMission(node, challenge, 1, 0, "saga");
        Assert.True(UserStateManager.Require().DryExecuteAction(finish));
        UserStateManager.Require().ExecuteAction(finish);
    }

    /// <summary>
    /// The position relative to the node's parent, so scrolling the parent does not change it and
    /// two builds can be compared.
    /// </summary>
    static Vector2 At(SagaMap map, LogicSagaMapNodeId node) => ((ISagaMapCanvasNode)map.placedNodes[node]).NodeWorldObject.Transform.LocalPosition;

    // A map of five: 1 branches left to 2 and centre to 3, both lead to 4, and 4 to the final 5.
    void FiveNodeMap()
    {
        // These are the player's own config rows, changed in place, so this has to run before
        // OpenMap builds from them.
        GameConfigLibrary<LogicSagaMapNodeId, LogicSagaMapNodeInfo> rows = Player.GameConfig.SagaMapNodeInfos;
        (int Id, int? Left, int? Centre)[] graph = [(1, 2, 3), (2, null, 4), (3, null, 4), (4, null, 5), (5, null, null)];
        foreach ((int id, int? left, int? centre) in graph)
        {
            LogicSagaMapNodeInfo row = rows[Node(id)];
            row.Mission = "saga_m01";
            row.Reward = null;
            // With the limits at zero and no reward, each of the five is a plain mission node.
            // Left as shipped, node 4 would be a reward box, not a mission marker.
            row.MedalLimit = row.LevelLimit = row.ProPassLevelLimit = 0;
            row.NodeType = "Default";
            row.LeftNode = left is { } l ? Node(l) : null;
            row.CenterNode = centre is { } c ? Node(c) : null;
            // Cutting the right branch, and giving 5 no successor, keeps the walk from running on
            // into the rest of the shipped map.
            row.RightNode = null;
        }
    }

    [Fact]
    public void The_path_to_a_node_unlocked_unseen_stays_unlit_until_its_unlock_plays_and_lights_from_the_parent()
    {
        FiveNodeMap();
        // Clearing 1 before the map opens is what makes 2 and 3 pending, so their unlocks play
        // during this visit.
        Finish(Node(1));
        SagaMap map = OpenMap();
        SagaNodeSprite Sprite(int n) => ((ISagaMapCanvasNode)map.placedNodes[Node(n)]).NodeWorldObject.GetComponent<SagaNodeSprite>()!;
        SagaNodeSprite two = Sprite(2);
        SagaNodeSprite four = Sprite(4);
        var marker2 = (SagaMapNode)map.placedNodes[Node(2)];
        // Opacity of node 2's line at a share of its length: 0 is the line's first point and 1 its
        // last.
        float Alpha(float along) => two.Line!.ColorGradient!.Evaluate(along).A;

        // Only pending nodes wait for their path; the others draw theirs as before.
        Assert.NotNull(two.PathReveal);
        // Node 4 has a line but is not pending, so it gets neither a reveal nor a gradient.
        Assert.Null(four.PathReveal);
        _world.Host.StepFrames(2);
        Assert.Null(four.Line!.ColorGradient);
        Assert.All([0f, 0.5f, 0.95f], t => Assert.Equal(0f, Alpha(t), 2));
        // The revealed line runs from this node back to the parent, so it opens from the parent's side.
        Vector2 parentSide = two.LineBegin!.Position;
        Assert.True(Vector2.Distance(two.Line!.Points[1], parentSide) < Vector2.Distance(two.Line.Points[0], parentSide));

        // Catches the reveal about halfway, when the two ends must differ: 0.99, by the parent, is
        // already lit while 0.05, by node 2, is still dark.
        _world.WaitUntil(() => two.PathReveal!._alphaTime is > 0.3f and < 0.7f, 60 * 20, "the path's reveal");
        _world.Host.StepFrames(1);
        Assert.Equal(1f, Alpha(0.99f), 2);
        Assert.Equal(0f, Alpha(0.05f), 2);

        _world.WaitUntil(() => marker2.Status == SagaMapNodeStatus.Active, 60 * 20, "the unlock");
        _world.Host.StepFrames(2);
        // The reveal must have run to its end by the time the marker is Active, with the line lit
        // over its whole length.
        Assert.Equal(1f, two.PathReveal!._alphaTime, 3);
        Assert.All([0.1f, 0.5f, 1f], t => Assert.Equal(1f, Alpha(t), 2));
    }

    [Fact]
    public void A_five_node_map_places_a_twice_reached_node_once_unlocks_the_pending_ones_and_focuses_for_one_build()
    {
        FiveNodeMap();
        Finish(Node(1));
        Assert.Equal([Node(2), Node(3)], Run.PendingUnlockedNodes!.ToList());

        // Set before the build, which uses it up: it is null again afterwards, and the next map
        // centres as usual.
        SagaMap.StartUpNode = Node(3);
        SagaMap map = OpenMap();

        // Depth first, left before centre: 4 comes through 2, and 3 only draws no second 4.
        Assert.Equal([Node(1), Node(2), Node(4), Node(5), Node(3)], map.PlacedOrder);
        Assert.Equal(5, map.placedNodes.Count);
        SagaNodeSprite four = ((ISagaMapCanvasNode)map.placedNodes[Node(4)]).NodeWorldObject.GetComponent<SagaNodeSprite>()!;
        SagaNodeSprite two = ((ISagaMapCanvasNode)map.placedNodes[Node(2)]).NodeWorldObject.GetComponent<SagaNodeSprite>()!;
        Assert.NotNull(four.Line);
        // Node 2 was the first to reach 4, so 4's line must begin at one of 2's three path points
        // and not at one of 3's.
        Assert.Contains(four.LineBegin, new[] { two.PathStartUp, two.PathStartMiddle, two.PathStartDown });
        // The final node is the one furthest right; the focus node is centred, not the active one.
        Assert.Equal(At(map, Node(5)), map.FinalNodePosition);
        Assert.Equal(At(map, Node(3)), map.ActiveNodePosition);
        Assert.Null(SagaMap.StartUpNode);

        // The pending nodes are locked until their unlock has played, then open and seen.
        var marker2 = (SagaMapNode)map.placedNodes[Node(2)];
        var marker3 = (SagaMapNode)map.placedNodes[Node(3)];
        Assert.Equal(SagaMapNodeStatus.Locked, marker2.Status);
        Assert.Equal([marker2, marker3], map.UnlockedNodes.Cast<SagaMapNode>());
        // Node 3 is last in the unlock order, so waiting for it covers 2 as well. The drag must
        // also have come to rest before touch can be expected back.
        _world.WaitUntil(() => marker3.Status == SagaMapNodeStatus.Active && !map._sagaMapDrag!.Animating, 60 * 20, "the unlock cycle");
        Assert.Equal(SagaMapNodeStatus.Active, marker2.Status);
        Assert.Empty(Run.PendingUnlockedNodes!);
        Assert.True(map._sagaMapDrag!.touchEnabled);

        // The next build centres on the active node again.
        SagaMap again = OpenMap();
        // Node 1 is cleared but still the active one, and nothing is pending any more, so this
        // build has no unlock to play.
        Assert.Equal(At(again, Node(1)), again.ActiveNodePosition);
        Assert.Empty(again.UnlockedNodes);
    }

    [Fact]
    public void The_same_map_built_twice_puts_every_node_at_the_same_place()
    {
        SagaMap first = OpenMap();
        // Positions are copied out before the second build, so the comparison does not depend on
        // the first map's objects.
        Dictionary<LogicSagaMapNodeId, Vector2> before = first.placedNodes.Keys.ToDictionary(k => k, k => At(first, k));
        // The map's nodes as the content ships them, the end reward among them.
        Assert.Equal(27, before.Count);
        // No two nodes may share a place, which would also hide a layout that put them all at one
        // point.
        Assert.Equal(27, before.Values.Distinct().Count());
        SagaMap second = OpenMap();
        foreach ((LogicSagaMapNodeId node, Vector2 position) in before)
            Assert.Equal(position, At(second, node));
        // The jitter is the seeded generator's: the first node's first two draws of seed 18724.
        var random = new Qv.Engine.SubtractiveRandom(SagaMapStage.DefaultSeed);
        // The draws must be taken in this order, x before y. With 0.25 * 230 = 57.5, x lies
        // between 42.5 and 57.5, and y between -45 and 45; a sample of 0.5 would give 50 and 0.
        float x = -(-0.25f * 230f + (float)random.Sample() * 15f);
        float y = 45f * (2f * (float)random.Sample() - 1f);
        Assert.Equal(new Vector2(x, y), before[Node(1)]);
    }

    // A rectangle as shares of its canvas, so two canvases can be compared.
    static Qv.Engine.Rendering.Rect OnScreen(Qv.Engine.Rendering.Rect r, Qv.Engine.UI.Canvas canvas) =>
        new(r.X / canvas.Rect.Width, r.Y / canvas.Rect.Height, r.Width / canvas.Rect.Width, r.Height / canvas.Rect.Height);

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one from 0 to 10
    /// and one from 10 to 20 are apart.
    /// </summary>
    static bool Overlap(Qv.Engine.Rendering.Rect a, Qv.Engine.Rendering.Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void No_element_over_the_map_passes_under_the_header_at_any_scroll_or_zoom()
    {
        SagaMap map = OpenMap();
        SagaMapDrag drag = map._sagaMapDrag!;
        // Until the opening drive ends the map moves the stage by itself, which would disturb the
        // positions set below.
        _world.WaitUntil(() => !drag.Animating, 60 * 20, "the opening drive");
        SagaMapMenu menu = _world.World.FindComponent<SagaMapMenu>()!;
        // The header and the map's elements hang on different canvases, so both are turned into
        // shares of their own canvas before they are compared.
        Qv.Engine.UI.Canvas menuCanvas = menu.Object.GetComponentInParent<Qv.Engine.UI.Canvas>()!;
        var header = new List<Qv.Engine.Rendering.Rect>();
        foreach (string part in new[] { "Back", "Header", "Medals" })
            header.Add(OnScreen(menu.Transform.Find(part)!.Object.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect, menuCanvas));
        // The header's lowest edge is inside the band the map keeps clear.
        Assert.All(header, h => Assert.True(1f - h.Y <= SagaMapMenu.HeaderHeight / menuCanvas.Rect.Height + 0.001f, $"header part reaches {h}"));

        var anchors = new List<Qv.Client.Match.UIToWorldAnchor>();
        map._mapParent!.Object.GetComponentsInChildren(anchors);
        Assert.True(anchors.Count >= 12, "every node has its element");
        var layouts = new List<Qv.Engine.UI.RectLayout>();
        int checkedPositions = 0;
        // Steps two frames so the elements follow the stage to its new place, then tests each
        // active rectangle under each anchor against the three header parts.
        void CheckAll(string where)
        {
            _world.Host.StepFrames(2);
            foreach (Qv.Client.Match.UIToWorldAnchor anchor in anchors)
            {
                layouts.Clear();
                anchor.Object.GetComponentsInChildren(layouts);
                foreach (Qv.Engine.UI.RectLayout layout in layouts)
                {
                    if (!layout.Object.ActiveInHierarchy)
                        continue;
                    Qv.Engine.Rendering.Rect r = OnScreen(layout.Rect, map._mapCanvas!);
                    foreach (Qv.Engine.Rendering.Rect h in header)
                        Assert.False(Overlap(r, h), $"{anchor.Object.Name}/{layout.Object.Name} at {r} meets the header at {h} ({where}, stage {drag._stage!.Position})");
                }
            }
            checkedPositions++;
        }

        foreach (bool zoomedOut in new[] { false, true })
        {
            if (zoomedOut)
            {
                // Far beyond the zoom's limit, so RefreshFOV ends at the widest view it allows.
                drag.TouchDist = 10_000f;
                drag.RefreshFOV();
            }
            // Read after the zoom, since the limits can change with it. The margins of 200, and
            // 400 upward, make the grid ask for places outside the bounds too.
            Vector2 min = drag.BoundsMin - new Vector2(200f, 200f);
            Vector2 max = drag.BoundsMax + new Vector2(200f, 400f);
            for (int i = 0; i <= 4; i++)
            {
                // Five steps each way at quarters of the range, so i = 0 and i = 4 are the two
                // outer edges.
                for (int j = 0; j <= 4; j++)
                {
                    // Every place the map can be put, and beyond its bounds: the clamp has the last word.
                    var wanted = new Vector2(min.X + (max.X - min.X) * i / 4f, min.Y + (max.Y - min.Y) * j / 4f);
                    // SetStartingPos negates its argument, so passing -wanted asks for the stage
                    // to stand at wanted.
                    drag.SetStartingPos(-wanted);
                    CheckAll(zoomedOut ? "zoomed out" : "first zoom");
                }
            }
        }
        // Zooming back in brings the stage down under the lower limit at once.
        drag.TouchDist = -10_000f;
        drag.RefreshFOV();
        CheckAll("zoomed back in");
        // Two zooms of 5 * 5 places make 50, and the check after zooming back in is the last. The
        // count shows that no place was skipped.
        Assert.Equal(51, checkedPositions);
    }

    // What an element draws: its images with a sprite or a colour, its texts with something to say.
    static bool Draws(Qv.Engine.UI.RectLayout layout) =>
        layout.Object.GetComponent<Qv.Engine.UI.UIImage>() is { } image && (image.Sprite != null || image.Color.A > 0) && image.Color.A > 0
        || layout.Object.GetComponent<Qv.Engine.UI.UIText>() is { } text && !string.IsNullOrWhiteSpace(text.Text);

    [Fact]
    public void No_node_s_element_covers_another_node_s_at_either_zoom()
    {
        SagaMap map = OpenMap();
        SagaMapDrag drag = map._sagaMapDrag!;
        _world.WaitUntil(() => !drag.Animating, 60 * 20, "the opening drive");
        var anchors = new List<Qv.Client.Match.UIToWorldAnchor>();
        map._mapParent!.Object.GetComponentsInChildren(anchors);
        // Both kinds of gate must be among the anchors, or the test could pass without having
        // measured them.
        Assert.Contains(anchors, a => a.GetComponent<SagaKeyGate>() != null);
        Assert.Contains(anchors, a => a.GetComponent<SagaMedalGate>() != null);
        var layouts = new List<Qv.Engine.UI.RectLayout>();
        var drawn = new List<(Transform Node, string Name, Qv.Engine.Rendering.Rect Rect)>();
        var overlaps = new List<string>();
        foreach (float touch in new[] { 0f, 150f, 10_000f })
        {
            drag.TouchDist = touch;
            drag.RefreshFOV();
            // The stage at its middle: the elements' places between themselves do not change with the scroll.
            drag.SetStartingPos(-(drag.BoundsMin + drag.BoundsMax) / 2f);
            _world.Host.StepFrames(2);
            drawn.Clear();
            foreach (Qv.Client.Match.UIToWorldAnchor anchor in anchors)
            {
                // The anchors were gathered once, before the loop, so those since destroyed,
                // hidden or without a world object are passed over.
                if (anchor.IsDestroyed || !anchor.Object.ActiveInHierarchy || anchor.WorldObject is not { } node)
                    continue;
                layouts.Clear();
                anchor.Object.GetComponentsInChildren(layouts);
                foreach (Qv.Engine.UI.RectLayout layout in layouts)
                {
                    if (layout.Object.ActiveInHierarchy && Draws(layout))
                        drawn.Add((node, anchor.Object.Name + "/" + layout.Object.Name, layout.Rect));
                }
            }
            for (int i = 0; i < drawn.Count; i++)
            {
                // Starting at i + 1 compares each pair once and no rectangle with itself.
                for (int j = i + 1; j < drawn.Count; j++)
                {
                    if (drawn[i].Node != drawn[j].Node && Overlap(drawn[i].Rect, drawn[j].Rect))
                        overlaps.Add($"{drawn[i].Name} {drawn[i].Rect} and {drawn[j].Name} {drawn[j].Rect} at camera size {drag._camera!.OrthographicSize}");
                }
            }
        }
        // Clashes are gathered over the three zoom settings and reported together, so one run
        // shows them all.
        Assert.True(overlaps.Count == 0, string.Join("\n", overlaps));
    }

    [Fact]
    public void A_trait_challenge_names_the_trait_in_the_players_language()
    {
        OpenMap();
        var info = new SagaMissionInfo();
        string heavy = Qv.Client.UI.UIBuild.Text("heavyweight_name");
        // If the lookup handed back its own key, finding that text in the descriptions would prove
        // nothing about the language.
        Assert.NotEqual("heavyweight_name", heavy);
        string use = SagaMedalGoal.ChallengeDescription(new SagaMissionInfo.Challenge { ChallengeTrait = Qv.Client.Content.CarTraits.Heavyweight }, info);
        string avoid = SagaMedalGoal.ChallengeDescription(new SagaMissionInfo.Challenge { ChallengeBannedTrait = Qv.Client.Content.CarTraits.Heavyweight }, info);
        Assert.Contains(heavy, use);
        Assert.Contains(heavy, avoid);
        // Leaving off the first letter catches both Heavyweight and heavyweight, so neither the
        // trait's code name nor the raw text key may show through.
        Assert.DoesNotContain("eavyweight", use + avoid);
    }

    [Fact]
    public void The_key_gate_explains_itself_in_a_dialog_with_its_texts_and_no_way_to_the_map_it_is_on()
    {
        OpenMap();
        _world.World.FindComponent<SagaKeyGate>()!.OpenGateInfoDialog();
        _world.WaitUntil(() => _world.World.FindComponent<SagaLevelGateDialog>() is { Object.ActiveInHierarchy: true }, 600, "the gate's dialog");
        SagaLevelGateDialog dialog = _world.World.FindComponent<SagaLevelGateDialog>()!;
        _world.Host.StepFrames(2);
        string Label(string path) => dialog.Transform.Find(path)!.Object.GetComponent<Qv.Engine.UI.UIText>()!.Text;
        Assert.Equal(Qv.Client.UI.UIBuild.Text("saga_level_gate_title"), Label("Ribbon/Title"));
        Assert.Equal(Qv.Client.UI.UIBuild.Text("saga_level_gate_desc"), Label("Description"));
        Assert.NotEqual("", Label("Close/Label"));
        // The button exists but is switched off, because the player is already on the map it would
        // lead to.
        Assert.NotNull(dialog.GoToMapButton);
        Assert.False(dialog.GoToMapButton!.ActiveSelf);
    }

    [Fact]
    public void A_player_who_clears_every_open_node_with_its_medals_reaches_every_node_of_the_map()
    {
        // Missions are won with all three medals, boxes claimed, and the pass raised for key gates: no
        // node of the shipped map may stay shut behind one that can never be cleared.
        Assert.True(Player.InApps.TryGetActiveBattlePassSeason(Player, out LogicBattlePassSeason? season));
        // Adds 50 at a time until level 10. The cap of 100,000 ends the loop after 2000 rounds if
        // the level does not rise.
        for (int experience = 0; Player.InApps.GetBattlePassLevel(Player, season.SeasonId!) < 10 && experience < 100_000; experience += 50)
            DeveloperSetup.Run(_world.Host, new PlayerGiveBattlePassExperienceDebugAction(season.SeasonId!, 50, "test"));
        LogicSagaMapNodeId start = Player.GameConfig.SagaMapInfos[Run.SagaMapId!].StartNode!;
        var mapNodes = new HashSet<LogicSagaMapNodeId>();
        var walk = new Stack<LogicSagaMapNodeId>([start]);
        while (walk.TryPop(out LogicSagaMapNodeId? id))
        {
            // A node can be reached from more than one parent; the set takes it once, which also
            // ends the walk if links form a ring.
            if (!mapNodes.Add(id))
                continue;
            LogicSagaMapNodeInfo row = Player.GameConfig.SagaMapNodeInfos[id];
            foreach (LogicSagaMapNodeId? next in new[] { row.LeftNode, row.CenterNode, row.RightNode })
            {
                if (next != null)
                    walk.Push(next);
            }
        }
        // Clearing a node can open one that this round has already passed, so rounds repeat until
        // one clears nothing.
        for (bool progress = true; progress;)
        {
            progress = false;
            foreach (LogicSagaMapNodeId id in mapNodes)
            {
                if (Run.IsNodeCleared(id) || !Run.CanVisitNode(Player, id))
                    continue;
                LogicSagaMapNodeInfo row = Player.GameConfig.SagaMapNodeInfos[id];
                if (string.IsNullOrEmpty(row.Mission))
                {
                    // A node with neither mission nor reward has nothing to finish, so it is
                    // passed over without counting as progress.
                    if (row.Reward == null)
                        continue;
                    UserStateManager.Require().ExecuteAction(new PlayerFinishSagaMapMission(id, PlayerSagaMapChallengeType.ClearLevel, 0, 0, "saga"));
                }
                else
                {
                    // The mission is started before its medals are handed in, ClearLevel first and
                    // the two extra challenges after it.
                    UserStateManager.Require().ExecuteAction(new PlayerStartSagaMapMission(id));
                    foreach (PlayerSagaMapChallengeType medal in new[] { PlayerSagaMapChallengeType.ClearLevel, PlayerSagaMapChallengeType.CrowdFavorite, PlayerSagaMapChallengeType.DareDevil })
                        Finish(id, medal);
                }
                // Also what keeps the loop finite: a node that stayed uncleared would be taken up
                // again in each round.
                Assert.True(Run.IsNodeCleared(id), $"{id} was not cleared");
                progress = true;
            }
        }
        // Ids are turned into text so that a failure names the nodes that stayed shut.
        Assert.Empty(mapNodes.Where(id => !Run.CanVisitNode(Player, id)).Select(id => id.ToString()));
    }

    [Fact]
    public void A_key_gate_opens_on_the_map_when_the_pass_reaches_its_level()
    {
        // node_08 waits for pass level 3; its branch opens once node_07 is cleared.
        Assert.True(Player.InApps.TryGetActiveBattlePassSeason(Player, out LogicBattlePassSeason? season));
        SagaMap map = OpenMap();
        SagaKeyGate gate = _world.World.FindComponent<SagaKeyGate>()!;
        var marker = (SagaMapNode)map.placedNodes[Node(8)];
        Assert.Equal(3, gate.LevelLimit);
        Assert.False(gate.IsPremiumGate);
        Assert.Equal(SagaMapNodeStatus.Locked, marker.Status);
        // Before the level the key gate stands where the marker's own lock would.
        Assert.False(marker.LockShown);
        // Some frames at the low level show that the gate does not go away by itself.
        _world.Host.StepFrames(3);
        Assert.False(gate.IsDestroyed);

        int experience = 0;
        // Stops at the first total that reaches level 3, which is the gate's limit.
        while (Player.InApps.GetBattlePassLevel(Player, season.SeasonId!) < 3 && experience < 100_000)
        {
            DeveloperSetup.Run(_world.Host, new PlayerGiveBattlePassExperienceDebugAction(season.SeasonId!, 50, "test"));
            experience += 50;
        }
        _world.Host.StepFrames(2);
        // The gate goes and the marker turns Active on the same map, with no rebuild and no node
        // cleared by the test.
        Assert.True(gate.IsDestroyed);
        Assert.Equal(SagaMapNodeStatus.Active, marker.Status);
        Assert.True(marker.PlayShown);
    }

    // A box of two currencies writes them on two lines; the second line once ran out under the card's bottom
    // edge. Both lines stand inside the card's outline and below the reward's picture.
    [Fact]
    public void A_two_currency_boxs_amount_stands_inside_its_card_below_the_picture()
    {
        SagaMap map = OpenMap();
        _world.Host.StepFrames(3);
        var box = (SagaRewardBox)map.placedNodes[Node(4)];
        Transform slot = box._rewardItem!.Transform;
        Qv.Engine.UI.UIText amount = slot.Find("Card/Amount")!.Object.GetComponent<Qv.Engine.UI.UIText>()!;
        // Confirms that the label really has two lines; with a single one the height checks would
        // not cover the case.
        Assert.Contains("\n", amount.Text, StringComparison.Ordinal);
        static Qv.Engine.Rendering.Rect RectOf(Transform t) => t.Object.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect;
        Qv.Engine.Rendering.Rect card = RectOf(slot.Find("Card")!);
        Qv.Engine.Rendering.Rect icon = RectOf(slot.Find("Card/Icon")!);
        Qv.Engine.Rendering.Rect box2 = RectOf(amount.Transform);
        // The drawn lines, centred in the label's box.
        float height = amount.PreferredSize.Y;
        // Y grows upward, so the bottom is the smaller number: a centre of 50 and a height of 40
        // give 30 to 70.
        float bottom = box2.Center.Y - height / 2f, top = box2.Center.Y + height / 2f;
        // Clear of the card's outline (3 units) with a little air.
        Assert.True(bottom >= card.Y + 4f && top <= card.YMax - 4f, $"the amount's lines {bottom}..{top} run onto the card's edge {card.Y}..{card.YMax}");
        // icon.Y is the picture's lower edge, so the top line may touch it but not pass it.
        Assert.True(top <= icon.Y, $"the amount's lines reach {top}, over the picture from {icon.Y}");
    }

    [Fact]
    public void A_locked_box_takes_no_claim_this_visit_and_an_open_box_tapped_twice_claims_once()
    {
        SagaMap map = OpenMap();
        var box = (SagaRewardBox)map.placedNodes[Node(4)];
        int coins = Player.Inventory.NumCoins;
        // Node 4 is still locked. The tap is remembered in ClaimClicked, but no claim runs, and
        // the second tap 60 frames later changes nothing either.
        box.ClaimReward();
        _world.Host.StepFrames(60);
        box.ClaimReward();
        Assert.True(box.ClaimClicked);
        Assert.False(box.ClaimRunning);
        Assert.False(Run.IsRewardClaimed(Node(4)));
        Assert.Equal(coins, Player.Inventory.NumCoins);

        // Clearing the nodes before it opens the box.
        Finish(Node(1));
        Finish(Node(2));
        // The box of the earlier visit has used up its tap, so the map is opened again to get a
        // new box for the opened node.
        map = OpenMap();
        box = (SagaRewardBox)map.placedNodes[Node(4)];
        box.ClaimReward();
        // This tap comes before any frame has run, and another follows once the claim is in. The
        // coins may still rise by 800 only once.
        box.ClaimReward();
        _world.WaitUntil(() => Run.IsRewardClaimed(Node(4)), 600, "the claim");
        box.ClaimReward();
        Assert.Equal(coins + 800, Player.Inventory.NumCoins);
        Assert.True(Run.IsNodeCleared(Node(4)));
        // The node's successor is now reachable: the box cleared it.
        Assert.Contains(Node(5), Run.PendingUnlockedNodes!.ToList());
    }

    [Fact]
    public void A_mission_definition_is_a_new_copy_each_time_and_a_missing_mission_or_script_gives_none()
    {
        OpenMap();
        // The override is a developer's: a release build's copy removes itself.
        DevelopmentBuild.Enabled = true;
        MatchDebugSettings debug = SingletonBase<MatchDebugSettings>.Ensure(_world.World.ActiveScene);
        debug.DebugMissionScript = "saga_kills_1_hard";
        // The first call uses up the override and the second builds from the mission's own script,
        // so the two show both cases.
        SagaMissionInfo first = SagaMissionPopup.GetSagaMissionInfo("saga_m01")!;
        // A developer's script override lasts until the map builds a mission.
        Assert.Null(debug.DebugMissionScript);
        SagaMissionInfo second = SagaMissionPopup.GetSagaMissionInfo("saga_m01")!;
        Assert.NotSame(first, second);
        // The change to the array matters most: a shallow copy would share it, and "tree" would
        // then turn up in the second mission as well.
        first.NodeDecos[0] = "tree";
        first.BaseDamage = 999;
        Assert.Equal("", second.NodeDecos[0]);
        // The row names the mission first; a script that names it too has the last word.
        Assert.Equal("saga_mission_kills_1", second.MissionName);
        Assert.Equal("script_saga_kills_1", second.name);
        Assert.Equal(5, second.WinRequirement);
        // The template in the settings must keep its own value, or a change made to one mission
        // would leak into those built later.
        Assert.NotEqual(999, _world.Settings.SagaMissionInfoTemplate!.BaseDamage);

        // An unknown mission falls back to the last row found; the map's difficulty past the list gives none.
        using var log = new Qv.Client.Tests.Content.LogCapture();
        Assert.NotNull(SagaMissionPopup.GetSagaMissionInfo("nowhere"));
        Assert.Contains(log.Errors, l => l.Contains("SagaMissionInfos: no mission ID: nowhere", StringComparison.Ordinal));
        // Difficulty picks the script from the mission's list: 1 gives saga_m01 its hard script,
        // while saga_m02 has none there and yields null with an error.
        Player.GameConfig.SagaMapInfos[Run.SagaMapId!].Difficulty = 1;
        Assert.Equal("script_saga_kills_1_hard", SagaMissionPopup.GetSagaMissionInfo("saga_m01")!.name);
        Assert.Null(SagaMissionPopup.GetSagaMissionInfo("saga_m02"));
        Assert.Contains(log.Errors, l => l.Contains("has no script for difficulty 1", StringComparison.Ordinal));
    }

    [Fact]
    public void The_maps_rocks_and_cacti_draw_the_lower_ones_in_front_and_all_over_their_islands()
    {
        OpenMap();
        _world.Host.StepFrames(2);
        var standing = new List<Qv.Client.UI.Scrolling.OrderByHeight>();
        _world.World.FindComponents(standing);
        Assert.True(standing.Count >= 2, "the map has no rocks or cacti");
        // Pairs each height with its sorting order, so the rule can be checked between any two of
        // them.
        var drawn = standing.Select(s => (Y: s.Transform.Position.Y, Order: s.GetComponent<Qv.Engine.Rendering.SpriteRenderer>()!.SortingOrder)).ToList();
        foreach (var lower in drawn)
        {
            // Over the islands' ground and their gates and chests, whatever their height.
            Assert.InRange(lower.Order, 100, 1900);
            // Only pieces more than 4 units higher are compared, so near neighbours may come in
            // either order.
            foreach (var higher in drawn.Where(d => d.Y > lower.Y + 4f))
                Assert.True(lower.Order >= higher.Order, $"a rock at {lower.Y} draws behind one at {higher.Y}");
        }
        // The comparison above accepts equal orders, so a constant order would pass it; this check
        // rules that out.
        Assert.True(drawn.Select(d => d.Order).Distinct().Count() > 1, "every rock draws at one order");
    }

    [Fact]
    public void Giving_up_rests_while_a_mission_popup_covers_the_map_and_answers_again_once_it_closes()
    {
        SagaMap map = OpenMap();
        // The medal counter serves as the sign that the menu has been built; before that the
        // button might not be found.
        _world.WaitUntil(() => _world.World.FindComponent<SagaMapMenu>() is { _medalCounter: not null }, 60 * 10, "the map's menu");
        var buttons = new List<Button>();
        _world.World.FindComponent<SagaMapMenu>()!.Object.GetComponentsInChildren(buttons, includeInactive: true);
        // Single fails on a missing button as well as on a second one of the same name. Inactive
        // buttons are in the list too.
        Button giveUp = buttons.Single(b => b.Object.Name == "GiveUp");
        _world.Host.StepFrame();
        Assert.True(giveUp.Interactable);
        ((SagaMapNode)map.placedNodes[Node(1)]).OnClick();
        _world.Host.StepFrame();
        Assert.False(giveUp.Interactable);
        map.MissionPopup!.ClosePopup();
        // The button's state is read only after frames have run, since it follows the popup and
        // not the call that closes it.
        _world.Host.StepFrames(2);
        Assert.True(giveUp.Interactable);
    }

    [Fact]
    public void A_node_whose_mission_cannot_be_built_opens_without_goals_and_refuses_play()
    {
        // Names a mission that has no row, before the map opens, so the popup finds nothing to
        // build.
        Player.GameConfig.SagaMapNodeInfos[Node(1)].Mission = "nowhere";
        SagaMap map = OpenMap();
        ((SagaMapNode)map.placedNodes[Node(1)]).OnClick();
        SagaMissionPopup popup = map.MissionPopup!;
        Assert.False(popup.CanPlay);
        Assert.False(popup.GoalsContainer!.ActiveSelf);
        Assert.False(popup.PlayButton!.Interactable);
        Assert.True(popup.Notice!.Object.ActiveSelf);
        // Called directly, past the disabled button, to show that the refusal lies in StartMission
        // too: no run starts and the scene stays.
        popup.StartMission();
        Assert.False(Run.RunStarted);
        Assert.Equal(SagaMapScene.Name, _world.World.ActiveScene.Name);
    }

    [Fact]
    public void Without_a_car_play_is_refused_and_a_deck_of_several_becomes_its_first_car()
    {
        // The first car of the arena deck, noted before the map opens, because opening it fills
        // the saga deck with that car alone.
        LogicCarId first = Player.GameModes.GetBattleDeck(LogicGameMode.BattleArena)[0];
        SagaMap map = OpenMap();
        Assert.Equal([first], Player.GameModes.GetBattleDeck(LogicGameMode.SagaMap));
        ((SagaMapNode)map.placedNodes[Node(1)]).OnClick();
        SagaMissionPopup popup = map.MissionPopup!;
        Assert.True(popup.CanPlay);
        Assert.True(popup.GoalsContainer!.ActiveSelf);
        // Taking the car away turns a playable popup into one that refuses, so the check before it
        // is needed to show the change.
        popup.ChangeCar(null, _ => { });
        Assert.False(popup.CanPlay);
        Assert.False(popup.PlayButton!.Interactable);
    }

    [Fact]
    public void A_trait_goal_opens_the_car_picker_filtered_to_its_trait()
    {
        SagaMap map = OpenMap();
        // The menu's own transition has to finish first, because the car picker is opened through
        // the same menu handler.
        _world.WaitUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.SagaMap }, "the map's menu");
        ((SagaMapNode)map.placedNodes[Node(1)]).OnClick();
        map.OpenCarSelection(0, CarTraits.Winter);
        _world.WaitUntilLoaded(() => AsyncMenuHandler.Instance?.CurrentMenu is BattleModeCarSelectionMenu, "the car picker");
        var picker = (BattleModeCarSelectionMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
        Assert.Equal([CarTraits.Winter], picker._itemList!.traitFilter);
        // The popup is hidden while the picker is open, so the two do not lie over each other.
        Assert.False(map.MissionPopup!.Object.ActiveSelf);
    }

    // Only a developer's build offers every mission script on the map; the chosen one starts at once,
    // at the developers' damage, with no node of the run behind it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_developer_starts_any_mission_script_from_the_map(bool developer)
    {
        // The flag is static and outlives this test, so the old value is kept and put back in the
        // finally block, even after a failed check or the early return.
        bool was = DevelopmentBuild.Enabled;
        DevelopmentBuild.Enabled = developer;
        try
        {
            OpenMap();
            _world.WaitUntil(() => _world.World.FindComponent<SagaMapMenu>() is { _medalCounter: not null }, 60 * 10, "the map's menu");
            SagaMapMenu menu = _world.World.FindComponent<SagaMapMenu>()!;
            // A release build gets neither the mission chooser nor the deck view, and there is
            // nothing further to try.
            if (!developer)
            {
                Assert.Null(menu._devMissionCaption);
                Assert.Null(_world.World.FindComponent<SagaCarView>());
                return;
            }
            // The deck view: hidden until opened, a button per saga deck car, gone again on the backdrop's tap.
            SagaCarView view = menu._carView!;
            Assert.False(view._backdrop!.ActiveSelf);
            view.DebugOpen();
            Assert.Equal(Player.GameModes.GetBattleDeck(LogicGameMode.SagaMap).Count, view.Buttons.Count);
            // Guards the count above, which would also hold for an empty deck with no buttons.
            Assert.NotEmpty(view.Buttons);
            view._backdrop.GetComponent<Qv.Engine.UI.Button>()!.Click();
            Assert.Empty(view.Buttons);
            Assert.False(view._carHolder!.ActiveSelf);

            Assert.Contains("saga_boss_vorariz", menu.DevMissions);
            Assert.Contains("enemies_basic", menu.DevMissions);
            // The chooser wraps round at both ends.
            menu.ChooseDevMission(-1);
            // The argument is an index and not a step: -1 wraps to the last mission, and the call
            // further down picks a mission by its place in the list.
            Assert.Equal(menu.DevMissions[^1], menu.DevSelectedMission);
            // Noted before the start, so the last check can show that the developer's mission left
            // the run's active node alone.
            LogicSagaMapNodeId? node = Run.ActiveNode;
            menu.ChooseDevMission(menu.DevMissions.ToList().IndexOf("saga_boss_vorariz"));
            Assert.Equal("saga_boss_vorariz", menu._devMissionCaption!.Text);

            menu.OnClickDevStart();
            // The scene can be there before its mission is, so the wait asks for Info as well.
            _world.WaitUntilLoaded(() => BaseScene.instance is Qv.Client.Saga.SagaMissionScene { Info: not null }, "the developer's mission");
            SagaMissionInfo info = ((Qv.Client.Saga.SagaMissionScene)BaseScene.instance!).Info!;
            // Comparing one tuple checks the script, the developers' damage and the water
            // together, and a failure shows all three.
            Assert.Equal(("script_saga_boss_vorariz", SagaMissionPopup.DeveloperMissionDamage, SagaWaterType.Lava), (info.name, info.BaseDamage, info.WaterType));
            Assert.Equal(node, Run.ActiveNode);
        }
        finally
        {
            DevelopmentBuild.Enabled = was;
        }
    }
}
