/*
 * Checks the device information dialog: the version line, the identifier lines that are shown and
 * copied, and the account deletion button. Open builds the dialog on a canvas with its
 * advertising-id request and credential lookup replaced by delegates, inside a ClassicWorld that
 * lives for one test. The identifier arrives through a task, so tests step frames before they read
 * what the dialog made of the answer.
 */
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Client.Screens.Dialogs;
using Qv.Client.Screens.Settings;
using Qv.Client.Services;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Social.Settings;

public sealed class DeviceInfoDialogTests : IDisposable
{
    readonly ClassicWorld _world = new();

    public DeviceInfoDialogTests() => Qv.Client.App.SingletonBase<InputManager>.Ensure(_world.World.ActiveScene);

    public void Dispose() => _world.Dispose();

    DeviceInfoDialog Open(Func<Task<string?>> adId, DeviceCredentials? stored = null)
    {
        SceneObject root = _world.World.CreateObject("Info");
        root.AddComponent<Canvas>();
        DeviceInfoDialog dialog = root.AddComponent<DeviceInfoDialog>();
        // Both sources are replaced before the dialog opens, so the opening already meets the
        // test's answers. A null stored stands for a device with no saved credentials.
        dialog.RequestAdvertisingId = adId;
        dialog.StoredCredentials = () => stored;
        dialog.Open();
        return dialog;
    }

    /// <summary>
    /// Outside China the line gets a "v." prefix and the build joins as ".b77". The China form has
    /// no prefix and appends the build's digits directly, so 3.14.2 with build 77 reads 3.14.277.
    /// An empty build adds nothing in either form.
    /// </summary>
    [Theory]
    [InlineData("3.14.2", "", false, "v.3.14.2")]
    [InlineData("3.14.2", "", true, "3.14.2")]
    [InlineData("3.14.2", "77", false, "v.3.14.2.b77")]
    [InlineData("3.14.2", "77", true, "3.14.277")]
    public void The_version_line_follows_the_region(string version, string build, bool china, string expected) =>
        Assert.Equal(expected, DeviceInfoDialog.VersionLine(version, build, china));

    [Fact]
    public void A_copy_before_the_advertising_id_arrives_copies_dots_and_the_id_shows_from_the_next_frame()
    {
        // The task stays pending until SetResult below, which holds the dialog in its waiting
        // state for the first assertions.
        var answer = new TaskCompletionSource<string?>();
        DeviceInfoDialog dialog = Open(() => answer.Task, new DeviceCredentials("device-7", "secret-token", EntityId.FromRaw(42)));
        dialog.CopyInfoToClipboard();
        Assert.Contains("ID1: ...\n", _world.Input.ClipboardText, StringComparison.Ordinal);
        Assert.Contains("ID3: device-7\n", dialog.InfoText, StringComparison.Ordinal);
        Assert.Contains("ID4: " + EntityId.FromRaw(42), dialog.InfoText, StringComparison.Ordinal);
        // The token travels in the same credentials as the device id, but must stay out of a text
        // that can be copied.
        Assert.DoesNotContain("secret-token", dialog.InfoText, StringComparison.Ordinal);
        Assert.DoesNotContain("ID5", dialog.InfoText, StringComparison.Ordinal);

        answer.SetResult("ad-123");
        Assert.True(_world.StepUntil(() =>
        {
            Thread.Sleep(1);
            return dialog.InfoText.Contains("ID1: ad-123", StringComparison.Ordinal);
        }, 5000), "the identifier never showed");
    }

    [Fact]
    public void Without_stored_credentials_the_player_id_comes_from_the_model_and_an_empty_answer_keeps_the_dots()
    {
        DeviceInfoDialog dialog = Open(() => Task.FromResult<string?>(""));
        // The empty answer is complete from the start, so dots after five frames mean it was not
        // taken as an identifier.
        _world.Host.StepFrames(5);
        Assert.Contains("ID1: ...\n", dialog.InfoText, StringComparison.Ordinal);
        Assert.Contains("ID3: \n", dialog.InfoText, StringComparison.Ordinal);
        Assert.Contains("ID4: " + _world.Player.PlayerId, dialog.InfoText, StringComparison.Ordinal);
    }

    [Fact]
    public void An_accepted_deletion_opens_the_erasure_request_and_the_button_stays_off_while_it_is_requested()
    {
        DeviceInfoDialog dialog = Open(() => Task.FromResult<string?>(null));
        Assert.True(dialog.DeleteEnabled);
        // The refusal is tried first: after an acceptance a request form exists, and its absence
        // could no longer be checked.
        dialog.DeletionConfirmationResult(false);
        Assert.True(dialog.DeleteEnabled);
        Assert.Null(_world.World.FindComponent<GDPRDataRequest>());

        dialog.OnRequestAccountDeletionClicked();
        Assert.True(dialog.confirmationDialog!.Object.ActiveSelf);
        dialog.DeletionConfirmationResult(true);
        Assert.False(dialog.DeleteEnabled);
        GDPRDataRequest form = _world.World.FindComponent<GDPRDataRequest>()!;
        Assert.Equal(DataProtectionForm.Erasure, form.requestType);

        // Once our server took the request, every later opening keeps the button off.
        DataCollectionSettings.IsDataRemovalRequested = true;
        Assert.False(Open(() => Task.FromResult<string?>(null)).DeleteEnabled);
    }
}
