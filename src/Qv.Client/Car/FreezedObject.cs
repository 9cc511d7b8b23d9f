using Qv.Engine.Scenes;

namespace Qv.Client.Car;

/// <summary>Marks an object that a freezing gadget has already frozen.</summary>
public sealed class FreezedObject : Component
{
}
