using System.Text.Json.Serialization;

namespace Qv.Client.Services;

/// <summary>One product that can be paid with real money: its configured product id, the payment window's name and description, and its price in fen.</summary>
public sealed record JadeportInAppProduct(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("description")] string Description,
    [property: JsonPropertyName("fen")] int Price);
