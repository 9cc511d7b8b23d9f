using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.Match;

/// <summary>
/// What a point looks like on the match screen: the big star flies to the scorer's counter, the
/// screen flashes and small stars splash there. Mode screens call <see cref="PlayStarAnimation"/>.
/// </summary>
public sealed class BigWinStar : Component
{
    public StarAnimation? _star;
    public WinFlash? _flash;
    public ScoreParticleSplash? _scoreParticleSplash;

    static readonly StateSlot<BigWinStar?> s_instance = new();

    /// <summary>The star of the match screen that started last; none outside a match.</summary>
    public static BigWinStar? Instance => s_instance.Value is { IsDestroyed: false } star ? star : null;

    protected override void Start() => s_instance.Value = this;

    protected override void OnDestroy()
    {
        if (s_instance.Value == this)
            s_instance.Value = null;
    }

    public static void PlayStarAnimation(int player, Qv.Engine.UI.RectLayout? slot = null)
    {
        if (Instance is not { } star)
            return;
        star._star?.AnimateStar(player);
        star._flash?.AnimateFlash();
        star._scoreParticleSplash?.PlayParticleSplash(player, slot);
    }

    /// <summary>The hit splash of the other side and a flash; the damage is only logged.</summary>
    public static void PunchInTheFace(int player, int damage)
    {
        if (Instance is not { } star)
            return;
        star._scoreParticleSplash?.PlayParticleSplash(player == 1 ? 2 : 1);
        star._flash?.AnimateFlash();
        Log.Info("#BigWinStar - Punch damage " + damage + ", particles " + damage / 26);
    }
}
