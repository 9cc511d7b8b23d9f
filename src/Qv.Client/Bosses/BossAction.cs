using System.Text.Json.Serialization;

namespace Qv.Client.Bosses;

/// <summary>
/// One entry of a boss's action list. Templates name the component by its object's path from the car's
/// root ("Body/Thruster"), optionally followed by ":TypeName" when the object carries more than one;
/// the controller finds it when it starts.
/// </summary>
public sealed class BossAction
{
    [JsonIgnore] public BossComponent? component;

    [JsonInclude, JsonPropertyName("component")] public string? componentPath;

    /// <summary>Seconds; handed to timed runs as their override when above 0.</summary>
    public float duration = 3f;

    public BossActionType actionType = BossActionType.StartComponentAndWaitItToFinish;

    public BossAction()
    {
    }

    public BossAction(BossActionType type, BossComponent? component = null, float duration = 3f)
    {
        actionType = type;
        this.component = component;
        this.duration = duration;
    }
}
