/*
 * Checks how the text of a language file is read into a table, through ReadLanguageText and
 * without any manager or file.
 */
using Qv.Client.Localization;
using Qv.Client.Tests.Content;

namespace Qv.Client.Tests.Localization;

public class LanguageFileTests
{
    static Dictionary<string, string> Read(string text)
    {
        var table = new Dictionary<string, string>();
        LocalizationManager.ReadLanguageText(text, "English", table);
        return table;
    }

    /// <summary>
    /// The first equals sign splits a line, keys are lower-cased, and // ends the text even inside
    /// quotes. \n becomes a line break, while \t and \\ stay as written.
    /// </summary>
    [Theory]
    [InlineData("   \"Key_A\" = \"Hello\\nWorld\"; // greeting", "key_a", "Hello\nWorld")]
    [InlineData("x = y = z", "x", "y = z")]
    [InlineData("url = \"see https://example.com\";", "url", "see https:")]
    [InlineData("\"tab\" = \"a\\tb\\\\c\";", "tab", "a\\tb\\\\c")]
    [InlineData("\"q\" = \"say \\\"hi\\\"\";", "q", "say \"hi\\")]
    [InlineData("\"mid\" = \"a \\\"b\\\" c\";\r", "mid", "a \"b\" c")]
    [InlineData("plain=text", "plain", "text")]
    public void A_line_reads_as_key_and_text(string line, string key, string text)
    {
        var table = Read(line);
        Assert.Equal(text, Assert.Contains(key, table));
        Assert.Single(table);
    }

    [Fact]
    public void Comments_blank_lines_duplicates_and_lines_without_equals_are_handled_in_file_order()
    {
        using var log = new LogCapture();
        var table = Read(string.Join("\r\n",
            "// header comment",
            "",
            "   ",
            "\"Same\" = \"first\";",
            "\"SAME\" = \"second\";",
            "no equals sign here",
            "=orphan",
            "\"after\" = \"still read\";"));

        // The first of two equal keys wins, and the second is logged.
        Assert.Equal("first", table["same"]);
        Assert.Equal("still read", table["after"]);
        Assert.Equal("orphan", table[""]);
        Assert.Equal(3, table.Count);
        // The whole list is compared, so comments and blank lines must log nothing. The rejected
        // line keeps its \r, the remainder of the \r\n line end.
        Assert.Equal(new[]
        {
            "An element with Key: same already exists.",
            "Invalid line in langauge file: English",
            "no equals sign here\r",
        }, log.Errors);
    }
}
