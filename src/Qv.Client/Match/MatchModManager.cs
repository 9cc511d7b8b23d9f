using Qv.Engine.Scenes;

namespace Qv.Client.Match;

/// <summary>
/// Holds the match modifiers and, while enabled, schedules their hazards a moment after every round
/// start (the arena of the round exists by then).
/// </summary>
public sealed class MatchModManager : Component
{
    public const float HazardDelaySeconds = 0.1f;

    [TemplateField]
    List<MatchModInfo> _infos = new();

    public IReadOnlyList<MatchModInfo> Infos => _infos;

    protected override void OnEnable() => BaseScene.GameStateChanged += OnGameStateChanged;

    protected override void OnDisable() => BaseScene.GameStateChanged -= OnGameStateChanged;

    void OnGameStateChanged(GameStateEvent gameStateEvent)
    {
        if (gameStateEvent == GameStateEvent.RoundStarted)
            CallLater(CreateHazards, HazardDelaySeconds);
    }

    /// <summary>What a modifier spawns is not designed yet: no modifier creates a hazard.</summary>
    public void CreateHazards()
    {
    }
}
