using Qv.Client.Match;
using Qv.Engine.Scenes;
using Qv.Client.App;

// The flags are set from the settings template.
#pragma warning disable CS0649

namespace Qv.Client.Match;

/// <summary>The timed survival mode's default flags, copied into the match settings before such a match.</summary>
public sealed class RifitRiderSettings : Component
{
    [TemplateField] bool _startingPowerUp = true;
    [TemplateField] bool _useFuel;
    [TemplateField] bool _spawnPowerUpWhenBossGainsRage = true;
    [TemplateField] bool _limitRageIncreaseToOne = true;
    [TemplateField] bool _bossLeavesAfterRageIncrease = true;

    public void SetRRMatchSettingsToThis()
    {
        if (MatchSettings.Instance is { } settings)
            ApplyTo(settings);
    }

    internal void ApplyTo(MatchSettings settings)
    {
        settings.StartingPowerUp = _startingPowerUp;
        settings.UseFuel = _useFuel;
        settings.SpawnPowerUpWhenBossGainsRage = _spawnPowerUpWhenBossGainsRage;
        settings.LimitRageIncreaseToOne = _limitRageIncreaseToOne;
        settings.BossLeavesAfterRageIncrease = _bossLeavesAfterRageIncrease;
    }
}
