using Qv.Engine.Scenes;

namespace Qv.Client.Bosses;

/// <summary>A marker some boss set-ups carry; it does nothing of its own.</summary>
public sealed class BossAIActivator : Component
{
}
