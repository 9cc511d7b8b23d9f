using System.Collections;
using Qv.Client.Arena.Movers;
using Qv.Client.Car.Scripts;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Arena.Fields;

/// <summary>Blows a wind from one side or the other (even odds) for a while, then leaves the arena calm.</summary>
public sealed class HighWindsController : Component
{
    public SceneObject? _windRight;
    public SceneObject? _windLeft;
    public ParticleSystem? _rightParticles;
    public ParticleSystem? _leftParticles;
    public float _duration = 5f;
    public float _timeBetween = 5f;

    /// <summary>-1 while the left wind blows, 1 for the right one, 0 while calm.</summary>
    public int Blowing { get; private set; }

    protected override void Start()
    {
        _duration = ArenaTuning.AtLeast(this, nameof(_duration), _duration, 0.02f);
        _timeBetween = ArenaTuning.AtLeast(this, nameof(_timeBetween), _timeBetween, 0.02f);
        Calm();
        StartRoutine(Run());
    }

    IEnumerator Run()
    {
        while (true)
        {
            yield return Wait.Seconds(_timeBetween);
            bool right = GameRandom.Range(0, 100) < 50;
            Blowing = right ? 1 : -1;
            (right ? _windRight : _windLeft)?.SetActive(true);
            CarEffects.PlayWithChildren(right ? _rightParticles : _leftParticles, true);
            yield return Wait.Seconds(_duration);
            Calm();
        }
    }

    void Calm()
    {
        Blowing = 0;
        _windRight?.SetActive(false);
        _windLeft?.SetActive(false);
        CarEffects.PlayWithChildren(_rightParticles, false);
        CarEffects.PlayWithChildren(_leftParticles, false);
    }
}
