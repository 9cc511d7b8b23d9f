using System.Numerics;
using Qv.Client.Content;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Content;

/// <summary>
/// Where a helmet shown on a car's thumbnail belongs, worked out from the car's own template drawn afresh: over the
/// driver's head, its bottom on the neck where the match's face meets the torso, at the seated size scaled with the
/// picture as shown.
/// </summary>
public static class SeatedHelmet
{
    /// <summary>Asserts the helmet laid out at <paramref name="helmet"/> sits on the driver of the picture at <paramref name="car"/>.</summary>
    public static void AssertOn(Rect car, Rect helmet, CarContentInfoScriptable info, bool mirrored)
    {
        ArgumentNullException.ThrowIfNull(info);
        ResourceManagerMono registry = ResourceManagerMono.Instance!;
        AssetStore assets = registry.World.GetSystem<AssetStore>()!;
        ObjectTemplate template = (mirrored ? info.GetRedPrefab(assets) : null) ?? info.GetBluePrefab(assets)!;
        Vector2 thumb = info.Thumb!.Size;
        CarThumbnails.Drawn drawn = CarThumbnails.Draw(template, thumb, mirrored, "test")!.Value;
        float neck = car.Center.Y + drawn.NeckFromMiddle!.Value.Y * (car.Height / drawn.Picture.Size.Y);
        Vector2 head = car.Center + drawn.HeadFromMiddle * (car.Size / drawn.Picture.Size);
        string where = $"helmet {helmet} on the car {car} (head {head}, neck {neck})";
        Assert.True(neck < head.Y, "the neck lies under the head: " + where);
        Assert.True(MathF.Abs(helmet.Center.X - head.X) < 1f, "over the head: " + where);
        Assert.True(MathF.Abs(helmet.Y - neck) < 1f, $"ends {helmet.Y - neck} above the neck: " + where);
        Assert.Equal(CarContentInfoScriptable.ThumbHelmetSide * car.Width / thumb.X, MathF.Max(helmet.Width, helmet.Height), 1);
    }
}
