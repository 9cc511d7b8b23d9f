/*
 * Runs the two source generators in memory on a piece of source text and looks at the diagnostics.
 * A helper builds a compilation named as another assembly, runs the generators over it and returns
 * their diagnostics together with the compiler errors of the combined result. One test feeds it
 * valid source and expects neither; the other feeds it one mistake at a time and expects exactly
 * one error with a known id.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Qv.Shared.Generators;
using Qv.Shared.Serialization;

namespace Qv.Shared.Tests.Serialization;

/// <summary>The generator run on source of another assembly: what it accepts, and the errors a type author sees.</summary>
public sealed class GeneratorDiagnosticsTests
{
    /// <summary>
    /// The first item holds the generators' own diagnostics of any severity. The second holds just
    /// the errors from compiling the source and the generated code together.
    /// </summary>
    private static (ImmutableArray<Diagnostic> Generator, ImmutableArray<Diagnostic> Compiler) Run(string source)
    {
        // The same options go to the syntax tree and to the driver, since Roslyn rejects a
        // compilation whose trees have different language versions.
        CSharpParseOptions options = new(LanguageVersion.Preview);
        // The runtime lists its assemblies here as one string of paths. They serve as the
        // references of the compilation, and the assembly holding IOWriter is added for the
        // serialization types.
        string[] platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        CSharpCompilation compilation = CSharpCompilation.Create(
            "Other.Assembly",
            [CSharpSyntaxTree.ParseText(source, options)],
            platform.Select(path => MetadataReference.CreateFromFile(path)).Append(MetadataReference.CreateFromFile(typeof(IOWriter).Assembly.Location)),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        GeneratorDriver driver = CSharpGeneratorDriver.Create([new MetaSerializerGenerator().AsSourceGenerator(), new StringIdGenerator().AsSourceGenerator()], parseOptions: options);
        // The results come back through the out parameters, so the new driver that this call
        // returns is not needed.
        driver.RunGeneratorsAndUpdateCompilation(compilation, out Compilation output, out ImmutableArray<Diagnostic> diagnostics);
        return (diagnostics, output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToImmutableArray());
    }

    /// <summary>
    /// Combines the accepted shapes in one source: a type nested in a partial class, a generated id
    /// used as member and as dictionary key, nested generic collections, and an interface member
    /// with a derived type. Generators don't see each other's output within a run, so ThingId has
    /// to be recognised from its declaration alone.
    /// </summary>
    [Fact]
    public void A_valid_assembly_compiles_with_the_generated_code()
    {
        var (generator, compiler) = Run("""
            using Qv.Shared.Serialization;
            namespace Other;
            using Qv.Shared.Collections;
            public sealed partial class ThingId : StringId<ThingId>;
            public static partial class Outer
            {
                [MetaSerializable]
                public sealed partial class Thing
                {
                    [MetaMember(1)] public ThingId? Id;
                    [MetaMember(2)] public OrderedDictionary<ThingId, System.Collections.Generic.List<int>>? Counts { get; set; }
                    [MetaMember(3)] public IShape? Shape;
                }
            }
            [MetaSerializable] public interface IShape { }
            [MetaSerializableDerived(3)] public sealed partial class Dot : IShape { [MetaMember(1)] public int X; }
            """);
        Assert.Empty(generator);
        Assert.Empty(compiler);
    }

    /// <summary>
    /// The mistakes, in order: a type that is not partial, a member type that can't be serialized,
    /// a readonly member, a tag used twice, tag 0, a generic type, and a derived type without a
    /// serializable base.
    /// </summary>
    [Theory]
    [InlineData("[MetaSerializable] public sealed class Thing { [MetaMember(1)] public int X; }", "QVS001")]
    [InlineData("[MetaSerializable] public sealed partial class Thing { [MetaMember(1)] public System.Uri? X; }", "QVS002")]
    [InlineData("[MetaSerializable] public sealed partial class Thing { [MetaMember(1)] public readonly int X; }", "QVS002")]
    [InlineData("[MetaSerializable] public sealed partial class Thing { [MetaMember(1)] public int X; [MetaMember(1)] public int Y; }", "QVS003")]
    [InlineData("[MetaSerializable] public sealed partial class Thing { [MetaMember(0)] public int X; }", "QVS004")]
    [InlineData("[MetaSerializable] public sealed partial class Thing<T> { [MetaMember(1)] public int X; }", "QVS005")]
    [InlineData("[MetaSerializableDerived(1)] public sealed partial class Thing { [MetaMember(1)] public int X; }", "QVS006")]
    public void Mistakes_in_a_type_are_build_errors(string declaration, string id)
    {
        // The compiler errors are dropped, so a case is judged only by what the generator reports.
        var (generator, _) = Run("using Qv.Shared.Serialization;\nnamespace Other;\n" + declaration);
        // Exactly one diagnostic is allowed, so the repeated tag must be reported once and not for
        // both members.
        Diagnostic error = Assert.Single(generator);
        Assert.Equal(id, error.Id);
        Assert.Equal(DiagnosticSeverity.Error, error.Severity);
    }
}
