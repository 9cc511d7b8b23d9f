/*
 * Keeps a node's marker on the map canvas in step with the node's status and the player's
 * progress. Setup must run first, as it stores the status, mission and ground piece that the other
 * methods read and anchors the marker to that piece. The status changes in Setup, SetStatus or at
 * the end of UnlockAnimation, and all three then call RefreshState, which redraws the lock, play
 * button and medals from the current run. Taps are handed on to SagaMap, and tooltips to the
 * tooltip canvas. The static text helpers need no marker and turn a mission's goal into one
 * localized line.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.Match;
using Qv.Client.Saga.Map;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Screens.Saga;

/// <summary>
/// The marker over a mission node: its lock, play button and three medals, following the node's
/// ground piece on screen. An unlocked marker opens the node's mission popup.
/// </summary>
public sealed class SagaMapNode : Component, ISagaMapCanvasNode
{
    public const string UnlockAnimationState = "Unlock";

    public UIText? _nodeText;
    public SceneObject? _lockedImage;
    public SceneObject? _playButton;
    /// <summary>
    /// Read by position in RefreshState: clear, crowd favourite, daredevil. With fewer than three
    /// images the sprites are left as they are.
    /// </summary>
    public UIImage[] _completeImage = [];
    public SceneObject? _unlockBurst;
    public Sprite? _completedClear;
    public Sprite? _notCompletedClear;
    public Sprite? _completedCrowdFavourite;
    public Sprite? _notCompletedCrowdFavourite;
    public Sprite? _completedDaredevil;
    public Sprite? _notCompletedDaredevil;

    SceneObject? _worldObject;
    SagaMap? _sagaMap;
    LogicSagaMapNodeId? _nodeId;
    LogicSagaMapNodeInfo? _nodeInfo;
    SagaMissionInfo? _missionInfo;
    SagaMapNodeStatus _status;
    Camera? _cam;
    SagaNodeSprite? _nodeSprite;
    /// <summary>
    /// Set in Setup when the node asks for a pass level, free or pro; it changes when a locked
    /// marker shows its lock.
    /// </summary>
    bool _battlePassGate;
    TooltipCanvasProxy? _tooltipCanvas;

    /// <summary>
    /// Valid from Setup onwards; before that it returns null in spite of its type.
    /// </summary>
    public SceneObject NodeWorldObject => _worldObject!;
    public LogicSagaMapNodeId? NodeID => _nodeId;
    public SagaMapNodeStatus Status => _status;
    public SagaMissionInfo? MissionInfo => _missionInfo;
    public bool LockShown => _lockedImage?.ActiveSelf == true;
    public bool PlayShown => _playButton?.ActiveSelf == true;

    public void Setup(SagaMap sagaMap, SagaMapStage stage, LogicSagaMapNodeInfo node, SagaMapNodeStatus status, SagaMissionInfo? missionInfo,
        SceneObject worldObject, Camera cam, Canvas canvas, TooltipCanvasProxy? tooltipCanvas)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(worldObject);
        _worldObject = worldObject;
        _sagaMap = sagaMap;
        _cam = cam;
        _nodeId = node.Id;
        _missionInfo = missionInfo;
        _nodeInfo = node;
        _status = status;
        _tooltipCanvas = tooltipCanvas;
        _nodeText?.Object.SetActive(false);
        _battlePassGate = node.LevelLimit > 0 || node.ProPassLevelLimit > 0;
        RefreshState();
        // The search includes inactive children because RefreshState may just have hidden the lock
        // that holds the tooltip.
        if (_lockedImage?.GetComponentInChildren<TooltipBehaviour>(includeInactive: true) is { } tip)
            tip.canvasProxy = tooltipCanvas;
        (GetComponent<UIToWorldAnchor>() ?? Object.AddComponent<UIToWorldAnchor>()).Setup(cam, canvas, worldObject.Transform);
        // A ground piece may lack this component; the marker then works without decorations being
        // set up or a bounce on tap.
        _nodeSprite = worldObject.GetComponent<SagaNodeSprite>();
        _nodeSprite?.Setup(stage, missionInfo, status != SagaMapNodeStatus.Locked);
    }

    /// <summary>
    /// Redraws the marker alone; the ground piece received its locked or unlocked state in Setup.
    /// </summary>
    public void SetStatus(SagaMapNodeStatus status)
    {
        _status = status;
        RefreshState();
    }

    /// <summary>
    /// Works from the stored status and the player's state, so it can be repeated at any time with
    /// the same result.
    /// </summary>
    public void RefreshState()
    {
        bool locked = _status == SagaMapNodeStatus.Locked;
        foreach (UIImage image in _completeImage)
            image.Object.SetActive(!locked);
        // The result is ignored because a missing player is allowed: the run is then null and the
        // medals show as not completed.
        UserStateManager.TryGetPlayer(out PlayerModel? player);
        PlayerSagaEvent? run = player?.Events.CurrentSagaMap();
        if (!locked && _nodeId != null && _completeImage.Length >= 3)
        {
            // No run gives an empty list, so the three images take their "not completed" sprites.
            List<PlayerSagaMapChallengeType> done = run?.CompletedChallenges(_nodeId) ?? [];
            _completeImage[0].Sprite = done.Contains(PlayerSagaMapChallengeType.ClearLevel) ? _completedClear : _notCompletedClear;
            _completeImage[1].Sprite = done.Contains(PlayerSagaMapChallengeType.CrowdFavorite) ? _completedCrowdFavourite : _notCompletedCrowdFavourite;
            _completeImage[2].Sprite = done.Contains(PlayerSagaMapChallengeType.DareDevil) ? _completedDaredevil : _notCompletedDaredevil;
        }
        // Before the pass level is reached the key gate stands where the lock would.
        bool lockShown = _battlePassGate
            ? locked && player != null && run != null && _nodeInfo != null && run.ReachedBattlePassLevelLimit(_nodeInfo, player)
            : locked;
        // A locked node without a pass limit shows its lock. One with a limit shows it once the
        // run has reached that level; until then neither lock nor play button is visible. An
        // unlocked node shows the play button alone.
        _lockedImage?.SetActive(lockShown);
        _playButton?.SetActive(!locked);
    }

    /// <summary>The marker's button: an unlocked node bounces and opens its popup.</summary>
    public void OnClick()
    {
        if (_status == SagaMapNodeStatus.Locked || _nodeId == null)
            return;
        // Reached by unlocked nodes alone; the same animation that marks an unlock serves as the
        // bounce.
        _nodeSprite?.ShowUnlockAnimation();
        _sagaMap?.OpenMissionPopup(_nodeId, _nodeInfo?.Mission ?? "");
    }

    /// <summary>The first arena of the mission and its win condition.</summary>
    public void ShowTooltip()
    {
        if (_tooltipCanvas == null || _missionInfo == null)
            return;
        // A mission without levels gives the win condition alone, with no empty first line.
        string text = (_missionInfo.Levels.Count > 0 ? _missionInfo.Levels[0] + "\n" : "") + WinConditionText(_missionInfo);
        Vector2 at = GetComponent<RectLayout>()?.AnchoredPosition ?? Vector2.Zero;
        _tooltipCanvas.ShowTooltip(text, at, Vector2.Zero, TooltipManager.DefaultTemplateKey, TooltipPlacement.None, false, "");
    }

    /// <summary>
    /// Runs as a coroutine: the pop and the burst play side by side while the status stays as it
    /// was, so a locked marker ignores taps until the wait is over.
    /// </summary>
    public IEnumerator UnlockAnimation()
    {
        StartRoutine(Pop(Transform));
        // Shown again from its first picture: the burst hides its image once it has played.
        if (_unlockBurst != null)
        {
            _unlockBurst.SetActive(false);
            if (_unlockBurst.GetComponent<UIImage>() is { } burst)
                burst.Enabled = true;
            _unlockBurst.SetActive(true);
        }
        // Slightly longer than the 0.5 seconds of Pop, so the marker has settled before the lock
        // gives way to the play button.
        yield return Wait.Seconds(0.55f);
        _status = SagaMapNodeStatus.Active;
        RefreshState();
        // Comes last, so a coroutine stopped during the wait does not record the unlock as seen.
        if (_nodeId != null)
            UserStateManager.Require().ExecuteAction(new PlayerMarkNodeUnlockSeen(_nodeId));
    }

    /// <summary>The element grows and settles: the "Unlock" state of the markers and gates.</summary>
    internal static IEnumerator Pop(Transform target)
    {
        const float seconds = 0.5f;
        for (float t = 0f; t < seconds; t += target.Object.World.Clock.DeltaTime)
        {
            // Half a sine wave: scale 1 at the start, 1.35 at 0.25 seconds and back towards 1 at
            // 0.5.
            float s = 1f + 0.35f * MathF.Sin(t / seconds * MathF.PI);
            target.LocalScale = new Vector2(s, s);
            yield return null;
        }
        // The last frame of the loop usually falls short of the full half wave, so the exact scale
        // is set here.
        target.LocalScale = Vector2.One;
    }

    /// <summary>
    /// The marker owns its ground piece and takes it along, unless the piece has already been
    /// destroyed, as can happen when a scene is torn down.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_worldObject is { IsDestroyed: false } world)
            world.Destroy();
    }

    /// <summary>What the mission asks to win, as one line.</summary>
    public static string WinConditionText(SagaMissionInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        int n = info.WinRequirement;
        // A win condition without a case gives an empty text, which leaves the tooltip with the
        // level name alone.
        return info.WinCondition switch
        {
            SagaMissionWinCondition.Kills => Formatted("kill_x_enemies", n),
            SagaMissionWinCondition.Time => Formatted("survive", n),
            SagaMissionWinCondition.KillBoss => Localized("defeat_the_boss"),
            SagaMissionWinCondition.Collect => Formatted(CollectKey(info), n),
            SagaMissionWinCondition.HighScore => HighScoreText(info, n),
            _ => "",
        };
    }

    /// <summary>The text of a score to reach, by the mission's score kind: N and "+", a distance in metres from tenths.</summary>
    internal static string HighScoreText(SagaMissionInfo info, int n) => info.HighscoreType switch
    {
        SagaHighscoreType.Kills => Formatted("kill_x_enemies", n) + "+",
        SagaHighscoreType.TimeSurvived => Formatted("survive", n) + "+",
        SagaHighscoreType.ItemsCollected => Formatted(CollectKey(info), n) + "+",
        SagaHighscoreType.Distance => Formatted("reach_x_meters", n / 10),
        _ => "",
    };

    /// <summary>
    /// Soccer balls are counted as goals; other collectables share the general text.
    /// </summary>
    static string CollectKey(SagaMissionInfo info) => info.CollectableID == SagaCollectableID.SoccerBall ? "score_x_goals" : "collect_x_items";

    internal static string Localized(string key) => LocalizationManager.Instance?.GetString(key) ?? key;

    /// <summary>
    /// The invariant culture keeps the digits the same whatever the device's language.
    /// </summary>
    internal static string Formatted(string key, int n) => Formatted(key, n.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The plus signs bind tighter than the null fallback, so a missing manager or text gives the
    /// key and the number together, such as "survive 30".
    /// </summary>
    internal static string Formatted(string key, string parameter) =>
        LocalizationManager.Instance?.GetFormattedString(key, parameter, true) ?? key + " " + parameter;
}
