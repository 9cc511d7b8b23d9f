using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Items;

/// <summary>A small driverless toy car that drives back and forth and turns back at the arena's sides.</summary>
public sealed class ItemCarBehaviour : Component
{
    public const float Border = 120f;

    public int _spawnTime;
    public float _speed = 10000f;
    public List<RigidBody> _tyres = new();
    public Transform? _body;
    public float _directionRandomizationTime = 1f;
    float _currentDir;
    float _lastDirChange;

    public float CurrentDirection => _currentDir;

    protected override void OnCreate()
    {
        if (_spawnTime > 0)
            SetChildrenActive(false);
        CallLater(ShowChildren, _spawnTime);
    }

    void ShowChildren() => SetChildrenActive(true);

    void SetChildrenActive(bool active)
    {
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).Object.SetActive(active);
    }

    protected override void Start() => ChooseDirection();

    protected override void Update()
    {
        float x = (_body ?? Transform).Position.X;
        // Beyond the sides the direction is a unit sign like any other: roll back into the arena.
        if (x > Border)
            _currentDir = 1f;
        else if (x < -Border)
            _currentDir = -1f;
        if (Clock.Time - _lastDirChange > _directionRandomizationTime)
            ChooseDirection();
    }

    protected override void FixedUpdate()
    {
        foreach (RigidBody tyre in _tyres)
        {
            if (!tyre.IsDestroyed)
                tyre.AngularVelocity = _currentDir * _speed;
        }
    }

    void ChooseDirection()
    {
        _lastDirChange = Clock.Time;
        _currentDir = GameRandom.Value < 0.5f ? -1f : 1f;
    }
}
