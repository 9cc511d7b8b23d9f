/*
 * Turns the bytes or text of a comma-separated file into a ConfigSheet in one pass over the
 * characters. The byte overload decodes and then hands over to the text overload, which gathers
 * characters into a cell, cells into a row and rows into the sheet. Cells stay plain text, and
 * rows may differ in their number of cells. Bad encoding or a malformed quoted cell stops the read
 * with a ConfigSheetException.
 */
using System.Text;

namespace Qv.Shared.Config.Sheets;

/// <summary>
/// Reads the comma-separated sheets of the configuration: UTF-8 (a leading byte-order mark is
/// skipped), LF or CRLF line ends, cells quoted with double quotes when they hold a comma, a quote
/// or a line end, a doubled quote inside a quoted cell standing for one quote.
/// </summary>
public static class CsvSheetReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static ConfigSheet Parse(string name, byte[] bytes)
    {
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new ConfigSheetException(new SheetLocation(name, 1, null), "the file is not valid UTF-8 text", e);
        }
        // GetString keeps the mark as a character; left in, it would become part of the first
        // header's name.
        if (text.Length > 0 && text[0] == '\uFEFF')
            text = text[1..];
        return Parse(name, text);
    }

    public static ConfigSheet Parse(string name, string text)
    {
        var rows = new List<SheetRow>();
        var cells = new List<string>();
        var cell = new StringBuilder();
        int line = 1;
        // The line a row starts on; line runs ahead of it when a quoted cell spans several lines.
        int rowLine = 1;
        int i = 0;
        bool rowHasContent = false;
        while (i < text.Length)
        {
            char c = text[i];
            // A quote opens a quoted cell only as the cell's first character; in ab"c it is plain
            // text.
            if (c == '"' && cell.Length == 0)
            {
                int quoteLine = line;
                i++;
                while (true)
                {
                    if (i >= text.Length)
                        throw new ConfigSheetException(new SheetLocation(name, quoteLine, $"#{cells.Count + 1}"), "a quoted cell is never closed");
                    char q = text[i];
                    if (q == '"')
                    {
                        if (i + 1 < text.Length && text[i + 1] == '"')
                        {
                            cell.Append('"');
                            i += 2;
                            continue;
                        }
                        i++;
                        break;
                    }
                    if (q == '\n')
                        line++;
                    cell.Append(q);
                    i++;
                }
                // The separator is left unread for the main loop, which ends the cell or row.
                if (i < text.Length && text[i] != ',' && text[i] != '\n' && text[i] != '\r')
                    throw new ConfigSheetException(new SheetLocation(name, line, $"#{cells.Count + 1}"), "text follows the closing quote of a cell");
                rowHasContent = true;
                continue;
            }
            if (c == ',')
            {
                cells.Add(cell.ToString());
                cell.Clear();
                rowHasContent = true;
                i++;
                continue;
            }
            if (c == '\r' || c == '\n')
            {
                if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
                    i++;
                i++;
                // EndRow stamps the row with rowLine, so both counters move on after it.
                EndRow();
                line++;
                rowLine = line;
                continue;
            }
            cell.Append(c);
            rowHasContent = true;
            i++;
        }
        EndRow();
        return new ConfigSheet(name, rows);

        void EndRow()
        {
            // False after a final line end, so that adds no row; true for "a,", whose last cell is
            // empty.
            if (rowHasContent || cell.Length > 0)
            {
                cells.Add(cell.ToString());
                var row = new SheetRow(rowLine, cells.ToArray());
                // Dropped blank rows still count as lines, so later rows keep their true line
                // numbers.
                if (!row.IsBlank)
                    rows.Add(row);
            }
            cells.Clear();
            cell.Clear();
            rowHasContent = false;
        }
    }
}
