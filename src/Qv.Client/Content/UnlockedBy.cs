namespace Qv.Client.Content;

/// <summary>How a content item becomes available to the player.</summary>
public enum UnlockedBy
{
    None = 0,
    Achievement = 1,
    SlotMachine = 2,
    IAP = 3,
}
