/*
 * Forwards the save-conflict calls made on the manager to the one resolver it creates with itself,
 * so the manager holds no conflict state beyond that reference.
 */
using Qv.Client.App.PlayerData;

namespace Qv.Client.App;

public sealed partial class PlayerDataManager
{
    /// <summary>The choice between this device's player and a social account's, made with the manager.</summary>
    public SaveConflictResolver SaveConflict { get; } = new();

    /// <summary>
    /// Reads and writes go straight to the resolver, so a value set on either object is seen
    /// through both.
    /// </summary>
    public SaveFileConflictStatus SaveFileConflictStatus
    {
        get => SaveConflict.SaveFileConflictStatus;
        set => SaveConflict.SaveFileConflictStatus = value;
    }

    /// <summary>
    /// Both bolt values are plain longs, so swapping them would still compile; each must stay in
    /// its own player's position.
    /// </summary>
    public void ShowSaveFileConflictDialog(ConflictingPlayerInfo playerInfo1, ConflictingPlayerInfo playerInfo2, long player1BoltValue, long player2BoltValue,
        Action<SaveFileConflictStatus, ConflictingPlayerInfo> choiceCallback) =>
        SaveConflict.ShowSaveFileConflictDialog(playerInfo1, playerInfo2, player1BoltValue, player2BoltValue, choiceCallback);

    public void SaveFileConflictPlayerChoiceCallback(SaveFileConflictStatus choice, ConflictingPlayerInfo info) => SaveConflict.SaveFileConflictPlayerChoiceCallback(choice, info);

    /// <summary>
    /// Static, so it needs no manager instance and cannot read the state held in SaveConflict.
    /// </summary>
    public static long CalculateConflictingSaveBoltValue(ConflictingPlayerInfo info) => SaveConflictResolver.CalculateConflictingSaveBoltValue(info);
}
