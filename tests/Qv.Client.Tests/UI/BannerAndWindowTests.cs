/*
 * Checks three pieces of menu UI on a settled MenuWorld: the banner queue, the open and close
 * animation of a window, and a controller that switches between sub-menus. Banners are created
 * from inactive prototypes placed in BannerTemplates and then queued, while windows and sub-menus
 * are built directly from scene objects. Timed behaviour is checked by stepping the host to points
 * inside and after each animation.
 */
using Qv.Client.Tests.Content;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using static Qv.Client.UI.QVDialogManager;

namespace Qv.Client.Tests.UI;

public sealed class BannerAndWindowTests : IDisposable
{
    readonly MenuWorld _menus = new(LogicMenuType.Arcade);

    public BannerAndWindowTests() => _menus.Settle();

    public void Dispose() => _menus.Dispose();

    /// <summary>
    /// Builds a template for CreateBanner, which finds it by BannerType. It is made inactive before
    /// the banner component is added, so the template itself is not on show.
    /// </summary>
    QVBanner Prototype(QVBannerType type)
    {
        SceneObject prototype = _menus.Host.World.CreateObject("banner " + type);
        prototype.SetActive(false);
        prototype.AddComponent<RectLayout>().SizeDelta = new System.Numerics.Vector2(600, 80);
        var banner = prototype.AddComponent<QVBanner>();
        banner.BannerType = type;
        return banner;
    }

    [Fact]
    public void Banners_show_one_at_a_time_the_next_opening_as_the_first_slides_out()
    {
        _menus.Dialogs.BannerTemplates = [Prototype(QVBannerType.QuestProgressBanner), Prototype(QVBannerType.Maintenance)];
        QVBanner first = _menus.Dialogs.CreateBanner(QVBannerType.Maintenance)!;
        QVBanner second = _menus.Dialogs.CreateBanner(QVBannerType.Maintenance)!;
        _menus.Dialogs.QueueBanner(first);
        _menus.Dialogs.QueueBanner(second);
        Assert.Same(first, _menus.Dialogs.GetCurrentBanner);
        Assert.Equal([second], _menus.Dialogs.GetQueuedBanners);

        _menus.Host.StepSeconds(0.5);
        // Half a second into the one-second slide, the 80-unit-high banner should be about half
        // way, near 40. The wide range leaves room for easing.
        Assert.InRange(first.RectTransform.AnchoredPosition.Y, 20, 60);
        // Brings the total to 2.05 seconds, just after the first banner's slide in and stay.
        _menus.Host.StepSeconds(1.55);
        // Slid in (1 s), stayed (1 s): now sliding out while the second slides in.
        Assert.Same(second, _menus.Dialogs.GetCurrentBanner);
        Assert.False(first.IsDestroyed);
        // At 3.15 seconds the first banner's slide out is over as well, and only then is it
        // destroyed.
        _menus.Host.StepSeconds(1.1);
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void A_quest_banner_outside_a_match_goes_unseen_and_the_next_opens()
    {
        _menus.Dialogs.BannerTemplates = [Prototype(QVBannerType.QuestProgressBanner), Prototype(QVBannerType.Maintenance)];
        QVBanner quest = _menus.Dialogs.CreateBanner(QVBannerType.QuestProgressBanner)!;
        _menus.Dialogs.QueueBanner(quest);
        QVBanner notice = _menus.Dialogs.CreateBanner(QVBannerType.Maintenance)!;
        _menus.Dialogs.QueueBanner(notice);
        // One frame is enough to discard the quest banner unseen, so it does not hold up the queue
        // for the time a shown banner takes.
        _menus.Host.StepFrame();
        Assert.True(quest.IsDestroyed);
        Assert.Same(notice, _menus.Dialogs.GetCurrentBanner);

        using var log = new LogCapture();
        _menus.Dialogs.BannerTemplates = [];
        // With no template for the type, the call returns null and logs an error naming the type;
        // it does not throw.
        Assert.Null(_menus.Dialogs.CreateBanner(QVBannerType.Maintenance));
        Assert.Contains(log.Errors, line => line.Contains("Maintenance"));
    }

    [Fact]
    public void A_window_without_a_clip_gets_a_scale_clip_and_reopening_grows_it_again()
    {
        SceneObject window = _menus.Host.World.CreateObject("window");
        var controller = window.AddComponent<WindowController>();
        // A linear curve over 0.5 seconds makes the scale easy to predict: after 0.25 seconds it
        // should be near 0.5.
        controller._openWindowAnimationProfile = new AnimationProfileScriptable { Easing = Qv.Engine.Time.Curve.Linear(0, 0, 1, 1), AnimationDuration = 0.5f };
        controller.OpenWindow();
        Assert.NotNull(window.GetComponent<UniformScaleQvAnimationClip>());
        _menus.Host.StepSeconds(0.25);
        Assert.InRange(window.Transform.LocalScale.X, 0.4f, 0.6f);
        _menus.Host.StepSeconds(0.3);
        Assert.Equal(1f, window.Transform.LocalScale.X);

        bool closed = false;
        controller.OpenWindow();
        _menus.Host.StepFrame();
        Assert.True(window.Transform.LocalScale.X < 0.1f, "a reopened window grows from nothing again");
        // Longer than the 0.5-second opening, so the close starts from a fully open window.
        _menus.Host.StepSeconds(0.6);
        controller.CloseWindow(() => closed = true);
        _menus.Host.StepSeconds(0.3);
        Assert.True(closed);
        Assert.Equal(0f, window.Transform.LocalScale.X);
        // Closing shrinks the window to zero and calls back, but leaves the object active.
        Assert.True(window.ActiveSelf);
    }

    public enum CrewPage
    {
        Lobby,
        Chat,
        Hidden,
    }

    public sealed class CrewMenu : MenuBase<CrewPage>
    {
        public int Updates;

        public override void UpdateMenu() => Updates++;
    }

    public sealed class CrewController : MenuControllerBase<CrewPage>
    {
    }

    [Fact]
    public void A_menu_controller_switches_its_sub_menus_and_ignores_ones_that_were_hidden()
    {
        SceneObject root = _menus.Host.World.CreateObject("crew");
        var controller = root.AddComponent<CrewController>();
        // Adds the menu while its page is inactive, so _menuID is set before the page can wake up.
        // The active flag is then what tells the controller whether the page takes part.
        CrewMenu Page(CrewPage id, bool active)
        {
            SceneObject page = _menus.Host.World.CreateObject(id.ToString(), root.Transform);
            page.SetActive(false);
            var menu = page.AddComponent<CrewMenu>();
            menu._menuID = id;
            page.SetActive(active);
            return menu;
        }
        CrewMenu lobby = Page(CrewPage.Lobby, true), chat = Page(CrewPage.Chat, true), hidden = Page(CrewPage.Hidden, false);
        controller.Initialise();
        // Initialise switches off the pages that were active, so nothing shows until a menu is
        // requested.
        Assert.False(lobby.Object.ActiveSelf || chat.Object.ActiveSelf);

        controller.RequestMenu(CrewPage.Chat);
        Assert.True(chat.Object.ActiveSelf);
        Assert.Equal(1, chat.Updates);
        // Hidden was inactive when Initialise ran, so asking for it leaves the current page in
        // place.
        controller.RequestMenu(CrewPage.Hidden);
        Assert.False(hidden.Object.ActiveSelf);
        Assert.Same(chat, controller.ActiveMenu);
        controller.RequestMenu(CrewPage.Lobby);
        Assert.True(lobby.Object.ActiveSelf);
        Assert.False(chat.Object.ActiveSelf);
    }
}
