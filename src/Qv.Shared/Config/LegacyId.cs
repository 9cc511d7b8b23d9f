using System.Globalization;
using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>
/// Turns a typed id back into the integer content number that client content records and local
/// saves use: the first run of decimal digits in the id's text ("car17" is 17, "helmet5b2" is 5).
/// </summary>
public static class LegacyId
{
    /// <summary>0 for no id; a text without digits or a number beyond the int range throws.</summary>
    public static int GetFor<TId>(StringId<TId>? id)
        where TId : StringId<TId>, IStringIdFactory<TId>
    {
        if (id == null)
            return 0;
        string text = id.Value;
        int start = 0;
        while (start < text.Length && !char.IsAsciiDigit(text[start]))
            start++;
        int end = start;
        while (end < text.Length && char.IsAsciiDigit(text[end]))
            end++;
        if (start == end)
            throw new FormatException("No content number in id '" + text + "'");
        return int.Parse(text.AsSpan(start, end - start), NumberStyles.None, CultureInfo.InvariantCulture);
    }
}
