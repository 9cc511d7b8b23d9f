using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Engine.Time;

/// <summary>
/// Plays named states built from clips on its object and the children the clips' tracks name:
/// positions, scales, rotations, alphas, sprites and named floats of components over curves. Triggers move it along its
/// transitions; <see cref="Play(string)"/> jumps to a state at once; <see cref="Speed"/> scales every
/// state. Clip events call the named public method (no parameter, or one string, int or float) on
/// every component of its object that has one. It starts
/// in <see cref="DefaultState"/> (the first state when that is empty) and runs on game time unless
/// <see cref="UnscaledTime"/>.
/// </summary>
public sealed class Animator : Component
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_receivers = new();
    static readonly ConcurrentDictionary<(Type, string), Action<Component, float>?> s_floatSetters = new();

    readonly HashSet<int> _triggers = [];
    readonly Dictionary<int, int> _stateByHash = [];
    Bound[][] _bound = [];
    int _current = -1;
    float _time;
    bool _finished;
    readonly object?[] _oneArgument = new object?[1];

    public List<AnimatorState> States { get; set; } = [];
    public List<AnimatorTransition> Transitions { get; set; } = [];

    /// <summary>The pictures sprite tracks choose from by index.</summary>
    public List<Sprite> Sprites { get; set; } = [];

    public string DefaultState { get; set; } = "";
    public float Speed { get; set; } = 1f;
    public bool UnscaledTime { get; set; }

    /// <summary>The state playing, or null before the first.</summary>
    public string? CurrentState => _current >= 0 ? States[_current].Name : null;

    /// <summary>The hash (<see cref="StringToHash"/>) of the state playing; 0 when none.</summary>
    public int CurrentStateHash => _current >= 0 ? StringToHash(States[_current].Name) : 0;

    /// <summary>Seconds into the state's clip (within the cycle for a looping one).</summary>
    public float StateTime => _time;

    /// <summary>Whether a clip that does not loop has reached its end.</summary>
    public bool IsFinished => _finished;

    /// <summary>A stable number for a state or trigger name, for callers that keep hashes.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            uint hash = 2166136261;
            foreach (char c in name)
                hash = (hash ^ c) * 16777619;
            return (int)hash;
        }
    }

    public bool HasState(int stateHash)
    {
        Index();
        return _stateByHash.ContainsKey(stateHash);
    }

    /// <summary>Plays the state from its start at once; an unknown name logs and changes nothing.</summary>
    public void Play(string state)
    {
        ArgumentNullException.ThrowIfNull(state);
        Play(StringToHash(state), state);
    }

    public void Play(int stateHash) => Play(stateHash, null);

    public void SetTrigger(string trigger) => _triggers.Add(StringToHash(trigger ?? throw new ArgumentNullException(nameof(trigger))));

    public void SetTrigger(int triggerHash) => _triggers.Add(triggerHash);

    public void ResetTrigger(string trigger) => _triggers.Remove(StringToHash(trigger ?? throw new ArgumentNullException(nameof(trigger))));

    public bool IsTriggerSet(string trigger) => _triggers.Contains(StringToHash(trigger));

    protected override void OnCreate()
    {
        Index();
        if (_current >= 0 || States.Count == 0)
            return;
        if (DefaultState.Length > 0)
            Play(DefaultState);
        if (_current < 0)
            PlayIndex(0);
    }

    protected override void Update()
    {
        if (_current < 0)
            return;
        float delta = (UnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime) * Speed * States[_current].Speed;
        Advance(delta);
        // The state's last frame shows before a transition leaves it.
        Apply();
        TakeTransition();
    }

    void Play(int hash, string? name)
    {
        Index();
        if (!_stateByHash.TryGetValue(hash, out int index))
        {
            Log.Warning($"#Animator - '{Object.Name}' has no state {(name is null ? hash.ToString(CultureInfo.InvariantCulture) : "\"" + name + "\"")}");
            return;
        }
        PlayIndex(index);
    }

    void PlayIndex(int index)
    {
        _current = index;
        _time = 0f;
        _finished = false;
        // Events at the very start fire as the state begins.
        FireEvents(States[index].Clip, float.NegativeInfinity, 0f);
        Apply();
    }

    void Advance(float delta)
    {
        AnimationClip clip = States[_current].Clip;
        if (_finished || delta <= 0f)
            return;
        float length = MathF.Max(clip.Length, 1e-4f);
        float from = _time;
        float to = _time + delta;
        if (!clip.Loop)
        {
            to = MathF.Min(to, length);
            FireEvents(clip, from, to);
            _time = to;
            _finished = to >= length;
            return;
        }
        // A long frame may pass the end more than once: each pass fires the cycle's events.
        while (to >= length)
        {
            FireEvents(clip, from, length);
            to -= length;
            from = float.NegativeInfinity;
            _finished = true;
        }
        FireEvents(clip, from, to);
        _time = to;
    }

    void TakeTransition()
    {
        string current = States[_current].Name;
        foreach (AnimatorTransition transition in Transitions)
        {
            if (transition.From != "*" && transition.From != current)
                continue;
            if (transition.ExitTime && !_finished)
                continue;
            if (transition.Trigger.Length > 0)
            {
                if (!_triggers.Remove(StringToHash(transition.Trigger)))
                    continue;
            }
            else if (!transition.ExitTime)
            {
                continue;
            }
            Play(transition.To);
            return;
        }
        // A loop's end counts once, for the transitions of that frame.
        if (States[_current].Clip.Loop)
            _finished = false;
    }

    void Apply()
    {
        AnimationClip clip = States[_current].Clip;
        Bound[] bound = BoundOf(_current);
        for (int i = 0; i < clip.Tracks.Count; i++)
        {
            AnimationTrack track = clip.Tracks[i];
            Bound target = bound[i];
            if (target.Transform is not { } transform)
                continue;
            if (track.Property == AnimatedProperty.Sprite)
            {
                ApplySprite(track, target);
                continue;
            }
            if (track.Curve is not { } curve)
                continue;
            float value = curve.Evaluate(_time);
            switch (track.Property)
            {
                case AnimatedProperty.PositionX: transform.LocalPosition = transform.LocalPosition with { X = value }; break;
                case AnimatedProperty.PositionY: transform.LocalPosition = transform.LocalPosition with { Y = value }; break;
                case AnimatedProperty.ScaleX: transform.LocalScale = transform.LocalScale with { X = value }; break;
                case AnimatedProperty.ScaleY: transform.LocalScale = transform.LocalScale with { Y = value }; break;
                case AnimatedProperty.Rotation: transform.LocalRotation = value; break;
                case AnimatedProperty.ComponentFloat:
                    target.SetFloat?.Invoke(target.Owner!, value);
                    break;
                case AnimatedProperty.Alpha:
                    if (target.Renderer is { } renderer)
                        renderer.Color = renderer.Color.WithAlpha(value);
                    if (target.Graphic is { } graphic)
                        graphic.Color = graphic.Color.WithAlpha(value);
                    break;
            }
        }
    }

    void ApplySprite(AnimationTrack track, Bound target)
    {
        int index = -1;
        foreach (Vector2 frame in track.Frames)
        {
            if (frame.X > _time)
                break;
            index = (int)frame.Y;
        }
        if (index < 0 || index >= Sprites.Count)
            return;
        if (target.Renderer is SpriteRenderer sprites)
            sprites.Sprite = Sprites[index];
        if (target.Graphic is UIImage image)
            image.Sprite = Sprites[index];
    }

    void FireEvents(AnimationClip clip, float after, float upTo)
    {
        foreach (AnimationEvent e in clip.Events)
        {
            if (e.Time > after && e.Time <= upTo)
                Send(e);
        }
    }

    void Send(AnimationEvent e)
    {
        bool received = false;
        for (int i = 0; i < Object.ComponentCount; i++)
        {
            Component component = Object.GetComponentAt(i);
            if (component.IsDestroyed)
                continue;
            MethodInfo? method = s_receivers.GetOrAdd((component.GetType(), e.Method), static key => FindReceiver(key.Item1, key.Item2));
            if (method is null)
                continue;
            received = true;
            ParameterInfo[] parameters = method.GetParameters();
            object? result;
            if (parameters.Length == 0)
            {
                result = method.Invoke(component, null);
            }
            else
            {
                _oneArgument[0] = Convert(e.Argument, parameters[0].ParameterType);
                result = method.Invoke(component, _oneArgument);
                _oneArgument[0] = null;
            }
            // A receiver that returns a routine (a timed pause) runs it on its own component.
            if (result is System.Collections.IEnumerator routine)
                component.StartRoutine(routine);
        }
        if (!received)
            Log.Warning($"#Animator - Event \"{e.Method}\" of '{Object.Name}' has no receiver");
    }

    static MethodInfo? FindReceiver(Type type, string name)
    {
        // Public methods only: a template names what a component offers, not its internals.
        foreach (MethodInfo method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (method.Name != name || method.IsGenericMethodDefinition)
                continue;
            ParameterInfo[] parameters = method.GetParameters();
            if (parameters.Length == 0 || parameters.Length == 1 && IsSimple(parameters[0].ParameterType))
                return method;
        }
        return null;
    }

    static bool IsSimple(Type type) => type == typeof(string) || type == typeof(int) || type == typeof(float);

    static object? Convert(string? argument, Type type)
    {
        if (type == typeof(string))
            return argument ?? "";
        if (type == typeof(int))
            return int.TryParse(argument, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : 0;
        return float.TryParse(argument, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : 0f;
    }

    void Index()
    {
        if (_stateByHash.Count == States.Count && _bound.Length == States.Count)
            return;
        _stateByHash.Clear();
        for (int i = 0; i < States.Count; i++)
            _stateByHash.TryAdd(StringToHash(States[i].Name), i);
        _bound = new Bound[States.Count][];
    }

    // Paths are found once per state, the first time it plays: rigs are built before they animate.
    Bound[] BoundOf(int state)
    {
        if (_bound[state] is { } bound)
            return bound;
        List<AnimationTrack> tracks = States[state].Clip.Tracks;
        bound = new Bound[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            Transform? transform = Find(tracks[i].Path);
            if (transform is null)
            {
                Log.Warning($"#Animator - '{Object.Name}' has no child \"{tracks[i].Path}\" for state \"{States[state].Name}\"");
                continue;
            }
            bound[i] = new Bound(transform, transform.Object.GetComponent<SpriteRenderer>(), transform.Object.GetComponent<Graphic>());
            if (tracks[i].Property == AnimatedProperty.ComponentFloat)
                bound[i] = BindFloat(bound[i], tracks[i], States[state].Name);
        }
        return _bound[state] = bound;
    }

    Bound BindFloat(Bound bound, AnimationTrack track, string state)
    {
        SceneObject owner = bound.Transform!.Object;
        for (int c = 0; c < owner.ComponentCount; c++)
        {
            Component component = owner.GetComponentAt(c);
            if (component.GetType().Name != track.Component)
                continue;
            Action<Component, float>? setter = s_floatSetters.GetOrAdd((component.GetType(), track.Member), static key => FloatSetter(key.Item1, key.Item2));
            if (setter is null)
            {
                Log.Warning($"#Animator - {track.Component} on '{owner.Name}' has no public float \"{track.Member}\" for state \"{state}\"");
                return bound;
            }
            return bound with { Owner = component, SetFloat = setter };
        }
        Log.Warning($"#Animator - '{owner.Name}' has no {track.Component} for state \"{state}\"");
        return bound;
    }

    // Compiled once per type and member, so a playing track writes its value without boxing it.
    static Action<Component, float>? FloatSetter(Type type, string member)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        ParameterExpression target = Expression.Parameter(typeof(Component));
        ParameterExpression value = Expression.Parameter(typeof(float));
        Expression owner = Expression.Convert(target, type);
        MemberExpression? access = null;
        if (type.GetField(member, flags) is { IsInitOnly: false } field && field.FieldType == typeof(float))
            access = Expression.Field(owner, field);
        else if (type.GetProperty(member, flags) is { SetMethod.IsPublic: true } property && property.PropertyType == typeof(float))
            access = Expression.Property(owner, property);
        return access is null ? null : Expression.Lambda<Action<Component, float>>(Expression.Assign(access, value), target, value).Compile();
    }

    Transform? Find(string path)
    {
        Transform? at = Transform;
        if (path.Length == 0 || path == ".")
            return at;
        foreach (string name in path.Split('/'))
        {
            Transform? next = null;
            for (int c = 0; at is not null && c < at.ChildCount; c++)
            {
                if (at.GetChild(c).Object.Name == name)
                {
                    next = at.GetChild(c);
                    break;
                }
            }
            at = next;
            if (at is null)
                return null;
        }
        return at;
    }

    readonly record struct Bound(Transform? Transform, SpriteRenderer? Renderer, Graphic? Graphic)
    {
        public Component? Owner { get; init; }
        public Action<Component, float>? SetFloat { get; init; }
    }
}
