using Qv.Client.App;
using Qv.Client.Match;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Movers;

/// <summary>Takes its object out of the match in the modes listed.</summary>
public sealed class DisableInMode : Component
{
    public List<GameMode> disabledInGamesModes = new();

    protected override void OnEnable()
    {
        if (MatchSettings.Instance is { } settings && disabledInGamesModes.Contains(settings.gameMode))
            Object.SetActive(false);
    }
}
