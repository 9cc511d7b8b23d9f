using System.Collections;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses;

/// <summary>Runs a boss arena's named actions: each activates its components at their times after the start.</summary>
public sealed class BossArenaController : Component
{
    public Animator? _animator;
    public BossArenaAction[] _actions = [];

    readonly Dictionary<string, Routine> _running = new(StringComparer.Ordinal);

    public bool IsRunning(string name) => _running.ContainsKey(name);

    protected override void Start()
    {
        foreach (BossArenaAction action in _actions)
        {
            foreach (TimedComponent entry in action.Components)
            {
                if (entry.Component == null && !string.IsNullOrEmpty(entry.ComponentPath))
                    entry.Component = BossEffects.FindComponent(Transform, entry.ComponentPath);
            }
        }
    }

    /// <summary>Plays the animation state <paramref name="name"/> and starts the action of that name, unless it runs already.</summary>
    public void StartAction(string name)
    {
        _animator?.Play(name);
        BossArenaAction? action = Array.Find(_actions, a => a.Name == name);
        if (action == null || _running.ContainsKey(name) || !Object.ActiveInHierarchy)
            return;
        _running[name] = StartRoutine(ActionRoutine(action));
    }

    public void RemoveCoroutine(string name) => _running.Remove(name);

    IEnumerator ActionRoutine(BossArenaAction action)
    {
        // A copy: the authored action keeps its entries, so the action can run again later in the scene.
        var pending = new List<TimedComponent>(action.Components);
        float t = 0f;
        while (pending.Count > 0)
        {
            t += Clock.DeltaTime;
            for (int i = 0; i < pending.Count; i++)
            {
                if (pending[i].Time < t)
                {
                    pending[i].Component?.Activate();
                    pending.RemoveAt(i);
                    i--;
                }
            }
            yield return null;
        }
        yield return null;
        RemoveCoroutine(action.Name);
    }
}
