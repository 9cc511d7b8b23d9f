using System.Text.Json.Serialization;

namespace Qv.Client.Content;

/// <summary>The sort priority of a level theme in lists and collection books.</summary>
public sealed class ThemePriority
{
    [JsonInclude, JsonPropertyName("theme")]
    internal LevelTheme _theme;

    [JsonInclude, JsonPropertyName("priority")]
    internal int _priority;

    public ThemePriority()
    {
    }

    public ThemePriority(LevelTheme theme, int priority)
    {
        _theme = theme;
        _priority = priority;
    }

    public LevelTheme Theme => _theme;

    public int Priority => _priority;
}
