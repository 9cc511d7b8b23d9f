namespace Qv.Client.Saga.Kit;

/// <summary>How a scripted boss answers a hit.</summary>
public enum SagaBossStatus
{
    Alive = 0,
    Dead = 1,
    Escape = 2,
    Immune = 3,
}
