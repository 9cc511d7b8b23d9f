namespace Qv.Client.Save;

/// <summary>A gift the menus announce as bolts won; stored under its own class name.</summary>
[Serializable]
public sealed class BoltGift : GiftItem
{
    public BoltGift(Mission.RewardType type, int value, string? topic, string? description)
        : base(type, value, topic, description)
    {
    }
}
