using Qv.Client.Content;

namespace Qv.Client.Arena;

/// <summary>One saga sudden death of an arena and the seconds before it starts.</summary>
public sealed class SagaSuddenDeathSetting
{
    public SagaSuddenDeathType Type = SagaSuddenDeathType.None;
    public float Delay = 15f;
}
