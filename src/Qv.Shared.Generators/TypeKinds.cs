/*
 * Answers two questions the generators ask about a type symbol: whether it is a string id, and
 * what its generated file is called.
 */
using Microsoft.CodeAnalysis;

namespace Qv.Shared.Generators
{
    internal static class TypeKinds
    {
        public const string SerializationNamespace = "Qv.Shared.Serialization";

        /// <summary>
        /// Compares name and namespace text, so no compilation is needed. The search starts at the
        /// base, so StringId itself does not count.
        /// </summary>
        public static bool IsStringId(INamedTypeSymbol type)
        {
            for (INamedTypeSymbol? baseType = type.BaseType; baseType != null; baseType = baseType.BaseType)
            {
                if (baseType.IsGenericType && baseType.Name == "StringId" && baseType.ContainingNamespace.ToDisplayString() == SerializationNamespace)
                    return true;
            }
            return false;
        }

        /// <summary>
        /// A type shown as global::N.Pair&lt;int, string&gt; becomes N.Pair_int__string_, with the
        /// comma and the space each giving an underscore.
        /// </summary>
        public static string HintName(INamedTypeSymbol type) =>
            type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat).Replace("global::", "").Replace('<', '_').Replace('>', '_').Replace(',', '_').Replace(' ', '_');
    }
}
