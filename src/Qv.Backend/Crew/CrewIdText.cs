using Qv.Shared.Values;

namespace Qv.Backend.Crew;

/// <summary>A crew id as players and links see it: its value in base 59, ten digits, most significant first.</summary>
public static class CrewIdText
{
    public const int Length = 10;
    private const string Digits = "023456789ABCDEFGHJKLMNOPQRSTUVWXYZabcdefghijkmnopqrstuvwxyz";

    public static string Of(EntityId guildId)
    {
        ulong value = guildId.Value;
        Span<char> text = stackalloc char[Length];
        for (int i = Length - 1; i >= 0; i--)
        {
            text[i] = Digits[(int)(value % (ulong)Digits.Length)];
            value /= (ulong)Digits.Length;
        }
        return new string(text);
    }
}
