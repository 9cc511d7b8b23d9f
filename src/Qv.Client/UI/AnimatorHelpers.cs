using System.Collections;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.UI;

/// <summary>Destroys its object when the animator's current clip ends, <see cref="delay"/> seconds off (a tenth before, by default).</summary>
public sealed class AnimatorDestructor : Component
{
    public float delay = -0.1f;

    protected override void Start() => StartRoutine(DestroyAfterClip());

    IEnumerator DestroyAfterClip()
    {
        // One frame first, so that the state the object was made to play has started.
        yield return null;
        Animator? animator = GetComponent<Animator>();
        float length = animator?.CurrentState is { } state ? animator.States.First(s => s.Name == state).Clip.Length : 0f;
        yield return Wait.Seconds(Math.Max(0f, length + delay));
        Object.Destroy();
    }
}

/// <summary>On the mirrored (red) side of an arena, where its x scale is negative, plays the red set of its animator's states.</summary>
public sealed class AnimatedBehaviour : Component
{
    public List<AnimatorState> redController = [];

    protected override void Start()
    {
        if (Transform.LocalScale.X >= 0f || redController.Count == 0 || GetComponent<Animator>() is not { } animator)
            return;
        string? playing = animator.CurrentState;
        // An empty set first, so the animator forgets the paths it bound for the blue states.
        animator.States = [];
        _ = animator.HasState(0);
        animator.States = redController;
        if (playing != null && animator.HasState(Animator.StringToHash(playing)))
            animator.Play(playing);
        else if (animator.DefaultState.Length > 0)
            animator.Play(animator.DefaultState);
        else
            animator.Play(redController[0].Name);
    }
}
