namespace Qv.Shared.Config.Archive;

/// <summary>
/// The culture-invariant string comparison as the platform gives it with culture data (the root
/// collation), for the characters that archive entry names are made of. It is written out here
/// because the game runs without culture data, where the platform's own invariant comparison is
/// ordinal and would give archives other versions.
/// <para>
/// The comparison has two levels. First the characters' base weights, over the whole texts: white
/// space, then punctuation and symbols in the collation's order, then digits, then letters with upper
/// and lower case alike; control characters other than white space weigh nothing. Only when those
/// are equal does case decide, at the first character where it differs, lower case first. So "a_b"
/// comes before "aB", and "ab" before "AB", where an ordinal comparison says the opposite.
/// </para>
/// <para>Characters outside ASCII come after every ASCII character, by code unit; entry names never hold them.</para>
/// </summary>
public sealed class CultureInvariantComparer : IComparer<string>
{
    public static CultureInvariantComparer Instance { get; } = new();

    // ASCII characters that carry a base weight, lightest first; letters follow as their lower case.
    private const string WeightOrder = "\t\n\v\f\r _-,;:!?.'\"()[]{}@*/\\&#%`^+<=>|~$0123456789abcdefghijklmnopqrstuvwxyz";

    private const int Ignorable = 0;
    private static readonly int[] BaseWeights = MakeBaseWeights();

    private CultureInvariantComparer()
    {
    }

    private static int[] MakeBaseWeights()
    {
        var weights = new int[128];
        for (int i = 0; i < WeightOrder.Length; i++)
            weights[WeightOrder[i]] = i + 1;
        for (char c = 'A'; c <= 'Z'; c++)
            weights[c] = weights[char.ToLowerInvariant(c)];
        return weights;
    }

    private static int BaseWeight(char c) => c < 128 ? BaseWeights[c] : WeightOrder.Length + 1 + c;

    public int Compare(string? x, string? y)
    {
        if (ReferenceEquals(x, y))
            return 0;
        if (x is null)
            return -1;
        if (y is null)
            return 1;

        int i = 0, j = 0;
        while (true)
        {
            int a = NextWeighted(x, ref i);
            int b = NextWeighted(y, ref j);
            if (a < 0 || b < 0)
            {
                if (a >= 0)
                    return 1;
                if (b >= 0)
                    return -1;
                break;
            }
            int difference = BaseWeight(x[a]) - BaseWeight(y[b]);
            if (difference != 0)
                return difference < 0 ? -1 : 1;
            i = a + 1;
            j = b + 1;
        }

        // Equal base weights pair the weighted characters one to one; the first case difference decides.
        i = 0;
        j = 0;
        while (true)
        {
            int a = NextWeighted(x, ref i);
            int b = NextWeighted(y, ref j);
            if (a < 0 || b < 0)
                return 0;
            bool upperA = char.IsAsciiLetterUpper(x[a]);
            bool upperB = char.IsAsciiLetterUpper(y[b]);
            if (upperA != upperB)
                return upperA ? 1 : -1;
            i = a + 1;
            j = b + 1;
        }
    }

    // The index of the next character at or after `from` that has a base weight, or -1.
    private static int NextWeighted(string text, ref int from)
    {
        for (int k = from; k < text.Length; k++)
        {
            if (BaseWeight(text[k]) != Ignorable)
                return k;
        }
        from = text.Length;
        return -1;
    }
}
