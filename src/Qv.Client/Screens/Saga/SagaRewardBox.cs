/*
 * Ties a reward node's screen-space box to its object in the map world and carries a claim from
 * tap to executed action. Setup must run first: it stores the map, node and world object that the
 * claim path reads, then picks the end-reward or card presentation. ClaimReward guards against
 * repeats and starts ClaimRoutine, which checks the node again, plays an animation, executes the
 * finish action and only then calls the map's ClaimNodeReward.
 */
using System.Collections;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Progression;
using Qv.Client.Saga.Map;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Screens.Saga;

/// <summary>
/// The box over a reward node: the reward card, whether it can be claimed yet and whether it was. A
/// tap completes the node and hands the claim to the map. On an end-reward piece the event's reward
/// car stands on the ground instead of the card.
/// </summary>
public sealed class SagaRewardBox : Component, ISagaMapCanvasNode
{
    public SceneObject? _claimEffect;
    public BattlePassRewardSlot? _rewardItem;
    public Sprite? _lock;

    SagaMap? _sagaMap;
    SceneObject? _worldObject;
    LogicSagaMapNodeInfo? _nodeInfo;
    SagaEndReward? _endReward;
    bool _isEndReward;
    bool _claimClicked;
    Routine? _claim;

    public SceneObject NodeWorldObject => _worldObject!;
    public bool IsEndReward => _isEndReward;
    public bool ClaimClicked => _claimClicked;
    /// <summary>
    /// False before the first claim and again once the routine ends, whereas ClaimClicked stays
    /// true after the tap.
    /// </summary>
    public bool ClaimRunning => _claim is { IsRunning: true };
    public SagaEndReward? EndReward => _endReward;

    public void Setup(SagaMap sagaMap, SagaMapStage stage, SceneObject worldObject, LogicSagaMapNodeInfo nodeInfo, SagaNodeSprite nodeSprite, Camera cam, Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(worldObject);
        ArgumentNullException.ThrowIfNull(nodeInfo);
        ArgumentNullException.ThrowIfNull(nodeSprite);
        _sagaMap = sagaMap;
        _worldObject = worldObject;
        _nodeInfo = nodeInfo;
        bool claimable = false, claimed = false;
        // Without a player, a current run or a node id both flags stay false, so the box shows as
        // neither claimable nor claimed.
        if (UserStateManager.TryGetPlayer(out PlayerModel? player) && player.Events.CurrentSagaMap() is { } run && nodeInfo.Id != null)
        {
            claimable = run.CanVisitNode(player, nodeInfo.Id);
            claimed = run.IsRewardClaimed(nodeInfo.Id);
        }
        // The component on the node's sprite object decides the presentation. It is assigned
        // before SetupEndRewardCar, which returns early while the field is null.
        _endReward = nodeSprite.Object.GetComponent<SagaEndReward>();
        if (_endReward != null)
        {
            SetupEndRewardCar();
            _endReward.SetClaimed(claimed);
            _isEndReward = true;
            _rewardItem?.Object.SetActive(false);
        }
        else if (_rewardItem != null && nodeInfo.Reward?.MaybeRef is { } reward)
            _rewardItem.SetupRoadTripReward(reward, _lock, Qv.Client.UI.UIBuild.Text("claim"), claimed, claimable, ClaimReward);
        // Lines to the successors are bright exactly while the box can be claimed.
        nodeSprite.Active = claimable;
        // A claimed node keeps its effect off even if it can still be visited; otherwise the
        // effect follows claimable.
        if (!claimed)
            _claimEffect?.SetActive(claimable);
        else
            _claimEffect?.SetActive(false);
        (GetComponent<UIToWorldAnchor>() ?? Object.AddComponent<UIToWorldAnchor>()).Setup(cam, canvas, worldObject.Transform);
    }

    /// <summary>The event's reward car on the end piece; hidden without one.</summary>
    public void SetupEndRewardCar()
    {
        if (_endReward?.carReward is not { } renderer)
            return;
        // The car is looked up from the current run's event id through the event config to its
        // RewardCarId. A miss at any step leaves it null, and the renderer's object is then
        // hidden, as it is when no thumbnail is found.
        LogicCarId? car = null;
        if (UserStateManager.TryGetPlayer(out PlayerModel? player) && player.Events.CurrentSagaMap()?.EventId is { } id
            && player.GameConfig.SagaMapEventInfos.TryGetValue(id, out LogicSagaMapEventInfo? row))
            car = row.RewardCarId;
        Sprite? thumb = car != null ? ResourceManagerMono.Instance?.GetBlueCarThumb(LegacyId.GetFor(car)) : null;
        if (thumb != null)
            renderer.Sprite = thumb;
        renderer.Object.SetActive(car != null && thumb != null);
    }

    /// <summary>The box's and the card's claim: one claim per visit, none once the reward is claimed.</summary>
    public void ClaimReward()
    {
        if (_claimClicked || _nodeInfo?.Id == null)
            return;
        if (UserStateManager.TryGetPlayer(out PlayerModel? player) && player.Events.CurrentSagaMap()?.IsRewardClaimed(_nodeInfo.Id) == true)
            return;
        // Set before the routine starts, so a second tap during the animation wait returns at the
        // guard above.
        _claimClicked = true;
        _claim = StartRoutine(ClaimRoutine());
    }

    IEnumerator ClaimRoutine()
    {
        LogicSagaMapNodeInfo row = _nodeInfo!;
        // Checked before any animation: a node that cannot be visited ends the routine with
        // nothing played or executed.
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player) || player.Events.CurrentSagaMap() is not { } run || !run.CanVisitNode(player, row.Id!))
            yield break;
        if (_endReward != null)
        {
            _endReward.PlayRewardClaimingAnimation();
            yield return Wait.Seconds(1.66f);
        }
        else
        {
            StartRoutine(SagaMapNode.Pop(Transform));
            yield return Wait.Seconds(0.35f);
        }
        var finish = new PlayerFinishSagaMapMission(row.Id!, PlayerSagaMapChallengeType.ClearLevel, 0, 0, "saga");
        UserStateManager users = UserStateManager.Require();
        // The dry run comes first, so a refused action ends the routine before the state changes
        // or the map is told of a claim.
        if (!users.DryExecuteAction(finish, logFailed: true))
            yield break;
        users.ExecuteAction(finish);
        _sagaMap?.ClaimNodeReward(row);
    }

    /// <summary>
    /// As an iterator, it marks the unlock as seen only when the routine is advanced, not when the
    /// method is called; it finishes in that same step.
    /// </summary>
    public IEnumerator UnlockAnimation()
    {
        if (_nodeInfo?.Id is { } id)
            UserStateManager.Require().ExecuteAction(new PlayerMarkNodeUnlockSeen(id));
        yield break;
    }

    protected override void OnDestroy()
    {
        // The box owns the world object passed to Setup and takes it down with itself, unless that
        // object is already destroyed.
        if (_worldObject is { IsDestroyed: false } world)
            world.Destroy();
    }
}
