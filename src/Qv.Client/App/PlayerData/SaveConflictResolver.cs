using Qv.Client.App;
using Qv.Engine;

namespace Qv.Client.App.PlayerData;

/// <summary>
/// The choice between this device's player and the player a social account already belongs to, and
/// where that choice stands. The player data manager makes one and holds it.
/// </summary>
public sealed class SaveConflictResolver
{
    /// <summary>Where the choice stands; the splash screen waits while the player is asked.</summary>
    public SaveFileConflictStatus SaveFileConflictStatus;

    /// <summary>
    /// Decides between <paramref name="playerInfo1"/> (this device's player) and <paramref name="playerInfo2"/>:
    /// identical players, or only one important save, decide at once; otherwise the player is asked,
    /// with the larger bolt value recommended. <paramref name="choiceCallback"/> hears the choice once.
    /// </summary>
    public void ShowSaveFileConflictDialog(ConflictingPlayerInfo playerInfo1, ConflictingPlayerInfo playerInfo2, long player1BoltValue, long player2BoltValue,
        Action<SaveFileConflictStatus, ConflictingPlayerInfo> choiceCallback)
    {
        ArgumentNullException.ThrowIfNull(playerInfo1);
        ArgumentNullException.ThrowIfNull(playerInfo2);
        ArgumentNullException.ThrowIfNull(choiceCallback);
        bool important1 = playerInfo1.IsSaveFileImportant(), important2 = playerInfo2.IsSaveFileImportant();
        if (playerInfo1.IsIdenticalTo(playerInfo2))
        {
            Decide("SaveFile1 was chosen automatically because both save files are identical", SaveFileConflictStatus.Player1, playerInfo1, choiceCallback);
            return;
        }
        if (important1 && !important2)
        {
            Decide("SaveFile1 was chosen automatically because it's considered 'important' while SaveFile2 isn't", SaveFileConflictStatus.Player1, playerInfo1, choiceCallback);
            return;
        }
        if (important2 && !important1)
        {
            Decide("SaveFile2 was chosen automatically because it's considered 'important' while SaveFile1 isn't", SaveFileConflictStatus.Player2, playerInfo2, choiceCallback);
            return;
        }
        SaveFileConflictStatus = SaveFileConflictStatus.WaitingForUser;
        SaveFileConflictStatus recommended = player1BoltValue > player2BoltValue ? SaveFileConflictStatus.Player1
            : player2BoltValue > player1BoltValue ? SaveFileConflictStatus.Player2
            : SaveFileConflictStatus.None;
        void Chosen(SaveFileConflictStatus choice, ConflictingPlayerInfo info)
        {
            SaveFileConflictPlayerChoiceCallback(choice, info);
            if (SaveFileConflictStatus is SaveFileConflictStatus.Player1 or SaveFileConflictStatus.Player2)
                choiceCallback(choice, info);
        }
        if (Presenters.SaveFileConflict?.Show(playerInfo1, playerInfo2, recommended, Chosen) != true)
        {
            // Without a dialog nothing is decided for the player: this device goes on as it is.
            Log.Error("#PlayerDataManager - No save conflict dialog; keeping this device's player");
            Chosen(SaveFileConflictStatus.Player1, playerInfo1);
        }
    }

    void Decide(string why, SaveFileConflictStatus status, ConflictingPlayerInfo info, Action<SaveFileConflictStatus, ConflictingPlayerInfo> choiceCallback)
    {
        Log.Info(why);
        SaveFileConflictStatus = status;
        choiceCallback(status, info);
    }

    /// <summary>Stores a valid choice as the conflict's status; anything else is logged and changes nothing.</summary>
    public void SaveFileConflictPlayerChoiceCallback(SaveFileConflictStatus choice, ConflictingPlayerInfo info)
    {
        if (choice is not (SaveFileConflictStatus.Player1 or SaveFileConflictStatus.Player2))
        {
            Log.Error("Received invalid player choice " + choice);
            return;
        }
        SaveFileConflictStatus = choice;
        Log.Info("Player chose " + choice + " in SaveFileConflict");
    }

    /// <summary>The player's bolts plus the craft price of each unlocked car, helmet and arena.</summary>
    public static long CalculateConflictingSaveBoltValue(ConflictingPlayerInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        return info.BoltValue;
    }
}
