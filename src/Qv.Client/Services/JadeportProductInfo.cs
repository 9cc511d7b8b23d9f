namespace Qv.Client.Services;

/// <summary>What the payment window shows of a product: its price in fen (600 is ¥6.00), name and description.</summary>
public sealed record JadeportProductInfo(int AmountFen, string Name, string Desc);
