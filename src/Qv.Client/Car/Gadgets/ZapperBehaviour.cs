/*
 * Counts _timeToNextZap down in Update, redrawing the charge line each frame from the share of
 * charge time left, and calls Zap when it reaches zero. Zap picks a random car in range whose
 * player differs from _player, damages its head, pushes its body up and has DrawBolt lay out the
 * bolt. DrawBolt sets _boltTimeLeft, which Update runs down to hide the bolt again. SetCar must
 * have supplied a car with a match, or no target is found.
 */
using System.Numerics;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car.Gadgets;

/// <summary>
/// Charges for a while, then strikes the driver head of a random opposing car in range with a
/// lightning bolt: a hit on the head and a kick upwards on the car.
/// </summary>
public sealed class ZapperBehaviour : Component
{
    /// <summary>
    /// UpdateChargeLine divides the index by 9 so that the last of these points lies at the full
    /// length; that divisor has to change with this count.
    /// </summary>
    public const int ChargeLinePoints = 10;

    public float _chargeTime = 5f;
    public float _range = 66f;
    public float _force = 99f;
    public ParticleSystem? _zapperParticles;
    public ParticleSystem? _targetHitParticles;
    public LineRenderer? _linerenderer;
    public int _numberOfLineSections = 12;
    public float _lineDuration = 0.25f;
    public Curve? _boltCurve;
    public SceneObject? _lineOrigin;
    public LineRenderer? _linerendererCharge;
    public float _chargeLineLength = 14f;
    public float _chargeLineNoise = 5f;
    public float _timeToNextZap = 5f;
    public int _player;

    CarBehavior? _car;
    float _boltTimeLeft;
    readonly List<CarBehavior> _candidates = new();

    public int Player => _player;

    /// <summary>The next zap comes after <paramref name="value"/> of a full charge.</summary>
    public void SetTimeToNext(float value) => _timeToNextZap = _chargeTime * value;

    public void SetPlayer(int player) => _player = player;

    /// <summary>The car whose opponents are struck; the match's cars are read through it.</summary>
    public void SetCar(CarBehavior? car) => _car = car;

    protected override void Start()
    {
        if (_linerenderer != null)
            _linerenderer.Enabled = false;
    }

    protected override void Update()
    {
        float dt = Clock.DeltaTime;
        // An expired bolt is hidden before a new zap is drawn, so a bolt struck in this same frame
        // stays visible.
        if (_boltTimeLeft > 0f)
        {
            _boltTimeLeft -= dt;
            if (_boltTimeLeft <= 0f && _linerenderer != null)
                _linerenderer.Enabled = false;
        }
        _timeToNextZap -= dt;
        UpdateChargeLine(_timeToNextZap / _chargeTime);
        if (_timeToNextZap > 0f)
            return;
        // Each round restarts from a full charge, which keeps zappers staggered by SetTimeToNext
        // firing in turn. Three on one head start at 1, 2/3 and 1/3 of 5 s and first fire after
        // about 5, 3.3 and 1.7 s.
        _timeToNextZap = _chargeTime;
        Zap();
    }

    void Zap()
    {
        _candidates.Clear();
        Vector2 origin = Transform.Position;
        if (_car?.Match is { } match)
        {
            foreach (CarBehavior car in match.Cars)
            {
                // A dead car in range still draws the bolt.
                if (car.IsDestroyed || car.Player == _player || car.Helmet == null)
                    continue;
                if (Vector2.Distance(car.Helmet.Position, origin) <= _range)
                    _candidates.Add(car);
            }
        }
        // Plays even when nobody is in range; the charge is spent either way.
        _zapperParticles?.Play();
        if (_candidates.Count == 0)
            return;
        CarBehavior target = _candidates[GameRandom.Range(0, _candidates.Count)];
        target.HelmetBehaviour?.TakeDamage(1f, true);
        // Scaling by mass gives light and heavy cars the same upward acceleration.
        if (target.Body is { } body)
            body.AddForce(Vector2.UnitY * (body.Mass * _force));
        Vector2 head = target.Helmet!.Position;
        DrawBolt(head);
        if (_targetHitParticles != null)
        {
            _targetHitParticles.Transform.Position = head;
            _targetHitParticles.Play();
        }
    }

    void DrawBolt(Vector2 head)
    {
        if (_linerenderer == null)
            return;
        // Fewer than two points would make n - 1 zero or negative below. With 12, t runs from 0 to
        // 11/11 and spans the whole way to the head, while the curve is read only up to 11/12.
        int n = Math.Max(2, _numberOfLineSections);
        Vector2 origin = LineOrigin;
        float seed = GameRandom.Range(0, 999);
        Vector2 d = head - origin;
        // Unit vector across the bolt. A head exactly at the origin gives no direction, and
        // normalising a zero vector would yield NaN, so up is used instead.
        Vector2 p = d.LengthSquared() > 0f ? Vector2.Normalize(new Vector2(-d.Y, d.X)) : Vector2.UnitY;
        List<Vector2> points = _linerenderer.Points;
        points.Clear();
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)(n - 1);
            float curve = _boltCurve?.Evaluate(i / (float)n) ?? 1f;
            // The curve scales only the second, faster-changing layer of noise; the first keeps
            // its strength along the whole bolt.
            float wobble = PerlinNoise.Sample(seed, i / 10f) * 5f + PerlinNoise.Sample(seed + 1f, i * 0.5f) * 22f * curve;
            points.Add(origin + d * t + p * wobble);
        }
        _linerenderer.UseWorldSpace = true;
        _linerenderer.Enabled = true;
        _boltTimeLeft = _lineDuration;
    }

    Vector2 LineOrigin => _lineOrigin?.Transform.Position ?? Transform.Position;

    // The charge line shrinks towards the zapper as the next zap nears, and flickers every frame.
    void UpdateChargeLine(float value)
    {
        if (_linerendererCharge == null)
            return;
        // The remaining time is already zero or less in the frame of a zap, hence the clamp. At
        // half charge the default length of 14 becomes 7.
        Vector2 v = Transform.Up * (_chargeLineLength * MathF.Max(0f, value));
        Vector2 p = v.LengthSquared() > 0f ? Vector2.Normalize(new Vector2(-v.Y, v.X)) : Vector2.UnitX;
        float seed = GameRandom.Range(0, 999);
        Vector2 origin = LineOrigin;
        List<Vector2> points = _linerendererCharge.Points;
        points.Clear();
        for (int i = 0; i < ChargeLinePoints; i++)
        {
            float r1 = GameRandom.Range(-_chargeLineNoise, _chargeLineNoise);
            float r2 = GameRandom.Range(-_chargeLineNoise, _chargeLineNoise);
            float curve = _boltCurve?.Evaluate(i / (float)Math.Max(1, _numberOfLineSections)) ?? 1f;
            points.Add(origin + v * (i / 9f) + p * (PerlinNoise.Sample(seed, i / 10f) * r1 + PerlinNoise.Sample(seed + 1f, i * 0.5f) * r2 * curve));
        }
        _linerendererCharge.UseWorldSpace = true;
    }
}
