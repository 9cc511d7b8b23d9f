using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car;

/// <summary>
/// The health gauge floating with a car in health matches: a bar in the player's colour that glides
/// toward the head's health in real time, an optional number, and a blinking low-health warning.
/// It shows only while a reason to show it is held.
/// </summary>
public sealed class CarHealthBar : Component
{
    public enum HealthBarShowingReason
    {
        Beginning = 0,
        Takinghit = 1,
        LowHealth = 2,
        RestoredHealth = 3,
        DecreasedMaxHealth = 4,
    }

    public const float BlinkSeconds = 0.33f;
    public const float TakingHitSeconds = 2f;

    public float _length = 22f;
    public float _fillingSpeed = 1f;
    public Transform? _barTransformBlue;
    public Transform? _barTransformRed;
    public SceneObject? _barLowHealthBg;
    public SceneObject? _barLowHealthIndicator;
    public SceneObject? _bgGameObject;
    public TextRenderer? _healthNumber;
    public bool _showHealthNumber;
    public float _current = 1f;
    public float _target = 1f;
    public float _maximumHealthPoints = 150f;

    readonly List<HealthBarShowingReason> _reasonsToShow = new();
    Routine? _lowHealthCoroutine;
    HelmetBehavior? _head;
    CarBehavior? _car;
    float _lastHealth = float.NaN;

    public bool IsShown => _bgGameObject is { ActiveSelf: true };

    /// <summary>The world height of the gauge's top edge, or of its number's when that shows above it.</summary>
    public float ShownTop
    {
        get
        {
            float top = _bgGameObject?.GetComponent<SpriteRenderer>() is { } bg ? bg.Bounds.YMax : Transform.Position.Y;
            if (_healthNumber is { Object.ActiveInHierarchy: true } number && !string.IsNullOrEmpty(number.Text))
                top = MathF.Max(top, number.Bounds.YMax);
            return top;
        }
    }

    protected override void OnCreate()
    {
        _healthNumber?.Object.SetActive(_showHealthNumber);
        UpdateVisibility();
    }

    /// <summary>
    /// The car the bar floats over and whose head's health it follows. The bar is not parented to the
    /// car, whose mirrored red side would mirror its text; it leaves with the car.
    /// </summary>
    public void SetCar(CarBehavior car)
    {
        _car = car;
        _head = car.HelmetBehaviour;
    }

    public void SetPlayer(int player)
    {
        _barTransformBlue?.Object.SetActive(player == 1);
        _barTransformRed?.Object.SetActive(player != 1);
    }

    public void SetMaximumHealthPoints(float value)
    {
        _maximumHealthPoints = value;
        Redraw();
    }

    public void SetHealth(float amount) => _target = amount;

    public void ShowHealthBar(HealthBarShowingReason reason, float time) => StartRoutine(ShowFor(reason, time));

    IEnumerator ShowFor(HealthBarShowingReason reason, float time)
    {
        WriteNumber();
        if (!_reasonsToShow.Contains(reason))
            _reasonsToShow.Add(reason);
        UpdateVisibility();
        yield return Wait.Seconds(time);
        _reasonsToShow.Remove(reason);
        UpdateVisibility();
    }

    public void ToggleHealthBar(HealthBarShowingReason reason, bool value)
    {
        if (value && !_reasonsToShow.Contains(reason))
            _reasonsToShow.Add(reason);
        else if (!value)
            _reasonsToShow.Remove(reason);
        UpdateVisibility();
    }

    public void ForceHideHealthBar()
    {
        _reasonsToShow.Clear();
        _barLowHealthBg?.SetActive(false);
        _barLowHealthIndicator?.SetActive(false);
        UpdateVisibility();
    }

    public void StartLowHealthAnimation()
    {
        _healthNumber?.Object.SetActive(false);
        _lowHealthCoroutine ??= StartRoutine(Blink());
    }

    public void StopLowHealthAnimation()
    {
        if (_showHealthNumber)
            _healthNumber?.Object.SetActive(true);
        if (_lowHealthCoroutine != null)
        {
            StopRoutine(_lowHealthCoroutine);
            _lowHealthCoroutine = null;
        }
        _barLowHealthBg?.SetActive(false);
        _barLowHealthIndicator?.SetActive(false);
    }

    IEnumerator Blink()
    {
        Wait blink = Wait.RealSeconds(BlinkSeconds);
        while (true)
        {
            _barLowHealthIndicator?.SetActive(true);
            _barLowHealthBg?.SetActive(true);
            yield return blink;
            _barLowHealthIndicator?.SetActive(false);
            _barLowHealthBg?.SetActive(false);
            yield return blink;
        }
    }

    protected override void Update()
    {
        FollowHead();
        float step = _fillingSpeed * Clock.UnscaledDeltaTime;
        if (_current > _target)
        {
            _current = MathF.Max(_target, _current - step);
            Redraw();
        }
        if (_current < _target)
        {
            _current = MathF.Min(_target, _current + step);
            Redraw();
        }
    }

    // The head keeps the health; the bar reads it, and a drop shows the bar for a while.
    void FollowHead()
    {
        if (_head == null || _head.IsDestroyed)
            return;
        float max = _head.GetMaxHealth();
        float health = _head.GetCurrentHealth();
        if (max > 0f)
            _target = health / max;
        if (!float.IsNaN(_lastHealth) && health < _lastHealth)
            ShowHealthBar(HealthBarShowingReason.Takinghit, TakingHitSeconds);
        _lastHealth = health;
        // A dead driver's bar goes, unless the rules show it emptying on the fatal hit.
        if (_head.IsHit && !(_car?.Match?.Rules?.ShowHealthBarWhenDying ?? false))
            ForceHideHealthBar();
    }

    protected override void LateUpdate()
    {
        if (_car != null && _car.IsDestroyed)
        {
            Object.Destroy();
            return;
        }
    }

    void Redraw()
    {
        float width = MathF.Max(0f, _current * _length);
        SetWidth(_barTransformBlue, width);
        SetWidth(_barTransformRed, width);
        WriteNumber();
    }

    static void SetWidth(Transform? bar, float width)
    {
        if (bar != null)
            bar.LocalScale = new Vector2(width, bar.LocalScale.Y);
    }

    void WriteNumber()
    {
        if (_healthNumber != null)
            _healthNumber.Text = ((int)(_maximumHealthPoints * _current)).ToString(CultureInfo.InvariantCulture);
    }

    void UpdateVisibility() => _bgGameObject?.SetActive(_reasonsToShow.Count > 0);
}
