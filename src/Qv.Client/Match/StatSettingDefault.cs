/*
 * Holds one mode's set of match rules and writes it over the current match settings. A caller can
 * read the mode to find the wanted set, then call SetMatchSettingsToThis, which hands the current
 * MatchSettings instance to ApplyTo. The copy goes one way, and later changes to the settings do
 * not come back here.
 */
using Qv.Client.App;
using Qv.Engine.Scenes;

// The rule fields are set from the settings template.
#pragma warning disable CS0649

namespace Qv.Client.Match;

/// <summary>One mode's match rules (health bars, immunity, grace, friendly fire, ground damage), applied to the match settings before a match.</summary>
public sealed class StatSettingDefault : Component
{
    /// <summary>
    /// Tells which mode this set belongs to; the initial values here and below hold unless the
    /// template sets others, and a flag without one starts as false.
    /// </summary>
    [TemplateField] GameMode _gameMode = GameMode.Classic;
    [TemplateField] bool _oneHitCars = true;
    [TemplateField] bool _showHealthBarAtStart = true;
    [TemplateField] bool _showOpponentHealthBarAtStart;
    [TemplateField] bool _showHealthBarsAllTime;
    [TemplateField] bool _showHealthBarWhenDying;
    [TemplateField] float _afterHitImmunityDuration = 1.0f;
    [TemplateField] bool _useGraceMechanicForPlayers;
    [TemplateField] bool _useGraceMechanicForEnemies;
    [TemplateField] bool _endlessGraceForPlayer;
    [TemplateField] bool _returnTeleportFromOffArena;
    [TemplateField] bool _ufoRescuesFromWater;
    [TemplateField] bool _enemyFriendlyFire = true;
    [TemplateField] bool _playerFriendlyFire = true;
    [TemplateField] bool _enemyGroundDamage = true;
    [TemplateField] bool _useSagaSuddenDeaths;
    [TemplateField] bool _enemiesTriggerRetract = true;

    public GameMode GetGameMode() => _gameMode;

    /// <summary>Copies the sixteen rules into the match settings; the mode itself is not copied.</summary>
    public void SetMatchSettingsToThis()
    {
        // With no settings instance the call does nothing and reports nothing, so the settings
        // must exist before it is made.
        if (MatchSettings.Instance is { } settings)
            ApplyTo(settings);
    }

    /// <summary>
    /// Works on the settings it is given, without looking up the shared instance.
    /// </summary>
    internal void ApplyTo(MatchSettings settings)
    {
        // Each rule is written whether true or false, so a flag turned on by an earlier set does
        // not linger. A new rule needs both a field above and a line here, or its template value
        // never reaches the match.
        settings.OneHitCars = _oneHitCars;
        settings.ShowHealthBarAtStart = _showHealthBarAtStart;
        settings.ShowOpponentHealthBarAtStart = _showOpponentHealthBarAtStart;
        settings.ShowHealthBarsAllTime = _showHealthBarsAllTime;
        settings.ShowHealthBarWhenDying = _showHealthBarWhenDying;
        settings.AfterHitImmunityDuration = _afterHitImmunityDuration;
        settings.UseGraceMechanicForPlayers = _useGraceMechanicForPlayers;
        settings.UseGraceMechanicForEnemies = _useGraceMechanicForEnemies;
        settings.EndlessGraceForPlayer = _endlessGraceForPlayer;
        settings.ReturnTeleportFromOffArena = _returnTeleportFromOffArena;
        settings.UfoRescuesFromWater = _ufoRescuesFromWater;
        settings.EnemyFriendlyFire = _enemyFriendlyFire;
        settings.PlayerFriendlyFire = _playerFriendlyFire;
        settings.EnemyGroundDamage = _enemyGroundDamage;
        settings.UseSagaSuddenDeaths = _useSagaSuddenDeaths;
        settings.EnemiesTriggerRetract = _enemiesTriggerRetract;
    }
}
