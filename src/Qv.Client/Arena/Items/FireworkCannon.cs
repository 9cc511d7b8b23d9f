using System.Collections;
using System.Numerics;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Arena.Items;

/// <summary>
/// An arena cannon that now and then fires a firework rocket out of its barrel, a little off its aim.
/// The rocket is a copy of a hidden model rocket in the cannon; spent rockets are cleared at the next shot.
/// </summary>
public sealed class FireworkCannon : Component
{
    public SceneObject? _rocket;
    public Transform? _muzzle;
    public float _startDelay = 2f;
    public float _timeBetweenMin = 3f;
    public float _timeBetweenMax = 6f;
    public float _launchSpeed = 250f;
    public float _lifeTime = 1.2f;
    public float _spread = 12f;

    readonly List<SceneObject> _fired = new();

    /// <summary>Rockets fired so far.</summary>
    public int Shots { get; private set; }

    protected override void Start()
    {
        _rocket?.SetActive(false);
        StartRoutine(Fire());
    }

    IEnumerator Fire()
    {
        yield return Wait.Seconds(_startDelay);
        while (_rocket != null && !_rocket.IsDestroyed)
        {
            yield return Wait.Seconds(GameRandom.Range(_timeBetweenMin, _timeBetweenMax));
            Shoot();
        }
    }

    /// <summary>Fires one rocket along the barrel, turned by up to <see cref="_spread"/> degrees either way.</summary>
    public chineseRocket? Shoot()
    {
        if (_rocket == null || _rocket.IsDestroyed)
            return null;
        ClearSpent();
        Transform muzzle = _muzzle ?? Transform;
        SceneObject copy = TemplateLoader.Clone(_rocket, Transform.Parent);
        copy.Transform.Position = muzzle.Position;
        copy.SetActive(true);
        if (copy.GetComponent<chineseRocket>() is not { } rocket)
        {
            Log.Warning("FireworkCannon - the model rocket has no chineseRocket: " + _rocket.Name);
            copy.Destroy();
            return null;
        }
        float angle = (muzzle.Rotation + 90f + GameRandom.Range(-_spread, _spread)) * (MathF.PI / 180f);
        var velocity = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * _launchSpeed;
        rocket.SetBulletVelocity(velocity, _lifeTime);
        if (rocket._rigidbody != null)
            rocket._rigidbody.Velocity = new Vector2(velocity.X, velocity.Y);
        _fired.Add(copy);
        Shots++;
        return rocket;
    }

    void ClearSpent()
    {
        for (int i = _fired.Count - 1; i >= 0; i--)
        {
            SceneObject fired = _fired[i];
            if (fired.IsDestroyed)
                _fired.RemoveAt(i);
            else if (!fired.ActiveSelf)
            {
                fired.Destroy();
                _fired.RemoveAt(i);
            }
        }
    }

    protected override void OnDestroy()
    {
        foreach (SceneObject fired in _fired)
        {
            if (!fired.IsDestroyed)
                fired.Destroy();
        }
        _fired.Clear();
    }
}
