namespace Qv.Client.Bosses;

/// <summary>A named, timed set of component activations of a boss arena.</summary>
public sealed class BossArenaAction
{
    public string Name = "";
    public List<TimedComponent> Components = new();
}
