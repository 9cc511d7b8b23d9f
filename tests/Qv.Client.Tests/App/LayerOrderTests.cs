namespace Qv.Client.Tests.App;

/// <summary>
/// The client's folders stand in layers: each uses only the layers below it. Read from the compiled
/// client, so a name written any way at all (a using, a qualified or partly qualified name, an
/// attribute, a generic argument) is seen.
/// </summary>
public sealed class LayerOrderTests
{
    static string ClientAssembly() => typeof(Qv.Client.App.GameManager).Assembly.Location;

    // References still waiting for their seam; the list may only shrink.
    static readonly string[] NotYetMended =
    [
        "Services/ChinaRIDManager -> Screens/ChinaRidDialog",
        "Services/JadeportPay -> Screens/JadeportPayWindow",
    ];

    [Fact]
    public void Every_folder_uses_only_the_layers_below_it()
    {
        var upward = LayerReferences.Upward(ClientAssembly(), out var unknown);
        Assert.True(unknown.Count == 0, "Folders missing from the layer list: " + string.Join(", ", unknown));
        var unexpected = upward.Except(NotYetMended).ToList();
        Assert.True(unexpected.Count == 0, $"{unexpected.Count} upward references:\n" + string.Join("\n", unexpected));
        var mended = NotYetMended.Except(upward).ToList();
        Assert.True(mended.Count == 0, "Mended, take them off the list:\n" + string.Join("\n", mended));
    }
}
