using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Services;

namespace Qv.Client.Match.EndButtons;

/// <summary>
/// What the end screens' buttons that leave the match do, the pause for callers that hold only the match,
/// and the development buttons that end cars or hit the boss at once.
/// </summary>
public sealed class MatchEndButtons
{
    readonly BaseScene _scene;
    readonly Func<GameManager?> _gameManager;

    /// <param name="scene">The match the buttons act on.</param>
    /// <param name="gameManager">The application manager the match took at its start, if any.</param>
    public MatchEndButtons(BaseScene scene, Func<GameManager?> gameManager)
    {
        _scene = scene;
        _gameManager = gameManager;
    }

    public void OnClickWinPrizesSlider()
    {
        _gameManager()?.SetDefaultMenuOrder();
        _scene.StopSlowMotion();
        // Runs LoadMenu itself when no interstitial shows.
        AdsHelper.TryToShowInterstitialAndAdRemovalOffer(_scene, _scene.LoadMenu, false);
    }

    /// <summary>The match screen's pause, for callers that hold only the scene.</summary>
    public void PauseGame() => _scene.World.FindComponent<GameUI>()?.OnClickPause();

    public void OnClickGoCollection()
    {
        _gameManager()?.SetDefaultMenuOrder();
        _scene.StopSlowMotion();
        _scene.LoadMenu();
    }

    /// <summary>Development: the boss in the scene, when there is one, takes one hit at the origin.</summary>
    public void HitBoss() => _scene.World.FindComponent<IBossHitArea>()?.TakeHit(System.Numerics.Vector2.Zero);

    /// <summary>Development: every car driven by the computer (or every car a player drives) loses its driver.</summary>
    public void KillCars(bool computer)
    {
        // Killing removes cars from the list, so it works on a copy.
        foreach (CarBehavior car in _scene.cars.ToArray())
        {
            if (car.AIControlled == computer)
                car.HelmetBehaviour?.KillPlayer();
        }
    }
}
