using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>A boost pad on a car part: each contact kicks the car's body along its facing.</summary>
public sealed class ExtraPushForce : Component, ICollisionListener
{
    public const float LogInterval = 1f;

    public float boostForce = 25000f;
    RigidBody? _bodyRigidBody2D;
    Transform? _bodyTransform;
    float _lastLog = -99f;

    /// <summary>Kicks given so far.</summary>
    public int Boosts { get; private set; }

    protected override void OnCreate()
    {
        if (Transform.Parent is not { } parent)
            return;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            if (child.Object.CompareTag(CarBehavior.BodyTag))
            {
                _bodyTransform = child;
                _bodyRigidBody2D = child.Object.GetComponent<RigidBody>();
            }
        }
    }

    public void OnCollisionEnter(in Collision collision)
    {
        if (_bodyRigidBody2D == null || _bodyTransform == null)
            return;
        Boosts++;
        _bodyRigidBody2D.AddForce(boostForce * (_bodyTransform.LocalScale.X * Axes.Right(_bodyTransform)), ForceMode.Impulse);
        // Contacts come many a second; the line is kept to one a second.
        if (Clock.Time - _lastLog >= LogInterval)
        {
            _lastLog = Clock.Time;
            Log.Info("#ExtraPushForce - B O O O O O O O O O O O O O O O O O O O S T !!!");
        }
    }
}
