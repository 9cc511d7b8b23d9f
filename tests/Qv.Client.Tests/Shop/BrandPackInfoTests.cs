/*
 * Fills a content registry with two cars, one helmet and no arenas, then compares the entries
 * ZipstreakInfoButton.Build returns with the expected pictures and scales. Each thumbnail is its
 * own sprite, so a picture shows which id an entry came from.
 */
using System.Numerics;
using Qv.Client.Content;
using Qv.Client.Shop;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Tests.Shop;

/// <summary>The brand packs' info entries over a small content registry: unknown ids are left out, the order and scales kept.</summary>
public sealed class BrandPackInfoTests
{
    [Fact]
    public void The_golden_pack_lists_the_known_cars_in_order_then_the_helmet_and_unknown_ids_are_skipped()
    {
        using HeadlessHost host = FreshGame.Host();
        SceneObject holder = host.World.CreateObject("Registry");
        // Kept inactive until the tables are filled, so the registry is complete when it is
        // activated.
        holder.SetActive(false);
        var registry = holder.AddComponent<ResourceManagerMono>();
        Sprite carThumb = Sprite.Circle(1f, Color.White), lateThumb = Sprite.Circle(2f, Color.White), helmetThumb = Sprite.Circle(3f, Color.White);
        registry.CarContentInfo = new() { [163] = new CarContentInfoScriptable { Thumb = carThumb }, [176] = new CarContentInfoScriptable { Thumb = lateThumb } };
        registry.HelmetContentInfo = new() { [ZipstreakInfoButton.GoldenHelmetId] = new HelmetContentInfoScriptable { Thumb = helmetThumb } };
        registry.ArenaContentInfo = new();
        holder.SetActive(true);

        var golden = ZipstreakInfoButton.Build([176, 173, 163], [144], helmet: true, firstPack: false);
        // 176 and 163 keep the order asked for, 173 has no content and drops out, and the helmet
        // comes last at the larger scale of 2.5.
        Assert.Equal([lateThumb, carThumb, helmetThumb], golden.Select(e => e.Picture));
        Assert.Equal([new Vector2(2f, 2f), new Vector2(2f, 2f), new Vector2(2.5f, 2.5f)], golden.Select(e => e.Scale));
        Assert.Empty(ZipstreakInfoButton.Build([173], [144], helmet: false, firstPack: true));
    }
}
