using System.Text.Json;
using System.Text.Json.Serialization;
using Qv.Engine;
using Qv.Engine.Assets;

namespace Qv.Client.Services;

/// <summary>The authored list of real-money products, looked up by product id.</summary>
public sealed class JadeportIAPCatalog
{
    public const string AssetKey = "Assets/Shop/IAPCatalog";

    [JsonInclude, JsonPropertyName("products")] public List<JadeportInAppProduct> _products = [];

    Dictionary<string, JadeportInAppProduct>? _productsLookUp;

    public IReadOnlyList<JadeportInAppProduct> Products => _products;

    /// <summary>The product of <paramref name="iapId"/>, or null when the catalog has none.</summary>
    public JadeportInAppProduct? GetJadeportProductForId(string? iapId)
    {
        if (_productsLookUp == null)
            Initialize();
        return iapId != null && _productsLookUp!.TryGetValue(iapId, out JadeportInAppProduct? product) ? product : null;
    }

    public void Initialize()
    {
        _productsLookUp = new Dictionary<string, JadeportInAppProduct>(StringComparer.Ordinal);
        foreach (JadeportInAppProduct product in _products)
        {
            // A second entry of an id would charge a price nobody can see; the first one stands.
            if (!_productsLookUp.TryAdd(product.Id, product))
                Log.Error($"#JadeportIAPCatalog - Product {product.Id} is listed twice; the first entry is used");
        }
    }

    /// <summary>The shipped catalog; an empty one (which sells nothing) when the file is missing or malformed.</summary>
    public static JadeportIAPCatalog Load(AssetStore assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        string? path = assets.FindFile(AssetKey, AssetStore.TemplateExtension);
        if (path == null)
        {
            Log.Error($"#JadeportIAPCatalog - {AssetKey} not found; nothing can be bought");
            return new JadeportIAPCatalog();
        }
        try
        {
            JadeportIAPCatalog catalog = JsonSerializer.Deserialize(File.ReadAllText(path), Qv.Client.App.StartupJson.Default.JadeportIAPCatalog) ?? new JadeportIAPCatalog();
            catalog._products.RemoveAll(product => product is null || string.IsNullOrEmpty(product.Id) || product.Price <= 0);
            return catalog;
        }
        catch (JsonException e)
        {
            Log.Error($"#JadeportIAPCatalog - {AssetKey} is not a product list: {e.Message}");
            return new JadeportIAPCatalog();
        }
    }
}
