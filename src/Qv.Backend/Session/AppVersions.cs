namespace Qv.Backend.Session;

/// <summary>
/// App versions as the store names them: up to four dotted numbers ("3.14.2"). The server's
/// force-update and store versions and the client's own are compared through here.
/// </summary>
public static class AppVersions
{
    public const int MaxLength = 32;

    /// <summary>Reads a dotted version; false for anything else (letters, empty parts, more than four parts, too long).</summary>
    public static bool TryParse(string? text, out Version version)
    {
        version = new Version(0, 0);
        if (string.IsNullOrEmpty(text) || text.Length > MaxLength)
            return false;
        string[] parts = text.Split('.');
        if (parts.Length is < 1 or > 4)
            return false;
        var numbers = new int[4];
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i].Length == 0 || !parts[i].All(char.IsAsciiDigit)
                || !int.TryParse(parts[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out numbers[i]))
                return false;
        }
        version = new Version(numbers[0], numbers[1], numbers[2], numbers[3]);
        return true;
    }

    /// <summary>Whether <paramref name="required"/> is a later version than <paramref name="current"/>; false when either cannot be read.</summary>
    public static bool IsNewer(string? required, string? current) =>
        TryParse(required, out Version a) && TryParse(current, out Version b) && a > b;
}
