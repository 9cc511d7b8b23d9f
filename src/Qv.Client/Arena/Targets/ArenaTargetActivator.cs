using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Targets;

/// <summary>Marks a car part whose touch strikes arena targets.</summary>
public sealed class ArenaTargetActivator : Component
{
}
