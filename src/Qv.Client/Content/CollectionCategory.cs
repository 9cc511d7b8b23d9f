/*
 * Tells which category a page group or an order entry of the collection book belongs to, read from
 * JSON by name or number.
 */
namespace Qv.Client.Content;

/// <summary>The categories of the collection's pages.</summary>
public enum CollectionCategory
{
    Original = 0,
    Halloween = 1,
    Alien = 2,
    Winter = 3,
    Motordrome = 4,
    Dinosaurs = 5,
    Robots = 6,
    Seasonal = 7,
    ZipStreak = 8,
    ChineseNewYear = 9,
    ZaveVodeze = 10,
}
