using Qv.Client.Content;
using Qv.Engine.Scenes;

namespace Qv.Client.Car;

/// <summary>Marks the deadly part of a saga hazard: a head touching it takes one hit and the hazards retreat.</summary>
public sealed class SagaSuddenDeathTag : Component
{
    public SagaSuddenDeathType _tag = SagaSuddenDeathType.None;

    public SagaSuddenDeathType SuddenDeathTag => _tag;
}
