using Qv.Client.Tests.Localization;

namespace Qv.Client.Tests.App;

/// <summary>
/// The client's folders stand in layers: each uses only the layers below it. Read from the compiled
/// client, so a name written any way at all (a using, a qualified or partly qualified name, an
/// attribute, a generic argument) is seen; constants, which the compiler copies into their readers,
/// are read from the sources.
/// </summary>
public sealed class LayerOrderTests
{
    static string ClientAssembly() => typeof(Qv.Client.App.GameManager).Assembly.Location;

    static string ClientSources() => Path.Combine(TextKeyCoverageTests.RepositoryRoot(), "src", "Qv.Client");

    [Fact]
    public void Every_folder_uses_only_the_layers_below_it()
    {
        var upward = LayerReferences.Upward(ClientAssembly(), out var unknown);
        Assert.True(unknown.Count == 0, "Folders missing from the layer list: " + string.Join(", ", unknown));
        Assert.True(upward.Count == 0, $"{upward.Count} upward references:\n" + string.Join("\n", upward));
    }

    [Fact]
    public void The_layer_list_names_exactly_the_folders_of_the_client()
    {
        var (absent, unlisted) = LayerReferences.FoldersAgainstTree(ClientSources(), LayerReferences.Layers);
        Assert.True(absent.Count == 0, "Listed folders that do not exist: " + string.Join(", ", absent));
        Assert.True(unlisted.Count == 0, "Folders no layer lists: " + string.Join(", ", unlisted));
    }

    [Fact]
    public void A_listed_folder_that_is_not_there_and_a_folder_that_is_not_listed_are_both_named()
    {
        string root = Directory.CreateTempSubdirectory("layers").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "App"));
            File.WriteAllText(Path.Combine(root, "App", "A.cs"), "namespace Qv.Client.App;");
            Directory.CreateDirectory(Path.Combine(root, "Extra", "Deep"));
            File.WriteAllText(Path.Combine(root, "Extra", "Deep", "B.cs"), "namespace Qv.Client.Extra.Deep;");
            // A folder with no sources (left behind by a move) is not a folder of the client.
            Directory.CreateDirectory(Path.Combine(root, "Empty"));
            Directory.CreateDirectory(Path.Combine(root, "obj"));
            File.WriteAllText(Path.Combine(root, "obj", "C.cs"), "");

            var (absent, unlisted) = LayerReferences.FoldersAgainstTree(root, [["App", "Missions"], ["Empty"]]);

            Assert.Equal(["Empty", "Missions"], absent);
            Assert.Equal(["Extra"], unlisted);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    // Showcases (the smoke runs' scenes and their drivers) are assembled where every folder is known.
    [Fact]
    public void Every_showcase_is_in_the_composition_root()
    {
        var outside = typeof(Qv.Client.App.GameManager).Assembly.GetTypes()
            .Where(t => t.Name.Contains("Showcase", StringComparison.Ordinal) && t.Namespace?.StartsWith("Qv.Client.Composition", StringComparison.Ordinal) != true)
            .Select(t => t.FullName)
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(outside.Count == 0, "Showcases outside Composition/Showcase: " + string.Join(", ", outside));
        var files = Directory.EnumerateFiles(ClientSources(), "*Showcase*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(ClientSources(), f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("Composition/Showcase/", StringComparison.Ordinal) && !f.StartsWith("obj/", StringComparison.Ordinal) && !f.StartsWith("bin/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(files.Count == 0, "Showcase files outside Composition/Showcase: " + string.Join(", ", files));
    }

    [Fact]
    public void No_folder_reads_a_constant_of_a_higher_layer()
    {
        var upward = LayerReferences.UpwardConstants(ClientAssembly(), ClientSources());
        Assert.True(upward.Count == 0, $"{upward.Count} constants read from a higher layer:\n" + string.Join("\n", upward));
    }

    // A higher layer's constant read from a lower folder: the compiled check cannot see it (the value is
    // copied in), the source check must; the same name in a comment, a string or a type of its own layer is not a use.
    [Theory]
    [InlineData("x = SplashScene.Name;", true)]
    [InlineData("x = Qv.Client.Screens.Splash.SplashScene . Name;", true)]
    [InlineData("// SplashScene.Name", false)]
    [InlineData("/* SplashScene.Name */", false)]
    [InlineData("x = \"SplashScene.Name\";", false)]
    [InlineData("x = @\"a\\\" + \"SplashScene.Name\";", false)]
    [InlineData("x = \"\"\"SplashScene.Name\"\"\";", false)]
    [InlineData("x = SplashScene.NameOther;", false)]
    [InlineData("x = OnlineManager.SplashSceneName;", false)]
    public void A_constant_of_a_higher_layer_is_found_in_the_text(string line, bool upward)
    {
        string root = Directory.CreateTempSubdirectory("layers").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Audio"));
            File.WriteAllText(Path.Combine(root, "Audio", "Player.cs"),
                "namespace Qv.Client.Audio;\nclass Player { void F() { string x;\n" + line + "\n } }\n");

            var found = LayerReferences.UpwardConstants(ClientAssembly(), root);

            if (upward)
                Assert.Equal(["Audio/Player.cs: Screens/SplashScene.Name"], found);
            else
                Assert.Empty(found);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
