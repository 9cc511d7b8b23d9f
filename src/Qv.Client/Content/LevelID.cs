namespace Qv.Client.Content;

/// <summary>An arena's integer content id as a type; any content number casts to it.</summary>
public enum LevelID
{
    None = -1,
}
