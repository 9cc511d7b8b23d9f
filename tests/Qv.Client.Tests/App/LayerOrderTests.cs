namespace Qv.Client.Tests.App;

/// <summary>
/// The client's folders stand in layers: each uses only the layers below it. Read from the compiled
/// client, so a name written any way at all (a using, a qualified or partly qualified name, an
/// attribute, a generic argument) is seen.
/// </summary>
public sealed class LayerOrderTests
{
    static string ClientAssembly() => typeof(Qv.Client.App.GameManager).Assembly.Location;

    [Fact]
    public void Every_folder_uses_only_the_layers_below_it()
    {
        var upward = LayerReferences.Upward(ClientAssembly(), out var unknown);
        Assert.True(unknown.Count == 0, "Folders missing from the layer list: " + string.Join(", ", unknown));
        Assert.True(upward.Count == 0, $"{upward.Count} upward references:\n" + string.Join("\n", upward));
    }
}
