using Qv.Client.UI;
using Qv.Engine.Time;
using Qv.Shared.Config;

namespace Qv.Client.Garage;

/// <summary>The base of the mode lobbies: entered from the mode select, the lobby draws the eye to its way back there.</summary>
public abstract class AsyncGameModeMenu : AsyncMenuBase
{
    public const string HighlightState = "highlight";

    /// <summary>The animation of the lobby's button that leads back to the mode select.</summary>
    public Animator? _modeSelectionButtonHighlight;

    bool _enteredFromModeSelection;

    // Opening a lobby clears the menu stack, so the mode select is found as the menu just left.
    public override void Initialize()
    {
        base.Initialize();
        _enteredFromModeSelection = AsyncMenuHandler.Instance?.MenuLeft == LogicMenuType.ModeSelection;
    }

    public override void OnEnterMenu()
    {
        base.OnEnterMenu();
        if (_enteredFromModeSelection)
            _modeSelectionButtonHighlight?.Play(HighlightState);
    }

    /// <summary>A short pulse of the button's size, once.</summary>
    public static Animator AddHighlight(Engine.Scenes.SceneObject button)
    {
        ArgumentNullException.ThrowIfNull(button);
        Curve pulse = Curve.FromPoints([(0f, 1f), (0.2f, 1.18f), (0.4f, 1f), (0.6f, 1.12f), (0.8f, 1f)]);
        var animator = button.AddComponent<Animator>();
        animator.States.Add(new AnimatorState { Name = "idle", Clip = new AnimationClip { Length = 0.01f } });
        animator.States.Add(new AnimatorState
        {
            Name = HighlightState,
            Clip = new AnimationClip
            {
                Length = 0.8f,
                Tracks =
                [
                    new AnimationTrack { Property = AnimatedProperty.ScaleX, Curve = pulse },
                    new AnimationTrack { Property = AnimatedProperty.ScaleY, Curve = pulse },
                ],
            },
        });
        animator.DefaultState = "idle";
        // The states came after the animator was made, so it starts in its resting one here.
        animator.Play("idle");
        return animator;
    }
}
