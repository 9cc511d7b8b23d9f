/*
 * Builds the saga map from the player's current event and runs the screen around it. Start waits
 * for a player, then Enter checks event, map row and car, and either refuses with a dialog that
 * leads back or calls Create. Create walks the node graph through SpawnNode, which collects
 * elements, bounds and the focus position, and then hands these to the drag area. Popup, car menus
 * and drag depend on each other: opening a popup or menu blocks the drag, and closing the popup or
 * returning to the map frees it. Giving up reloads the scene, so the map is rebuilt along the same
 * path.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.Match;
using Qv.Client.Saga.Map;
using Qv.Client.Tutorial;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Screens.Saga;

/// <summary>
/// The saga map screen: builds the node map of the current saga event by walking its graph from the
/// start node, keeps the placed canvas elements, claims node rewards, routes to the car menus and
/// hands the start position, the unlock animations and the one-time drive to the drag area.
/// </summary>
public sealed class SagaMap : Component
{
    static readonly StateSlot<LogicSagaMapNodeId?> s_startUpNode = new();

    /// <summary>When set, the next build centres on this node instead of the active one; every build clears it.</summary>
    public static LogicSagaMapNodeId? StartUpNode
    {
        get => s_startUpNode.Value;
        set => s_startUpNode.Value = value;
    }

    // The canvas elements' templates.
    public Func<Transform, SagaMapNode>? _nodeTmp;
    /// <summary>
    /// Without this factory OpenMissionPopup returns before it blocks the drag, so the map stays
    /// movable.
    /// </summary>
    public Func<Transform, SagaMissionPopup>? _missionPopupTmp;
    public Func<Transform, SagaRewardBox>? _rewardBoxTmp;
    public Func<Transform, SagaMedalGate>? _medalGateTmp;
    /// <summary>
    /// Optional: without it a marker is simply placed with no key gate, whereas a missing factory
    /// for a marker, reward box or gate node ends the walk at that node.
    /// </summary>
    public Func<Transform, SagaKeyGate>? _keyGateTmp;

    /// <summary>
    /// Parent of the elements that SpawnNode makes; it is handed to the factories without a null
    /// check, so it has to be set before Create.
    /// </summary>
    public Transform? _mapParent;
    public Camera? _worldCamera;
    public Canvas? _mapCanvas;
    public SagaMapDrag? _sagaMapDrag;
    public TooltipCanvasProxy? _tooltipCanvas;
    /// <summary>
    /// When null, the mission popup goes under the map parent instead.
    /// </summary>
    public Transform? _popupParent;
    public UIImage? _menuDimmer;

    /// <summary>The placed element of each node id: marker, reward box or medal gate.</summary>
    public readonly Dictionary<LogicSagaMapNodeId, Component> placedNodes = new();
    readonly List<LogicSagaMapNodeId> _placedOrder = [];
    /// <summary>
    /// Elements of the nodes the run lists as pending unlocks, in placing order; Create empties it
    /// before the walk and passes it to CycleUnlocks afterwards.
    /// </summary>
    readonly List<ISagaMapCanvasNode> _unlockedNodes = [];
    /// <summary>
    /// The rightmost placed node, relative to the stage. It starts at (0, 0) and moves only for a
    /// strictly greater X, so of several nodes in the last column the first one visited wins.
    /// </summary>
    Vector2 _finalNodePosition;
    Vector2 _activeNodePosition;
    /// <summary>
    /// The box around the origin and the placed nodes, relative to the stage; it starts empty at
    /// (0, 0) and only grows.
    /// </summary>
    Vector2 _boundsMin;
    Vector2 _boundsMax;
    PlayerSagaEvent? _currentSagaMap;
    LogicSagaMapInfo? _mapRow;
    /// <summary>
    /// Found in Start; while it is null no sprite can be made, so SpawnNode places nothing.
    /// </summary>
    SagaMapStage? _stage;
    /// <summary>
    /// Null means that no popup is open, which OnMenuLoadingStarted checks before it frees the
    /// drag. A popup hidden behind a car menu still counts as open.
    /// </summary>
    SagaMissionPopup? _missionPopup;
    InputSystem? _keys;
    AsyncMenuHandler.MenuLoadingStartedEvent? _onMenuLoading;

    public IReadOnlyList<ISagaMapCanvasNode> UnlockedNodes => _unlockedNodes;
    public IReadOnlyList<LogicSagaMapNodeId> PlacedOrder => _placedOrder;
    public Vector2 FinalNodePosition => _finalNodePosition;
    public Vector2 ActiveNodePosition => _activeNodePosition;
    public SagaMissionPopup? MissionPopup => _missionPopup;
    public SagaMapStage? Stage => _stage;
    public PlayerSagaEvent? CurrentSagaMap => _currentSagaMap;

    /// <summary>Why the map could not be built; null when it was.</summary>
    public string? Refusal { get; private set; }

    protected override void OnCreate()
    {
        _onMenuLoading ??= OnMenuLoadingStarted;
        // Removing before adding keeps one subscription even if this runs again; removing a
        // handler that is not there does nothing.
        AsyncMenuHandler.OnMenuLoadingStarted -= _onMenuLoading;
        AsyncMenuHandler.OnMenuLoadingStarted += _onMenuLoading;
        _menuDimmer?.Object.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // The event is static and outlives this component, so a handler left on it would keep the
        // component alive and go on being called.
        if (_onMenuLoading != null)
            AsyncMenuHandler.OnMenuLoadingStarted -= _onMenuLoading;
    }

    protected override void Start()
    {
        _stage = World.FindComponent<SagaMapStage>();
        _keys = World.GetSystem<InputSystem>();
        StartRoutine(EnterWhenReady());
    }

    // A map opened at start-up waits for the session's player; without one after a while it says so.
    System.Collections.IEnumerator EnterWhenReady()
    {
        // Counted in unscaled time, so a changed time scale does not stretch or shorten the 20
        // second limit.
        float waited = 0f;
        while (!(UserStateManager.Instance?.IsStateInitialized() == true && UserStateManager.TryGetPlayer(out _)))
        {
            waited += Clock.UnscaledDeltaTime;
            if (waited > 20f)
            {
                Refuse("saga_no_event");
                yield break;
            }
            yield return null;
        }
        UserStateManager.TryGetPlayer(out PlayerModel? ready);
        BeforeEnter?.Invoke(ready!);
        Enter(ready!);
        AfterEnter?.Invoke(this);
    }

    /// <summary>Run once the player is there, before and after the build; for the demos of the map.</summary>
    public Action<PlayerModel>? BeforeEnter;
    /// <summary>
    /// Runs after a refused Enter too, so a handler should look at Refusal before it relies on
    /// placed nodes. When the wait for the player times out, neither hook runs.
    /// </summary>
    public Action<SagaMap>? AfterEnter;

    /// <summary>The entry sequence: the event's map row, the theme, the mode and music, the one-car deck, the build.</summary>
    public void Enter(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        // Without a running event, a map row or a car there is nothing to play: say so and go back.
        _currentSagaMap = player.Events.CurrentSagaMap();
        if (_currentSagaMap?.SagaMapId == null || !player.GameConfig.SagaMapInfos.TryGetValue(_currentSagaMap.SagaMapId, out LogicSagaMapInfo? row))
        {
            // No running event gives the first key; an event without a map id, or with an id that
            // has no row, gives the second.
            Refuse(_currentSagaMap == null ? "saga_no_event" : "saga_no_map");
            return;
        }
        _mapRow = row;
        _stage?.Setup(row.MapTheme);
        // The mode is set before the car check, so a refusal further down leaves it on SagaMission
        // until OnClickBack turns it back to Classic.
        if (GameManager.Instance is { } game)
            game.selectedGameMode = GameMode.SagaMission;
        if (AudioManager.Instance is { } audio)
            audio.ChangeMusic(string.IsNullOrEmpty(row.Music) ? audio.basicMusicFile : row.Music);
        // This has to precede the car check, because an empty saga deck may get its car from the
        // arena deck here.
        NormaliseDeck(player);
        if (FirstDeckCar(player) == null)
        {
            Refuse("saga_no_car");
            return;
        }
        Create();
        RefreshDeck();
        World.FindComponent<SagaMapMenu>()?.RefreshMedalCount();
    }

    protected override void Update()
    {
        // Reloads the map from the run as it stands; a developer's aid.
        if (_keys != null && _keys.GetKeyDown(Key.R))
            World.LoadScene(Object.Scene.Name);
    }

    void Refuse(string key)
    {
        Refusal = key;
        Log.Error("#SagaMap - The map cannot open: " + key);
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.GenericInfo, false, dialog =>
            (dialog as GenericInfoDialog)?.SetTexts(UIBuild.Text("saga_map"), UIBuild.Text(key)));
        // Removed first so that two refusals still lead to a single way back.
        GenericInfoDialog.OnClosed -= BackAfterNotice;
        GenericInfoDialog.OnClosed += BackAfterNotice;
        if (QVDialogManager.Instance is null)
            OnClickBack();
    }

    void BackAfterNotice()
    {
        // Leaves the static event before anything else, so that closing some later info dialog
        // does not send the player back again.
        GenericInfoDialog.OnClosed -= BackAfterNotice;
        if (!IsDestroyed)
            OnClickBack();
    }

    /// <summary>The mode plays one car: a deck of several, or an empty one (then the arena's), becomes its first car.</summary>
    static void NormaliseDeck(PlayerModel player)
    {
        List<LogicCarId> deck = player.GameModes.GetBattleDeck(LogicGameMode.SagaMap);
        if (deck.Count == 1)
            return;
        if (deck.Count == 0)
            deck = player.GameModes.GetBattleDeck(LogicGameMode.BattleArena);
        // Both decks are empty, so the saga deck stays empty and Enter refuses with saga_no_car.
        if (deck.Count == 0)
            return;
        // Only the first car is sent: a deck of A, B, C becomes A. The dry run comes first, so a
        // rejected change is logged and the deck stays as it was.
        var change = new PlayerChangeBattleDeck(LogicGameMode.SagaMap, [deck[0]]);
        UserStateManager users = UserStateManager.Require();
        if (users.DryExecuteAction(change, logFailed: true))
            users.ExecuteAction(change);
    }

    /// <summary>
    /// Reads the deck anew on each call, so a change made in the car menus shows up at the next
    /// RefreshDeck. An empty deck gives null.
    /// </summary>
    static LogicCarId? FirstDeckCar(PlayerModel player)
    {
        List<LogicCarId> deck = player.GameModes.GetBattleDeck(LogicGameMode.SagaMap);
        return deck.Count > 0 ? deck[0] : null;
    }

    /// <summary>
    /// Cleared is tested first and so wins over the other two. Active needs both a config row and
    /// the run's consent to a visit; an unknown id that is not cleared therefore comes out as
    /// Locked.
    /// </summary>
    public static SagaMapNodeStatus GetSagaMapNodeStatus(PlayerModel player, PlayerSagaEvent run, LogicSagaMapNodeId nodeId)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(run);
        if (run.IsNodeCleared(nodeId))
            return SagaMapNodeStatus.Cleared;
        return player.GameConfig.SagaMapNodeInfos.ContainsKey(nodeId) && run.CanVisitNode(player, nodeId) ? SagaMapNodeStatus.Active : SagaMapNodeStatus.Locked;
    }

    /// <summary>Builds the map: claims the active node's reward, places every node from the start, sets bounds and the start, plays unlocks or the drive.</summary>
    public void Create()
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player) || _currentSagaMap == null || _mapRow == null)
            return;
        // Claimed before the walk, so that statuses and elements are set up from the state after
        // the claim.
        if (_currentSagaMap.ActiveNode != null)
            CheckRewards(player, _currentSagaMap.ActiveNode);
        _stage?.ResetRandom();
        _unlockedNodes.Clear();
        // The start sits at grid position (0, 0) with no predecessor. If it is still in
        // placedNodes, SpawnNode returns at once, so a second Create on this component places
        // nothing new; a rebuild goes through a scene reload.
        if (_mapRow.StartNode is { } start)
            SpawnNode(player, start, GetSagaMapNodeStatus(player, _currentSagaMap, start), Vector2.Zero, null);
        StartUpNode = null;
        // The stage moves opposite to the nodes.
        Vector2 min = -_boundsMax;
        // Negating swaps the corners: nodes from (0, -1) to (5, 2) let the stage move from (-5,
        // -2) to (0, 1).
        Vector2 max = -_boundsMin;
        if (_sagaMapDrag == null)
            return;
        _sagaMapDrag.UpdateBounds(min, max);
        _sagaMapDrag.SetHeaderClearance(SagaMapMenu.HeaderHeight, ElementTops());
        _sagaMapDrag.SetStartingPos(_activeNodePosition);
        // Unlock animations take precedence and leave the drive's flag unset, so a later build can
        // still show the drive. With the active node already the final one, there is nowhere to
        // drive and the flag stays unset as well.
        if (_unlockedNodes.Count > 0)
            _sagaMapDrag.CycleUnlocks(_unlockedNodes);
        else if (RuntimeSettings.Instance is { SagaCameraDriveShown: false } runtime && _activeNodePosition != _finalNodePosition)
        {
            runtime.SagaCameraDriveShown = true;
            _sagaMapDrag.TriggerCameraDrive(_finalNodePosition);
        }
    }

    /// <summary>
    /// Reused buffer for ElementTops, emptied before each search.
    /// </summary>
    readonly List<UIToWorldAnchor> _anchors = [];

    /// <summary>For every element over the map: its object's height on the stage and its top above that object, in canvas units.</summary>
    List<Vector2> ElementTops()
    {
        var tops = new List<Vector2>();
        if (_mapParent == null)
            return tops;
        _anchors.Clear();
        _mapParent.Object.GetComponentsInChildren(_anchors);
        foreach (UIToWorldAnchor anchor in _anchors)
        {
            if (anchor.WorldObject is not { } follows || follows.Object.IsDestroyed)
                continue;
            // Measured from the stage, which itself moves as the map is dragged, so the height
            // stays valid wherever the map stands.
            float y = follows.Position.Y - (_stage?.Transform.Position.Y ?? 0f);
            tops.Add(new Vector2(y, TopAbovePivot(anchor.Object)));
        }
        return tops;
    }

    /// <summary>How far the highest shown part of an element reaches above its pivot, in canvas units.</summary>
    public static float TopAbovePivot(SceneObject element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (element.GetComponent<RectLayout>() is not { } root)
            return 0f;
        // The root's rectangle with its pivot at (0, 0): a 96 by 96 root with pivot 0.5 runs from
        // -48 to 48, so the search starts with a top of 48. SizeDelta is taken as the full size,
        // which holds for a root whose anchors coincide.
        var rect = new Rect(-root.SizeDelta.X * root.Pivot.X, -root.SizeDelta.Y * root.Pivot.Y, root.SizeDelta.X, root.SizeDelta.Y);
        return HighestTop(element.Transform, rect, rect.Y + rect.Height);
    }

    /// <summary>
    /// Lays out each child from its parent's rectangle and carries the highest edge so far through
    /// the recursion. An inactive child, or one without a RectLayout, is skipped with everything
    /// below it. Scale and rotation are not considered.
    /// </summary>
    static float HighestTop(Transform parent, Rect parentRect, float top)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            if (!child.Object.ActiveSelf || child.Object.GetComponent<RectLayout>() is not { } layout)
                continue;
            Vector2 anchorMin = parentRect.Min + parentRect.Size * layout.AnchorMin;
            Vector2 anchorMax = parentRect.Min + parentRect.Size * layout.AnchorMax;
            // Coinciding anchors leave SizeDelta as the size, while a child stretched from 0 to 1
            // with a SizeDelta of 0 is as large as its parent. In a 96 high root, a centred child
            // 84 high and lifted by 62 runs from 20 to 104, which raises the top from 48 to 104.
            Vector2 size = anchorMax - anchorMin + layout.SizeDelta;
            Vector2 pivot = anchorMin + (anchorMax - anchorMin) * layout.Pivot + layout.AnchoredPosition;
            Vector2 min = pivot - size * layout.Pivot;
            var rect = new Rect(min.X, min.Y, size.X, size.Y);
            top = HighestTop(child, rect, MathF.Max(top, min.Y + size.Y));
        }
        return top;
    }

    /// <summary>
    /// Looks up the node's row and leaves the conditions to ClaimNodeReward; an id without a row
    /// does nothing.
    /// </summary>
    public void CheckRewards(PlayerModel player, LogicSagaMapNodeId nodeId)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (player.GameConfig.SagaMapNodeInfos.TryGetValue(nodeId, out LogicSagaMapNodeInfo? row))
            ClaimNodeReward(row);
    }

    /// <summary>Places one node and, depth first (left, centre, right), its successors; an id without a row, or placed already, is skipped.</summary>
    void SpawnNode(PlayerModel player, LogicSagaMapNodeId nodeId, SagaMapNodeStatus status, Vector2 pos, SagaNodeSprite? previousNode)
    {
        // The check for placed ids ends loops in the graph and lets paths join: a node reached
        // twice keeps the position and predecessor of the first visit.
        if (!player.GameConfig.SagaMapNodeInfos.TryGetValue(nodeId, out LogicSagaMapNodeInfo? row) || placedNodes.ContainsKey(nodeId))
            return;
        PlayerSagaEvent run = _currentSagaMap!;
        bool pending = run.PendingUnlockedNodes?.Contains(nodeId) == true;
        bool hasMission = !string.IsNullOrEmpty(row.Mission);
        bool hasReward = row.Reward != null;
        SagaNodeSprite? sprite;
        Component? placed;
        // A mission decides first: a node with both mission and reward becomes a marker. Without a
        // mission, a reward makes a box, a medal limit of 1 or more makes a gate, and a node with
        // none of these is a marker too.
        if (!hasMission && hasReward)
        {
            sprite = _stage?.CreateNode(status, row, null, pos, previousNode);
            // Returning here leaves the node unregistered and its successors unvisited from this
            // side; the other two branches do the same.
            if (sprite == null || _rewardBoxTmp == null)
                return;
            SagaRewardBox box = _rewardBoxTmp(_mapParent!);
            box.Object.SetActive(true);
            box.Setup(this, _stage!, sprite.Object, row, sprite, _worldCamera!, _mapCanvas!);
            if (pending)
                _unlockedNodes.Add(box);
            placed = box;
        }
        else if (!hasMission && row.MedalLimit >= 1)
        {
            sprite = _stage?.CreateNode(status, row, null, pos, previousNode);
            if (sprite == null || _medalGateTmp == null)
                return;
            SagaMedalGate gate = CreateMedalGate(sprite, row);
            if (pending)
                _unlockedNodes.Add(gate);
            placed = gate;
        }
        else
        {
            SagaMissionInfo? info = hasMission ? SagaMissionPopup.GetSagaMissionInfo(row.Mission!) : null;
            sprite = _stage?.CreateNode(status, row, info, pos, previousNode);
            if (sprite == null || _nodeTmp == null)
                return;
            SagaMapNode marker = _nodeTmp(_mapParent!);
            marker.Object.SetActive(true);
            // A pending marker is set up as locked whatever its real status, so that the unlock
            // animation still has something to open.
            marker.Setup(this, _stage!, row, pending ? SagaMapNodeStatus.Locked : status, info, sprite.Object, _worldCamera!, _mapCanvas!, _tooltipCanvas);
            if (pending)
                _unlockedNodes.Add(marker);
            if (!run.ReachedBattlePassLevelLimit(row, player) && _keyGateTmp != null)
            {
                // The premium state only feeds the log line below; the gate itself depends on the
                // level limit check above.
                bool premium = player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season)
                    && player.InApps.HasBattlePassPremiumInSeason(player, season.SeasonId);
                Log.Info("BP GATE: " + string.Join(", ", nodeId, row.LevelLimit, row.ProPassLevelLimit, premium, PlayerSagaEvent.GetCurrentBattlePassLevel(player)));
                SagaKeyGate key = _keyGateTmp(_mapParent!);
                key.Object.SetActive(true);
                key.Setup(sprite.Object, row, marker, _worldCamera!, _mapCanvas!);
            }
            // With a limit of 10, a run with 9 medals gets the badge and one with 10 does not.
            // This gate and the key gate above are extras on the marker and are not entered in
            // placedNodes.
            if (row.MedalLimit > 0 && run.Medals < row.MedalLimit && _medalGateTmp != null)
            {
                CreateMedalGate(sprite, row);
                // Inactive children are searched as well, because the tip sits on the marker's
                // lock image, which may be hidden.
                if (marker.Object.GetComponentInChildren<TooltipBehaviour>(includeInactive: true) is { } tip)
                {
                    if (row.MedalLimit <= 99_999)
                    {
                        tip.tipKey = "collect_x_medals_to_unlock";
                        tip.tipVariable = row.MedalLimit.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    }
                    else
                        tip.Enabled = false;
                }
            }
            placed = marker;
        }
        // Registered before the successors are visited; otherwise a path leading back to this node
        // would recurse without end.
        placedNodes[nodeId] = placed;
        _placedOrder.Add(nodeId);
        if (pending)
            sprite.HidePath();

        // Taken relative to the stage, so that the recorded positions do not depend on where the
        // stage stands.
        Vector2 p = sprite.Transform.Position - (_stage?.Transform.Position ?? Vector2.Zero);
        if (p.X > _finalNodePosition.X)
            _finalNodePosition = p;
        // A requested focus node replaces the active node entirely. If that id is never placed,
        // the start position keeps its earlier value, which is (0, 0) on a first build.
        if (StartUpNode != null)
        {
            if (nodeId.Equals(StartUpNode))
            {
                Log.Info("FOCUS TO NODE: " + nodeId);
                _activeNodePosition = p;
            }
        }
        else if (nodeId.Equals(run.ActiveNode))
            _activeNodePosition = p;
        _boundsMin = Vector2.Min(_boundsMin, p);
        _boundsMax = Vector2.Max(_boundsMax, p);

        // Each step moves one column right, and left or right also one row up or down. From (0,
        // 0), left then right arrives at (2, 0), the same cell as centre then centre; when both
        // lead to one id, the left path places it.
        if (row.LeftNode is { } left)
            SpawnNode(player, left, GetSagaMapNodeStatus(player, run, left), new Vector2(pos.X + 1f, pos.Y + 1f), sprite);
        if (row.CenterNode is { } centre)
            SpawnNode(player, centre, GetSagaMapNodeStatus(player, run, centre), new Vector2(pos.X + 1f, pos.Y), sprite);
        if (row.RightNode is { } right)
            SpawnNode(player, right, GetSagaMapNodeStatus(player, run, right), new Vector2(pos.X + 1f, pos.Y - 1f), sprite);
    }

    /// <summary>
    /// Callers check the factory beforehand. A gate node registers the returned gate as its
    /// element, while a locked marker ignores the return value.
    /// </summary>
    SagaMedalGate CreateMedalGate(SagaNodeSprite sprite, LogicSagaMapNodeInfo row)
    {
        SagaMedalGate gate = _medalGateTmp!(_mapParent!);
        gate.Object.SetActive(true);
        gate.Setup(sprite.Object, row, _worldCamera!, _mapCanvas!);
        return gate;
    }

    /// <summary>Claims a node's reward once and presents it; a reward of gacha boxes only is granted without the presentation.</summary>
    public void ClaimNodeReward(LogicSagaMapNodeInfo node)
    {
        ArgumentNullException.ThrowIfNull(node);
        // A missing id, a reward that does not resolve or one claimed before ends here, which
        // makes repeated calls harmless.
        if (node.Id == null || node.Reward?.MaybeRef is not { } reward || _currentSagaMap == null || _currentSagaMap.IsRewardClaimed(node.Id))
            return;
        var give = new PlayerGiveSagaMapReward(node.Id);
        UserStateManager users = UserStateManager.Require();
        if (!users.DryExecuteAction(give, logFailed: true))
            return;
        users.ExecuteAction(give);
        // Any type other than GachaBox is enough for the presentation: boxes plus another type are
        // shown, boxes alone or an empty list are not.
        if (!reward.GetRewardTypes().Any(t => t != LogicRewardType.GachaBox))
            return;
        RewardManager rewards = RewardManager.Require();
        rewards.AddLootBox(null, LogicGachaResult.FromRewardData(reward, LogicGachaBoxType.MegaBox), null, true, true, Menus.SagaMap);
        rewards.ShowRewards(false);
    }

    public void OpenMissionPopup(LogicSagaMapNodeId nodeId, string missionId)
    {
        if (_missionPopupTmp == null || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        // Comes after the checks above, because only a popup's close callback sets the touch flag
        // again.
        DisabledDrag();
        _missionPopup?.Object.Destroy();
        _missionPopup = _missionPopupTmp(_popupParent ?? _mapParent!);
        _missionPopup.Object.SetActive(true);
        _missionPopup.Setup(nodeId, missionId, FirstDeckCar(player), OnClickDeckButton, OnMissionPopupClose, _missionPopup.Object.GetComponentInChildren<TooltipCanvasProxy>());
    }

    public void OnMissionPopupClose()
    {
        if (_sagaMapDrag != null)
            _sagaMapDrag.touchEnabled = true;
        // Clearing the field is what lets OnMenuLoadingStarted free the drag on the next return to
        // the map.
        _missionPopup = null;
    }

    /// <summary>After a car change: the popup comes back with the saga deck's car.</summary>
    public void RefreshDeck()
    {
        if (_missionPopup is not { IsDestroyed: false } popup || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        // OpenCarSelection only hides the popup, so showing it again is enough to restore the same
        // mission.
        popup.Object.SetActive(true);
        popup.ChangeCar(FirstDeckCar(player), OnClickDeckButton);
    }

    /// <summary>The map of this scene, told by the car screen that the deck changed.</summary>
    public static void RefreshDeckOfScene(World world) => world.FindComponent<SagaMap>()?.RefreshDeck();

    public void OnClickDeckButton(int slot) => OpenCarSelection(slot, CarTraits.None);

    public void OpenCarSelection(int slot, CarTraits trait)
    {
        _missionPopup?.Object.SetActive(false);
        HideArenaTutorialDimmer();
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        // The deck supplies the scroll target: with one car, slot 0 scrolls to that car and slot 1
        // gives -1. Picking a car calls OpenCarUpgrade through onSelect.
        List<LogicCarId> deck = player.GameModes.GetBattleDeck(LogicGameMode.SagaMap);
        var payload = new BattleModeCarSelectionPayload
        {
            indexInDeck = slot,
            onSelect = OpenCarUpgrade,
            scrollToContentId = slot < deck.Count ? LegacyId.GetFor(deck[slot]) : -1,
            gameMode = LogicGameMode.SagaMap,
            carTrait = trait,
        };
        if (deck.Count > 0 && ResourceManagerMono.Instance?.GetCarContentInfo(LegacyId.GetFor(deck[0])) is { } first)
            payload.selectedItems.Add(first);
        AsyncMenuHandler.Require().OpenMenu(LogicMenuType.Collection, payload);
    }

    // The arena battle step dims everything but its own button; a car menu opened from here must stay usable.
    static void HideArenaTutorialDimmer()
    {
        if (TutorialSteps.CurrentStep == LogicTutorialStep.PlayBattleArena)
            TutorialSteps.CurrentStepObject?.ToggleDimmer(false);
    }

    public void OpenCarSelectionToCar(CarID carID)
    {
        _missionPopup?.Object.SetActive(false);
        HideArenaTutorialDimmer();
        // Only an unlocked car opens the upgrade menu directly, skipping the collection; the deck
        // index is 0 because this mode plays one car.
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player) || !player.Inventory.IsCarUnlocked(LogicCarId.FromContentNumber((int)carID)))
            return;
        OpenCarUpgrade(ResourceManagerMono.Instance?.GetCarContentInfo((int)carID), 0, 0);
    }

    /// <summary>
    /// Also the selection callback of the collection menu. An item that is not a car's content info
    /// reaches the menu as null through the cast.
    /// </summary>
    public void OpenCarUpgrade(ContentInfoScriptable? selectedItem, int index, int playerIndex)
    {
        Log.Info(string.Format("Selected {0} in index {1}", selectedItem?.NameKey, index));
        var payload = new CarUpgradeMenuPayload
        {
            carInfo = selectedItem as CarContentInfoScriptable,
            carIndexInDeck = index,
            selectedGameMode = LogicGameMode.SagaMap,
            previousMenu = LogicMenuType.SagaMap,
        };
        AsyncMenuHandler.Require().OpenMenu(LogicMenuType.CarUpgrade, payload);
    }

    public void OnMenuLoadingStarted(LogicMenuType menu)
    {
        if (menu == LogicMenuType.SagaMap)
        {
            // Returning to the map must not free the drag while a camera animation runs or a popup
            // is still open.
            if (_sagaMapDrag is { Animating: false } drag && _missionPopup is null)
                drag.touchEnabled = true;
        }
        else
            DisabledDrag();
        // Unknown blocks the drag like any other menu but does not show the dimmer.
        _menuDimmer?.Object.SetActive(menu != LogicMenuType.SagaMap && menu != LogicMenuType.Unknown);
    }

    public void DisabledDrag()
    {
        if (_sagaMapDrag == null)
            return;
        // Clearing the flag is paired with EndTouches, so that a drag already under way stops too.
        _sagaMapDrag.touchEnabled = false;
        _sagaMapDrag.EndTouches();
    }

    /// <summary>Back to the main menus; the lobby below is the default one, never the map again.</summary>
    public void OnClickBack()
    {
        if (GameManager.Instance is { } game)
        {
            game.SetDefaultMenuOrder();
            // An empty order is replaced as well, since the mode selection case below reads the
            // last entry. With Arcade as that entry, it builds Arcade with ModeSelection on top.
            if (game.InitialMenuOrder is [.., LogicMenuType.SagaMap] or [])
                game.SetMenuStackAsMenuOrder([LogicMenuType.Arcade]);
            // Chosen on the mode select, the map goes back there, over the lobby the mode select came from.
            if (game.ModeChosenFrom == LogicMenuType.ModeSelection)
                game.SetMenuStackAsMenuOrder([game.InitialMenuOrder[^1], LogicMenuType.ModeSelection]);
            // Only the saga's own mode is reset; another mode chosen meanwhile is kept.
            if (game.selectedGameMode == GameMode.SagaMission)
                game.selectedGameMode = GameMode.Classic;
        }
        World.LoadScene(MenuScene.Name);
    }

    /// <summary>Gives up the run: everything placed goes, the run resets, and the map is built again.</summary>
    public void OnClickGiveUp()
    {
        foreach (Component placed in placedNodes.Values)
        {
            if (!placed.IsDestroyed)
                placed.Object.Destroy();
        }
        placedNodes.Clear();
        _placedOrder.Clear();
        // The reset has to run before the scene loads, because the new map reads the run when it
        // enters.
        UserStateManager.Require().ExecuteAction(new PlayerGiveUpSagaMapRun());
        World.LoadScene(SagaMapScene.Name);
    }
}
