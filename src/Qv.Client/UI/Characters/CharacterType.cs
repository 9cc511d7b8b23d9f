namespace Qv.Client.UI.Characters;

/// <summary>The five story characters; the same numbers as the shared logic's character type.</summary>
public enum CharacterType
{
    DashingLady = 0,
    HappyDriver = 1,
    Mentor = 2,
    Penguin = 3,
    GiftGiver = 4,
}
