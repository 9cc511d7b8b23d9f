using System.Collections;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Arena.Fields;

/// <summary>Kicks its body along its up (or right) axis now and then, by a random share of its force.</summary>
public sealed class randomForce : Component
{
    public float force = 10000f;
    public float frequence = 1f;
    public bool _sideways;

    RigidBody? _r;

    protected override void Start()
    {
        _r = GetComponent<RigidBody>();
        frequence = Movers.ArenaTuning.AtLeast(this, nameof(frequence), frequence, 0.02f);
        if (_r != null)
            StartRoutine(Kick(_r));
    }

    IEnumerator Kick(RigidBody body)
    {
        while (true)
        {
            yield return Wait.Seconds(frequence + GameRandom.Range(0f, 0.25f));
            var axis = _sideways ? Transform.Right : Transform.Up;
            body.AddForce(axis * (body.Mass * GameRandom.Range(force / 2f, force)));
        }
    }
}
