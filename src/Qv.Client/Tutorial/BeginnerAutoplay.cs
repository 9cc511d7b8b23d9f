using System.Numerics;
using Qv.Client.Car;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Client.Screens;

namespace Qv.Client.Tutorial;

/// <summary>
/// A scripted new player for the first start: it looks at the screen as a player would, waits a while on
/// every dialog, taps its button with the pointer, and in a stage holds the drive key toward the opponent
/// at full throttle, backing off a little when stuck. It only produces input (through
/// <see cref="ScriptedInputBackend"/>); it never calls the scenes. It reports milestones (each stage, the
/// prize, the first menu step) so a host can take screenshots, and is done once the menu has shown.
/// </summary>
public sealed class BeginnerAutoplay
{
    public const string Stage1 = "stage1";
    public const string Stage2 = "stage2";
    public const string Stage3 = "stage3";
    public const string Prize = "prize";
    public const string Menu = "menu";

    /// <summary>Seconds a tap is held, and the pause after it before anything else is tapped.</summary>
    public const float TapSeconds = 0.15f;
    public const float AfterTapSeconds = 0.6f;

    /// <summary>Seconds without getting nearer the opponent after which the beginner backs off.</summary>
    public const float StuckSeconds = 2.5f;
    public const float BackOffSeconds = 0.6f;

    /// <summary>Seconds the menu is shown before its milestone, so its first tutorial step is on screen.</summary>
    public const float MenuSettleSeconds = 4f;

    readonly World _world;
    readonly float _readSeconds;

    object? _waitingOn;
    float _waited;
    Vector2 _tapAt;
    float _tapLeft;
    float _cooldown;
    float _stuck;
    float _backOff;
    float _bestDistance = float.MaxValue;
    float _menuSeen;
    readonly List<Button> _dialogButtons = [];
    int _stageReported;
    bool _prizeReported;

    /// <param name="world">The game's world, only looked at.</param>
    /// <param name="readSeconds">Real seconds the player leaves every dialog open before tapping it.</param>
    public BeginnerAutoplay(World world, float readSeconds)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentOutOfRangeException.ThrowIfNegative(readSeconds);
        _world = world;
        _readSeconds = readSeconds;
    }

    /// <summary>A milestone was reached: <see cref="Stage1"/> ... <see cref="Menu"/>.</summary>
    public event Action<string>? Milestone;

    /// <summary>The menu has shown; nothing is pressed any more.</summary>
    public bool Done { get; private set; }

    /// <summary>Taps so far, by what was tapped (for the log and tests).</summary>
    public List<string> Taps { get; } = [];

    public bool PointerHeld { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The drive key held now, or null.</summary>
    public Key? DriveKey { get; private set; }

    /// <summary>Works out this frame's input from what the screen shows.</summary>
    public void Step(float realDeltaTime)
    {
        DriveKey = null;
        if (Done)
        {
            PointerHeld = false;
            return;
        }
        if (_tapLeft > 0f)
        {
            _tapLeft -= realDeltaTime;
            PointerPosition = _tapAt;
            PointerHeld = _tapLeft > 0f;
            if (!PointerHeld)
                _cooldown = AfterTapSeconds;
            return;
        }
        PointerHeld = false;
        if (_cooldown > 0f)
        {
            _cooldown -= realDeltaTime;
            return;
        }

        if (FindTapTarget(out object? what, out SceneObject? button, out string name))
        {
            if (!ReferenceEquals(what, _waitingOn))
            {
                _waitingOn = what;
                _waited = 0f;
            }
            _waited += realDeltaTime;
            if (_waited >= _readSeconds && button is not null && ScreenCentre(button) is { } centre)
            {
                Tap(centre, name);
                _waitingOn = null;
            }
            return;
        }
        _waitingOn = null;
        if (_world.FindComponent<TutorialScene>() is { IsDestroyed: false } tutorial)
        {
            ReportStage(tutorial);
            Drive(tutorial, realDeltaTime);
            return;
        }
        WatchMenu(realDeltaTime);
    }

    void Tap(Vector2 at, string name)
    {
        _tapAt = at;
        PointerPosition = at;
        _tapLeft = TapSeconds;
        PointerHeld = true;
        Taps.Add(name);
        Log.Info($"#BeginnerAutoplay - Tapping {name} at {at.X:0},{at.Y:0}");
    }

    // What a player would tap now, with the button's object; false while nothing asks for a tap.
    bool FindTapTarget(out object? what, out SceneObject? button, out string name)
    {
        what = null;
        button = null;
        name = "";
        if (_world.FindComponent<ConfirmationDialog>() is { IsActiveAndEnabled: true, _yesButton: { } yes } confirm)
        {
            (what, button, name) = (confirm, yes.Object, "confirm");
            return true;
        }
        if (_world.FindComponent<BoughtItemDialog>() is { IsActiveAndEnabled: true } dialog && dialog._button is { } close)
        {
            (what, button, name) = (dialog, close.Object, "first car");
            return true;
        }
        // In the menu a beginner reads each first-visit explanation and closes it; a window that asks
        // for a choice (more than one button) is left alone.
        if (_world.FindScene(MenuScene.Name) is not null && QVDialogManager.Instance?.GetCurrentDialog() is { IsActiveAndEnabled: true } shown)
        {
            _dialogButtons.Clear();
            shown.Object.GetComponentsInChildren(_dialogButtons);
            if (_dialogButtons.Count == 1)
            {
                (what, button, name) = (shown, _dialogButtons[0].Object, "menu dialog");
                return true;
            }
        }
        if (_world.FindComponent<TutorialScene>() is not { IsDestroyed: false } scene)
            return false;
        if (scene._lootBoxView is { ActiveInHierarchy: true } box && !scene.isOpened)
        {
            (what, button, name) = (box, box, "loot box");
            return true;
        }
        if (scene._howToPlayPopup is { ActiveInHierarchy: true } howTo && howTo.GetComponentInChildren<Button>() is { } ok)
        {
            (what, button, name) = (howTo, ok.Object, "how to play");
            return true;
        }
        foreach (SceneObject? screen in (ReadOnlySpan<SceneObject?>)[scene._stage2Screen, scene._stage3Screen, scene._loseScreen])
        {
            if (screen is { ActiveInHierarchy: true } && scene.IsInBlackScreen)
            {
                (what, button, name) = (screen, screen, screen.Name);
                return true;
            }
        }
        if (scene.PrizeShown && !scene.PrizeReceived && scene.rewardButton is { ActiveInHierarchy: true } prize)
        {
            ReportOnce(ref _prizeReported, Prize);
            (what, button, name) = (prize, prize, "prize");
            return true;
        }
        return false;
    }

    void ReportStage(TutorialScene scene)
    {
        if (!scene.StageLive)
            return;
        int stage = 4 - TutorialScene.CurrentStage;
        if (stage <= _stageReported || stage is < 1 or > 3)
            return;
        _stageReported = stage;
        Milestone?.Invoke(stage switch { 1 => Stage1, 2 => Stage2, _ => Stage3 });
    }

    void ReportOnce(ref bool reported, string milestone)
    {
        if (reported)
            return;
        reported = true;
        Milestone?.Invoke(milestone);
    }

    // Full throttle at the opponent; a car that has not come nearer for a while backs off and tries again.
    void Drive(TutorialScene scene, float realDeltaTime)
    {
        if (!scene.StageLive || scene.GetPlayerCar(1) is not { Body: { } own } || scene.GetPlayerCar(2) is not { Body: { } other })
        {
            _bestDistance = float.MaxValue;
            _stuck = 0f;
            return;
        }
        float gap = other.Position.X - own.Position.X;
        bool toRight = gap >= 0f;
        float distance = Vector2.Distance(own.Position, other.Position);
        if (_backOff > 0f)
        {
            _backOff -= realDeltaTime;
            DriveKey = toRight ? Key.A : Key.D;
            return;
        }
        if (distance < _bestDistance - 5f)
        {
            _bestDistance = distance;
            _stuck = 0f;
        }
        else
            _stuck += realDeltaTime;
        if (_stuck >= StuckSeconds)
        {
            _stuck = 0f;
            _bestDistance = float.MaxValue;
            _backOff = BackOffSeconds;
        }
        DriveKey = toRight ? Key.D : Key.A;
    }

    void WatchMenu(float realDeltaTime)
    {
        if (_world.FindScene(MenuScene.Name) is null)
        {
            _menuSeen = 0f;
            return;
        }
        _menuSeen += realDeltaTime;
        if (_menuSeen < MenuSettleSeconds)
            return;
        Done = true;
        Milestone?.Invoke(Menu);
    }

    /// <summary>The screen pixel at the centre of a UI object, or null when no canvas lays it out.</summary>
    public static Vector2? ScreenCentre(SceneObject element)
    {
        if (element.GetComponent<RectLayout>() is not { } layout)
            return null;
        Canvas? canvas = null;
        for (Transform? t = element.Transform; t is not null && canvas is null; t = t.Parent)
            canvas = t.Object.GetComponent<Canvas>() is { IsActiveAndEnabled: true } found ? found : null;
        while (canvas?.ParentCanvas is { } parent)
            canvas = parent;
        return canvas is null ? null : Vector2.Transform(layout.Rect.Center, canvas.CanvasToPixels);
    }
}
