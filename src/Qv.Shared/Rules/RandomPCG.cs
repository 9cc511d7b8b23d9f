using Qv.Shared.Serialization;

namespace Qv.Shared.Rules;

/// <summary>
/// The seeded generator behind every roll of the shared rules: a PCG generator with a 64-bit
/// state. Client and server must draw identical values, so its output step is fixed exactly,
/// including its one departure from the published XSH-RR step (see <see cref="NextUInt"/>).
/// </summary>
[MetaSerializable]
public sealed partial class RandomPCG
{
    private const ulong Multiplier = 6364136223846793005UL;
    private const ulong Increment = 1442695040888963407UL;

    public RandomPCG()
    {
    }

    private RandomPCG(ulong state)
    {
        State = state;
    }

    /// <summary>The whole generator: the only member that travels with the model.</summary>
    [MetaMember(1)] public ulong State { get; set; }

    /// <summary>
    /// A generator that starts from <paramref name="seed"/>. The rules never pick a seed themselves:
    /// whoever creates a new player or sub-model passes one in.
    /// </summary>
    public static RandomPCG CreateFromSeed(ulong seed) => new(seed);

    public RandomPCG Clone() => new(State);

    /// <summary>
    /// The next 32-bit output, computed from the state before it advances. The two shifted halves
    /// are added, not OR-ed: for a rotation of 0 the output is therefore 2x, not x. Peers depend on
    /// this, so it must not be "fixed" into a true rotation.
    /// </summary>
    public uint NextUInt()
    {
        ulong old = State;
        uint x = (uint)(((old ^ (old >> 18)) >> 27) & 0xFFFFFFFFUL);
        int r = (int)(old >> 59);
        uint output = unchecked((x >> r) + (x << ((32 - r) & 31)));
        State = unchecked(old * Multiplier + Increment);
        return output;
    }

    /// <summary>A value in 0 to <paramref name="maxExclusive"/> − 1; one draw.</summary>
    public int NextInt(int maxExclusive)
    {
        if (maxExclusive <= 0)
            throw new ArgumentOutOfRangeException(nameof(maxExclusive), maxExclusive, "NextInt needs a positive bound");
        return (int)((NextUInt() >> 1) % (uint)maxExclusive);
    }

    /// <summary>
    /// The weighted index over <paramref name="weights"/> (16.16 fixed-point raw values or plain
    /// integers alike): exactly one draw per weight, whatever the weights, so the number of draws
    /// never depends on the outcome. −1 for no weights. A running total of 0 or less fails in
    /// <see cref="NextInt"/>; configurations must not lead with a zero weight.
    /// </summary>
    public int NextWeightedIndex(ReadOnlySpan<int> weights)
    {
        int total = 0;
        int chosen = -1;
        for (int i = 0; i < weights.Length; i++)
        {
            int weight = weights[i];
            total += weight;
            if (NextInt(total) < weight)
                chosen = i;
        }
        return chosen;
    }

    /// <summary>A percent test: passes when a draw in 1 to 100 is at most <paramref name="chancePercent"/>. Always one draw.</summary>
    public bool NextPercentTest(int chancePercent) => NextInt(100) + 1 <= chancePercent;

    /// <summary>A value from <paramref name="lower"/> to <paramref name="upper"/>, both included; one draw.</summary>
    public int NextInRange(int lower, int upper) => lower + NextInt(upper - lower + 1);

    /// <summary>
    /// A value from <paramref name="min"/> to <paramref name="max"/>, both included, from one output
    /// scaled into the range (not a modulo draw like <see cref="NextInRange"/>); one draw.
    /// </summary>
    public int NextScaledRange(int min, int max) => (int)(NextDouble() * (max - min + 1) + min);

    /// <summary>A double in [0, 1): one 32-bit output scaled by 2^-32.</summary>
    public double NextDouble() => NextUInt() * (1.0 / 4294967296.0);

    /// <summary>One element of <paramref name="list"/>; an empty list gives the default value without a draw.</summary>
    public T? Choice<T>(IReadOnlyList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list.Count == 0 ? default : list[NextInt(list.Count)];
    }

    /// <summary>A shuffled copy of <paramref name="items"/>: element i swaps with i + NextInt(n − i), for i up to n − 2.</summary>
    public List<T> Shuffle<T>(IEnumerable<T> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var list = new List<T>(items);
        int n = list.Count;
        for (int i = 0; i < n - 1; i++)
        {
            int j = i + NextInt(n - i);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }
}
