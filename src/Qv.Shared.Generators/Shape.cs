using Microsoft.CodeAnalysis;

namespace Qv.Shared.Generators
{
    internal enum ShapeKind
    {
        Unsupported,
        Builtin,
        Enum,
        StringId,
        RecordClass,
        RecordStruct,
        Abstract,
        DirectRef,
        MetaRef,
        TupleKey,
        List,
        Array,
        Dictionary,
        OrderedSet,
        SortedSet,
        Nullable,
    }

    /// <summary>How one declared type travels on the wire, and how generated code calls its functions.</summary>
    internal sealed class Shape
    {
        public Shape(ShapeKind kind, ITypeSymbol type, string wire)
        {
            Kind = kind;
            Type = type;
            Wire = wire;
            TypeName = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        }

        public ShapeKind Kind { get; }
        public ITypeSymbol Type { get; }
        /// <summary>The <c>WireDataType</c> member name.</summary>
        public string Wire { get; }
        public string TypeName { get; }
        public string Mangled { get; set; } = "";
        public string? Builtin { get; set; }
        public string? Reason { get; set; }
        public bool LongEnum { get; set; }
        public Shape? Element { get; set; }
        public Shape? Key { get; set; }
        public Shape? Value { get; set; }
        public bool CanHoldRefs { get; set; }

        public bool IsInstance =>
            Kind == ShapeKind.DirectRef || Kind == ShapeKind.MetaRef || Kind == ShapeKind.TupleKey || Kind == ShapeKind.List
            || Kind == ShapeKind.Array || Kind == ShapeKind.Dictionary || Kind == ShapeKind.OrderedSet || Kind == ShapeKind.SortedSet
            || Kind == ShapeKind.Nullable;
    }
}
