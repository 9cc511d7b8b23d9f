/*
 * Drops blades in timed waves from lists of places, flips and rotations. ComponentsCoroutine does
 * the dropping and keeps the time, while Warn and PlayLater run beside it as separate routines so
 * that their delays don't hold up the next blade. Order chooses the sequence of places for each
 * wave, and the index k walks through it, wrapping at the end. Mirror and the reversal in Order
 * change the public lists themselves, so their effect carries over to later waves and runs.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.Audio;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Weapons;

/// <summary>
/// Drops saw blades at set places one after another, in waves, each announced by a warning effect a
/// moment before it lands. Blades are not tracked: they live until their own set-up removes them.
/// </summary>
public sealed class BossSawBladeAttack : BossComponent
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    public ObjectTemplate? BossSawBlade;

    /// <summary>The blade template by resource path, for attacks written as data.</summary>
    public string BossSawBladePath = "";
    public List<Vector2> SpawnLocations = new();
    /// <summary>
    /// Matched to the places by index, as is rotation. Both may be shorter than SpawnLocations: a
    /// missing flip means none, and a missing rotation is drawn at random from those given.
    /// </summary>
    public List<bool> flipped = new();
    public List<float> rotation = new();
    public bool useRotationsRandomly;
    public int SpawnAmount = 3;
    public bool spawnInRandomOrder;
    public bool SwitchOrderBackwardsRandomly;
    public bool _randomlyMirrorHorizontally;
    /// <summary>
    /// Decides which flip and rotation a blade takes. When true, they come from the index of its
    /// own place; when false, the index moves on first, so the blade at place 0 takes entry 1 and
    /// the one at the last place takes entry 0.
    /// </summary>
    public bool _useLocationIndexCorrectly;
    public bool _spawnRelativeToThisObject;
    public bool spawnObjectsAsChilds;
    public float TimeBetweenSpawns = 5f;
    public int repeats = 1;
    /// <summary>
    /// Counted from the last blade of a wave, not from the end of the wait that follows it.
    /// </summary>
    public float timeBetweenrepeats;
    public float _startDelay;
    public ParticleSystem? _telegraphParticles;
    public float _teleGraphTime;
    public List<string> SpawnsoundEffect = new();
    public float soundEffectDelay;
    public float volume = 0.3f;
    public List<string> SecondarySoundEffect = new();
    public float SecondarySoundEffectDelay;
    public float secondaryVolume = 0.3f;

    ParticleGroup? _telegraph;
    readonly List<Vector2> _order = new();
    readonly List<(float Key, Vector2 Place)> _shuffle = new();

    /// <summary>Blades dropped so far.</summary>
    public int BladesSpawned { get; private set; }

    protected override IEnumerator ComponentsCoroutine(float overrideDuration)
    {
        ObjectTemplate? blade = WeaponKit.Template(World, BossSawBlade, BossSawBladePath);
        BossSawBlade = blade;
        // Stops here because the loop below would index an empty list. With a SpawnAmount of zero
        // that loop never runs, so an empty list does no harm.
        if (SpawnAmount > 0 && SpawnLocations.Count == 0)
        {
            Log.Warning("#BossSawBladeAttack - " + Object.Name + " has no places for its blades");
            yield break;
        }
        // Times the warning to come _teleGraphTime before the first blade: a start delay of 3 and
        // a warning time of 1 play it after 2 seconds.
        StartRoutine(Warn(_startDelay - _teleGraphTime, 0));
        if (_startDelay > 0f)
            yield return Wait.Seconds(_startDelay);
        for (int wave = 0; wave < repeats; wave++)
        {
            // The upper bound is left out for whole numbers, so 0 to 49 out of 0 to 99 is an even
            // chance.
            if (_randomlyMirrorHorizontally && GameRandom.Range(0, 100) <= 49)
                Mirror();
            List<Vector2> order = Order();
            int k = 0;
            for (int i = 0; i < SpawnAmount; i++)
            {
                Vector2 place = order[k];
                if (!_useLocationIndexCorrectly)
                    k = Advance(k);
                // Without a template the waves keep their timing, sounds and count, only no blade
                // appears.
                SceneObject? spawned = blade == null ? null : TemplateLoader.Instantiate(blade, World, place, 0f);
                if (spawned != null)
                {
                    if (k < flipped.Count && flipped[k])
                    {
                        Vector2 scale = spawned.Transform.LocalScale;
                        spawned.Transform.LocalScale = new Vector2(-scale.X, scale.Y);
                    }
                    if (!useRotationsRandomly && k < rotation.Count)
                        spawned.Transform.Rotation = rotation[k];
                    else if (rotation.Count > 0)
                        spawned.Transform.Rotation = rotation[GameRandom.Range(0, rotation.Count)];
                    if (_spawnRelativeToThisObject)
                    {
                        // Here the place was an offset from this object; it is made a world
                        // position so that the second placing below uses the same spot.
                        place += Transform.Position;
                        spawned.Transform.Position = place;
                    }
                }
                BladesSpawned++;
                yield return null;
                // A frame has passed, in which the blade may have moved or been destroyed. It is
                // put back on its place before it gets its parent.
                if (spawned != null && !spawned.IsDestroyed)
                {
                    spawned.Transform.Position = place;
                    Transform? parent = spawnObjectsAsChilds ? Transform : BaseScene.instance?.Level?.Transform;
                    spawned.Transform.SetParent(parent);
                }
                if (SpawnsoundEffect.Count > 0)
                    StartRoutine(PlayLater(SpawnsoundEffect, soundEffectDelay, volume));
                if (SecondarySoundEffect.Count > 0)
                    StartRoutine(PlayLater(SecondarySoundEffect, SecondarySoundEffectDelay, secondaryVolume));
                if (_useLocationIndexCorrectly)
                    k = Advance(k);
                // By now k stands at the next place in either mode. The last blade of a wave gives
                // no warning here; the one for the next wave is started after the loop.
                if (i < SpawnAmount - 1)
                    StartRoutine(Warn(TimeBetweenSpawns - _teleGraphTime, k));
                if (TimeBetweenSpawns > 0f)
                    yield return Wait.Seconds(TimeBetweenSpawns);
            }
            if (wave < repeats - 1)
            {
                // The wait after the last blade is already over, so it is taken off. With 12
                // between waves, 5 between blades and a warning time of 1, the warning comes after
                // 6 seconds and the blade after 7.
                StartRoutine(Warn(timeBetweenrepeats - (TimeBetweenSpawns + _teleGraphTime), 0));
                float rest = MathF.Max(timeBetweenrepeats - TimeBetweenSpawns, 0f);
                if (rest > 0f)
                    yield return Wait.Seconds(rest);
            }
        }
    }

    /// <summary>
    /// Wraps to the first place, so a SpawnAmount larger than the list goes round it again.
    /// </summary>
    int Advance(int k)
    {
        k++;
        return k >= SpawnLocations.Count ? 0 : k;
    }

    // The change stays in the lists: the pattern stays mirrored until a later draw mirrors it back.
    void Mirror()
    {
        // A blade on the other side must also face the other way, so the flips change together
        // with the places. The mirror line is x = 0 of the listed coordinates.
        for (int i = 0; i < flipped.Count; i++)
            flipped[i] = !flipped[i];
        for (int i = 0; i < SpawnLocations.Count; i++)
            SpawnLocations[i] = new Vector2(-SpawnLocations[i].X, SpawnLocations[i].Y);
    }

    List<Vector2> Order()
    {
        if (spawnInRandomOrder)
        {
            // Shuffles by giving each place a random key and sorting: keys 0.7, 0.1 and 0.4 for A,
            // B and C give B, C, A. It works in its own buffers, so SpawnLocations keeps its
            // order.
            _shuffle.Clear();
            foreach (Vector2 place in SpawnLocations)
                _shuffle.Add((GameRandom.Value, place));
            _shuffle.Sort(static (x, y) => x.Key.CompareTo(y.Key));
            _order.Clear();
            foreach ((float _, Vector2 place) in _shuffle)
                _order.Add(place);
            return _order;
        }
        if (SwitchOrderBackwardsRandomly && GameRandom.Range(0, 100) <= 49)
        {
            // All three lists are reversed together, so lists of equal length stay matched by
            // index. They remain reversed until a later draw turns them back.
            SpawnLocations.Reverse();
            flipped.Reverse();
            rotation.Reverse();
        }
        return SpawnLocations;
    }

    IEnumerator Warn(float delay, int entry)
    {
        // A delay of zero or less, as when the warning time exceeds the gap, still waits one frame
        // before the warning plays.
        if (delay > 0f)
            yield return Wait.Seconds(delay);
        else
            yield return null;
        // The warning takes its angle from the rotation list, so an empty list means no warning at
        // all.
        if (_telegraphParticles == null || rotation.Count == 0)
            yield break;
        // The index counts places, and there may be fewer rotations: entry 4 with three rotations
        // uses the last, 2.
        entry = Math.Clamp(entry, 0, rotation.Count - 1);
        _telegraphParticles.Transform.LocalRotation = rotation[entry];
        _telegraph ??= new ParticleGroup(_telegraphParticles);
        _telegraph.Play();
    }

    IEnumerator PlayLater(List<string> names, float delay, float volume)
    {
        if (delay > 0f)
            yield return Wait.Seconds(delay);
        // Rounding makes the inner names likelier than the outer ones: with three names the draw
        // runs from 0 to 2, and the middle one gets half of that range, the others a quarter each.
        // The list must not be empty, which the callers check.
        int index = (int)MathF.Round(GameRandom.Range(0f, names.Count - 1), MidpointRounding.AwayFromZero);
        _audioManager?.FXPlayOneShot(names[Math.Clamp(index, 0, names.Count - 1)], volume, 1f + GameRandom.Range(-0.1f, 0.1f), 0f);
    }
}
