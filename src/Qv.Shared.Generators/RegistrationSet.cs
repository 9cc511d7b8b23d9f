using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Qv.Shared.Generators
{
    /// <summary>
    /// An assembly's registration statements, each filed under the lookup keys of the types it makes
    /// known. The generated class can run them all at once, or only those of one key, so a lookup pays
    /// for its own type (and what it drags along) rather than for every type of the assembly.
    /// </summary>
    internal sealed class RegistrationSet
    {
        private readonly List<string> _lines = new List<string>();
        private readonly Dictionary<string, List<int>> _byKey = new Dictionary<string, List<int>>(System.StringComparer.Ordinal);

        public void Add(string line, params ITypeSymbol[] types)
        {
            int index = _lines.Count;
            _lines.Add(line);
            foreach (string key in types.Select(KeyOf).Distinct())
            {
                if (!_byKey.TryGetValue(key, out List<int>? indices))
                    _byKey[key] = indices = new List<int>();
                indices.Add(index);
            }
        }

        /// <summary>
        /// The key the registry computes from a runtime type: the metadata name, type arguments in
        /// angle brackets, "[]" for arrays. A key that differs only costs the fallback to all statements.
        /// </summary>
        public static string KeyOf(ITypeSymbol type)
        {
            if (type is IArrayTypeSymbol array)
                return KeyOf(array.ElementType) + "[]";
            if (type is INamedTypeSymbol named && named.IsGenericType)
                return named.MetadataName + "<" + string.Join(",", named.TypeArguments.Select(KeyOf)) + ">";
            return type.MetadataName;
        }

        /// <summary>Writes the class's body: the enlisting initializer, the whole set, and the set by key.</summary>
        public void WriteTo(SourceWriter w, string registry)
        {
            w.Line("[global::System.Runtime.CompilerServices.ModuleInitializer]");
            w.Line($"internal static void Enlist() => {registry}.EnlistModule(Register, RegisterFor);");
            w.Line();
            // Each statement is written once, in its own method, so the whole set and the keyed calls
            // share the same functions and a key loads only the types its own statements name.
            w.Open("internal static void Register()");
            for (int i = 0; i < _lines.Count; i++)
                w.Line($"S{i}();");
            w.Close();
            w.Line();

            w.Open("internal static bool RegisterFor(string key)");
            w.Open("switch (key)");
            foreach (KeyValuePair<string, List<int>> group in _byKey.OrderBy(g => g.Key, System.StringComparer.Ordinal))
                w.Line($"case {Literal(group.Key)}: {string.Concat(group.Value.Select(i => $"S{i}(); "))}return true;");
            w.Line("default: return false;");
            w.Close();
            w.Close();
            for (int i = 0; i < _lines.Count; i++)
                w.Line($"private static void S{i}() => {_lines[i]}");
        }

        private static string Literal(string value)
        {
            StringBuilder text = new StringBuilder("\"");
            foreach (char c in value)
            {
                if (c == '"' || c == '\\')
                    text.Append('\\');
                text.Append(c);
            }
            return text.Append('"').ToString();
        }
    }
}
