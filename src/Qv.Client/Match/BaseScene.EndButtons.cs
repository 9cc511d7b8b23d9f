using Qv.Client.Car;
using Qv.Client.Services;

namespace Qv.Client.Match;

// End-screen buttons that leave the match, and the development buttons that end cars at once.
public partial class BaseScene
{
    public void OnClickWinPrizesSlider()
    {
        _gman?.SetDefaultMenuOrder();
        StopSlowMotion();
        // Runs LoadMenu itself when no interstitial shows.
        AdsHelper.TryToShowInterstitialAndAdRemovalOffer(this, LoadMenu, false);
    }

    /// <summary>The match screen's pause, for callers that hold only the scene.</summary>
    public void PauseGame() => World.FindComponent<GameUI>()?.OnClickPause();

    public void OnClickGoCollection()
    {
        _gman?.SetDefaultMenuOrder();
        StopSlowMotion();
        LoadMenu();
    }

    /// <summary>Development: the boss in the scene, when there is one, takes one hit at the origin.</summary>
    public void HitBoss() => World.FindComponent<IBossHitArea>()?.TakeHit(System.Numerics.Vector2.Zero);

    public void KillAICars() => KillCars(computer: true);

    public void KillPlayerCars() => KillCars(computer: false);

    void KillCars(bool computer)
    {
        // Killing removes cars from the list, so it works on a copy.
        foreach (CarBehavior car in cars.ToArray())
        {
            if (car.AIControlled == computer)
                car.HelmetBehaviour?.KillPlayer();
        }
    }
}
