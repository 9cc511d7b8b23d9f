namespace Qv.Client.Localization;

/// <summary>
/// Text that players wrote (a shout, a name) shown on a rich-text label exactly as written: a zero-width
/// space after each '&lt;' keeps the label from reading it as the start of a colour or icon tag, and
/// draws nothing itself.
/// </summary>
public static class RichTextEscape
{
    const string ZeroWidthSpace = "\u200B";

    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        return text.Contains('<') ? text.Replace("<", "<" + ZeroWidthSpace, StringComparison.Ordinal) : text;
    }
}
