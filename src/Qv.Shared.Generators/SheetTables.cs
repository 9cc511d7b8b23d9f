/*
 * Turns configuration row types into source text for a Roslyn source generator. Run is the entry
 * point: it filters and sorts the candidates, asks Entries for one line of source per member, and
 * has EmitTable put those lines into a static method on the row itself. It then writes one
 * SheetRowTables class that maps a type's full name to that method and enlists the lookup through
 * a module initializer. ParserOf supplies the cell-parsing lambda inside an entry and calls itself
 * for element and key types. The symbols looked up in the constructor are shared by these steps
 * and compared by original definition, so any type argument matches.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Qv.Shared.Generators
{
    /// <summary>
    /// Writes, for every configuration row type (a library row or a settings row), the table a sheet
    /// reads it through: each tagged member's name, type, setter and cell parser, so that reading a
    /// sheet looks nothing up by reflection. The members are those reflection would find, in the same
    /// order: the type's own public tagged properties then fields, then its bases'. A type with a
    /// member generated code cannot set (init-only, read-only) gets no table and is read by reflection.
    /// </summary>
    internal sealed class SheetTables
    {
        /// <summary>
        /// Names in the generated code start with global:: so they resolve the same way whatever
        /// namespace the row type lives in.
        /// </summary>
        private const string Sheets = "global::Qv.Shared.Config.Sheets";
        private const string Parser = Sheets + ".SheetCellParser";

        /// <summary>
        /// The symbol fields below are null when the compilation cannot resolve the type. Run stops
        /// without _configData or _memberAttribute; a null in the others only means that their test
        /// does not match.
        /// </summary>
        private readonly Compilation _compilation;
        private readonly SourceProductionContext _output;
        private readonly INamedTypeSymbol? _configData;
        private readonly INamedTypeSymbol? _keyValue;
        private readonly INamedTypeSymbol? _stringId;
        private readonly INamedTypeSymbol? _metaRef;
        private readonly INamedTypeSymbol? _list;
        private readonly INamedTypeSymbol? _memberAttribute;

        public SheetTables(Compilation compilation, SourceProductionContext output)
        {
            _compilation = compilation;
            _output = output;
            _configData = compilation.GetTypeByMetadataName("Qv.Shared.Serialization.IGameConfigData`1");
            _keyValue = compilation.GetTypeByMetadataName("Qv.Shared.Config.GameConfigKeyValue`1");
            _stringId = compilation.GetTypeByMetadataName("Qv.Shared.Serialization.StringId`1");
            _metaRef = compilation.GetTypeByMetadataName("Qv.Shared.Serialization.MetaRef`1");
            _list = compilation.GetTypeByMetadataName("System.Collections.Generic.List`1");
            _memberAttribute = compilation.GetTypeByMetadataName("Qv.Shared.Serialization.MetaMemberAttribute");
        }

        public void Run(ImmutableArray<INamedTypeSymbol> types)
        {
            INamedTypeSymbol? registry = _compilation.GetTypeByMetadataName("Qv.Shared.Config.Sheets.SheetMembers");
            // A project that cannot see SheetMembers could not compile the generated calls to it,
            // so nothing is written there.
            if (registry == null || _configData == null || _memberAttribute == null || !_compilation.IsSymbolAccessibleWithin(registry, _compilation.Assembly))
                return;

            var rows = new List<INamedTypeSymbol>();
            // A type declared in several partial pieces can arrive more than once, and AddSource
            // throws on a repeated file name. Ordinal sorting keeps the output the same from build
            // to build.
            foreach (INamedTypeSymbol type in types.Distinct<INamedTypeSymbol>(SymbolEqualityComparer.Default).OrderBy(t => t.ToDisplayString(), System.StringComparer.Ordinal))
            {
                // EmitTable reopens the row as a partial type, so a row that fails the partial
                // test is left out.
                if (!IsRow(type) || !Emitter.IsPartialAll(type))
                    continue;
                List<string>? entries = Entries(type);
                // Null means the row must not have a table. An empty list is different: that row
                // still gets a table, with no entries.
                if (entries == null)
                    continue;
                EmitTable(type, entries);
                rows.Add(type);
            }
            if (rows.Count == 0)
                return;

            // A lookup by the type's full name, so that a miss loads none of the row types.
            SourceWriter w = SourceWriter.Header();
            w.Open("namespace " + Emitter.GeneratedNamespace(_compilation));
            w.Open("internal static class SheetRowTables");
            // The runtime calls a module initializer before other code of the module runs, so the
            // lookup is enlisted without anyone calling it. Such a method must be static,
            // parameterless and return void.
            w.Line("[global::System.Runtime.CompilerServices.ModuleInitializer]");
            w.Line($"internal static void Enlist() => {Sheets}.SheetMembers.Enlist(For);");
            w.Line();
            w.Open($"private static {Sheets}.SheetMember[] For(global::System.Type type)");
            w.Open("switch (type.FullName)");
            foreach (INamedTypeSymbol row in rows)
            {
                string name = Name(row);
                // The string picks the case, and the typeof test then rejects a type of the same
                // full name from another assembly. A nested row gives a label such as
                // "N.Outer+Row", while typeof uses the C# form global::N.Outer.Row.
                w.Line($"case {Literal(MetadataFullName(row))}: return type == typeof({name}) ? {name}.MetaSheetMembers() : null;");
            }
            w.Line("default: return null;");
            // These four closes match the four opens above: switch, method, class and namespace.
            w.Close();
            w.Close();
            w.Close();
            w.Close();
            _output.AddSource("SheetRowTables.g.cs", w.ToString());
        }

        /// <summary>
        /// Accepts a concrete, non-generic class with a public parameterless constructor that
        /// either implements the config data interface or has the key-value class among its bases.
        /// MetadataFullName relies on the generic types being gone.
        /// </summary>
        private bool IsRow(INamedTypeSymbol type)
        {
            if (type.TypeKind != TypeKind.Class || type.IsAbstract || type.IsGenericType)
                return false;
            // The default constructor the compiler adds to a class without constructors counts
            // here too.
            if (!type.InstanceConstructors.Any(c => c.Parameters.Length == 0 && c.DeclaredAccessibility == Accessibility.Public))
                return false;
            if (type.AllInterfaces.Any(i => SymbolEqualityComparer.Default.Equals(i.OriginalDefinition, _configData)))
                return true;
            for (INamedTypeSymbol? t = type.BaseType; t != null; t = t.BaseType)
            {
                if (_keyValue != null && SymbolEqualityComparer.Default.Equals(t.OriginalDefinition, _keyValue))
                    return true;
            }
            return false;
        }

        // The table's entries, or null when some member cannot be set from generated code.
        private List<string>? Entries(INamedTypeSymbol row)
        {
            var entries = new List<string>();
            // The walk starts at the most derived type, so when an override or a hiding member
            // shares its name with a base member, the derived one is kept.
            var seen = new HashSet<string>(System.StringComparer.Ordinal);
            string rowName = Name(row);
            for (INamedTypeSymbol? t = row; t != null && t.SpecialType != SpecialType.System_Object; t = t.BaseType)
            {
                var declared = t.GetMembers().Where(m => !m.IsStatic && !m.IsImplicitlyDeclared && m.DeclaredAccessibility == Accessibility.Public && IsTagged(m)).ToList();
                foreach (ISymbol member in declared.OfType<IPropertySymbol>().Cast<ISymbol>().Concat(declared.OfType<IFieldSymbol>()))
                {
                    ITypeSymbol type;
                    if (member is IPropertySymbol property)
                    {
                        // A property without a setter is only skipped, so a computed property does
                        // not cost the row its table.
                        if (property.SetMethod == null || property.IsIndexer)
                            continue;
                        // Access is judged from inside the row, because the setter lambda is
                        // generated there: the row's own private setter passes, but a private
                        // setter of a base class fails and drops the whole table.
                        if (property.SetMethod.IsInitOnly || !_compilation.IsSymbolAccessibleWithin(property.SetMethod, row, row))
                            return null;
                        type = property.Type;
                    }
                    else
                    {
                        var field = (IFieldSymbol)member;
                        if (field.IsReadOnly || field.IsConst)
                            return null;
                        type = field.Type;
                    }
                    if (!seen.Add(member.Name))
                        continue;
                    string typeName = Name(type);
                    // For a public int Level on N.Row the entry holds "Level", typeof(int), a
                    // lambda that casts the row to global::N.Row and assigns (int)value, and the
                    // parser. The cast unboxes, so the parser must yield exactly that type.
                    entries.Add($"new {Sheets}.SheetMember({Literal(member.Name)}, typeof({typeName}), static (row, value) => (({rowName})row).{member.Name} = ({typeName})value, {ParserOf(type)})");
                }
            }
            return entries;
        }

        /// <summary>
        /// Only the exact attribute class counts, and attributes are not inherited here: an
        /// override has to carry the tag itself.
        /// </summary>
        private bool IsTagged(ISymbol member) =>
            member.GetAttributes().Any(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, _memberAttribute));

        /// <summary>
        /// The table becomes a method inside the row so that its lambdas can reach private setters.
        /// It is internal because SheetRowTables calls it from outside.
        /// </summary>
        private void EmitTable(INamedTypeSymbol row, List<string> entries)
        {
            SourceWriter w = SourceWriter.Header();
            int opened = w.OpenPartialType(row, "");
            w.Line("[global::System.ComponentModel.EditorBrowsable(global::System.ComponentModel.EditorBrowsableState.Never)]");
            w.Open($"internal static {Sheets}.SheetMember[] MetaSheetMembers() => new {Sheets}.SheetMember[]");
            foreach (string entry in entries)
                w.Line(entry + ",");
            // The semicolon ends the expression-bodied method whose array initializer was opened
            // above.
            w.Close(";");
            w.CloseAll(opened);
            _output.AddSource(Hint(row) + ".Sheet.g.cs", w.ToString());
        }

        // A parser of one cell for a member type: the typed forms for ids, enums, references and
        // lists, the general parser for the types it names one by one.
        private string ParserOf(ITypeSymbol type)
        {
            if (type.SpecialType == SpecialType.System_String)
                return "static cell => cell";
            string name = Name(type);
            if (type is INamedTypeSymbol named)
            {
                // An int? member uses the parser for int, since a boxed int unboxes to int? as
                // well.
                if (named.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T)
                    return ParserOf(named.TypeArguments[0]);
                if (named.TypeKind == TypeKind.Enum)
                    return $"static cell => {Parser}.ParseEnum<{name}>(cell)";
                if (IsStringId(named))
                    return $"static cell => {Parser}.ParseStringId<{name}>(cell)";
                // The reference's key type comes from the target's own config data interface: a
                // target implementing it with key K gives ParseReference<target, K> with K's
                // parser. A target without that interface falls through to the general parser.
                if (named.IsGenericType && SymbolEqualityComparer.Default.Equals(named.OriginalDefinition, _metaRef)
                    && named.TypeArguments[0] is INamedTypeSymbol target
                    && target.AllInterfaces.FirstOrDefault(i => SymbolEqualityComparer.Default.Equals(i.OriginalDefinition, _configData)) is { } data)
                {
                    ITypeSymbol key = data.TypeArguments[0];
                    return $"static cell => {Parser}.ParseReference<{Name(target)}, {Name(key)}>(cell, {ParserOf(key)})";
                }
                if (named.IsGenericType && SymbolEqualityComparer.Default.Equals(named.OriginalDefinition, _list))
                    return $"static cell => {Parser}.ParseList<{Name(named.TypeArguments[0])}>(cell, {ParserOf(named.TypeArguments[0])})";
            }
            // Arrays go through the list parser and are then copied. Arrays of higher rank take
            // the general parser below.
            if (type is IArrayTypeSymbol { Rank: 1 } array)
                return $"static cell => {Parser}.ParseList<{Name(array.ElementType)}>(cell, {ParserOf(array.ElementType)}).ToArray()";
            return $"static cell => {Parser}.Parse(typeof({name}), cell)";
        }

        private bool IsStringId(INamedTypeSymbol type)
        {
            for (INamedTypeSymbol? t = type.BaseType; t != null; t = t.BaseType)
            {
                if (SymbolEqualityComparer.Default.Equals(t.OriginalDefinition, _stringId))
                    return true;
            }
            return false;
        }

        /// <summary>
        /// A reference type loses its nullable mark because typeof does not accept one; int? keeps
        /// its question mark, being a type of its own.
        /// </summary>
        private static string Name(ITypeSymbol type) =>
            (type.IsReferenceType ? type.WithNullableAnnotation(NullableAnnotation.NotAnnotated) : type).ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

        // What Type.FullName gives at run time for a non-generic type: namespace, then outer types joined by '+'.
        private static string MetadataFullName(INamedTypeSymbol type)
        {
            // For Inner inside Outer in namespace N the name grows from "Inner" to "Outer+Inner"
            // to "N.Outer+Inner". The global namespace is tested because its display string is not
            // a usable prefix.
            string name = type.MetadataName;
            for (INamedTypeSymbol? outer = type.ContainingType; outer != null; outer = outer.ContainingType)
                name = outer.MetadataName + "+" + name;
            return type.ContainingNamespace.IsGlobalNamespace ? name : type.ContainingNamespace.ToDisplayString() + "." + name;
        }

        /// <summary>
        /// Makes a file name from the full name: "N.Outer+Inner" becomes "N.Outer_Inner".
        /// </summary>
        private static string Hint(INamedTypeSymbol type)
        {
            var text = new StringBuilder();
            foreach (char c in MetadataFullName(type))
                text.Append(char.IsLetterOrDigit(c) || c == '.' ? c : '_');
            return text.ToString();
        }

        /// <summary>
        /// Backslashes are doubled first; the other order would double the ones added in front of
        /// quotes.
        /// </summary>
        private static string Literal(string value) => "\"" + value.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
    }
}
