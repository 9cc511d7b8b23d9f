using System.Collections;
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>Emitters started from animation events and effect components.</summary>
static class Emitters
{
    /// <summary>Starts the emitter and every emitter below it.</summary>
    public static void PlayWithChildren(ParticleSystem emitter)
    {
        emitter.Play();
        for (int i = 0; i < emitter.Transform.ChildCount; i++)
        {
            foreach (ParticleSystem child in Below(emitter.Transform.GetChild(i)))
                child.Play();
        }
    }

    static IEnumerable<ParticleSystem> Below(Transform node)
    {
        if (node.Object.GetComponent<ParticleSystem>() is { } own)
            yield return own;
        for (int i = 0; i < node.ChildCount; i++)
        {
            foreach (ParticleSystem child in Below(node.GetChild(i)))
                yield return child;
        }
    }
}

/// <summary>A marquee of UI lights: one image of the object and its children lit at a time, cross-faded.</summary>
public sealed class ChildBlinker : Component
{
    public float blinkTime = 0.1f;
    public float fadeTime = 0.02f;

    readonly List<UIImage> _images = [];
    int _currentIndex;
    int _previousIndex;
    float _timer;

    protected override void Start()
    {
        Collect(Object, _images);
        foreach (UIImage image in _images)
            image.Enabled = false;
        _previousIndex = _images.Count - 1;
        if (_images.Count > 0)
            _images[_currentIndex].Enabled = true;
    }

    protected override void Update()
    {
        if (_images.Count == 0)
            return;
        _timer -= Clock.DeltaTime;
        if (_timer <= 0f)
        {
            _timer += blinkTime;
            _images[_previousIndex].Enabled = false;
            _previousIndex = _currentIndex;
            _currentIndex = (_currentIndex + 1) % _images.Count;
            _images[_currentIndex].Enabled = true;
            _images[_currentIndex].Color = _images[_currentIndex].Color.WithAlpha(0f);
        }
        float f = fadeTime > 0f ? Math.Clamp((blinkTime - _timer) / fadeTime, 0f, 1f) : 1f;
        _images[_currentIndex].Color = _images[_currentIndex].Color.WithAlpha(f);
        if (_previousIndex != _currentIndex)
            _images[_previousIndex].Color = _images[_previousIndex].Color.WithAlpha(1f - f);
    }

    static void Collect(SceneObject target, List<UIImage> into)
    {
        if (target.GetComponent<UIImage>() is { } image)
            into.Add(image);
        for (int i = 0; i < target.Transform.ChildCount; i++)
            Collect(target.Transform.GetChild(i).Object, into);
    }
}

/// <summary>A marquee of sprite lights, up to <see cref="maxOpacity"/>.</summary>
public sealed class ChildSpriteBlinker : Component
{
    public float blinkTime = 0.1f;
    public float fadeTime = 0.02f;
    public float maxOpacity = 1f;

    readonly List<SpriteRenderer> _sprites = [];
    int _currentIndex;
    int _previousIndex;
    float _timer;

    protected override void Start()
    {
        Collect(Object, _sprites);
        foreach (SpriteRenderer sprite in _sprites)
            sprite.Enabled = false;
        _previousIndex = _sprites.Count - 1;
        if (_sprites.Count > 0)
            _sprites[_currentIndex].Enabled = true;
    }

    protected override void Update()
    {
        if (_sprites.Count == 0)
            return;
        _timer -= Clock.DeltaTime;
        if (_timer <= 0f)
        {
            _timer += blinkTime;
            _sprites[_previousIndex].Enabled = false;
            _previousIndex = _currentIndex;
            _currentIndex = (_currentIndex + 1) % _sprites.Count;
            _sprites[_currentIndex].Enabled = true;
            _sprites[_currentIndex].Color = _sprites[_currentIndex].Color.WithAlpha(0f);
        }
        float f = fadeTime > 0f ? Math.Clamp((blinkTime - _timer) / fadeTime, 0f, 1f) : 1f;
        _sprites[_currentIndex].Color = _sprites[_currentIndex].Color.WithAlpha(f * maxOpacity);
        if (_previousIndex != _currentIndex)
            _sprites[_previousIndex].Color = _sprites[_previousIndex].Color.WithAlpha(maxOpacity - f * maxOpacity);
    }

    static void Collect(SceneObject target, List<SpriteRenderer> into)
    {
        if (target.GetComponent<SpriteRenderer>() is { } sprite)
            into.Add(sprite);
        for (int i = 0; i < target.Transform.ChildCount; i++)
            Collect(target.Transform.GetChild(i).Object, into);
    }
}

/// <summary>A floating text that fades along <see cref="fade"/> and hides itself after <see cref="lifeTime"/>; reusable.</summary>
public sealed class InactivateAfterDelay : Component
{
    public Curve fade = Curve.Linear(0f, 1f, 1f, 0f);
    public float lifeTime = 1f;
    public float timer;

    Vector2 _origPosition;
    UIText? _text;

    protected override void OnCreate()
    {
        _origPosition = Transform.Position;
        _text = GetComponent<UIText>();
    }

    protected override void OnEnable()
    {
        timer = 0f;
        Transform.Position = _origPosition;
        if (_text is not null)
            _text.Color = _text.Color.WithAlpha(1f);
    }

    protected override void Update()
    {
        // Real time in slow motion; at a stop (time scale 0) the life stands still.
        if (Clock.TimeScale > 0f)
            timer += Clock.DeltaTime / Clock.TimeScale;
        if (_text is not null)
            _text.Color = _text.Color.WithAlpha(Math.Clamp(fade.Evaluate(lifeTime > 0f ? timer / lifeTime : 1f), 0f, 1f));
        if (lifeTime <= timer)
            Object.SetActive(false);
    }
}

/// <summary>Plays, by the name an animation event passes, the emitters listed under it; the second player's car plays its red ones.</summary>
public sealed class AnimatorParticleByString : Component
{
    public sealed class ParticleActivation
    {
        public string id = "";
        public List<ParticleSystem> Particles = [];
        public List<ParticleSystem> RedParticles = [];
    }

    public CarBehavior? _carScript;
    public List<ParticleActivation> _particles = [];

    public void PlayParticleEffects(string id)
    {
        foreach (ParticleActivation activation in _particles)
        {
            if (activation.id != id)
                continue;
            List<ParticleSystem> list = _carScript is { Player: 2 } && activation.RedParticles.Count > 0
                ? activation.RedParticles : activation.Particles;
            foreach (ParticleSystem emitter in list)
            {
                if (emitter.Object.ActiveSelf)
                    Emitters.PlayWithChildren(emitter);
            }
        }
    }
}

/// <summary>An animation event target: destroys the object.</summary>
public sealed class AnimationDestroyObject : Component
{
    public void DestroySceneObject() => Object.Destroy();
}

/// <summary>An animation event target: switches parts back on.</summary>
public sealed class AnimatorPartReactivation : Component
{
    public List<SceneObject> _gameObjects = [];

    public void ReactivateParts()
    {
        foreach (SceneObject part in _gameObjects)
        {
            if (!part.IsDestroyed)
                part.SetActive(true);
        }
    }
}

/// <summary>An animation event target: starts the emitters that are not playing.</summary>
public sealed class AnimatorParticleActivator : Component
{
    public List<ParticleSystem> _particles = [];

    public void PlayParticleEffects()
    {
        foreach (ParticleSystem emitter in _particles)
        {
            if (emitter.Object.ActiveSelf && !emitter.IsPlaying)
                Emitters.PlayWithChildren(emitter);
        }
    }
}

/// <summary>Destroys its object a number of frames after its first frame (0: on the first frame).</summary>
public sealed class DestroyAfterFrame : Component
{
    public int _frameCount = 1;

    protected override void Start() => StartRoutine(Run());

    IEnumerator Run()
    {
        for (int i = 0; i < _frameCount; i++)
            yield return null;
        Object.Destroy();
    }
}

/// <summary>Destroys its object after a delay (game time), leaving a destruction effect behind when it has one.</summary>
public sealed class DestroySelfAfterDelay : Component
{
    public float delay;
    public ObjectTemplate? _destructionEffect;
    public Transform? _destructionEffectPosition;

    protected override void Start() => StartRoutine(Run());

    IEnumerator Run()
    {
        yield return Wait.Seconds(delay);
        if (_destructionEffect is not null)
            TemplateLoader.Instantiate(_destructionEffect, World, (_destructionEffectPosition ?? Transform).Position, 0f);
        Object.Destroy();
    }
}

/// <summary>Removes its object as soon as it is made (editor-only helpers).</summary>
public sealed class DeleteAwake : Component
{
    protected override void OnCreate() => Object.Destroy();
}

/// <summary>Leaves a particle effect where the object was destroyed, in a match with an arena.</summary>
public sealed class EffectOnDestroy : Component
{
    public ParticleEffectID _particle = ParticleEffectID.None;

    protected override void OnDestroy()
    {
        if (_particle == ParticleEffectID.None || BaseScene.instance is not { Level: not null })
            return;
        if (World.GetSystem<AssetStore>() is not { } assets)
            return;
        if (ResourceManagerMono.Instance?.GetParticleEffectInfo(_particle)?.BluePrefab(assets) is { } template)
            TemplateLoader.Instantiate(template, World, Transform.Position, 0f);
    }
}

/// <summary>Starts its own emitter each time it becomes active.</summary>
public sealed class PlayEffectOnEnable : Component
{
    protected override void OnEnable() => GetComponent<ParticleSystem>()?.Play();
}

/// <summary>Starts its own emitter on the first frame and, when asked, removes the object once the effect is over.</summary>
public sealed class PlayEffectOnStart : Component
{
    public bool destroyWhenFinished;

    ParticleSystem? _emitter;

    protected override void Start()
    {
        _emitter = GetComponent<ParticleSystem>();
        _emitter?.Play();
    }

    protected override void Update()
    {
        if (destroyWhenFinished && _emitter is not null && !_emitter.IsPlaying && _emitter.ParticleCount == 0)
            Object.Destroy();
    }
}

/// <summary>A button that shows or hides its target.</summary>
public sealed class SceneObjectToggle : AbstractButton
{
    public SceneObject? _target;

    public void OnToggleOnClick() => _target?.SetActive(!_target.ActiveInHierarchy);

    public override void OnButtonOnClick() => OnToggleOnClick();
}
