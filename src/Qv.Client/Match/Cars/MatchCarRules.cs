using Qv.Client.App.Missions;
using Qv.Client.Car;

namespace Qv.Client.Match.Cars;

/// <summary>The match's rules as each car reads them.</summary>
public static class MatchCarRules
{
    /// <summary>The plain record of the settings' rules that cars and heads read.</summary>
    public static CarMatchRules Of(MatchSettings settings) => new()
    {
        OneHitCars = settings.OneHitCars,
        AfterHitImmunityDuration = settings.AfterHitImmunityDuration,
        UseGraceMechanicForPlayers = settings.UseGraceMechanicForPlayers,
        UseGraceMechanicForEnemies = settings.UseGraceMechanicForEnemies,
        EndlessGraceForPlayer = settings.EndlessGraceForPlayer,
        ShowHealthBarWhenDying = settings.ShowHealthBarWhenDying,
        p2AIOn = settings.p2AIOn,
        ReturnTeleportFromOffArena = settings.ReturnTeleportFromOffArena,
        UfoRescuesFromWater = settings.UfoRescuesFromWater,
        EnemyFriendlyFire = settings.EnemyFriendlyFire,
        PlayerFriendlyFire = settings.PlayerFriendlyFire,
        EnemyGroundDamage = settings.EnemyGroundDamage,
        EnemiesTriggerRetract = settings.EnemiesTriggerRetract,
    };

    /// <summary>Whether <paramref name="player"/>'s head is invisible and immune in <paramref name="mission"/>.</summary>
    public static (bool Invisible, bool Immune) MissionHelmet(RuntimeMission mission, int player)
    {
        bool invisible = (player == 1 && mission.UseInvisibleHelmetForP1) || (player == 2 && mission.UseInvisibleHelmetForP2);
        bool immune = (player == 1 && mission.UseImmuneHelmetP1) || (player == 2 && mission.UseImmuneHelmetP2);
        return (invisible, immune);
    }
}
