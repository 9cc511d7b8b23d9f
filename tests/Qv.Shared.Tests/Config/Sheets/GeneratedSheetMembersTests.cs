/*
 * Checks that two ways of reading configuration sheets agree: the generated member tables and
 * reflection over the row types. The first test compares member names, types and parsers for the
 * row types found in the shared assembly. The second parses each CSV file in the shipped folder,
 * pairs it with the row types that have its members, fills one row each way and compares the two.
 * LibraryCells and KeyValueCells flatten the two sheet layouts to the same tuples of member, cell
 * and line, so the comparison loop need not know the layout. A parse failure is a result too, and
 * must be the same both ways.
 */
using System.Collections;
using System.Reflection;
using Qv.Shared.Config;
using Qv.Shared.Config.Sheets;
using Qv.Shared.Serialization;

namespace Qv.Shared.Tests.Config.Sheets;

/// <summary>
/// Sheets are read through generated member tables; reflection is what they must agree with. Every
/// serializable row type gets a table listing what reflection lists, and every cell of every shipped sheet reads
/// into the same row both ways.
/// </summary>
public sealed class GeneratedSheetMembersTests
{
    /// <summary>
    /// Sorting by ordinal full name fixes the order whatever the culture or the order GetTypes
    /// returns.
    /// </summary>
    private static readonly Type[] RowTypes = typeof(SharedGameConfig).Assembly.GetTypes().Where(IsRow).OrderBy(t => t.FullName, StringComparer.Ordinal).ToArray();

    // The generator writes tables for the serializable rows; a row type kept only for reading a sheet
    // (segment conditions) is read through reflection.
    private static bool IsRow(Type type)
    {
        if (type.GetCustomAttribute<MetaSerializableAttribute>() is null)
            return false;
        // The sheet test makes rows with Activator.CreateInstance(type), which needs a concrete,
        // closed class with a public parameterless constructor.
        if (!type.IsClass || type.IsAbstract || type.IsGenericTypeDefinition || type.GetConstructor(Type.EmptyTypes) is null)
            return false;
        if (type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IGameConfigData<>)))
            return true;
        // Key-value configs qualify by base class. A base type here is a closed generic, so its
        // generic definition is compared, at each level up to object.
        for (Type? t = type.BaseType; t != null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(GameConfigKeyValue<>))
                return true;
        }
        return false;
    }

    [Fact]
    public void Every_row_type_has_a_generated_table_with_the_members_reflection_finds()
    {
        // With no row types the loop below would check nothing and the test would still pass.
        Assert.NotEmpty(RowTypes);
        // Names are gathered instead of failing at once, so one run reports each type that lacks a
        // table.
        var missing = new List<string>();
        foreach (Type type in RowTypes)
        {
            IReadOnlyDictionary<string, SheetMember>? generated = SheetMembers.Generated(type);
            if (generated is null)
            {
                missing.Add(type.Name);
                continue;
            }
            IReadOnlyDictionary<string, SheetMember> reflected = SheetMembers.Reflected(type);
            // The keys are compared as sequences, so their order has to agree as well as their
            // names.
            Assert.Equal(reflected.Keys, generated.Keys);
            foreach ((string name, SheetMember member) in reflected)
            {
                Assert.Equal(member.Type, generated[name].Type);
                // Parse can be null, and the sheet test calls it without a check, so its presence
                // is established here.
                Assert.NotNull(generated[name].Parse);
            }
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_shipped_sheet_reads_the_same_rows_through_the_generated_table_and_reflection()
    {
        string folder = Qv.ConfigBuild.Tests.ShippedSheets.Folder;
        int cells = 0;
        var unmatched = new List<string>();
        foreach (string path in Directory.GetFiles(folder, "*.csv").Order(StringComparer.Ordinal))
        {
            ConfigSheet sheet = CsvSheetReader.Parse(Path.GetFileName(path), File.ReadAllBytes(path));
            if (sheet.Rows.Count == 0)
                continue;
            // The first two header cells tell the layouts apart. The count is tested first because
            // a header of one cell has no Cells[1].
            bool keyValue = sheet.Rows[0].Cells.Count >= 2 && sheet.Rows[0].Cells[0].Trim() == SheetRowReader.KeyValueMemberColumn
                && sheet.Rows[0].Cells[1].Trim() == SheetRowReader.KeyValueValueColumn;
            List<(string Member, string Cell, int Line)> assignments = keyValue ? KeyValueCells(sheet) : LibraryCells(sheet);
            // Only members with a given cell are listed, so a column that is blank in every row
            // plays no part in matching a row type.
            string[] names = [.. assignments.Select(a => a.Member).Distinct()];
            if (names.Length == 0)
                continue;
            bool matched = false;
            foreach (Type type in RowTypes)
            {
                IReadOnlyDictionary<string, SheetMember> reflected = SheetMembers.Reflected(type);
                // Matching goes by member names alone, so one sheet can fit several row types and
                // is then compared as each of them.
                if (!names.All(reflected.ContainsKey))
                    continue;
                matched = true;
                IReadOnlyDictionary<string, SheetMember> generated = SheetMembers.Generated(type)!;
                // Each line becomes one row object. KeyValueCells gives its cells the same line
                // number, so a whole key-value sheet fills a single object.
                foreach (IGrouping<int, (string Member, string Cell, int Line)> row in assignments.GroupBy(a => a.Line))
                {
                    object byTable = Activator.CreateInstance(type)!;
                    object byReflection = Activator.CreateInstance(type)!;
                    foreach ((string member, string cell, int line) in row)
                    {
                        string where = $"{sheet.Name} line {line} {member} as {type.Name}";
                        (object? tableValue, string? tableError) = Read(() => generated[member].Parse!(cell));
                        (object? reflectedValue, string? reflectedError) = Read(() => SheetCellParser.Parse(reflected[member].Type, cell));
                        // Two nulls mean both reads succeeded. Otherwise exception type and
                        // message must match, and a cell that fails alike both ways is then
                        // skipped and not counted.
                        Assert.True(tableError == reflectedError, $"{where}: '{tableError}' against '{reflectedError}'");
                        if (tableError is not null)
                            continue;
                        generated[member].Set(byTable, tableValue);
                        reflected[member].Set(byReflection, reflectedValue);
                        cells++;
                    }
                    AssertSame(byReflection, byTable, $"{sheet.Name} line {row.Key} as {type.Name}", 0);
                }
            }
            if (!matched)
                unmatched.Add(sheet.Name);
        }
        // Guards against a pass that compared next to nothing. A cell counts once for each row
        // type its sheet matched.
        Assert.True(cells > 1000, $"only {cells} cells compared");
        // The offer and segment sheets are read at build time into source rows of their own shape,
        // through reflection, and converted; the archive holds only the converted rows.
        Assert.Equal(["OfferInfo.csv", "PlayerSegments.csv"], unmatched);
    }

    /// <summary>
    /// Takes the first row as member names and each later row as one item, keeping the line of the
    /// sheet for grouping and messages.
    /// </summary>
    private static List<(string, string, int)> LibraryCells(ConfigSheet sheet)
    {
        var cells = new List<(string, string, int)>();
        IReadOnlyList<string> header = sheet.Rows[0].Cells;
        for (int r = 1; r < sheet.Rows.Count; r++)
        {
            // Rows may be ragged: with five headers and three cells only three are read, and cells
            // beyond the header are dropped.
            for (int c = 0; c < Math.Min(header.Count, sheet.Rows[r].Cells.Count); c++)
            {
                string name = header[c].Trim();
                if (!CsvParseOptions.Default.IsIgnored(name) && IsGiven(sheet.Rows[r].Cells[c]))
                    cells.Add((name, sheet.Rows[r].Cells[c], sheet.Rows[r].Line));
            }
        }
        return cells;
    }

    /// <summary>
    /// Reads one member per row, name in the first cell and value in the second. Each row must have
    /// at least one cell, since Cells[0] is read unchecked.
    /// </summary>
    private static List<(string, string, int)> KeyValueCells(ConfigSheet sheet)
    {
        var cells = new List<(string, string, int)>();
        for (int r = 1; r < sheet.Rows.Count; r++)
        {
            string name = sheet.Rows[r].Cells[0].Trim();
            // A row without a second cell yields an empty text, which IsGiven then rejects.
            string cell = sheet.Rows[r].Cells.Count > 1 ? sheet.Rows[r].Cells[1] : "";
            if (!CsvParseOptions.Default.IsIgnored(name) && IsGiven(cell))
                cells.Add((name, cell, 1));
        }
        return cells;
    }

    /// <summary>
    /// A blank cell assigns nothing, so both row objects keep the value their constructor gave that
    /// member.
    /// </summary>
    private static bool IsGiven(string cell) => !string.IsNullOrWhiteSpace(cell);

    /// <summary>
    /// Turns a parse into a value or an error text, so the caller can compare failures. Exceptions
    /// other than the two caught here pass through and fail the test.
    /// </summary>
    private static (object?, string?) Read(Func<object?> parse)
    {
        try
        {
            return (parse(), null);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            return (null, e.GetType().Name + ": " + e.Message);
        }
    }

    // Field by field, lists element by element; ids are interned, references compare by key.
    private static void AssertSame(object? expected, object? actual, string where, int depth)
    {
        // Bounds the recursion, so an object graph that refers back to itself ends in a failed
        // assertion and not in a stack overflow.
        Assert.True(depth < 12, where + ": nested too deep");
        if (expected is null || actual is null)
        {
            Assert.True(expected is null && actual is null, where + ": one side is null");
            return;
        }
        Type type = expected.GetType();
        Assert.Equal(type, actual.GetType());
        // Simple values, and types that declare an Equals of their own accepting that type, are
        // compared with Equals. A type that only inherits Equals goes on to the structural
        // comparison below.
        if (type.IsPrimitive || type.IsEnum || expected is string || expected is decimal
            || type.GetMethod("Equals", [type]) is { DeclaringType: var declaring } && declaring == type)
        {
            Assert.True(expected.Equals(actual), $"{where}: {expected} against {actual}");
            return;
        }
        // Comes after the check above because a string is enumerable too. Elements are paired by
        // position, so both sides must enumerate in the same order.
        if (expected is IEnumerable items)
        {
            object?[] left = [.. items.Cast<object?>()];
            object?[] right = [.. ((IEnumerable)actual).Cast<object?>()];
            Assert.True(left.Length == right.Length, $"{where}: {left.Length} elements against {right.Length}");
            for (int i = 0; i < left.Length; i++)
                AssertSame(left[i], right[i], $"{where}[{i}]", depth + 1);
            return;
        }
        // GetFields on a derived type leaves out private fields of its base classes, so each level
        // is visited in turn; DeclaredOnly keeps a field from being compared twice.
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo field in t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                AssertSame(field.GetValue(expected), field.GetValue(actual), $"{where}.{field.Name}", depth + 1);
        }
    }
}
