using System.Security.Cryptography;

namespace Qv.Backend.Crew;

/// <summary>
/// Invite codes: twelve letters and digits (no 0, O, 1 or I, which read alike), the last a check
/// character over the others, shown in three groups of four. A mistyped code is caught before it
/// is sent.
/// </summary>
public static class CrewInviteCodes
{
    public const int Length = 12;
    private const string Alphabet = "23456789ABCDEFGHJKLMNPQRSTUVWXYZ";

    public static string Generate() => Generate(() => (ulong)RandomNumberGenerator.GetInt32(Alphabet.Length));

    /// <summary>A code whose letters come from <paramref name="random"/> (each value taken modulo the alphabet's 32 letters, so without bias).</summary>
    public static string Generate(Func<ulong> random)
    {
        ArgumentNullException.ThrowIfNull(random);
        Span<char> code = stackalloc char[Length];
        for (int i = 0; i < Length - 1; i++)
            code[i] = Alphabet[(int)(random() % (ulong)Alphabet.Length)];
        code[Length - 1] = CheckCharacter(code[..(Length - 1)]);
        return new string(code);
    }

    /// <summary>The code as typed, upper-cased, without spaces and dashes; null when it is not a well-formed code.</summary>
    public static string? Normalize(string? typed)
    {
        if (typed == null || typed.Length > 3 * Length)
            return null;
        Span<char> code = stackalloc char[Length];
        int n = 0;
        foreach (char c in typed)
        {
            if (c is ' ' or '-')
                continue;
            char upper = char.ToUpperInvariant(c);
            if (n == Length || Alphabet.IndexOf(upper) < 0)
                return null;
            code[n++] = upper;
        }
        if (n != Length || CheckCharacter(code[..(Length - 1)]) != code[Length - 1])
            return null;
        return new string(code);
    }

    /// <summary>"ABCD-EFGH-JKLM".</summary>
    public static string Format(string code) =>
        code.Length == Length ? $"{code[..4]}-{code[4..8]}-{code[8..]}" : code;

    // Luhn's check over the 32 letters: it catches every single wrong character and every swap of
    // two neighbours but '2' with 'Z'; a weighted sum modulo 32 missed a wrong character whenever its
    // weight times the two letters' distance was a multiple of 32.
    private static char CheckCharacter(ReadOnlySpan<char> body)
    {
        int n = Alphabet.Length;
        int sum = 0;
        int factor = 2;
        for (int i = body.Length - 1; i >= 0; i--)
        {
            int addend = factor * Alphabet.IndexOf(body[i]);
            sum += addend / n + addend % n;
            factor = 3 - factor;
        }
        return Alphabet[(n - sum % n) % n];
    }
}
