using Qv.Engine.Scenes;

namespace Qv.Client.Saga.Kit;

/// <summary>An obstacle that starts on demand: its creator activates it once it is placed.</summary>
public class SagaObstacleBehaviour : Component
{
    public virtual void Activate()
    {
    }
}
