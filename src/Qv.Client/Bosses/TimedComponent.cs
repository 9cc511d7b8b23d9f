using System.Text.Json.Serialization;

namespace Qv.Client.Bosses;

/// <summary>A component an arena action activates <see cref="Time"/> seconds after the action starts.</summary>
public sealed class TimedComponent
{
    [JsonIgnore] public BossComponent? Component;

    /// <summary>The component's object path from the arena controller's object, as in <see cref="BossAction"/>.</summary>
    [JsonInclude, JsonPropertyName("component")] public string? ComponentPath;

    public float Time;
}
