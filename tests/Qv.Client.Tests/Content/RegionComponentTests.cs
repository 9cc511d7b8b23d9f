using Qv.Client.App;
using Qv.Client.Content;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Tests.Content;

public sealed class RegionComponentTests : IDisposable
{
    static readonly Sprite Plain = new() { Fill = new Color(1, 1, 1) };
    static readonly Sprite First = new() { Fill = new Color(1, 0, 0) };
    static readonly Sprite Later = new() { Fill = new Color(0, 1, 0) };

    readonly Managers _managers = new();

    public void Dispose() => _managers.Dispose();

    UIImage ImageWith<T>(Action<T> configure) where T : Component, new()
    {
        SceneObject holder = _managers.Host.World.CreateObject("Image");
        UIImage image = holder.AddComponent<UIImage>();
        image.Sprite = Plain;
        configure(holder.AddComponent<T>());
        return image;
    }

    [Theory]
    [InlineData(CountryCodes.CN, "later")]
    [InlineData(CountryCodes.TW, "first")]
    [InlineData(CountryCodes.DE, "plain")]
    public void A_region_image_takes_the_last_picture_of_the_region_on_its_first_frame(CountryCodes region, string expected)
    {
        _managers.PlayerData.PlayerRegion = region;
        UIImage image = ImageWith<RegionImage>(component => component._regionImages =
        [
            new() { _region = CountryCodes.CN, _sprite = First },
            new() { _region = CountryCodes.TW, _sprite = First },
            new() { _region = CountryCodes.CN, _sprite = Later },
        ]);
        _managers.Host.StepFrame();
        Assert.Same(expected switch { "later" => Later, "first" => First, _ => Plain }, image.Sprite);

        // Applied once: a later region change does not repaint it.
        _managers.PlayerData.PlayerRegion = CountryCodes.None;
        _managers.Host.StepFrame();
        Assert.Same(expected switch { "later" => Later, "first" => First, _ => Plain }, image.Sprite);
    }

    [Theory]
    [InlineData(CountryCodes.CN, true)]
    [InlineData(CountryCodes.None, false)]
    public void The_logo_and_the_achievements_button_follow_the_region(CountryCodes region, bool localized)
    {
        _managers.PlayerData.PlayerRegion = region;
        SceneObject button = _managers.Host.World.CreateObject("Achievements");
        UIImage logo = ImageWith<LogoHelper>(helper =>
        {
            helper.normalLogo = First;
            helper.localizedLogo = Later;
            helper.achievementButton = button;
        });
        _managers.Host.StepFrame();
        Assert.Same(localized ? Later : First, logo.Sprite);
        Assert.Equal(!localized, button.ActiveSelf);
    }
}
