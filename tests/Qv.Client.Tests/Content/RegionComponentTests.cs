/*
 * Checks that region-dependent components show the right pictures once a frame has run. Each test
 * sets PlayerRegion first, then builds the component in the headless world of Managers and steps a
 * frame, because the component reads the region on that frame. xUnit makes a new instance of the
 * class per case, so no world is shared between cases.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Tests.Content;

public sealed class RegionComponentTests : IDisposable
{
    /// <summary>
    /// The sprites are compared by reference, so they must stay three separate objects; the colours
    /// only tell them apart.
    /// </summary>
    static readonly Sprite Plain = new() { Fill = new Color(1, 1, 1) };
    static readonly Sprite First = new() { Fill = new Color(1, 0, 0) };
    static readonly Sprite Later = new() { Fill = new Color(0, 1, 0) };

    readonly Managers _managers = new();

    public void Dispose() => _managers.Dispose();

    /// <summary>
    /// The image shows Plain before T is added, so a result of Plain means that T left it alone.
    /// The configure action runs before any frame is stepped, so T's fields are filled by its first
    /// frame.
    /// </summary>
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
        // CN is listed twice and its later entry wins, TW has one entry, and DE has none and so
        // keeps Plain.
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
        // The button goes the opposite way to the logo: where the localized logo shows, the button
        // is switched off.
        Assert.Equal(!localized, button.ActiveSelf);
    }
    // The rift's versus intro shows the boss's level on a skull badge; where the content rules hide the
    // skull sign, the same badge is round and has no sockets.
    [Theory]
    [InlineData(CountryCodes.None, false)]
    [InlineData(CountryCodes.DE, false)]
    [InlineData(CountryCodes.CN, true)]
    public void The_versus_intros_boss_badge_follows_the_region(CountryCodes region, bool round)
    {
        _managers.PlayerData.PlayerRegion = region;
        var screen = _managers.Host.World.CreateObject("Versus").AddComponent<Qv.Client.Screens.ZaveVodeze.BossVersusScreenBehaviour>();
        // The badge and its texts are read only after this frame.
        _managers.Host.StepFrame();
        UIImage badge = screen._bossBadge!.Object.GetComponent<UIImage>()!;
        Assert.Same(round ? Qv.Client.Screens.ZaveVodeze.BossVersusScreenBehaviour.RoundBadge : Qv.Client.Screens.ZaveVodeze.BossVersusScreenBehaviour.SkullBadge, badge.Sprite);
        var sockets = new List<UIImage>();
        // Only direct children of the badge are searched, and the sockets are known by their
        // object name.
        for (int i = 0; i < screen._bossBadge.Transform.ChildCount; i++)
        {
            if (screen._bossBadge.Transform.GetChild(i).Object is { Name: "Socket" } socket)
                sockets.Add(socket.GetComponent<UIImage>()!);
        }
        // Both badges hold two sockets; the round one hides them with a fill alpha of 0 instead of
        // leaving them out.
        Assert.Equal(2, sockets.Count);
        Assert.All(sockets, socket => Assert.Equal(round ? 0f : 1f, socket.Sprite!.Fill.A));
        // No level is set in this test, so "1" is what the screen shows by itself.
        Assert.Equal("1", screen._bossLvl!.Text);
        screen.Object.Destroy();
    }
}
