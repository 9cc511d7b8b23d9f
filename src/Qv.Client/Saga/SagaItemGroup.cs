using Qv.Client.App;
using Qv.Client.Match;
using Qv.Engine.Scenes;

namespace Qv.Client.Saga;

/// <summary>A group of arena pieces that only the saga missions naming its number show.</summary>
public sealed class SagaItemGroup : Component
{
    public int ItemGroup = 1;

    protected override void Start()
    {
        // Saga missions decide for themselves when they walk the arena; every other match hides the group.
        if (MatchSettings.Instance?.gameMode != GameMode.SagaMission)
            Object.SetActive(false);
    }
}
