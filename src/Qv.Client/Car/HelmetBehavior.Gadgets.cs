using System.Numerics;
using Qv.Client.Car.Gadgets;
using Qv.Client.Car.Scripts;
using Qv.Client.Content;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car;

// The gadgets power-ups mount on the head, and how several of one kind share the head.
public partial class HelmetBehavior
{
    /// <summary>Three or more zappers fan out over this many degrees, centred on the head.</summary>
    public const float ZapperFan = 90f;

    readonly List<SceneObject> _spinningSawBlades = new();
    readonly List<ZapperBehaviour> _zappers = new();
    readonly List<SceneObject> _missileLaunchers = new();
    readonly List<CarPulse> _jellyShockPulses = new();
    readonly List<TyreHookBehaviour> _tyreHooks = new();
    readonly List<PenguinAssassinBehaviour> _penguinAssassins = new();
    readonly List<NoFriendlyFireLaser> _markers = new();

    public IReadOnlyList<SceneObject> SpinningSawBlades => _spinningSawBlades;
    public IReadOnlyList<ZapperBehaviour> Zappers => _zappers;
    public IReadOnlyList<SceneObject> MissileLaunchers => _missileLaunchers;
    public IReadOnlyList<CarPulse> JellyShockPulses => _jellyShockPulses;
    public IReadOnlyList<TyreHookBehaviour> TyreHooks => _tyreHooks;
    public IReadOnlyList<PenguinAssassinBehaviour> PenguinAssassins => _penguinAssassins;

    /// <summary>A saw on the head; the blades spread evenly around it.</summary>
    public void AddSpinningSaw()
    {
        if (Mount(ObjectSpawner.Spawnable.HelmetSpinningSaw, Transform.Rotation) is not { } saw)
            return;
        Weld(saw);
        _spinningSawBlades.Add(saw);
        int n = _spinningSawBlades.Count;
        for (int i = 0; i < n; i++)
        {
            Transform blades = _spinningSawBlades[i].Transform;
            if (blades.ChildCount > 0)
                blades.GetChild(0).LocalRotation = i * 360f / n;
        }
    }

    /// <summary>A zapper on the head; from the second on they fan out and fire in turn.</summary>
    public void AddZapper()
    {
        if (Mount(ObjectSpawner.Spawnable.HelmetZapper, Transform.Rotation)?.GetComponentInChildren<ZapperBehaviour>() is not { } zapper)
            return;
        zapper.SetPlayer(_car?.Player ?? 0);
        zapper.SetCar(_car);
        _zappers.Add(zapper);
        int n = _zappers.Count;
        if (n < 2)
            return;
        for (int i = 0; i < n; i++)
        {
            _zappers[i].Transform.Rotation = Transform.Rotation - ZapperFan / 2f + i * ZapperFan / (n - 1);
            _zappers[i].SetTimeToNext(1f - i / (float)n);
        }
    }

    /// <summary>A missile launcher on the head; a further one makes the first fire more often.</summary>
    public void AddMissileLauncher()
    {
        if (_missileLaunchers.Count > 0)
        {
            Transform first = _missileLaunchers[0].Transform;
            if (first.ChildCount > 0)
                first.GetChild(0).Object.GetComponent<ISpeedUp>()?.SpeedUp();
            return;
        }
        if (Mount(ObjectSpawner.Spawnable.HelmetMissileLauncher, Transform.Rotation) is not { } launcher)
            return;
        int player = _car?.Player ?? 0;
        if (player == 2)
            launcher.Transform.LocalScale = new Vector2(-1f, 1f);
        launcher.GetComponent<SetVisibleObjectsByPlayer>()?.SetPlayer(player);
        if (launcher.Transform.ChildCount > 0 && launcher.Transform.GetChild(0).Object.GetComponent<ICarTurret>() is { } turret)
            turret.MountOn(_car, _car?.AllColliders.ToArray() ?? [], player);
        _missileLaunchers.Add(launcher);
    }

    /// <summary>A jelly-shock pulse on the head; a further one makes the pulse quicker, wider and stronger.</summary>
    public void AddJellyShockPulse()
    {
        if (_jellyShockPulses.Count > 0)
        {
            _jellyShockPulses[0].IncreaseSpeed();
            return;
        }
        if (Mount(ObjectSpawner.Spawnable.JellyShockPulseObject, Transform.Rotation)?.GetComponentInChildren<CarPulse>() is not { } pulse)
            return;
        if (_car != null)
            pulse.SetCarScript(_car);
        _jellyShockPulses.Add(pulse);
    }

    /// <summary>A tyre hook on the head.</summary>
    public void AddTyreHook()
    {
        if (Mount(ObjectSpawner.Spawnable.TyreHookObject, Transform.Rotation)?.GetComponentInChildren<TyreHookBehaviour>() is not { } hook)
            return;
        hook.SetCarBehaviour(_car);
        _tyreHooks.Add(hook);
    }

    /// <summary>A penguin assassin on the head; several strike in turn.</summary>
    public void AddPenguinAssassin()
    {
        if (Mount(ObjectSpawner.Spawnable.PenguinAssassinHelmetDeco, Transform.Rotation)?.GetComponentInChildren<PenguinAssassinBehaviour>() is not { } penguin)
            return;
        penguin.SetCar(_car);
        _penguinAssassins.Add(penguin);
        int n = _penguinAssassins.Count;
        for (int i = 0; i < n; i++)
            _penguinAssassins[i].SetTimer(i / (float)n);
    }

    // Creates a shared match object on the head, at the head; the registry logs a missing one.
    SceneObject? Mount(ObjectSpawner.Spawnable key, float rotation)
    {
        if (_registry.GetMultiplayerArenaObject(key) is not { } template)
            return null;
        SceneObject gadget = TemplateLoader.Instantiate(template, World, Transform.Position, rotation, Transform);
        _markers.Clear();
        gadget.GetComponentsInChildren(_markers, true);
        foreach (NoFriendlyFireLaser marker in _markers)
            marker.SetCarBehaviour(_car);
        return gadget;
    }

    // A gadget with its own body is welded to the head: its triggers then report to the gadget, not
    // to the head, so a saw touching a spike wall does not count as the head touching it.
    void Weld(SceneObject gadget)
    {
        if (gadget.GetComponent<FixedJoint>() is { } weld && GetComponent<RigidBody>() is { } head)
            weld.ConnectedBody = head;
    }
}
