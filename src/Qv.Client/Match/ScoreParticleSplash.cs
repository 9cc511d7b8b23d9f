using System.Collections;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Match;

/// <summary>A splash of small stars at the scorer's counter, shortly after the big star set off.</summary>
public sealed class ScoreParticleSplash : Component
{
    public UIStarBurst? _blueStarSplash;
    public UIStarBurst? _redStarSplash;
    public float _delay = 0.5f;

    Routine? _routine;

    public void PlayParticleSplash(int player)
    {
        StopRoutine(_routine);
        _routine = StartRoutine(Splash(player));
    }

    IEnumerator Splash(int player)
    {
        if (_delay > 0f)
            yield return Wait.Seconds(_delay);
        (player == 1 ? _blueStarSplash : _redStarSplash)?.Play();
    }
}
