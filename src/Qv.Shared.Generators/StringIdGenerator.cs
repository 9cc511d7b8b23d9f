/*
 * Finds id classes in two passes, a cheap one on syntax and an exact one on symbols, then writes
 * two kinds of output. One StringIdRegistration file registers a serialization handler for every
 * id found, and a separate partial file per id adds the constructor and the factory. Both come
 * from the same collected list, combined with the compilation for the generated namespace's name.
 */
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Qv.Shared.Generators
{
    /// <summary>
    /// Gives every partial class deriving from <c>StringId&lt;Self&gt;</c> its private constructor and its
    /// factory, so that an id type is declared in one line and cannot be constructed around the interning.
    /// </summary>
    [Generator(LanguageNames.CSharp)]
    public sealed class StringIdGenerator : IIncrementalGenerator
    {
        public void Initialize(IncrementalGeneratorInitializationContext context)
        {
            // The first lambda runs on syntax nodes as code is edited, so it compares text only. A
            // class whose own base list does not contain "StringId" is not picked up, even if it
            // inherits from an id further up. Unrelated names that pass are dropped by the symbol
            // test in Where.
            IncrementalValuesProvider<INamedTypeSymbol> ids = context.SyntaxProvider.CreateSyntaxProvider(
                static (node, _) => node is ClassDeclarationSyntax { BaseList: not null } declaration
                    && declaration.Modifiers.Any(SyntaxKind.PartialKeyword)
                    && declaration.BaseList.Types.Any(t => t.Type.ToString().Contains("StringId")),
                static (syntax, _) => syntax.SemanticModel.GetDeclaredSymbol(syntax.Node) as INamedTypeSymbol)
                .Where(static symbol => symbol != null && TypeKinds.IsStringId(symbol))!;

            context.RegisterSourceOutput(ids.Collect().Combine(context.CompilationProvider), static (output, input) =>
            {
                ImmutableArray<INamedTypeSymbol> symbols = input.Left;
                SourceWriter registration = SourceWriter.Header();
                registration.Open("namespace " + Emitter.GeneratedNamespace(input.Right));
                registration.Open("internal static class StringIdRegistration");
                RegistrationSet set = new RegistrationSet();
                // Sorting keeps the registration order independent of the order in which the
                // classes were found.
                foreach (INamedTypeSymbol id in symbols.Distinct<INamedTypeSymbol>(SymbolEqualityComparer.Default).OrderBy(s => s.ToDisplayString()))
                {
                    string name = id.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
                    // An id travels as a string: its handler pairs the String wire type with the
                    // serialize and deserialize methods closed over that id.
                    set.Add($"global::Qv.Shared.Serialization.MetaSerializerTypeRegistry.Register(new global::Qv.Shared.Serialization.MetaTypeHandler<{name}>(global::Qv.Shared.Serialization.WireDataType.String, global::Qv.Shared.Serialization.TypeSerializer.Serialize_StringId<{name}>, global::Qv.Shared.Serialization.TypeSerializer.Deserialize_StringId<{name}>, null));", id);
                }
                set.WriteTo(registration, "global::Qv.Shared.Serialization.MetaSerializerTypeRegistry");
                registration.Close();
                registration.Close();
                // The text is built in any case, but a project without ids gets no registration
                // file.
                if (symbols.Length > 0)
                    output.AddSource("StringIdRegistration.g.cs", registration.ToString());

                // Distinct is needed again, since an id whose partial pieces repeat the base list
                // is collected twice and a second AddSource under one name throws.
                foreach (INamedTypeSymbol id in symbols.Distinct<INamedTypeSymbol>(SymbolEqualityComparer.Default))
                {
                    SourceWriter writer = SourceWriter.Header();
                    // The short name is enough here, as it is used inside the type's own
                    // declaration, where a constructor requires it.
                    string self = id.Name;
                    int opened = writer.OpenPartialType(id, " : global::Qv.Shared.Serialization.IStringIdFactory<" + self + ">");
                    writer.Line("private " + self + "(string value) : base(value) { }");
                    writer.Line();
                    // An explicit static interface member can be called only through a type
                    // parameter constrained to the interface. Being inside the class, it can use
                    // the private constructor.
                    writer.Line("static " + self + " global::Qv.Shared.Serialization.IStringIdFactory<" + self + ">.CreateInstance(string value) => new " + self + "(value);");
                    writer.CloseAll(opened);
                    output.AddSource(TypeKinds.HintName(id) + ".StringId.g.cs", writer.ToString());
                }
            });
        }
    }
}
