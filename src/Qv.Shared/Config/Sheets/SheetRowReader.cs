/*
 * Turns parsed sheets into configuration objects. ReadLibrary makes one object per row and
 * ReadKeyValue one per sheet; both take the settable members from SheetMembers, check the header
 * first, then pass each cell to SetCell, which parses it, assigns it and lets Collect note the ids
 * inside the value. Rejected input ends the read with a ConfigSheetException carrying the sheet,
 * line and column, so no partial result is returned, though a caller's references list may already
 * hold entries from earlier cells. LineOfKey serves later steps that must find a row's line again.
 */
using Qv.Shared.Serialization;

namespace Qv.Shared.Config.Sheets;

/// <summary>One cell that names a row or an id of another library, kept so the build can check that it exists.</summary>
public sealed record SheetReference(SheetLocation Location, Type Type, object Key, bool IsOwnKey);

/// <summary>
/// Fills configuration rows from sheets by their tagged members' names. A library sheet has a header
/// row of member names and one row per library row; a key-value sheet has the header "Member,Value"
/// and one member per row. An empty cell leaves the member as the row's constructor made it.
/// </summary>
public static class SheetRowReader
{
    public const string KeyValueMemberColumn = "Member";
    public const string KeyValueValueColumn = "Value";

    /// <summary>
    /// Header names are resolved to members once and then used by position, so the columns may
    /// stand in any order. Row order is kept in the result.
    /// </summary>
    public static List<TRow> ReadLibrary<TKey, TRow>(ConfigSheet sheet, CsvParseOptions options, List<SheetReference>? references = null)
        where TKey : notnull
        where TRow : class, IGameConfigData<TKey>, new()
    {
        IReadOnlyDictionary<string, SheetMember> members = SheetMembers.Of(typeof(TRow));
        if (sheet.Rows.Count == 0)
            throw new ConfigSheetException(new SheetLocation(sheet.Name, 1, null), "the sheet is empty; it needs at least a header row naming the columns");
        SheetRow header = sheet.Rows[0];
        // A null slot marks a column that is ignored or whose unknown name is tolerated; the row
        // loop skips its cells.
        var columns = new SheetMember?[header.Cells.Count];
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int c = 0; c < header.Cells.Count; c++)
        {
            string name = header.Cells[c].Trim();
            var location = new SheetLocation(sheet.Name, header.Line, name);
            // With no name to show, the error gives the position counted from 1: an empty third
            // header cell has c = 2 and is reported as "#3".
            if (name.Length == 0)
                throw new ConfigSheetException(location with { Column = $"#{c + 1}" }, "the header cell is empty; every column needs a member name");
            // Tested before the ignore rule, so an ignored column may not be repeated either.
            if (!seen.Add(name))
                throw new ConfigSheetException(location, "the column appears twice in the header");
            if (options.IsIgnored(name))
                continue;
            if (members.TryGetValue(name, out SheetMember? member))
                columns[c] = member;
            else if (options.UnknownMemberHandling == UnknownMemberHandling.Error)
                throw new ConfigSheetException(location, $"{typeof(TRow).Name} has no member of this name (members: {string.Join(", ", members.Keys)})");
        }

        var rows = new List<TRow>(sheet.Rows.Count - 1);
        var lines = new Dictionary<TKey, int>();
        for (int r = 1; r < sheet.Rows.Count; r++)
        {
            SheetRow line = sheet.Rows[r];
            CheckExtraCells(sheet, line, header.Cells.Count, options);
            var row = new TRow();
            // Held back per row because the key is known only after the cells are set, and
            // IsOwnKey depends on it.
            var rowReferences = new List<SheetReference>();
            // A short row is accepted: with 5 columns and 3 cells the loop ends after c = 2 and
            // the last two members keep their constructor values.
            for (int c = 0; c < Math.Min(line.Cells.Count, columns.Length); c++)
            {
                if (columns[c] is { } member)
                    SetCell(row, member, line.Cells[c], new SheetLocation(sheet.Name, line.Line, member.Name), rowReferences);
            }

            // Read only after the cells are set, since a row type may compute its key from several
            // members.
            TKey? key = row.ConfigKey;
            if (key is null)
                throw new ConfigSheetException(new SheetLocation(sheet.Name, line.Line, null), $"the row has no key: fill in the key column of {typeof(TRow).Name}");
            if (lines.TryGetValue(key, out int earlier))
                throw new ConfigSheetException(new SheetLocation(sheet.Name, line.Line, null), $"the key {key} is already used by row {earlier}");
            // The file line is stored rather than the loop index, so the duplicate message points
            // to the line of the earlier row.
            lines.Add(key, line.Line);
            rows.Add(row);
            if (references != null)
            {
                // Ownership is decided by equality with the row's key, not by column; the record
                // is copied with the flag set.
                foreach (SheetReference reference in rowReferences)
                    references.Add(reference.Key.Equals(key) ? reference with { IsOwnKey = true } : reference);
            }
        }
        return rows;
    }

    public static T ReadKeyValue<T>(ConfigSheet sheet, CsvParseOptions options, List<SheetReference>? references = null)
        where T : class, new()
    {
        IReadOnlyDictionary<string, SheetMember> members = SheetMembers.Of(typeof(T));
        // The order of these tests matters: the counts are checked before the cells are indexed.
        // Names are compared after trimming, and case counts.
        if (sheet.Rows.Count == 0
            || sheet.Rows[0].Cells.Count < 2
            || sheet.Rows[0].Cells[0].Trim() != KeyValueMemberColumn
            || sheet.Rows[0].Cells[1].Trim() != KeyValueValueColumn)
        {
            throw new ConfigSheetException(new SheetLocation(sheet.Name, 1, null),
                $"a settings sheet starts with the header row \"{KeyValueMemberColumn},{KeyValueValueColumn}\"");
        }
        CheckExtraCells(sheet, sheet.Rows[0], 2, options);

        var value = new T();
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int r = 1; r < sheet.Rows.Count; r++)
        {
            SheetRow line = sheet.Rows[r];
            CheckExtraCells(sheet, line, 2, options);
            string name = line.Cells[0].Trim();
            var location = new SheetLocation(sheet.Name, line.Line, KeyValueMemberColumn);
            if (name.Length == 0)
                throw new ConfigSheetException(location, "the member name is empty");
            // Names are recorded before the ignored and unknown ones are skipped, so repeating one
            // of those fails too.
            if (seen.TryGetValue(name, out int earlier))
                throw new ConfigSheetException(location, $"the member {name} is already set in row {earlier}");
            seen.Add(name, line.Line);
            if (options.IsIgnored(name))
                continue;
            if (!members.TryGetValue(name, out SheetMember? member))
            {
                if (options.UnknownMemberHandling == UnknownMemberHandling.Error)
                    throw new ConfigSheetException(location, $"{typeof(T).Name} has no member {name} (members: {string.Join(", ", members.Keys)})");
                continue;
            }
            // A row with a name but no second cell is read as having an empty value.
            string cell = line.Cells.Count > 1 ? line.Cells[1] : "";
            // The column text includes the member name, because "Value" alone would not tell which
            // setting failed. There is no row key here, so IsOwnKey stays false.
            SetCell(value, member, cell, new SheetLocation(sheet.Name, line.Line, KeyValueValueColumn + " of " + name), references);
        }
        return value;
    }

    private static void CheckExtraCells(ConfigSheet sheet, SheetRow line, int columnCount, CsvParseOptions options)
    {
        if (options.ExtraCellHandling != ExtraCellHandling.Error)
            return;
        // Blank surplus cells are accepted. With columnCount 2, text in the cell at index 2 is
        // reported as "#3".
        for (int c = columnCount; c < line.Cells.Count; c++)
        {
            if (!string.IsNullOrWhiteSpace(line.Cells[c]))
                throw new ConfigSheetException(new SheetLocation(sheet.Name, line.Line, $"#{c + 1}"),
                    $"the cell '{line.Cells[c]}' lies beyond the {columnCount} columns of the header");
        }
    }

    private static void SetCell(object row, SheetMember member, string cell, SheetLocation location, List<SheetReference>? references)
    {
        // An empty colour is opaque white; any other empty cell keeps the constructor's value.
        if (string.IsNullOrWhiteSpace(cell) && member.Type != typeof(LogicColor))
            return;
        object? value;
        // Only parsing is guarded; an exception thrown by the setter passes through unchanged.
        try
        {
            value = member.Parse is { } parse ? parse(cell) : SheetCellParser.Parse(member.Type, cell);
        }
        catch (FormatException e)
        {
            throw new ConfigSheetException(location, e.Message, e);
        }
        catch (OverflowException e)
        {
            throw new ConfigSheetException(location, $"'{cell.Trim()}' is out of range", e);
        }
        member.Set(row, value);
        if (references != null)
            Collect(value, location, references);
    }

    private static void Collect(object? value, SheetLocation location, List<SheetReference> references)
    {
        // The order of cases is a rule: string comes before IEnumerable, or text would be walked
        // character by character. Lists recurse, so a list of three references adds three entries
        // with the same location.
        switch (value)
        {
            case null:
                return;
            case var reference when reference.GetType().IsGenericType && reference.GetType().GetGenericTypeDefinition() == typeof(MetaRef<>):
                // The row type is known only at run time, so the key is read by reflection;
                // LanguageInfo merely gives nameof a closed type. The entry's Type is the
                // referenced row type, whereas a plain id is recorded under its own type.
                object key = reference.GetType().GetProperty(nameof(MetaRef<LanguageInfo>.KeyObject))!.GetValue(reference)!;
                references.Add(new SheetReference(location, reference.GetType().GetGenericArguments()[0], key, false));
                return;
            case string:
                return;
            case PlayerPropertyIdCarUnlocked unlocked:
                Collect(unlocked.CarInfo, location, references);
                return;
            case PlayerPropertyIdCarLevel level:
                Collect(level.CarInfo, location, references);
                return;
            case System.Collections.IEnumerable items:
                foreach (object? item in items)
                    Collect(item, location, references);
                return;
            default:
                if (SheetCellParser.IsStringId(value.GetType()))
                    references.Add(new SheetReference(location, value.GetType(), value, false));
                return;
        }
    }
    /// <summary>The file line of the row whose <paramref name="keyColumn"/> holds <paramref name="key"/>; the header's line when none does.</summary>
    public static int LineOfKey(ConfigSheet sheet, string keyColumn, string key)
    {
        // A missing column or an empty sheet gives -1, which keeps the loop from running and leads
        // to the fallback line.
        int column = sheet.Rows.Count == 0 ? -1 : sheet.Rows[0].Cells.ToList().FindIndex(c => c.Trim() == keyColumn);
        for (int r = 1; r < sheet.Rows.Count && column >= 0; r++)
        {
            if (sheet.Rows[r].Cells.Count > column && sheet.Rows[r].Cells[column].Trim() == key)
                return sheet.Rows[r].Line;
        }
        return sheet.Rows.Count == 0 ? 1 : sheet.Rows[0].Line;
    }
}
