/*
 * Picks a recorder setting; the Shipped table has no Disabled or Custom row.
 */
namespace Qv.Client.Services.Video;

public enum ReplayQuality
{
    Disabled = 0,
    Low = 1,
    Medium = 2,
    High = 3,
    Ultra = 4,
    Custom = 5,
}
