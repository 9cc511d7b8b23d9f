namespace Qv.Shared.Config;

/// <summary>How a piece of content is obtained.</summary>
public enum LogicRewardSource
{
    Normal = 0,
    Achievement = 1,
    Event = 2,
    IAP = 3,
    Tutorial = 4,
    Boss = 5,
    Gacha = 6,
}
