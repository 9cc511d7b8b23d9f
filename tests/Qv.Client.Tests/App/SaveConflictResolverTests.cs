/*
 * Checks how SaveConflictResolver settles which of two players to keep. ShowSaveFileConflictDialog
 * hands the choice to the presenter in Presenters.SaveFileConflict and waits for a pick or, when
 * none is registered, decides at once. Either way the result reaches both the callback and
 * SaveFileConflictStatus, so the tests compare the two.
 */
using Qv.Client.App;
using Qv.Client.App.PlayerData;
using Qv.Client.Tests.Content;
using Qv.Client.Tests.Save;
using Qv.Engine;

namespace Qv.Client.Tests.App;

/// <summary>The choice between this device's player and a social account's, made without a game or its manager.</summary>
public sealed class SaveConflictResolverTests
{
    /// <summary>
    /// xUnit builds the class anew for each case, so this runs before every one. The first test
    /// registers no presenter and counts on none being left over from another test.
    /// </summary>
    public SaveConflictResolverTests() => GameState.Reset();

    // Two players that both matter, so the player is asked.
    static (ConflictingPlayerInfo One, ConflictingPlayerInfo Two) Important() =>
        (new ConflictingPlayerInfo { Gems = 5, Coins = 1 }, new ConflictingPlayerInfo { Gems = 6, Coins = 2 });

    [Fact]
    public void Without_a_dialog_this_devices_player_is_kept_and_the_fault_is_logged()
    {
        var resolver = new SaveConflictResolver();
        (ConflictingPlayerInfo one, ConflictingPlayerInfo two) = Important();
        var heard = new List<(SaveFileConflictStatus, ConflictingPlayerInfo)>();
        using var log = new LogCapture();

        // Equal bolt values recommend neither player, so Player1 here comes from the missing
        // dialog and not from a comparison.
        resolver.ShowSaveFileConflictDialog(one, two, 10, 10, (choice, info) => heard.Add((choice, info)));

        Assert.Equal([(SaveFileConflictStatus.Player1, one)], heard);
        Assert.Equal(SaveFileConflictStatus.Player1, resolver.SaveFileConflictStatus);
        Assert.Contains(log.Errors, line => line.Contains("No save conflict dialog", StringComparison.Ordinal));
    }

    /// <summary>
    /// The numbers are the bolt values of the first and second player: 10 against 30 recommends
    /// Player2, while a tie at 20 recommends None and leaves the pick open.
    /// </summary>
    [Theory]
    [InlineData(10, 30, SaveFileConflictStatus.Player2)]
    [InlineData(30, 10, SaveFileConflictStatus.Player1)]
    [InlineData(20, 20, SaveFileConflictStatus.None)]
    public void The_larger_bolt_value_is_recommended_and_only_a_real_pick_ends_the_wait(long bolts1, long bolts2, SaveFileConflictStatus recommended)
    {
        var resolver = new SaveConflictResolver();
        var dialog = new SaveFileConflictDialogTests.RecordingPresenter();
        Presenters.SaveFileConflict = dialog;
        (ConflictingPlayerInfo one, ConflictingPlayerInfo two) = Important();
        var heard = new List<SaveFileConflictStatus>();

        resolver.ShowSaveFileConflictDialog(one, two, bolts1, bolts2, (choice, _) => heard.Add(choice));
        Assert.Equal(recommended, dialog.Recommended);
        Assert.Equal(SaveFileConflictStatus.WaitingForUser, resolver.SaveFileConflictStatus);

        // A pick that names neither player changes nothing; the next real one decides.
        dialog.Choose(SaveFileConflictStatus.None);
        Assert.Empty(heard);
        Assert.Equal(SaveFileConflictStatus.WaitingForUser, resolver.SaveFileConflictStatus);
        dialog.Choose(SaveFileConflictStatus.Player2);
        Assert.Equal([SaveFileConflictStatus.Player2], heard);
        Assert.Equal(SaveFileConflictStatus.Player2, resolver.SaveFileConflictStatus);
    }
}
