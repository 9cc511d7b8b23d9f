using System.Security.Cryptography;

namespace Qv.Backend.Crew;

/// <summary>
/// Invite codes: twelve letters and digits (no 0, O, 1 or I, which read alike), the last a check
/// character over the others, shown in three groups of four. A mistyped code is caught before it
/// is sent.
/// </summary>
public static class GuildInviteCodes
{
    public const int Length = 12;
    private const string Alphabet = "23456789ABCDEFGHJKLMNPQRSTUVWXYZ";

    public static string Generate()
    {
        Span<char> code = stackalloc char[Length];
        for (int i = 0; i < Length - 1; i++)
            code[i] = Alphabet[RandomNumberGenerator.GetInt32(Alphabet.Length)];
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

    // A weighted sum, so a swap of two neighbours changes it as well as a wrong character.
    private static char CheckCharacter(ReadOnlySpan<char> body)
    {
        int sum = 0;
        for (int i = 0; i < body.Length; i++)
            sum += (i + 1) * Alphabet.IndexOf(body[i]);
        return Alphabet[sum % Alphabet.Length];
    }
}
