/*
 * Opens the info dialog for one of four packs. Each public OpenInfo method picks the id lists and
 * flags of its pack, Build turns them into entries through the content registry, and Open splits
 * the entries into the parallel arrays the dialog takes. Nothing is kept between calls, so the
 * static id lists and the registry decide what a pack shows and in what order.
 */
using System.Numerics;
using Qv.Client.Content;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Shop;

/// <summary>
/// The info buttons of the four brand packs: each lists what its pack holds (cars, arenas and, in the
/// golden pack, the golden helmet) in the scrolling info dialog. Ids the content registry does not know are left out.
/// </summary>
public sealed class ZipstreakInfoButton : Component
{
    public const string DescriptionKey = "available_only_in_the_store";
    public const int GoldenHelmetId = 999;

    static readonly int[] MegaPack1Cars = [163, 165, 166, 162, 164];
    /// <summary>
    /// Holds the five ids of MegaPack1Cars and the four of ExtraCars, nine in all, so a change to
    /// one of those lists has to be repeated here to keep them in step.
    /// </summary>
    static readonly int[] AllCars = [176, 173, 163, 165, 166, 162, 164, 175, 174];
    static readonly int[] ExtraCars = [176, 173, 175, 174];
    static readonly int[] Arenas = [144, 143, 145, 141, 142];
    static readonly Vector2 CarScale = new(2f, 2f);
    static readonly Vector2 OtherScale = new(2.5f, 2.5f);

    public void OpenInfoMegaPack1() => Open(Build(MegaPack1Cars, Arenas, helmet: false, firstPack: true));

    public void OpenInfoMegaPack2() => Open(Build(AllCars, Arenas, helmet: false, firstPack: false));

    public void OpenInfoExtraPack() => Open(Build(ExtraCars, [], helmet: false, firstPack: false));

    public void OpenInfoGoldenPack() => Open(Build(AllCars, Arenas, helmet: true, firstPack: false));

    /// <summary>The pack's entries in the order cars, arenas, helmet: picture, name key and picture scale.</summary>
    public static List<(Sprite? Picture, string Name, Vector2 Scale)> Build(IReadOnlyList<int> cars, IReadOnlyList<int> arenas, bool helmet, bool firstPack)
    {
        var entries = new List<(Sprite?, string, Vector2)>();
        ResourceManagerMono? content = ResourceManagerMono.Instance;
        if (content == null)
            return entries;
        foreach (int id in cars)
        {
            // The first pack shows the red thumbnail and prefers the localized name, falling back
            // to the key when that is null; the other packs pass the key itself.
            if (content.CarContentInfo.ContainsKey(id) && content.GetCarContentInfo(id) is { } car)
                entries.Add((firstPack ? content.GetRedCarThumb(id) : car.Thumb, firstPack ? car.LocalizedName ?? car.LocalizationKey : car.LocalizationKey, CarScale));
        }
        foreach (int id in arenas)
        {
            if (content.ArenaContentInfo.ContainsKey(id) && content.GetArenaContentInfo(id) is { } arena)
                entries.Add((arena.Thumb, firstPack ? arena.LocalizedName ?? arena.LocalizationKey : arena.LocalizationKey, OtherScale));
        }
        if (helmet && content.HelmetContentInfo.ContainsKey(GoldenHelmetId) && content.GetHelmetContentInfo(GoldenHelmetId) is { } golden)
            entries.Add((golden.Thumb, golden.LocalizationKey, OtherScale));
        return entries;
    }

    static void Open(List<(Sprite? Picture, string Name, Vector2 Scale)> entries)
    {
        Sprite?[] pictures = entries.Select(e => e.Picture).ToArray();
        string[] names = entries.Select(e => e.Name).ToArray();
        Vector2[] scales = entries.Select(e => e.Scale).ToArray();
        // A new string array holds nulls, so it is filled with empty strings, one for each entry.
        string[] replacements = new string[entries.Count];
        Array.Fill(replacements, "");
        // Setup runs in the callback, and a dialog that is not an InfoScrollDialog gets none. An
        // empty entry list still opens the dialog.
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.InfoScrollDialog, true, dialog =>
            (dialog as InfoScrollDialog)?.SetUp(pictures, names, scales, replacements, DescriptionKey, false, true, null));
    }
}
