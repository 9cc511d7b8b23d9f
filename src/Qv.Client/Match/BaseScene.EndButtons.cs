using Qv.Client.Match.EndButtons;

namespace Qv.Client.Match;

// End-screen buttons that leave the match, and the development buttons that end cars at once (their own part).
public partial class BaseScene
{
    MatchEndButtons? _endButtons;

    /// <summary>The end screens' and development buttons of this match.</summary>
    public MatchEndButtons EndButtons => _endButtons ??= new MatchEndButtons(this, () => _gman);

    public void OnClickWinPrizesSlider() => EndButtons.OnClickWinPrizesSlider();

    /// <summary>The match screen's pause, for callers that hold only the scene.</summary>
    public void PauseGame() => EndButtons.PauseGame();

    public void OnClickGoCollection() => EndButtons.OnClickGoCollection();

    /// <summary>Development: the boss in the scene, when there is one, takes one hit at the origin.</summary>
    public void HitBoss() => EndButtons.HitBoss();

    public void KillAICars() => EndButtons.KillCars(computer: true);

    public void KillPlayerCars() => EndButtons.KillCars(computer: false);
}
