/*
 * Opens the rate-us dialog from the garage lobby and follows the renderer behind its character
 * portrait. The portrait shows a texture drawn by a renderer that has no parent in the scene, so
 * the renderer does not go away merely because the dialog's objects do. The test keeps its own
 * reference to the renderer and checks after closing that it was destroyed.
 */
using Qv.Client.App;
using Qv.Client.Composition;
using Qv.Client.Social;
using Qv.Client.Tests.Garage;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Client.UI.Characters;
using Qv.Shared.Actions;

namespace Qv.Client.Tests.Social;

/// <summary>The rate-us dialog's character portrait: drawn from a renderer at the scene root, gone with the dialog.</summary>
public sealed class RateUsPortraitTests
{
    [Fact]
    public void The_portrait_shows_its_character_and_its_renderer_goes_when_the_dialog_closes()
    {
        using var world = new ClassicWorld(managers: GameManagers.DeepLinks);
        GarageLobby.Open(world);
        if (world.Player.Tutorial.IsTutorialRunning())
            UserStateManager.Require().ExecuteAction(new LogicEndTutorialAction());
        bool closed = false;
        new RateUsPresenter().OpenRateUs(() => closed = true);
        world.WaitUntilLoaded(() => QVDialogManager.Instance?.GetCurrentDialog() is RateUsDialog, "the rate-us dialog");
        var dialog = (RateUsDialog)QVDialogManager.Instance!.GetCurrentDialog()!;
        CharacterUIPotrait portrait = dialog.characterUIPotrait!;
        CharacterRenderer renderer = portrait.ActiveCharacterRenderer!;
        Assert.Equal(RateUsDialog.PortraitCharacter, renderer.Character);
        Assert.Null(renderer.Transform.Parent);
        // The renderer needs frames to draw before the portrait has a texture.
        world.Host.StepFrames(2);
        Assert.NotNull(portrait._rawImage?.Sprite?.Texture);

        dialog.Close();
        world.Host.StepFrames(2);
        Assert.True(closed);
        Assert.True(renderer.Object.IsDestroyed);
        // The character manager must be gone as well, not just the one renderer.
        Assert.Null(world.World.FindComponent<CharacterManager>());
    }
}
