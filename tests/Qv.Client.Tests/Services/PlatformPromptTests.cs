/*
 * Checks that platform prompts reach the game's screens through replaceable static registrations,
 * and that a player's answer throws when the manager that must take it is absent. The constructor
 * builds a menu world with an asset store and a popup handler. The first theory triggers one
 * prompt, settles the world and then looks for the dialog, banner or popup; the second performs a
 * tap and reads the exception's message.
 */
using Qv.Client.Screens;
using Qv.Client.Screens.Dialogs;
using Qv.Client.Services;
using Qv.Client.Tests.UI;
using Qv.Client.UI;
using Qv.Engine.Assets;
using Qv.Engine.Input;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Services;

/// <summary>The platform layer's prompts reach the screens the game registers, and nothing else.</summary>
public sealed class PlatformPromptTests : IDisposable
{
    readonly MenuWorld _menus = new(LogicMenuType.Arcade);
    readonly MenuHandler _popups;

    public PlatformPromptTests()
    {
        _menus.Host.World.AddSystem(new AssetStore(_menus.Host.World, AssetStore.DefaultContentRoot));
        SceneObject popups = _menus.Host.World.CreateObject("MenuHandler");
        popups.AddComponent<Canvas>().SortOrder = 1000;
        _popups = popups.AddComponent<MenuHandler>();
        _menus.Settle();
    }

    public void Dispose() => _menus.Dispose();

    [Theory]
    [InlineData("privacy policy", true)]
    [InlineData("privacy policy", false)]
    [InlineData("share", true)]
    [InlineData("share", false)]
    [InlineData("quit question", true)]
    [InlineData("quit question", false)]
    [InlineData("promo code", true)]
    [InlineData("promo code", false)]
    public void A_prompt_shows_on_the_registered_screens_and_does_nothing_with_none(string prompt, bool screensAttached)
    {
        // The assembled game always has them; a world may go without.
        Assert.IsType<PlatformScreens>(PlatformPrompts.Current);
        Assert.IsType<HouseAdScreensOfGame>(HouseAdScreens.Current);
        Assert.IsType<PromoCodeDialogsOfGame>(PromoCodeDialogs.Current);
        // Clearing these two registrations is enough to silence all four prompts, so the house ad
        // screens stay as they are.
        if (!screensAttached)
        {
            PlatformPrompts.Current = null;
            PromoCodeDialogs.Current = null;
        }

        switch (prompt)
        {
            case "privacy policy":
                JadeportApp.ShowPrivacyPolicy();
                break;
            case "share":
                SocialShare.ShareText("title", "#tag");
                // The text goes to the clipboard whether or not a note says so.
                Assert.Equal("#tag", _menus.Host.World.GetSystem<InputSystem>()!.ClipboardText);
                break;
            case "promo code":
                // Without a dialog the entry answers at once as a failed check.
                Assert.Equal(screensAttached, JadeportPromoCodes.ShowDefaultPromoCodeDialog(new PromoCodeListener(_ => { })));
                break;
            default:
                // The exit result is handed straight to a new listener, so the question is tested
                // without asking the platform to quit.
                new JadeportExitListener().OnExitResult(JadeportApp.ExitGameMustAsk);
                break;
        }
        _menus.Settle();

        // Each prompt surfaces in its own place. The share note may still be waiting behind
        // another banner, so the queue counts as shown too, and the quit question is a MenuHandler
        // popup rather than a dialog.
        bool shown = prompt switch
        {
            "privacy policy" or "promo code" => _menus.Dialogs.GetCurrentDialog() != null,
            "share" => _menus.Dialogs.GetCurrentBanner is NotificationBanner || _menus.Dialogs.GetQueuedBanners.OfType<NotificationBanner>().Any(),
            _ => _popups.CurrentPopup != null,
        };
        Assert.Equal(screensAttached, shown);
    }

    [Theory]
    [InlineData("terms accepted", "PlayerDataManager")]
    [InlineData("consent answered", "PlayerDataManager")]
    [InlineData("another account confirmed", "SocialPlatformManager")]
    public void A_players_answer_with_its_manager_missing_is_an_error_not_lost(string tap, string manager)
    {
        World world = _menus.Host.World;
        // The switch only prepares the tap. It runs inside Assert.Throws, so an exception from it
        // is caught there.
        Action act = tap switch
        {
            "terms accepted" => new TermsOfServiceNative(world).OnAcceptButtonPressed,
            "consent answered" => () => world.CreateObject("Consent").AddComponent<ConsentPopup>().Consent(true),
            _ => () =>
            {
                SettingsDialog settings = SettingsDialog.Open(world);
                // The case is a confirmed choice, so the button is clicked twice on the same
                // dialog.
                settings.OnAnotherAccountClicked();
                settings.OnAnotherAccountClicked();
            },
        };

        var thrown = Assert.Throws<InvalidOperationException>(act);
        // For the consent case the message must begin "#PlayerDataManager - No PlayerDataManager
        // is running", so a log line names the manager to look for.
        Assert.StartsWith($"#{manager} - No {manager} is running", thrown.Message);
    }
}
