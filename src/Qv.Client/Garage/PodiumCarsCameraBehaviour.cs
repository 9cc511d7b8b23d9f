using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Match.Background;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Garage;

/// <summary>
/// A rig of up to three podiums far from the menu's own view: each holds a live display car (no
/// match) filmed by its own camera into a texture a screen draws. The car screen's car can be
/// tapped to jump; a long run of quick taps curses, sickens and finally explodes its driver.
/// </summary>
public sealed class PodiumCarsCameraBehaviour : Component
{
    public const int PodiumCount = 3;
    public const float QuickTapSeconds = 0.33f;
    public const int CurseTaps = 5;
    public const int VomitTaps = 41;
    public const int ExplodeTaps = 81;

    public Camera?[] _carCameras = [];
    public List<Vector2> _spawnPoints = [];
    public float _tapForce = 100f;
    public float _tapTorque = 100f;
    public ObjectTemplate? _curseEffectPrefab;
    public ObjectTemplate? _vomitEffectPrefab;
    public ParticleSystem? _curseEffect;
    public ParticleSystem? _vomitEffect;
    readonly SceneObject?[] _cars = new SceneObject?[PodiumCount];
    int _rapidTaps;
    float _lastTap = float.NegativeInfinity;
    bool _carExploded;

    /// <summary>Pixels of each podium's picture.</summary>
    public Vector2 _textureSize = new(480f, 300f);

    public bool CarExploded => _carExploded;

    public int RapidTaps => _rapidTaps;

    public SceneObject? CarOn(int podium) => podium is >= 0 and < PodiumCount ? _cars[podium] : null;

    protected override void OnCreate() => EnsureStage();

    // The rig's template may leave the stage to code: three floors with a camera over each.
    void EnsureStage()
    {
        if (_carCameras.Length > 0)
            return;
        _carCameras = new Camera?[PodiumCount];
        _spawnPoints.Clear();
        for (int i = 0; i < PodiumCount; i++)
        {
            Vector2 at = Transform.Position + new Vector2(i * 600f, 0f);
            _spawnPoints.Add(at + new Vector2(0f, 40f));
            SceneObject floor = World.CreateObject("PodiumFloor" + i, Transform);
            floor.Transform.Position = at - new Vector2(0f, 10f);
            floor.Layer = GameLayers.Ground;
            floor.Tag = "Ground";
            floor.AddComponent<BoxCollider>().Size = new Vector2(260f, 20f);
            var look = floor.AddComponent<SpriteRenderer>();
            look.Sprite = Sprite.Rectangle(260f, 20f, Color.Parse("#CFD8DC"), 8f) with { GradientEnd = Color.Parse("#546E7A"), OutlineWidth = 2f, Outline = Color.Parse("#263238") };

            SceneObject cameraObject = World.CreateObject("PodiumCamera" + i, Transform);
            cameraObject.Transform.Position = at + new Vector2(0f, CameraRise);
            Camera camera = cameraObject.AddComponent<Camera>();
            camera.OrthographicSize = ViewHalfHeight;
            camera.BackgroundColor = Color.Clear;
            camera.TargetTexture = new RenderTexture((int)_textureSize.X, (int)_textureSize.Y, "podium " + i);
            _carCameras[i] = camera;
        }
    }

    /// <summary>How far each camera stands above its floor's top, and half the height it sees.</summary>
    public const float CameraRise = 35f;
    public const float ViewHalfHeight = 55f;

    /// <summary>
    /// The part of a podium's picture (0..1, v down) that holds its car and driver: a band from
    /// <paramref name="below"/> under the floor's top to <paramref name="above"/> over it, centred
    /// on the car and of the picture's own shape, for a screen that shows the car larger than the
    /// whole view would.
    /// </summary>
    public static Rect CarFrame(float below, float above)
    {
        float view = 2f * ViewHalfHeight;
        float share = Math.Clamp((below + above) / view, 0.01f, 1f);
        float top = Math.Clamp((ViewHalfHeight + CameraRise - above) / view, 0f, 1f - share);
        return new Rect(0.5f - share / 2f, top, share, share);
    }

    public RenderTexture? GetCameraTexture(int podiumIndex) =>
        podiumIndex >= 0 && podiumIndex < _carCameras.Length ? _carCameras[podiumIndex]?.TargetTexture : null;

    /// <summary>Puts a car (content number) with a helmet (content number) on a podium, replacing the one there.</summary>
    public void SetCarToPodium(int carID, int helmetId, int podiumNumber, bool disableScripts, int player)
    {
        Log.Info("#PodiumCarsCameraBehaviour - SetCarToPodium " + carID);
        EnsureStage();
        if (podiumNumber < 0 || podiumNumber >= PodiumCount || podiumNumber >= _spawnPoints.Count)
            return;
        RemoveCar(podiumNumber);
        CarBehavior? car = SpawnCar(carID, helmetId, _spawnPoints[podiumNumber], player);
        if (car == null)
            return;
        _cars[podiumNumber] = car.Object;
        if (disableScripts)
        {
            if (car.HelmetBehaviour != null)
                car.HelmetBehaviour.Enabled = false;
            car.Enabled = false;
            var tyres = new List<TyreBehaviour>();
            car.Object.GetComponentsInChildren(tyres, includeInactive: true);
            foreach (TyreBehaviour tyre in tyres)
                tyre.Enabled = false;
        }
        if (car.Helmet is { } helmet)
        {
            _curseEffect = Effect(_curseEffectPrefab, helmet.Transform, "Curse", Color.Parse("#7E57C2"));
            _vomitEffect = Effect(_vomitEffectPrefab, helmet.Transform, "Vomit", Color.Parse("#9CCC65"));
        }
    }

    ParticleSystem Effect(ObjectTemplate? template, Transform helmet, string name, Color color)
    {
        SceneObject effect = template != null
            ? TemplateLoader.Instantiate(template, World, helmet.Position, 0f, helmet)
            : World.CreateObject(name, helmet);
        effect.Transform.Position = helmet.Position;
        ParticleSystem particles = effect.GetComponent<ParticleSystem>() ?? effect.AddComponent<ParticleSystem>();
        if (template == null)
        {
            particles.PlayOnStart = false;
            particles.EmissionRate = 20f;
            particles.StartColor = color;
        }
        particles.Stop();
        return particles;
    }

    // The menus run their view cars in the background match behind them. A screen over a real match
    // (its end screen) keeps its cars out of that match's play.
    static BackgroundScene? MenuMatch => BaseScene.instance is BackgroundScene { IsDestroyed: false } scene ? scene : null;

    CarBehavior? SpawnCar(int carID, int helmetId, Vector2 position, int player)
    {
        if (MenuMatch is not { } scene)
            return SpawnDisplayCar(World, carID, helmetId, position, player);
        if (scene.SpawnUIViewCar(carID, helmetId, position, player) is not { } car)
            return null;
        car.SilentEngine = true;
        car.IsPodiumCar = true;
        return car;
    }

    /// <summary>A car for show: loaded from its template for a side, quiet, and marked as a podium car; no match is its.</summary>
    public static CarBehavior? SpawnDisplayCar(World world, int carID, int helmetId, Vector2 position, int player)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (ResourceManagerMono.Instance?.GetCarContentInfo(carID) is not { } info || world.GetSystem<AssetStore>() is not { } assets
            || CarTemplates.ForPlayer(info, assets, player) is not { } template)
        {
            Log.Error("#PodiumCarsCameraBehaviour - No template for car " + carID);
            return null;
        }
        SceneObject carObject = TemplateLoader.Instantiate(template, world, position, 0f);
        if (carObject.GetComponent<CarBehavior>() is not { } car)
        {
            carObject.Destroy();
            return null;
        }
        car.SilentEngine = true;
        car.IsPodiumCar = true;
        car.SetPlayer(player, helmetId < 1 ? 1 : helmetId, 0);
        return car;
    }

    public void InitCars(int[] carIDs, int helmetID, int player)
    {
        ArgumentNullException.ThrowIfNull(carIDs);
        for (int i = 0; i < carIDs.Length; i++)
            SetCarToPodium(carIDs[i], helmetID, Math.Min(i, carIDs.Length - 1), true, player);
    }

    /// <summary>Removes every podium car; an exploded driver stays exploded for this rig.</summary>
    public void ClearCars()
    {
        for (int i = 0; i < PodiumCount; i++)
            RemoveCar(i);
    }

    // Hidden at once, so a replacement on the same spot never meets it. A menu match that was reset
    // has already taken its view cars.
    void RemoveCar(int podium)
    {
        if (_cars[podium] is { IsDestroyed: false } car)
        {
            car.SetActive(false);
            if (MenuMatch is { } scene && car.GetComponent<CarBehavior>() is { } behaviour && scene.cars.Contains(behaviour))
                scene.RemoveUIViewCar(car);
            else
                car.Destroy();
        }
        _cars[podium] = null;
    }

    public void AddForceToPodiumCar(int podium, float torque)
    {
        if (podium > 2 || podium < 0 || _cars[podium] is not { } car || CarBody(car) is not { } body || _carExploded)
            return;
        float now = Clock.Time;
        _rapidTaps = now - _lastTap > QuickTapSeconds ? 0 : _rapidTaps + 1;
        _lastTap = now;
        if (_rapidTaps >= CurseTaps && _curseEffect is { IsPlaying: false })
            _curseEffect.Play();
        if (_rapidTaps >= VomitTaps && _vomitEffect is { IsPlaying: false })
            _vomitEffect.Play();
        if (_rapidTaps >= ExplodeTaps)
        {
            _curseEffect?.Stop();
            _vomitEffect?.Stop();
            _cars[0]?.GetComponent<CarBehavior>()?.HelmetBehaviour?.DoPodiumExplosion();
            _carExploded = true;
        }
        body.AddForce(new Vector2(0f, _tapForce * body.Mass), ForceMode.Impulse);
        body.AddTorque(_tapTorque * torque * body.Mass, ForceMode.Impulse);
    }

    // A car's root holds its behaviour; the chassis body that takes the push sits below it.
    static RigidBody? CarBody(SceneObject car) => car.GetComponent<CarBehavior>()?.Body ?? car.GetComponent<RigidBody>();

    protected override void OnDestroy()
    {
        ClearCars();
        foreach (Camera? camera in _carCameras)
        {
            if (camera?.TargetTexture is { } texture)
            {
                camera.TargetTexture = null;
                World.GetSystem<RenderSystem>()?.Release(texture);
            }
        }
    }
}
