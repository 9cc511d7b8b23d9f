using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Qv.Shared.Generators
{
    /// <summary>
    /// Writes the encoders and decoders of every type marked <c>[MetaSerializable]</c> or
    /// <c>[MetaSerializableDerived]</c> in the compilation, the functions of every collection,
    /// reference and key instance their members use, and a module initializer that registers them all.
    /// </summary>
    [Generator(LanguageNames.CSharp)]
    public sealed class MetaSerializerGenerator : IIncrementalGenerator
    {
        public const string SerializableAttribute = "Qv.Shared.Serialization.MetaSerializableAttribute";
        public const string DerivedAttribute = "Qv.Shared.Serialization.MetaSerializableDerivedAttribute";

        public void Initialize(IncrementalGeneratorInitializationContext context)
        {
            IncrementalValuesProvider<INamedTypeSymbol> records = context.SyntaxProvider.ForAttributeWithMetadataName(
                SerializableAttribute,
                static (node, _) => node is TypeDeclarationSyntax,
                static (syntax, _) => (INamedTypeSymbol)syntax.TargetSymbol);
            IncrementalValuesProvider<INamedTypeSymbol> derived = context.SyntaxProvider.ForAttributeWithMetadataName(
                DerivedAttribute,
                static (node, _) => node is TypeDeclarationSyntax,
                static (syntax, _) => (INamedTypeSymbol)syntax.TargetSymbol);

            var input = records.Collect().Combine(derived.Collect()).Combine(context.CompilationProvider);
            context.RegisterSourceOutput(input, static (output, all) =>
            {
                ImmutableArray<INamedTypeSymbol> types = all.Left.Left.AddRange(all.Left.Right);
                new Emitter(all.Right, output).Run(types);
                new SheetTables(all.Right, output).Run(types);
            });
        }
    }
}
