using System.Text.RegularExpressions;

namespace Qv.Client.UI.Characters;

/// <summary>
/// The mark-up of story-character dialogues: lines cut at '|', "&lt;hide&gt;" for the whole dialogue,
/// the line tags ch=, anim= and outfit= (bracketed or bare), and the bubble tags "&lt;y&gt;" (yellow)
/// and "&lt;end&gt;" (the last line).
/// </summary>
public static partial class DialogueMarkup
{
    public const string Hide = "<hide>";
    public const string End = "<end>";

    /// <summary>The yellow of "&lt;y&gt;" words as a label colour tag.</summary>
    public const string YellowTag = "<color=#FFEB04FF>";

    /// <summary>The lines of a dialogue, empty pieces dropped, "&lt;end&gt;" added to the last; <paramref name="hides"/> tells whether it held "&lt;hide&gt;".</summary>
    public static List<string> Lines(string dialogueText, out bool hides)
    {
        ArgumentNullException.ThrowIfNull(dialogueText);
        hides = dialogueText.Contains(Hide, StringComparison.Ordinal);
        string text = hides ? dialogueText.Replace(Hide, "", StringComparison.Ordinal) : dialogueText;
        List<string> lines = [.. text.Split('|', StringSplitOptions.RemoveEmptyEntries)];
        if (lines.Count > 0)
            lines[^1] += End;
        return lines;
    }

    /// <summary>
    /// Takes the first ch=, anim= and outfit= tag out of a line (every copy of the same tag goes with
    /// it; a second tag with another value stays in the text); the spaces the tags leave at either end go too.
    /// </summary>
    public static DialogueLine ParseLine(string rawLine)
    {
        ArgumentNullException.ThrowIfNull(rawLine);
        string text = rawLine;
        string character = Take(CharacterTag(), "ch", rawLine, ref text);
        string animation = Take(AnimationTag(), "anim", rawLine, ref text);
        string outfit = Take(OutfitTag(), "outfit", rawLine, ref text);
        // A bare tag is written with a space after it ("ch=finn 你好"); that space is mark-up, not text.
        if (text.Length != rawLine.Length)
            text = text.Trim();
        return new DialogueLine(character, animation, outfit, text);
    }

    /// <summary>A line as the bubble shows it: "&lt;y&gt;" words yellow, "&lt;end&gt;" gone.</summary>
    public static string ForDisplay(string line) => line
        .Replace("<y>", YellowTag, StringComparison.Ordinal)
        .Replace("</y>", "</color>", StringComparison.Ordinal)
        .Replace(End, "", StringComparison.Ordinal);

    static string Take(Regex pattern, string key, string rawLine, ref string text)
    {
        System.Text.RegularExpressions.Match match = pattern.Match(rawLine);
        if (!match.Success)
            return "";
        string value = match.Value;
        text = text.Replace("<" + key + "=" + value + ">", "", StringComparison.Ordinal)
            .Replace(key + "=" + value, "", StringComparison.Ordinal);
        return value;
    }

    // A value is an ASCII letter and one or more word characters of any script.
    [GeneratedRegex(@"(?<=ch=)[A-Za-z]\w+")]
    private static partial Regex CharacterTag();

    [GeneratedRegex(@"(?<=anim=)[A-Za-z]\w+")]
    private static partial Regex AnimationTag();

    [GeneratedRegex(@"(?<=outfit=)[A-Za-z]\w+")]
    private static partial Regex OutfitTag();
}
