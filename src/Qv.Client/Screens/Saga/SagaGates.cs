using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Match;
using Qv.Client.Saga.Map;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Screens.Saga;

/// <summary>
/// The battle-pass lock over a node: a silver key for a free-pass level, a gold one for a premium
/// level. It opens while the map is on screen as soon as the pass reaches its level.
/// </summary>
public sealed class SagaKeyGate : Component
{
    public SceneObject? SilverLock;
    public SceneObject? GoldLock;
    public UIText? LevelNumber;
    public SagaKeyGateTooltip? _tooltip;

    SceneObject? _worldObject;
    LogicSagaMapNodeInfo? _nodeInfo;
    SagaMapNode? _nodeUI;
    int _levelLimit;
    bool _proPassGate;

    public SceneObject? NodeWorldObject => _worldObject;
    public int LevelLimit => _levelLimit;
    public bool IsPremiumGate => _proPassGate;

    public void Setup(SceneObject worldObject, LogicSagaMapNodeInfo nodeInfo, SagaMapNode nodeUI, Camera cam, Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(worldObject);
        ArgumentNullException.ThrowIfNull(nodeInfo);
        _worldObject = worldObject;
        _nodeInfo = nodeInfo;
        _nodeUI = nodeUI;
        if (nodeInfo.LevelLimit >= 1)
        {
            _levelLimit = nodeInfo.LevelLimit;
            _proPassGate = false;
        }
        else if (nodeInfo.ProPassLevelLimit >= 1)
        {
            _levelLimit = nodeInfo.ProPassLevelLimit;
            _proPassGate = true;
        }
        _tooltip?.Setup(_proPassGate, _levelLimit);
        UIBuild.SetText(LevelNumber, _levelLimit.ToString(CultureInfo.InvariantCulture));
        SilverLock?.SetActive(!_proPassGate);
        GoldLock?.SetActive(_proPassGate);
        (GetComponent<UIToWorldAnchor>() ?? Object.AddComponent<UIToWorldAnchor>()).Setup(cam, canvas, worldObject.Transform);
    }

    protected override void Update()
    {
        if (_nodeInfo == null || !UserStateManager.TryGetPlayer(out PlayerModel? player)
            || !player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season) || season.SeasonId == null)
            return;
        int level = player.InApps.GetBattlePassLevel(player, season.SeasonId);
        if (!_proPassGate && level >= _nodeInfo.LevelLimit)
            Open("FREE GATE OPENED");
        else if (_proPassGate && level >= _nodeInfo.ProPassLevelLimit && player.InApps.HasBattlePassPremiumInSeason(player, season.SeasonId))
            Open("PREMIUM GATE OPENED");
    }

    void Open(string line)
    {
        Log.Info(line);
        _nodeUI?.SetStatus(SagaMapNodeStatus.Active);
        Object.Destroy();
    }

    /// <summary>The gate's button: what the gate asks for, explained.</summary>
    public void OpenGateInfoDialog() =>
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.SagaLevelGateDialog, false, dialog =>
        {
            if (dialog is SagaLevelGateDialog gate)
            {
                gate.InSagaScene = true;
                gate.NodeId = _nodeInfo?.Id;
            }
        });

    public IEnumerator UnlockAnimation()
    {
        StartRoutine(SagaMapNode.Pop(Transform));
        if (_nodeInfo?.Id is { } id)
            UserStateManager.Require().ExecuteAction(new PlayerMarkNodeUnlockSeen(id));
        yield break;
    }
}

/// <summary>The key gate's tip: the key of the pass and the level to reach.</summary>
public sealed class SagaKeyGateTooltip : Component
{
    public UIImage? _keyIcon;
    public Sprite? _proPassKeyIcon;
    public Sprite? _freePassKeyIcon;
    public UIText? _tip;

    public void Setup(bool pro, int level)
    {
        if (_keyIcon != null)
            _keyIcon.Sprite = pro ? _proPassKeyIcon : _freePassKeyIcon;
        UIBuild.SetText(_tip, SagaMapNode.Formatted(pro ? "reach_pro_pass_level" : "reach_rookie_pass_level", level));
    }
}

/// <summary>The medal lock over a node or on a gate node: the medals the run must hold.</summary>
public sealed class SagaMedalGate : Component, ISagaMapCanvasNode
{
    public const int BigGateLimit = 100_000;

    public UIText? MedalCount;
    public SceneObject[] NormalGateObjects = [];
    public SceneObject[] BigGateObjects = [];

    /// <summary>Where the badges go on a mission node's lock, under its marker's play area; none keeps them where they are.</summary>
    public Vector2? OverMarkerOffset;

    SceneObject? _worldObject;
    LogicSagaMapNodeInfo? _nodeInfo;
    int _medalLimit;

    public SceneObject NodeWorldObject => _worldObject!;
    public int MedalLimit => _medalLimit;

    public void Setup(SceneObject worldObject, LogicSagaMapNodeInfo nodeInfo, Camera cam, Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(worldObject);
        ArgumentNullException.ThrowIfNull(nodeInfo);
        _worldObject = worldObject;
        _nodeInfo = nodeInfo;
        _medalLimit = nodeInfo.MedalLimit;
        UIBuild.SetText(MedalCount, _medalLimit.ToString(CultureInfo.InvariantCulture));
        bool big = _medalLimit >= BigGateLimit;
        foreach (SceneObject o in NormalGateObjects)
            o.SetActive(!big);
        foreach (SceneObject o in BigGateObjects)
            o.SetActive(big);
        if (OverMarkerOffset is { } offset && !string.IsNullOrEmpty(nodeInfo.Mission))
        {
            foreach (SceneObject o in NormalGateObjects.Concat(BigGateObjects))
            {
                if (o.GetComponent<RectLayout>() is { } layout)
                    layout.AnchoredPosition = offset;
            }
        }
        (GetComponent<UIToWorldAnchor>() ?? Object.AddComponent<UIToWorldAnchor>()).Setup(cam, canvas, worldObject.Transform);
    }

    public IEnumerator UnlockAnimation()
    {
        StartRoutine(SagaMapNode.Pop(Transform));
        if (_nodeInfo?.Id is { } id)
            UserStateManager.Require().ExecuteAction(new PlayerMarkNodeUnlockSeen(id));
        yield break;
    }

    protected override void OnDestroy()
    {
        // A gate over a marker shares the marker's ground piece, which the marker takes with it.
        if (_nodeInfo != null && string.IsNullOrEmpty(_nodeInfo.Mission) && _worldObject is { IsDestroyed: false } world)
            world.Destroy();
    }
}

/// <summary>Explains a battle-pass level gate; opened outside the map it also leads to the gated node.</summary>
public sealed class SagaLevelGateDialog : QVDialog
{
    public SceneObject? GoToMapButton;
    public bool InSagaScene;
    public LogicSagaMapNodeId? NodeId;

    public override void Open()
    {
        base.Open();
        bool modeOpen = UserStateManager.TryGetPlayer(out PlayerModel? player) && player.GameModes.AvailableGameModesContains(LogicGameMode.SagaMap);
        bool toMap = !InSagaScene && modeOpen;
        GoToMapButton?.SetActive(toMap);
        SetLabel("Ribbon/Title", UIBuild.Text("saga_level_gate_title"));
        SetLabel("Description", UIBuild.Text("saga_level_gate_desc"));
        SetLabel("Close/Label", UIBuild.Text("ok"));
        SetLabel("GoToMap/Label", UIBuild.Text("saga_go_to_map"));
        // With the way to the map, the two buttons stand side by side; alone, the close button is centred.
        if (Transform.Find("Close")?.Object.GetComponent<RectLayout>() is { } close)
            close.AnchoredPosition = new Vector2(toMap ? -125f : 0f, close.AnchoredPosition.Y);
        if (GoToMapButton?.GetComponent<Button>() is { } go && !_goWired)
        {
            go.Clicked += GoToMap;
            _goWired = true;
        }
    }

    bool _goWired;

    void SetLabel(string path, string text)
    {
        if (Transform.Find(path)?.Object.GetComponent<UIText>() is { } label)
            label.Text = text;
    }

    public void CloseDialog() => QVDialogManager.Require().CloseCurrentDialog();

    public void GoToMap()
    {
        Log.Info("GO TO NODE: " + NodeId);
        SagaMap.StartUpNode = NodeId;
        GameManager.Require().selectedGameMode = GameMode.SagaMission;
        World.LoadScene(SagaMapScene.Name);
        CloseDialog();
    }
}
