namespace Qv.Engine;

/// <summary>
/// The values that would otherwise be plain statics of a running game (its managers, static events,
/// the random generator). Each game runs on its own state: <see cref="Reset"/> gives the calling
/// thread and everything it starts from then on (tasks, threads, async continuations) a fresh one, so
/// two games in one process (tests side by side) never see each other's values. Code that never
/// resets shares one process-wide state.
/// </summary>
public sealed class GameState
{
    static readonly AsyncLocal<GameState?> s_current = new();
    static readonly GameState s_process = new();
    static int s_slotCount;

    object?[] _boxes = new object?[64];

    /// <summary>The state of the game running on this flow.</summary>
    public static GameState Current => s_current.Value ?? s_process;

    /// <summary>True on a flow that never reset: it runs on the one state the whole process shares.</summary>
    internal static bool IsProcessWide => s_current.Value is null;

    /// <summary>Starts a fresh state for this flow: every slot reads its initial value again.</summary>
    public static GameState Reset()
    {
        var state = new GameState();
        s_current.Value = state;
        return state;
    }

    internal static int NewSlot() => Interlocked.Increment(ref s_slotCount) - 1;

    /// <summary>True while no slot of this state has been read or written.</summary>
    internal bool IsUntouched
    {
        get
        {
            lock (this)
                return Array.TrueForAll(_boxes, box => box is null);
        }
    }

    internal StateSlot<T>.Box Get<T>(int index, Func<T>? initial)
    {
        object?[] boxes = _boxes;
        if (index < boxes.Length && boxes[index] is StateSlot<T>.Box box)
            return box;
        return Create(index, initial);
    }

    StateSlot<T>.Box Create<T>(int index, Func<T>? initial)
    {
        lock (this)
        {
            if (index >= _boxes.Length)
                Array.Resize(ref _boxes, Math.Max(index + 1, _boxes.Length * 2));
            if (_boxes[index] is not StateSlot<T>.Box box)
            {
                box = new StateSlot<T>.Box { Value = initial is null ? default! : initial() };
                _boxes[index] = box;
            }
            return box;
        }
    }
}

/// <summary>
/// A static value kept in the running game's <see cref="GameState"/>: declare it as a static readonly
/// field where a plain static would be, and read and write <see cref="Value"/>.
/// </summary>
public sealed class StateSlot<T>
{
    internal sealed class Box
    {
        public T Value = default!;
    }

    readonly int _index = GameState.NewSlot();
    readonly Func<T>? _initial;

    /// <param name="initial">Makes the value a fresh state starts with; the default of <typeparamref name="T"/> when not given.</param>
    public StateSlot(Func<T>? initial = null) => _initial = initial;

    public T Value
    {
        get => GameState.Current.Get(_index, _initial).Value;
        set => GameState.Current.Get(_index, _initial).Value = value;
    }
}
