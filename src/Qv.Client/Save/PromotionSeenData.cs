namespace Qv.Client.Save;

/// <summary>How often a promotion was seen; kept so earlier files still load.</summary>
[Serializable]
public sealed class PromotionSeenData
{
    public int times;
    public int lastIndex;
    public DateTime lastDateTime;
}
