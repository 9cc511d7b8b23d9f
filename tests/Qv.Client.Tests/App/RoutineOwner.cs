using Qv.Engine.Scenes;

namespace Qv.Client.Tests.App;

/// <summary>An object's plain component whose routines a part under test runs on, as a manager lends it its own.</summary>
sealed class RoutineOwner : Component
{
}
