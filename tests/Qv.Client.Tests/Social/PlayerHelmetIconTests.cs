/*
 * Checks that the helmet view shows the name and thumbnail of the player's selected helmet, and
 * redraws when the selection event is raised. The constructor hands one shipped-content player to
 * the user state manager, and the test changes the selection on that same object. After each
 * change it raises the event itself, since the event is what the view is expected to follow.
 */
using Qv.Client.App;
using Qv.Client.Social;
using Qv.Client.Tests.Content;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Social;

/// <summary>The profile's helmet view on the shipped content.</summary>
public sealed class PlayerHelmetIconTests : IDisposable
{
    readonly Managers _managers = new();
    readonly PlayerModel _player;

    public PlayerHelmetIconTests()
    {
        _player = ShippedPlayer.Create(out _, loggedIn: true);
        _managers.Add<UserStateManager>().PlayerModel = _player;
    }

    public void Dispose() => _managers.Dispose();

    [Fact]
    public void The_view_shows_the_selected_helmet_and_follows_each_new_selection()
    {
        SceneObject view = _managers.Host.World.CreateObject("Helmet");
        UIImage thumb = _managers.Host.World.CreateObject("Thumb", view.Transform).AddComponent<UIImage>();
        UIText name = _managers.Host.World.CreateObject("Name", view.Transform).AddComponent<UIText>();
        PlayerHelmetIconController icon = view.AddComponent<PlayerHelmetIconController>();
        // Only the name label is handed over; the thumbnail's sprite is checked too, so the
        // controller has to find that image by itself.
        icon._helmetName = name;
        icon.Refresh();

        string Expected(int id) => _managers.Texts.GetString(_managers.Registry.GetHelmetContentInfo(id)!.NameKey);
        Assert.Equal(Expected(1), name.Text);
        Assert.Same(_managers.Registry.GetHelmetContentInfo(1)!.Thumb, thumb.Sprite);

        _player.GameModes.SelectedHelmet = LogicHelmetId.FromString("helmet2");
        QvCommandEvents.NotifySelectedHelmetUpdate();
        Assert.Equal(Expected(2), name.Text);

        // A disabled view no longer listens.
        view.SetActive(false);
        _player.GameModes.SelectedHelmet = LogicHelmetId.FromString("helmet1");
        QvCommandEvents.NotifySelectedHelmetUpdate();
        Assert.Equal(Expected(2), name.Text);
    }
}
