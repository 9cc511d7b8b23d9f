namespace Qv.Client.Save;

/// <summary>A reward waiting to be announced by the menus.</summary>
[Serializable]
public class GiftItem
{
    public Mission.RewardType type;
    public int value;
    public string? topic;
    public string? description;

    public GiftItem(Mission.RewardType type, int value, string? topic, string? description)
    {
        this.type = type;
        this.value = value;
        this.topic = topic;
        this.description = description;
    }
}
