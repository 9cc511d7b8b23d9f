namespace Qv.Client.Match;

/// <summary>A match that never scores: head hits change nothing, rounds restart as the base does.</summary>
public sealed class DemoScene : BaseScene
{
    protected override void HandleHits()
    {
    }
}
