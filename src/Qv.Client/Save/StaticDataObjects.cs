using Qv.Client.Content;

namespace Qv.Client.Save;

public static class StaticDataObjects
{
    /// <summary>An achievement reward waiting to be announced; a value record.</summary>
    [Serializable]
    public struct AchievementItem
    {
        public ItemType type;
        public int id;
        public string? description;
    }
}
