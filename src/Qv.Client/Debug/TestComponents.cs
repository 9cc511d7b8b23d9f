using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Match;
using Qv.Client.Match.EndScreen;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Input;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Model;

namespace Qv.Client.Debug;

/// <summary>The in-game debug menu: coins for the player through a developer action, and the current mission's goals reached.</summary>
public sealed class InGameDebugMenu : Component
{
    public const int Coins = 60;

    protected override void OnCreate()
    {
        if (DevelopmentBuild.Enabled)
            return;
        Object.SetActive(false);
        Log.Info("Destroying Debug menu");
        Object.Destroy();
    }

    /// <summary>60 coins, twice that with the golden helmet; the flying coins play whatever the action's answer.</summary>
    public int OnClickGiveCoins()
    {
        int amount = Coins * (GameManager.Instance?.GetRewardMultiplier() ?? 1);
        DeveloperTools.Run(new LogicGiveCoinsDebugAction(amount, "debug"));
        World.FindComponent<GameUI>()?.PlayFlyingCoins(amount, true);
        return amount;
    }

    /// <summary>
    /// Brings the current mission's win conditions to their goals, so the match ends it won with its normal
    /// rewards (marking it completed outright would skip its first-time coins); without a mission nothing happens.
    /// </summary>
    public bool OnClickCompleteCurrentMission()
    {
        if (MissionManager.Instance is not { Mission: { } mission } missions)
            return false;
        foreach (EndCondition condition in mission.EndConditions)
        {
            int lacking = condition.amountRequired - condition.amountComplete;
            // Raising a loss condition as well would fail the mission this is meant to win.
            if (condition.victoryCondition && lacking > 0)
                condition.amountComplete += lacking;
        }
        return missions.IsCurrentlyComplete(mission);
    }
}

/// <summary>Shows the battle skill the matchmaking picks opponents by.</summary>
public sealed class DebugBattleMode : Component
{
    public UIText? _opponentDifficultyIndicator;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        int skill = UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.GameModes.BattleSkill : 0;
        if (_opponentDifficultyIndicator != null)
            _opponentDifficultyIndicator.Text = string.Format(CultureInfo.InvariantCulture, "opponent skill: {0}", skill);
    }
}

public enum PlayerType
{
    Blue = 0,
    Red = 1,
}

/// <summary>A match's debug win button for one side.</summary>
public sealed class DebugWinButton : Component
{
    public PlayerType _playerType;
    BaseScene? _baseScene;

    public void Initialise(BaseScene baseScene) => _baseScene = baseScene;

    public void OnDebugWinButtonOnClick()
    {
        if (_baseScene == null)
            return;
        // A side's win: the other side's heads are knocked out, and the match scores it as any hit.
        if (_playerType == PlayerType.Red)
            _baseScene.KillPlayerCars();
        else
            _baseScene.KillAICars();
    }
}

/// <summary>The stat increase per rarity the debug tables boost by.</summary>
public static class DebugCarStats
{
    public const int CommonStatIncrease = 150;
    public const int UnCommonStatIncrease = 175;
    public const int RareStatIncrease = 200;
    public const int EpicStatIncrease = 225;
    public const int LegendaryStatIncrease = 250;
}

/// <summary>A menu entry that exists only in a developer build: it spawns its template under itself or at the root.</summary>
public sealed class SpawnDebugModeMenuItem : Component
{
    public ObjectTemplate? _prefabToSpawn;
    public bool _setAsChildOfThisObject;

    protected override void OnCreate()
    {
        if (!DevelopmentBuild.Enabled)
            Object.Destroy();
    }

    protected override void Start()
    {
        if (_prefabToSpawn != null)
            TemplateLoader.Instantiate(_prefabToSpawn, World, _setAsChildOfThisObject ? Transform : null);
    }
}

/// <summary>Steps an end-of-match state machine by hand: D (or a tap) moves on, A moves back.</summary>
public sealed class GameManagerTester : Component
{
    public GameStateManager? _manager;
    public ObjectTemplate? _testManagerPrefab;
    public ObjectTemplate? _battleArenaEndScreen;
    TouchScreenUIController.TouchEvent? _onTouch;

    protected override void Start()
    {
        if (_manager != null)
            return;
        _manager = World.FindComponent<GameStateManager>();
        if (_manager != null)
            return;
        ObjectTemplate? template = MatchSettings.Instance is { gameMode: GameMode.Battle } ? _battleArenaEndScreen : _testManagerPrefab;
        if (template != null)
            _manager = TemplateLoader.Instantiate(template, Object.Scene).GetComponentInChildren<GameStateManager>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        _onTouch ??= OnTouchDownEventListener;
        TouchScreenUIController.OnTouchScreenTouchDown -= _onTouch;
        TouchScreenUIController.OnTouchScreenTouchDown += _onTouch;
    }

    protected override void OnDisable()
    {
        if (_onTouch != null)
            TouchScreenUIController.OnTouchScreenTouchDown -= _onTouch;
    }

    protected override void Update()
    {
        if (World.GetSystem<InputSystem>() is not { } input || _manager == null)
            return;
        if (input.GetKeyDown(Key.D))
            MoveToNextGameState();
        if (input.GetKeyDown(Key.A) && _manager.HasActiveGameState())
            _manager.MoveToPreviousGameState();
    }

    public void OnTouchDownEventListener() => MoveToNextGameState();

    public void MoveToNextGameState()
    {
        if (_manager == null)
            return;
        if (_manager.HasActiveGameState())
            _manager.MoveToNextGameState();
        else
            _manager.InitialiseGameStateManager(true);
    }
}

/// <summary>F mirrors the object and its children about the vertical axis through the world's origin.</summary>
public sealed class MirrorPolyGonColliderTest : Component
{
    protected override void Update()
    {
        if (World.GetSystem<InputSystem>()?.GetKeyDown(Key.F) == true)
            DoFlips();
    }

    public void DoFlips()
    {
        Flip(Object);
        for (int i = 0; i < Transform.ChildCount; i++)
            Flip(Transform.GetChild(i).Object);
    }

    /// <summary>Mirrors one object: position, rotation, a fixed joint's connected anchor, the collider's points; the sprite is set mirrored.</summary>
    public static void Flip(SceneObject actor)
    {
        ArgumentNullException.ThrowIfNull(actor);
        RigidBody? body = actor.GetComponent<RigidBody>();
        BodyType? type = body?.Type;
        if (body != null)
            body.Type = BodyType.Kinematic;
        if (actor.GetComponent<FixedJoint>() is { } joint)
        {
            RigidBody? connected = joint.ConnectedBody;
            Vector2 anchor = joint.ConnectedAnchor;
            joint.Destroy();
            FixedJoint mirrored = actor.AddComponent<FixedJoint>();
            mirrored.ConnectedBody = connected;
            mirrored.ConnectedAnchor = new Vector2(-anchor.X, anchor.Y);
        }
        Vector2 position = actor.Transform.Position;
        actor.Transform.Position = new Vector2(-position.X, position.Y);
        actor.Transform.Rotation = -actor.Transform.Rotation;
        if (actor.GetComponent<SpriteRenderer>() is { } sprite)
            sprite.FlipX = true;
        if (actor.GetComponent<PolygonCollider>() is { } collider)
        {
            Vector2[] points = collider.Points;
            var flipped = new Vector2[points.Length];
            for (int i = 0; i < points.Length; i++)
                flipped[i] = new Vector2(-points[i].X, points[i].Y);
            collider.SetPoints(flipped);
        }
        if (body != null && type is { } restored)
            body.Type = restored == BodyType.Kinematic ? BodyType.Dynamic : restored;
    }
}

/// <summary>Logs the name of each object tagged "Enemy" that its object runs into.</summary>
public sealed class collisionDebug : Component, ICollisionListener
{
    public void OnCollisionEnter(in Collision collision)
    {
        if (collision.OtherObject.CompareTag("Enemy"))
            Log.Info(collision.OtherObject.Name);
    }
}

/// <summary>
/// The splash screen's developer block: version, build and server, and a warning line when the server's
/// build or protocol differs from ours, each shown once.
/// </summary>
public sealed class DebugSplashInfo : Component
{
    public UIText? versionLabel;
    public UIText? commitId;
    public UIText? server;
    public UIText? error;
    public SceneObject? rootObject;
    bool _commitIdErrorLogged;
    bool _protocolErrorLogged;

    /// <summary>The build's source revision, stamped at build time; empty in a build made outside a checkout.</summary>
    public static string BuildCommitId =>
        typeof(DebugSplashInfo).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            is [System.Reflection.AssemblyInformationalVersionAttribute { InformationalVersion: { } version }, ..] && version.IndexOf('+') is int plus and >= 0
            ? version[(plus + 1)..] : "";

    protected override void OnCreate()
    {
        if (!DevelopmentBuild.Enabled)
            Object.Destroy();
    }

    protected override void Start()
    {
        if (versionLabel != null)
            versionLabel.Text = "v" + ClientGlobal.ApplicationVersion;
        if (commitId != null)
            commitId.Text = "Commit id: " + BuildCommitId;
        if (server != null)
        {
            try
            {
                DeploymentSpec selected = DeploymentConfig.Instance.Selected;
                server.Text = "Server: " + (selected.IsOfflineMode ? "offline" : selected.ServerHost);
            }
            catch (InvalidOperationException e)
            {
                Log.Error(e.Message);
            }
        }
    }

    string? _shownVersion;

    protected override void Update()
    {
        // The version is known once the backend client has started, after this block's start.
        if (versionLabel != null && !ReferenceEquals(_shownVersion, ClientGlobal.ApplicationVersion))
        {
            _shownVersion = ClientGlobal.ApplicationVersion;
            versionLabel.Text = "v" + _shownVersion;
        }
        if (error == null)
            return;
        if (ClientGlobal.CommitIdMismatch && !_commitIdErrorLogged)
        {
            _commitIdErrorLogged = true;
            error.Object.SetActive(true);
            if (error.Text.Length > 0)
                error.Text += "\n";
            error.Text += "Commit id mismatch with server!\nCheck that you have newest version!";
        }
        if (ClientGlobal.VersionMismatch && !_protocolErrorLogged)
        {
            _protocolErrorLogged = true;
            if (error.Text.Length > 0)
                error.Text += "\n";
            error.Object.SetActive(true);
            error.Text += "Protocol mismatch with server!";
        }
    }

    /// <summary>The block in the bottom-left corner of a splash screen.</summary>
    public static DebugSplashInfo Build(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        SceneObject box = UIBuild.Node(canvas, "DebugSplashInfo", new Vector2(0f, 0f), new Vector2(520f, 110f), new Vector2(10f, 44f), new Vector2(0f, 0f));
        var info = box.AddComponent<DebugSplashInfo>();
        info.rootObject = box;
        info.versionLabel = DebugUI.Text(box, "Version", "", new Vector2(500f, 20f), new Vector2(0f, 0f), 14f, DebugUI.TextColor);
        info.commitId = DebugUI.Text(box, "Commit", "", new Vector2(500f, 20f), new Vector2(0f, 20f), 14f, DebugUI.TextColor);
        info.server = DebugUI.Text(box, "Server", "", new Vector2(500f, 20f), new Vector2(0f, 40f), 14f, DebugUI.TextColor);
        info.error = DebugUI.Text(box, "Error", "", new Vector2(500f, 48f), new Vector2(0f, 60f), 14f, Color.Parse("#EF5350"));
        info.error.WordWrap = true;
        info.error.Object.SetActive(false);
        return info;
    }
}
