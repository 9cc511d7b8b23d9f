using System.Globalization;
using System.Text;

namespace Qv.Engine.Rendering.Text;

/// <summary>
/// The tags a rich-text label understands: "&lt;color=#RRGGBBAA&gt;" (or #RRGGBB, or the short "&lt;#RRGGBB&gt;") to "&lt;/color&gt;",
/// nesting, and "&lt;sprite=N&gt;" for icon N of the label's atlas. Hex digits may be in either case.
/// Anything else in angle brackets is shown as it is written.
/// </summary>
public static class RichTextMarkup
{
    /// <summary>One shown character: a codepoint, or an icon when <see cref="Sprite"/> is not negative.</summary>
    public readonly record struct Piece(int Codepoint, int Sprite, Color32 Color, bool HasColorTag);

    /// <summary>Fills <paramref name="pieces"/> with what <paramref name="text"/> shows, in order.</summary>
    public static void Parse(string text, List<Piece> pieces, List<Color32> colorStack)
    {
        ArgumentNullException.ThrowIfNull(text);
        pieces.Clear();
        colorStack.Clear();
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<' && TryTag(text, i, colorStack, pieces, out int end))
            {
                i = end;
                continue;
            }
            Rune.DecodeFromUtf16(text.AsSpan(i), out Rune rune, out int used);
            i += used;
            if (rune.Value == '\r')
                continue;
            bool tagged = colorStack.Count > 0;
            pieces.Add(new Piece(rune.Value, -1, tagged ? colorStack[^1] : Color32.White, tagged));
        }
    }

    /// <summary>The text without the tags this markup understands, as a label shows it.</summary>
    public static string PlainText(string text)
    {
        var pieces = new List<Piece>();
        Parse(text, pieces, []);
        var plain = new StringBuilder(pieces.Count);
        foreach (Piece piece in pieces)
        {
            if (piece.Sprite < 0)
                plain.Append(char.ConvertFromUtf32(piece.Codepoint));
        }
        return plain.ToString();
    }

    static bool TryTag(string text, int start, List<Color32> colors, List<Piece> pieces, out int end)
    {
        end = start;
        int close = text.IndexOf('>', start + 1);
        if (close < 0)
            return false;
        ReadOnlySpan<char> tag = text.AsSpan(start + 1, close - start - 1);
        end = close + 1;
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count > 0)
                colors.RemoveAt(colors.Count - 1);
            return true;
        }
        // "<#RRGGBB>" is the short form of "<color=#RRGGBB>".
        bool shortForm = tag.Length > 1 && tag[0] == '#';
        if (shortForm || tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            ReadOnlySpan<char> hex = shortForm ? tag : tag[6..].Trim('"');
            if (hex.Length > 0 && hex[0] == '#')
                hex = hex[1..];
            if ((hex.Length == 6 || hex.Length == 8)
                && uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value))
            {
                if (hex.Length == 6)
                    value = (value << 8) | 0xFF;
                colors.Add(new Color32((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value));
                return true;
            }
            return false;
        }
        if (tag.StartsWith("sprite=", StringComparison.OrdinalIgnoreCase)
            && int.TryParse(tag[7..].Trim('"'), NumberStyles.None, CultureInfo.InvariantCulture, out int index))
        {
            // Icons keep their own colours whatever colour tag they sit in.
            pieces.Add(new Piece(' ', index, Color32.White, false));
            return true;
        }
        return false;
    }
}
