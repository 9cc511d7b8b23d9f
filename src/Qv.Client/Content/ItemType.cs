namespace Qv.Client.Content;

/// <summary>The kind of a content item.</summary>
public enum ItemType
{
    Car = 0,
    /// <summary>An arena.</summary>
    Level = 1,
    Helmet = 2,
}
