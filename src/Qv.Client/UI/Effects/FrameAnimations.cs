using System.Collections;
using System.Numerics;
using System.Text.Json.Serialization;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.UI.Effects;

/// <summary>
/// The shared timing of <see cref="RandomGlow"/> and <see cref="RandomScale"/>: wait, rise over T, fall over T,
/// with T and the waits drawn at random (or the maxima when not random).
/// </summary>
public abstract class RandomPulse : Component
{
    public float speedMultiplier = 1f;
    public bool random = true;
    public float _timer = 0.3f;

    Routine? _routine;

    protected abstract float MinPulseTime { get; }
    protected abstract float MaxPulseTime { get; }
    protected abstract float MinTimeToNext { get; }
    protected abstract float MaxTimeToNext { get; }

    /// <summary>Rise (0 to 1 of the half) or fall (1 to 0): sets the pulse's value.</summary>
    protected abstract void SetProgress(float rise, bool rising);

    protected override void OnEnable() => _routine = StartRoutine(Pulse());

    protected override void OnDisable()
    {
        StopRoutine(_routine);
        _routine = null;
    }

    IEnumerator Pulse()
    {
        while (true)
        {
            while (_timer > 0f)
            {
                _timer -= Clock.DeltaTime * speedMultiplier;
                yield return null;
            }
            float length = random ? EffectRandom.Range(MinPulseTime, MaxPulseTime) / 2f : MaxPulseTime;
            _timer = length;
            while (_timer > 0f)
            {
                _timer -= Clock.DeltaTime * speedMultiplier;
                SetProgress(1f - _timer / length, true);
                yield return null;
            }
            _timer = length;
            while (_timer > 0f)
            {
                _timer -= Clock.DeltaTime * speedMultiplier;
                SetProgress(_timer / length, false);
                yield return null;
            }
            _timer = random ? EffectRandom.Range(MinTimeToNext, MaxTimeToNext) : MaxTimeToNext;
        }
    }
}

/// <summary>Lets a white UI image glow up and down at random moments.</summary>
public sealed class RandomGlow : RandomPulse
{
    public float minTimeToNextGlow = 0.1f;
    public float maxTimeToNextGlow = 1f;
    public float minGlowTime = 0.3f;
    public float maxGlowTime = 0.7f;
    public float glowMaxTarget = 1f;
    public float glowMinTarget;

    UIImage? _image;
    float _glow;

    public float Glow => _glow;

    protected override float MinPulseTime => minGlowTime;
    protected override float MaxPulseTime => maxGlowTime;
    protected override float MinTimeToNext => minTimeToNextGlow;
    protected override float MaxTimeToNext => maxTimeToNextGlow;

    protected override void OnCreate() => _image = GetComponent<UIImage>();

    protected override void SetProgress(float rise, bool rising)
    {
        float value = glowMinTarget + rise * (glowMaxTarget - glowMinTarget);
        _glow = rising ? Math.Min(value, 1f) : Math.Max(value, glowMinTarget);
        Paint();
    }

    protected override void Update() => Paint();

    void Paint()
    {
        if (_image != null)
            _image.Color = new Color(1f, 1f, 1f, _glow);
    }
}

/// <summary>Pulses its object's scale at random moments along a curve.</summary>
public sealed class RandomScale : RandomPulse
{
    public Curve curve = Curve.Linear(0f, 0f, 1f, 1f);
    public float minTimeToNextScale = 0.1f;
    public float maxTimeToNextScale = 1f;
    public float minScaleTime = 0.3f;
    public float maxScaleTime = 0.7f;
    public float scaleMaxTarget = 1f;
    public float scaleMinTarget;

    float _scale;
    bool _pulsed;

    protected override float MinPulseTime => minScaleTime;
    protected override float MaxPulseTime => maxScaleTime;
    protected override float MinTimeToNext => minTimeToNextScale;
    protected override float MaxTimeToNext => maxTimeToNextScale;

    protected override void SetProgress(float rise, bool rising)
    {
        float value = scaleMinTarget + curve.Evaluate(rise) * (scaleMaxTarget - scaleMinTarget);
        _scale = rising ? Math.Min(value, scaleMaxTarget) : Math.Max(value, scaleMinTarget);
        _pulsed = true;
    }

    // Before its first pulse it rests at the low end of its range rather than shrinking to nothing.
    protected override void Update()
    {
        float scale = _pulsed ? _scale : scaleMinTarget;
        Transform.LocalScale = new Vector2(scale, scale);
    }
}

/// <summary>Builds the shapes of pictures shown later when their animation starts, not on the frame each first shows.</summary>
static class FramePictures
{
    public static void Prepare(List<Sprite?> frames)
    {
        foreach (Sprite? frame in frames)
            Prepare(frame);
    }

    public static void Prepare(Sprite? frame) => _ = frame?.Geometry;
}

/// <summary>Shows sprites in a loop, one each time <see cref="timeBetweenFrames"/> has passed.</summary>
public class SimpleFrameAnimation : Component, IFrameAnimationBeat
{
    public List<Sprite?> animationFrames = [];
    public float timeBetweenFrames;

    protected int _nextFrame;
    protected float timer;
    protected SpriteRenderer? _spriteRenderer;

    float IFrameAnimationBeat.TimeBetweenFrames
    {
        get => timeBetweenFrames;
        set => timeBetweenFrames = value;
    }

    protected override void Start()
    {
        _spriteRenderer = GetComponent<SpriteRenderer>();
        FramePictures.Prepare(animationFrames);
    }

    protected override void Update()
    {
        timer += Clock.DeltaTime;
        if (timer < timeBetweenFrames || animationFrames.Count == 0)
            return;
        ShowNext();
        _nextFrame = (_nextFrame + 1) % animationFrames.Count;
        timer = 0f;
    }

    protected void ShowNext()
    {
        if (_spriteRenderer != null && _nextFrame < animationFrames.Count)
            _spriteRenderer.Sprite = animationFrames[_nextFrame];
    }
}

/// <summary>A frame animation that jumps to a random frame each time.</summary>
public sealed class RandomizedSimpleFrameAnimation : SimpleFrameAnimation
{
    protected override void Update()
    {
        timer += Clock.DeltaTime;
        if (timer < timeBetweenFrames || animationFrames.Count == 0)
            return;
        ShowNext();
        _nextFrame = EffectRandom.Range(0, animationFrames.Count);
        timer = 0f;
    }
}

/// <summary>One frame of a timed animation: its sprite and the seconds before the frame after it.</summary>
public readonly record struct TimedFrame(Sprite? frame, float time);

/// <summary>A frame animation in which every frame has its own time, the overshoot carried over.</summary>
public class TimedSimpleFrameAnimation : Component
{
    [JsonConverter(typeof(TimedFramesJsonConverter))]
    public List<TimedFrame> _frames = [];

    int _nextFrame;
    float _timer;
    SpriteRenderer? _spriteRenderer;

    public IReadOnlyList<TimedFrame> Frames => _frames;

    protected override void Start()
    {
        _spriteRenderer = GetComponent<SpriteRenderer>();
        foreach (TimedFrame frame in _frames)
            FramePictures.Prepare(frame.frame);
    }

    protected override void Update()
    {
        if (_frames.Count == 0)
            return;
        _timer += Clock.DeltaTime;
        if (_timer < _frames[_nextFrame].time)
            return;
        _timer -= _frames[_nextFrame].time;
        _nextFrame = (_nextFrame + 1) % _frames.Count;
        if (_spriteRenderer != null)
            _spriteRenderer.Sprite = _frames[_nextFrame].frame;
    }
}

/// <summary>Picks the shown frame from a curve of time.</summary>
public sealed class CurveFrameAnimation : Component
{
    public Curve frameCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public List<Sprite?> _frames = [];
    public float speed = 1f;

    SpriteRenderer? _spriteRenderer;
    int _activeFrame;
    float _timer;

    public int ActiveFrame => _activeFrame;

    protected override void Start()
    {
        _spriteRenderer = GetComponent<SpriteRenderer>();
        FramePictures.Prepare(_frames);
    }

    protected override void Update()
    {
        _timer += Clock.DeltaTime * speed;
        int f = (int)MathF.Round(frameCurve.Evaluate(_timer), MidpointRounding.ToEven);
        if (f == _activeFrame || _frames.Count == 0)
            return;
        _activeFrame = Math.Clamp(f, 0, _frames.Count - 1);
        if (_spriteRenderer != null)
            _spriteRenderer.Sprite = _frames[_activeFrame];
    }
}

/// <summary>Plays its frames once each time an animation event calls it, leaving the last one shown.</summary>
public sealed class EventFrameAnimation : Component
{
    public enum AnimationEventType
    {
        TurretShoot = 0,
    }

    public List<Sprite?> animationFrames = [];
    public float timeBetweenFrames = 0.1f;
    public SpriteRenderer? _spriteRenderer;
    public AnimationEventType animationEvent;

    Routine? _animationSequence;

    public void OnAnimationEvent()
    {
        StopRoutine(_animationSequence);
        _animationSequence = StartRoutine(Sequence());
    }

    IEnumerator Sequence()
    {
        foreach (Sprite? frame in animationFrames)
        {
            if (_spriteRenderer != null)
                _spriteRenderer.Sprite = frame;
            yield return Wait.Seconds(timeBetweenFrames);
        }
        yield return null;
    }
}

/// <summary>A picture that cycles through random cars, helmets or arenas a player can win.</summary>
public sealed class RandomItemSprite : Component
{
    public enum ItemType
    {
        Car = 0,
        Level = 1,
        Helmet = 2,
    }

    static readonly UnlockedBy[] s_slotMachine = [UnlockedBy.SlotMachine];

    public float _rotationTime = 0.5f;
    public int _player = 1;
    public ItemType _type;

    /// <summary>The generator the picks draw from; menu pictures stay off the match's seeded one.</summary>
    public Random? random;

    UIImage? _image;
    Routine? _rotateRoutine;

    protected override void OnEnable()
    {
        _image = GetComponent<UIImage>();
        StopRoutine(_rotateRoutine);
        _rotateRoutine = StartRoutine(Rotate());
    }

    protected override void OnDisable()
    {
        StopRoutine(_rotateRoutine);
        _rotateRoutine = null;
    }

    IEnumerator Rotate()
    {
        Sprite?[] thumbs = Thumbnails();
        Random generator = random ?? Random.Shared;
        while (true)
        {
            if (thumbs.Length > 0 && _image != null)
                _image.Sprite = thumbs[generator.Next(0, thumbs.Length)];
            yield return Wait.Seconds(_rotationTime);
        }
    }

    // Read once per activation: the registry's lists do not change while the picture turns.
    Sprite?[] Thumbnails()
    {
        if (ResourceManagerMono.Instance is not { } registry)
            return [];
        bool blue = _player == 1;
        return _type switch
        {
            ItemType.Car => [.. registry.GetCarContentInfos(s_slotMachine).Select(info => blue ? info.Thumb : info.ThumbRed)],
            ItemType.Helmet => [.. registry.GetHelmetContentInfos(s_slotMachine).Select(info => blue ? info.Thumb : info.ThumbRed)],
            _ => [.. registry.GetArenaContentInfos(s_slotMachine).Select(info => info.Thumb)],
        };
    }
}

/// <summary>A prop that, after 3 s, has a one-in-ten chance each second to swap itself for its explosion.</summary>
public sealed class RandomExplosion : Component
{
    public List<SceneObject?> _disabled = [];
    public SceneObject? _explosion;

    protected override void OnEnable() => StartRoutine(Explode());

    IEnumerator Explode()
    {
        yield return Wait.Seconds(3f);
        while (GameRandom.Range(0, 100) > 9)
            yield return Wait.Seconds(1f);
        foreach (SceneObject? item in _disabled)
            item?.SetActive(false);
        _explosion?.SetActive(true);
    }
}

/// <summary>Plays one of a list of animation states, picked at random, on the first frame.</summary>
public sealed class RandomAnimation : Component
{
    public List<string> _animationStates = [];
    public Animator? _animator;

    protected override void Start()
    {
        if (_animator != null && _animationStates.Count > 0)
            _animator.Play(_animationStates[EffectRandom.Range(0, _animationStates.Count)]);
    }
}

/// <summary>A light that flickers now and then by swapping to another picture for a moment.</summary>
public sealed class RandomFramwSwapper : Component
{
    public int changeToFlick = 5;
    public float flickLength = 0.13f;
    public Sprite? swapFrame;
    public SpriteRenderer? extraLight;
    public Sprite? extraLightSwapFrame;

    SpriteRenderer? _sprite;
    Sprite? _normal;
    Sprite? _extraNormal;
    bool _flickering;
    // Made once: a flicker every few seconds in every match should not make garbage each time.
    Action? _changeBack;
    Action? _nextFlick;

    public bool Flickering => _flickering;

    protected override void Start()
    {
        _sprite = GetComponent<SpriteRenderer>();
        _normal = _sprite?.Sprite;
        if (extraLight == null && Transform.ChildCount > 0)
            extraLight = Transform.GetChild(0).Object.GetComponent<SpriteRenderer>();
        _extraNormal = extraLight?.Sprite;
        FramePictures.Prepare(swapFrame);
        FramePictures.Prepare(extraLightSwapFrame);
    }

    protected override void Update()
    {
        int r = EffectRandom.Range(0, 1000);
        if (_flickering || changeToFlick <= r)
            return;
        _flickering = true;
        if (_sprite != null)
            _sprite.Sprite = swapFrame;
        if (extraLight != null)
            extraLight.Sprite = extraLightSwapFrame;
        CallLater(_changeBack ??= changeBack, flickLength);
    }

    public void changeBack()
    {
        if (_sprite != null)
            _sprite.Sprite = _normal;
        if (extraLight != null)
            extraLight.Sprite = _extraNormal;
        CallLater(_nextFlick ??= nextFlick, 3f * flickLength);
    }

    public void nextFlick() => _flickering = false;
}

/// <summary>
/// Shows one of its sprites, picked at random, each time it becomes active; under a weighted seasonal
/// theme it shows one of the theme's box pictures three times in ten.
/// </summary>
public sealed class RandomSpriteSwapper : Component
{
    static readonly CalendarUIElementID[] s_themedBoxes =
    [
        CalendarUIElementID.CommonCarBox, CalendarUIElementID.CommonHelmetBox, CalendarUIElementID.CommonLevelBox,
        CalendarUIElementID.RareCarBox, CalendarUIElementID.RareHelmetBox, CalendarUIElementID.RareLevelBox,
        CalendarUIElementID.LegendaryCarBox, CalendarUIElementID.LegandaryHelmetBox, CalendarUIElementID.LegandaryLevelBox,
    ];

    public List<Sprite?> sprites = [];
    public bool themeSwap;

    protected override void OnEnable()
    {
        if (GetComponent<SpriteRenderer>() is not { } renderer)
            return;
        ThemeManager? themes = GameManager.Instance?.ThemeManager;
        if (themes is { HasTheme: true, Theme.useWeightedTheme: true } && EffectRandom.Range(0, 100) <= 29 && themeSwap)
        {
            renderer.Sprite = themes.GetThemedSprite(s_themedBoxes[EffectRandom.Range(0, s_themedBoxes.Length)]);
            return;
        }
        if (sprites.Count > 0)
            renderer.Sprite = sprites[EffectRandom.Range(0, sprites.Count)];
    }
}
