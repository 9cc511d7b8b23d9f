/*
 * Pairs each clip name with a function that computes its samples, and keeps the pairs in one
 * ordered, static list. Building the list renders nothing: a clip is computed when its recipe's
 * samples are first read, which ClipSynthesis does on a worker thread or on the thread that needs
 * the clip. The recipe then keeps the array, so a later read costs nothing. The recipes are built
 * from a few generators imported from SoundSynth, which they layer, chain or play as melodies with
 * different numbers. Clips are found by exact name elsewhere and by list position in
 * ClipSynthesis, so both the names and the order matter.
 */
using static Qv.Client.Audio.SoundSynth;

namespace Qv.Client.Audio;

/// <summary>One clip of the game: its name (what code plays) and how to make its samples.</summary>
public sealed record ClipRecipe(string Name, Func<float[]> Render)
{
    /// <summary>
    /// Null until the first read of Samples. If Render throws, nothing is assigned, so the next
    /// read renders again; that is what lets a clip whose synthesis failed be tried a second time.
    /// After a success each reader gets this same array, not a copy, so writing into it would
    /// change the clip for later readers. Being a field of a record, it also counts in the
    /// generated equality and hash code, which therefore change once the clip is rendered, and a
    /// "with" copy carries the array along even if it names another Render.
    /// </summary>
    float[]? _samples;

    /// <summary>The rendered samples, made on first use and kept: rendering is the slow part of starting the audio.</summary>
    public float[] Samples => _samples ??= Render();
}

/// <summary>
/// Every sound and music clip the game plays, by the exact name the code uses. All are synthesized:
/// short, soft and quiet, so the menus and matches sound friendly rather than loud.
/// </summary>
public static class ClipTable
{
    /// <summary>The music the menus start with.</summary>
    public const string MenuMusic = "menu_theme";

    /// <summary>The default match music, used where an arena or stadium names none.</summary>
    public const string MatchMusic = "match_theme";

    /// <summary>
    /// Note pitches in hertz, in equal temperament from A4 = 440: each semitone multiplies by the
    /// twelfth root of two, about 1.0595, so C4, nine semitones below A4, is 440 / 1.6818 = 261.63.
    /// Recipes reach other notes by arithmetic instead of more constants. Halving drops an octave,
    /// so A4 / 2 is 220 and B4 / 2 is 246.94; D4 * 1.059f is one semitone up, about 311. In
    /// "frostgiant_entrance" A4 / 4 gives 110, and the factors 1.19 and 1.5 give about 130.9 and
    /// 165, a minor third and a fifth above it.
    /// </summary>
    const float C4 = 261.63f, D4 = 293.66f, E4 = 329.63f, F4 = 349.23f, G4 = 392.00f, A4 = 440.00f, B4 = 493.88f;
    /// <summary>
    /// The octave above, each value rounded by itself, so C5 is 523.25 where twice C4 would be
    /// 523.26. The row has gaps because it holds just the notes that recipes name: an F5 would be
    /// F4 * 2 = 698.46 and a B5 would be B4 * 2 = 987.76. Higher notes are written the same way, as
    /// in E5 * 2 = 1318.5 and A5 * 2 = 1760.
    /// </summary>
    const float C5 = 523.25f, D5 = 587.33f, E5 = 659.25f, G5 = 783.99f, A5 = 880.00f, C6 = 1046.50f;

    // One click of a ratchet: a very short band of bright noise.
    static float[] Tick(uint seed) => Noise(0.025f, 4200, 2500, 0.12f, 0.001f, 90f, seed);

    /// <summary>
    /// Built once, and the same recipe objects are returned on every read, so rendered samples stay
    /// in memory for the life of the program. ClipSynthesis addresses clips by position and its
    /// workers claim them in rising order, so put a new short effect above the music loops, or it
    /// waits behind them. Names must match their callers letter for letter: SoundButton falls back
    /// to "ButtonDown" and "ButtonUp". Noise seeds may repeat between clips, as 71 and 81 do. In
    /// "Wheel of fortune_ver2.1" the slowing comes from the start times, whose gaps grow from 0.06
    /// to 0.15.
    /// </summary>
    public static IReadOnlyList<ClipRecipe> Entries { get; } = new ClipRecipe[]
    {
        // Menus and rewards
        new("ButtonDown", () => Tone(660, 520, 0.06f, Wave.Sine, 0.18f, 0.002f, 40f)),
        new("ButtonUp", () => Tone(520, 700, 0.06f, Wave.Sine, 0.14f, 0.002f, 40f)),
        new("ButtonBack", () => Tone(500, 330, 0.1f, Wave.Triangle, 0.16f, 0.003f, 25f)),
        new("CogWheel", () => Sequence((0f, Noise(0.03f, 3000, 1500, 0.12f, 0.001f, 60f, 3)), (0.05f, Noise(0.03f, 3000, 1500, 0.1f, 0.001f, 60f, 4)), (0.1f, Noise(0.03f, 3000, 1500, 0.08f, 0.001f, 60f, 5)))),
        new("New Item", () => Melody(new[] { C5, E5, G5, C6 }, 0.08f, Wave.Warm, 0.16f, 8f)),
        new("Item unlocked", () => Melody(new[] { G4, C5, E5, G5, C6 }, 0.09f, Wave.Warm, 0.16f, 6f)),
        new("Car_unlocks", () => Mix(Melody(new[] { C5, G5, C6 }, 0.12f, Wave.Warm, 0.16f, 5f), Noise(0.5f, 4000, 800, 0.05f, 0.01f, 6f, 9))),
        new("Boltrain", () => Sequence((0f, Tone(1800, 1700, 0.08f, Wave.Sine, 0.06f, 0.001f, 40f)), (0.07f, Tone(2100, 2000, 0.08f, Wave.Sine, 0.06f, 0.001f, 40f)), (0.15f, Tone(1600, 1500, 0.08f, Wave.Sine, 0.06f, 0.001f, 40f)), (0.22f, Tone(2300, 2200, 0.08f, Wave.Sine, 0.05f, 0.001f, 40f)), (0.3f, Tone(1900, 1800, 0.08f, Wave.Sine, 0.05f, 0.001f, 40f)))),
        new("Car_parts_growing", () => Tone(300, 900, 0.35f, Wave.Warm, 0.12f, 0.02f, 2f)),
        new("Car_parts_full_ding", () => Mix(Tone(C6, C6, 0.6f, Wave.Sine, 0.16f, 0.002f, 5f), Tone(G5, G5, 0.6f, Wave.Sine, 0.08f, 0.002f, 5f))),
        new("Moneybang_ver2_bip", () => Sequence((0f, Tone(E5 * 2, E5 * 2, 0.08f, Wave.Sine, 0.12f, 0.001f, 30f)), (0.06f, Tone(A5 * 2, A5 * 2, 0.12f, Wave.Sine, 0.12f, 0.001f, 20f)))),
        new("Legendary loot prepares to open", () => Mix(Tone(200, 600, 1.2f, Wave.Warm, 0.1f, 0.3f, 0.8f), Noise(1.2f, 500, 3000, 0.06f, 0.4f, 0.8f, 11))),
        new("Legendary loot blast v1", () => Mix(Noise(0.9f, 2500, 200, 0.22f, 0.003f, 4f, 12), Melody(new[] { C5, E5, G5, C6, E5 * 2 }, 0.07f, Wave.Warm, 0.12f, 4f))),
        new("Rare Lootbox Blast", () => Mix(Noise(0.6f, 2000, 250, 0.2f, 0.003f, 6f, 13), Melody(new[] { G4, D5, G5 }, 0.07f, Wave.Warm, 0.12f, 5f))),
        new("Loot machine heavy", () => Mix(Noise(0.3f, 400, 150, 0.22f, 0.003f, 10f, 14), Tone(90, 70, 0.3f, Wave.Sine, 0.2f, 0.003f, 10f))),
        new("win1", () => Melody(new[] { E5, G5, C6 }, 0.07f, Wave.Warm, 0.15f, 9f)),
        // A soft "not yet": two low notes stepping down.
        new("missing bolts garage", () => Melody(new[] { E4, C4 }, 0.11f, Wave.Triangle, 0.15f, 7f)),
        // A prize wheel: ratchet ticks that slow down, then a bright ding where it stops.
        new("Wheel of fortune_ver2.1", () => Sequence(
            (0f, Tick(71)), (0.06f, Tick(72)), (0.13f, Tick(73)), (0.21f, Tick(74)), (0.31f, Tick(75)), (0.43f, Tick(76)),
            (0.58f, Mix(Tone(C6, C6, 0.5f, Wave.Sine, 0.12f, 0.002f, 6f), Tone(G5, G5, 0.5f, Wave.Sine, 0.06f, 0.002f, 6f))))),

        // Match events and crowd
        new("beep3", () => Tone(880, 880, 0.12f, Wave.Sine, 0.16f, 0.003f, 12f)),
        new("alarm3", () => Sequence((0f, Tone(700, 900, 0.2f, Wave.Triangle, 0.12f, 0.01f, 3f)), (0.25f, Tone(700, 900, 0.2f, Wave.Triangle, 0.12f, 0.01f, 3f)))),
        new("Whistle1", () => Tone(2100, 2200, 0.45f, Wave.Sine, 0.1f, 0.02f, 1.5f)),
        new("Ylarima", () => Mix(Noise(0.5f, 1800, 1200, 0.1f, 0.05f, 3f, 15), Tone(250, 350, 0.5f, Wave.Warm, 0.06f, 0.05f, 3f))),
        new("Crowd_Goal_01", () => Noise(1.6f, 1400, 900, 0.16f, 0.1f, 1.6f, 16)),
        new("Crowd_Goal_02", () => Noise(1.8f, 1600, 800, 0.16f, 0.12f, 1.4f, 17)),
        new("Crowd_Miss_01", () => Noise(1.0f, 700, 400, 0.12f, 0.08f, 2.5f, 18)),
        new("Crowd_Miss_02", () => Noise(1.1f, 800, 350, 0.12f, 0.1f, 2.2f, 19)),
        new("Crowd_Victory", () => Mix(Noise(2.0f, 1500, 900, 0.15f, 0.1f, 1.2f, 20), Melody(new[] { C5, E5, G5, C6 }, 0.12f, Wave.Warm, 0.08f, 3f))),
        new("Crowd_BasicLoop", () => Noise(4.0f, 900, 900, 0.05f, 0.01f, 0f, 21)),
        new("Whistle_End", () => Sequence((0f, Tone(2100, 2200, 0.3f, Wave.Sine, 0.1f, 0.02f, 1.5f)), (0.4f, Tone(2100, 2200, 0.3f, Wave.Sine, 0.1f, 0.02f, 1.5f)), (0.8f, Tone(2100, 2200, 0.7f, Wave.Sine, 0.1f, 0.02f, 1.2f)))),
        new("Football_Kick1", () => Mix(Noise(0.12f, 900, 300, 0.18f, 0.001f, 30f, 81), Tone(140, 90, 0.1f, Wave.Sine, 0.12f, 0.001f, 30f))),
        new("Football_Kick2", () => Mix(Noise(0.14f, 1100, 300, 0.18f, 0.001f, 28f, 82), Tone(160, 100, 0.12f, Wave.Sine, 0.12f, 0.001f, 28f))),
        new("Football_Bounce1", () => Tone(120, 80, 0.15f, Wave.Sine, 0.12f, 0.002f, 20f)),
        new("Football_Bounce2", () => Tone(110, 70, 0.17f, Wave.Sine, 0.12f, 0.002f, 18f)),
        new("CrowdSad", () => Mix(Noise(1.2f, 600, 300, 0.1f, 0.1f, 2f, 22), Tone(300, 200, 1.2f, Wave.Warm, 0.05f, 0.1f, 2f))),
        new("Firework_explosion_big", () => Mix(Noise(1.0f, 3000, 200, 0.24f, 0.002f, 4f, 23), Noise(1.0f, 6000, 2000, 0.04f, 0.2f, 3f, 24))),
        new("timeattack_energy", () => Tone(400, 1200, 0.3f, Wave.Warm, 0.12f, 0.01f, 4f)),
        new("preview_boom", () => Mix(Noise(0.5f, 600, 100, 0.22f, 0.003f, 6f, 25), Tone(80, 50, 0.5f, Wave.Sine, 0.16f, 0.003f, 6f))),
        new("bossEntrance", () => Mix(Tone(60, 45, 1.5f, Wave.Warm, 0.18f, 0.2f, 1.2f), Noise(1.5f, 300, 150, 0.1f, 0.2f, 1.2f, 26))),

        // Cars: engine, boosters, collisions, head hits, water, weapons
        new("engine2", () => Hum(70, 1.0f, 0.1f, 9f)),
        new("SkidMotor1", () => Noise(0.35f, 2500, 900, 0.12f, 0.01f, 5f, 31)),
        new("SkidMotor2", () => Noise(0.4f, 2200, 800, 0.12f, 0.01f, 4.5f, 32)),
        new("SkidMotor3", () => Noise(0.3f, 2800, 1000, 0.12f, 0.01f, 5.5f, 33)),
        new("AutoCrash1", () => Mix(Noise(0.3f, 1500, 300, 0.22f, 0.002f, 12f, 41), Tone(110, 70, 0.25f, Wave.Sine, 0.14f, 0.002f, 14f))),
        new("AutoCrash2", () => Mix(Noise(0.35f, 1300, 250, 0.22f, 0.002f, 11f, 42), Tone(95, 60, 0.3f, Wave.Sine, 0.14f, 0.002f, 12f))),
        new("AutoCrash3", () => Mix(Noise(0.3f, 1800, 350, 0.2f, 0.002f, 13f, 43), Tone(130, 80, 0.25f, Wave.Sine, 0.12f, 0.002f, 14f))),
        new("AutoCrash4", () => Mix(Noise(0.4f, 1200, 200, 0.22f, 0.002f, 10f, 44), Tone(85, 55, 0.35f, Wave.Sine, 0.14f, 0.002f, 11f))),
        new("hitsound1", () => Mix(Tone(420, 260, 0.18f, Wave.Triangle, 0.18f, 0.002f, 18f), Noise(0.1f, 3000, 800, 0.08f, 0.001f, 30f, 51))),
        new("hitsound2", () => Mix(Tone(460, 280, 0.18f, Wave.Triangle, 0.18f, 0.002f, 18f), Noise(0.1f, 3200, 900, 0.08f, 0.001f, 30f, 52))),
        new("hitsound3", () => Mix(Tone(380, 240, 0.2f, Wave.Triangle, 0.18f, 0.002f, 16f), Noise(0.1f, 2800, 700, 0.08f, 0.001f, 30f, 53))),
        new("hitsound4", () => Mix(Tone(500, 300, 0.18f, Wave.Triangle, 0.18f, 0.002f, 18f), Noise(0.1f, 3400, 900, 0.08f, 0.001f, 30f, 54))),
        new("WaterIn", () => Mix(Noise(0.5f, 900, 300, 0.16f, 0.01f, 6f, 55), Tone(300, 120, 0.3f, Wave.Sine, 0.08f, 0.005f, 8f))),
        new("ArmorReflect", () => Mix(Tone(1500, 1400, 0.25f, Wave.Sine, 0.12f, 0.001f, 12f), Tone(2250, 2100, 0.25f, Wave.Sine, 0.06f, 0.001f, 14f))),
        new("Fireball1", () => Noise(0.5f, 800, 2500, 0.14f, 0.05f, 5f, 61)),
        new("Fireball4", () => Noise(0.6f, 700, 2200, 0.14f, 0.05f, 4.5f, 62)),
        new("Fireball2", () => Noise(0.55f, 750, 2400, 0.14f, 0.05f, 4.8f, 161)),
        new("Fireball3", () => Noise(0.5f, 850, 2600, 0.13f, 0.05f, 5.2f, 162)),
        new("Explo_Medium_Vehicle4", () => Mix(Noise(0.8f, 1800, 150, 0.24f, 0.002f, 5f, 63), Tone(70, 40, 0.6f, Wave.Sine, 0.16f, 0.002f, 6f))),
        new("mine_beep", () => Tone(1320, 1320, 0.07f, Wave.Sine, 0.12f, 0.002f, 20f)),
        new("mine_explosion", () => Mix(Noise(0.7f, 1900, 160, 0.24f, 0.002f, 6f, 69), Tone(70, 42, 0.5f, Wave.Sine, 0.16f, 0.002f, 7f))),
        new("mine_explosion3", () => Mix(Noise(0.7f, 2000, 150, 0.24f, 0.002f, 6f, 64), Tone(65, 40, 0.5f, Wave.Sine, 0.16f, 0.002f, 7f))),
        new("EXPLOSION", () => Mix(Noise(0.7f, 1600, 150, 0.22f, 0.002f, 6f, 65), Tone(75, 45, 0.5f, Wave.Sine, 0.14f, 0.002f, 7f))),
        new("BallExplo", () => Mix(Noise(0.6f, 2200, 200, 0.22f, 0.002f, 7f, 66), Tone(90, 50, 0.4f, Wave.Sine, 0.12f, 0.002f, 8f))),
        new("LaserBeam_Charge_Loop1", () => Hum(440, 1.0f, 0.06f, 12f)),
        new("Jaws Load", () => Tone(150, 400, 0.4f, Wave.Warm, 0.12f, 0.02f, 3f)),
        new("Jaws anticipate Shake", () => Noise(0.6f, 500, 700, 0.1f, 0.1f, 1.5f, 67)),
        new("Jaws Bite", () => Mix(Noise(0.25f, 2500, 500, 0.2f, 0.002f, 14f, 68), Tone(180, 90, 0.2f, Wave.Triangle, 0.14f, 0.002f, 14f))),
        new("cow1", () => Tone(180, 140, 0.6f, Wave.Warm, 0.14f, 0.06f, 2.5f)),
        new("cow2", () => Tone(160, 120, 0.7f, Wave.Warm, 0.14f, 0.06f, 2.2f)),
        new("cow5", () => Tone(200, 150, 0.5f, Wave.Warm, 0.14f, 0.06f, 3f)),

        // Bosses
        new("robotboss_EyeHit1", () => Mix(Tone(900, 600, 0.2f, Wave.Triangle, 0.14f, 0.002f, 14f), Noise(0.15f, 3000, 1000, 0.06f, 0.001f, 20f, 71))),
        new("robotboss_EyeHit2", () => Mix(Tone(800, 500, 0.2f, Wave.Triangle, 0.14f, 0.002f, 14f), Noise(0.15f, 2800, 900, 0.06f, 0.001f, 20f, 72))),
        new("robotboss_FinalExplo", () => Mix(Noise(1.4f, 2000, 100, 0.26f, 0.002f, 2.5f, 73), Tone(60, 30, 1.2f, Wave.Sine, 0.18f, 0.002f, 3f))),
        new("robotboss_RoBossShutDown", () => Tone(600, 60, 0.9f, Wave.Warm, 0.14f, 0.01f, 2f)),
        new("robotboss_RoBossTurnOn", () => Tone(60, 600, 0.9f, Wave.Warm, 0.14f, 0.05f, 1.5f)),
        new("robotboss_RoboIn", () => Mix(Tone(120, 240, 0.6f, Wave.Warm, 0.12f, 0.05f, 2.5f), Noise(0.6f, 400, 900, 0.06f, 0.05f, 2.5f, 74))),
        new("robotboss_RocketThrust_2", () => Noise(0.8f, 600, 900, 0.14f, 0.08f, 2f, 75)),
        new("robotboss_RocketThrust_3", () => Noise(0.9f, 500, 800, 0.14f, 0.08f, 1.8f, 76)),
        new("penguinboss_damage", () => Mix(Tone(700, 400, 0.25f, Wave.Triangle, 0.14f, 0.002f, 10f), Noise(0.12f, 2500, 800, 0.06f, 0.001f, 25f, 77))),
        new("penguinboss_laser", () => Tone(1400, 500, 0.35f, Wave.Sine, 0.12f, 0.003f, 5f)),
        // Boss weapons: cannon, minigun, lasers, saw blades, chain.
        new("boss_cannon", () => Mix(Noise(0.35f, 1600, 200, 0.22f, 0.002f, 9f, 301), Tone(110, 60, 0.3f, Wave.Sine, 0.16f, 0.002f, 10f))),
        new("boss_minigun_shot", () => Mix(Noise(0.07f, 1800, 900, 0.14f, 0.001f, 45f, 302), Tone(240, 160, 0.06f, Wave.Triangle, 0.08f, 0.001f, 40f))),
        new("boss_minigun_overheat", () => Mix(Noise(0.9f, 2000, 800, 0.08f, 0.05f, 3f, 303), Tone(900, 500, 0.8f, Wave.Sine, 0.05f, 0.05f, 3f))),
        new("boss_laser_warmup", () => Tone(300, 1500, 0.9f, Wave.Warm, 0.1f, 0.05f, 1.5f)),
        new("boss_laser_beam", () => Mix(Hum(220, 1.6f, 0.09f, 14f), Noise(1.6f, 2500, 2500, 0.04f, 0.03f, 1f, 304))),
        new("boss_saw_drop", () => Mix(Tone(1300, 900, 0.4f, Wave.Sine, 0.09f, 0.005f, 5f), Noise(0.4f, 2200, 1200, 0.05f, 0.005f, 6f, 305))),
        new("boss_chain_throw", () => Sequence((0f, Noise(0.05f, 2200, 1400, 0.1f, 0.001f, 40f, 306)), (0.07f, Noise(0.05f, 2200, 1400, 0.09f, 0.001f, 40f, 307)), (0.14f, Noise(0.05f, 2200, 1400, 0.08f, 0.001f, 40f, 308)))),
        new("boss_chain_break", () => Mix(Tone(1500, 600, 0.25f, Wave.Sine, 0.12f, 0.001f, 12f), Noise(0.2f, 2200, 1000, 0.1f, 0.001f, 15f, 309))),
        new("halloween_Chainsaw1", () => Mix(Hum(110, 0.8f, 0.1f, 18f), Noise(0.8f, 1500, 1500, 0.05f, 0.02f, 0f, 78))),
        new("halloween_Leg_Hit1", () => Mix(Noise(0.2f, 1400, 300, 0.18f, 0.002f, 14f, 81), Tone(140, 90, 0.18f, Wave.Sine, 0.12f, 0.002f, 14f))),
        new("halloween_Leg_Hit2", () => Mix(Noise(0.2f, 1300, 280, 0.18f, 0.002f, 14f, 82), Tone(130, 85, 0.18f, Wave.Sine, 0.12f, 0.002f, 14f))),
        new("halloween_Leg_Hit3", () => Mix(Noise(0.2f, 1500, 320, 0.18f, 0.002f, 14f, 83), Tone(150, 95, 0.18f, Wave.Sine, 0.12f, 0.002f, 14f))),
        new("halloween_Pumpkin_Hit1", () => Mix(Noise(0.25f, 900, 200, 0.18f, 0.002f, 12f, 90), Tone(190, 120, 0.3f, Wave.Warm, 0.14f, 0.002f, 10f))),
        new("halloween_Pumpkin_Hit2", () => Mix(Noise(0.25f, 1000, 220, 0.18f, 0.002f, 12f, 91), Tone(170, 105, 0.3f, Wave.Warm, 0.14f, 0.002f, 10f))),
        new("halloween_Spider Up", () => Tone(200, 500, 0.5f, Wave.Triangle, 0.1f, 0.05f, 3f)),
        new("halloween_Spider_Death_Scream", () => Mix(Tone(800, 200, 1.0f, Wave.Warm, 0.12f, 0.02f, 2f), Noise(1.0f, 2000, 500, 0.06f, 0.02f, 2f, 84))),
        new("halloween_Spider_Down", () => Tone(500, 180, 0.5f, Wave.Triangle, 0.1f, 0.02f, 3f)),
        new("halloween_Spider_Hit1", () => Mix(Tone(520, 330, 0.2f, Wave.Triangle, 0.14f, 0.002f, 14f), Noise(0.12f, 2000, 600, 0.06f, 0.001f, 25f, 85))),
        new("halloween_Spider_Hit2", () => Mix(Tone(480, 300, 0.2f, Wave.Triangle, 0.14f, 0.002f, 14f), Noise(0.12f, 1900, 600, 0.06f, 0.001f, 25f, 86))),
        new("halloween_Spider_Idle1", () => Noise(0.6f, 1200, 900, 0.06f, 0.1f, 3f, 87)),
        new("halloween_Spider_Idle5", () => Noise(0.7f, 1100, 800, 0.06f, 0.1f, 3f, 88)),
        new("halloween_Spider_Intro", () => Melody(new[] { E4, 0, D4 * 1.059f, 0, E4, B4 / 2 }, 0.15f, Wave.Triangle, 0.12f, 4f)),
        new("VolcanoLoop", () => Mix(Hum(45, 3.0f, 0.08f, 1f), Noise(3.0f, 300, 300, 0.04f, 0.5f, 0f, 89))),
        // The mission bosses: the penguin's cackle, the saucer's hum and voice, the spider's calls, the harpoon.
        new("penguinboss_laugh1", () => Sequence((0f, Tone(700, 900, 0.09f, Wave.Triangle, 0.12f, 0.003f, 12f)), (0.11f, Tone(680, 880, 0.09f, Wave.Triangle, 0.12f, 0.003f, 12f)), (0.22f, Tone(660, 860, 0.12f, Wave.Triangle, 0.11f, 0.003f, 10f)))),
        new("penguinboss_laugh2", () => Sequence((0f, Tone(820, 620, 0.1f, Wave.Triangle, 0.12f, 0.003f, 12f)), (0.12f, Tone(800, 600, 0.1f, Wave.Triangle, 0.12f, 0.003f, 12f)), (0.24f, Tone(760, 560, 0.16f, Wave.Triangle, 0.11f, 0.003f, 8f)))),
        new("penguinboss_laugh3", () => Sequence((0f, Tone(600, 800, 0.08f, Wave.Triangle, 0.12f, 0.003f, 14f)), (0.09f, Tone(640, 840, 0.08f, Wave.Triangle, 0.12f, 0.003f, 14f)), (0.18f, Tone(680, 900, 0.08f, Wave.Triangle, 0.12f, 0.003f, 14f)), (0.27f, Tone(720, 520, 0.2f, Wave.Triangle, 0.1f, 0.003f, 6f)))),
        new("penguinboss_death", () => Mix(Tone(700, 90, 1.2f, Wave.Warm, 0.14f, 0.01f, 1.6f), Noise(1.0f, 2400, 200, 0.1f, 0.005f, 2.5f, 403))),
        new("ufo_approaching", () => Mix(Hum(180, 1.6f, 0.06f, 5f), Tone(300, 520, 1.6f, Wave.Sine, 0.05f, 0.3f, 1f))),
        new("ufo_open_beam", () => Tone(400, 1200, 0.6f, Wave.Sine, 0.1f, 0.05f, 3f)),
        new("AlienRobot_Laugh1", () => Melody(new[] { 520f, 0, 520f, 0, 470f }, 0.08f, Wave.Warm, 0.07f, 10f)),
        new("AlienRobot_Laugh2", () => Melody(new[] { 600f, 0, 560f, 0, 520f, 0, 480f }, 0.07f, Wave.Warm, 0.07f, 10f)),
        new("AlienRobot_Laugh3", () => Melody(new[] { 440f, 0, 500f, 0, 560f }, 0.09f, Wave.Warm, 0.07f, 9f)),
        new("AlienRobot_Hurt", () => Mix(Tone(900, 260, 0.35f, Wave.Warm, 0.07f, 0.002f, 7f), Noise(0.2f, 2500, 800, 0.06f, 0.001f, 18f, 404))),
        new("Explo_Small_LargeEnergyRifle", () => Mix(Noise(0.35f, 3200, 400, 0.2f, 0.002f, 10f, 405), Tone(1200, 300, 0.2f, Wave.Sine, 0.08f, 0.001f, 14f))),
        new("halloween_Spider_Idle2", () => Noise(0.6f, 1300, 850, 0.06f, 0.1f, 3f, 406)),
        new("halloween_Spider_Idle3", () => Noise(0.5f, 1000, 700, 0.06f, 0.1f, 3f, 407)),
        new("halloween_Spider_Idle4", () => Noise(0.7f, 1250, 950, 0.06f, 0.1f, 3f, 408)),
        new("halloween_Spider_Wins", () => Melody(new[] { E4, G4, B4, E5 }, 0.12f, Wave.Triangle, 0.12f, 5f)),
        new("halloween_Enemy_Spawn1", () => Tone(260, 520, 0.25f, Wave.Triangle, 0.1f, 0.01f, 8f)),
        new("halloween_Enemy_Spawn2", () => Tone(240, 480, 0.25f, Wave.Triangle, 0.1f, 0.01f, 8f)),
        new("halloween_Enemy_Spawn3", () => Tone(280, 560, 0.25f, Wave.Triangle, 0.1f, 0.01f, 8f)),
        new("halloween_Chainsaw2", () => Mix(Hum(120, 0.8f, 0.1f, 18f), Noise(0.8f, 1600, 1600, 0.05f, 0.02f, 0f, 409))),
        new("halloween_Chainsaw3", () => Mix(Hum(100, 0.8f, 0.1f, 18f), Noise(0.8f, 1400, 1400, 0.05f, 0.02f, 0f, 410))),
        new("halloween_Chainsaw4", () => Mix(Hum(130, 0.8f, 0.1f, 18f), Noise(0.8f, 1700, 1700, 0.05f, 0.02f, 0f, 411))),
        new("harpoon_shoot", () => Mix(Noise(0.15f, 3000, 800, 0.14f, 0.001f, 20f, 412), Tone(300, 180, 0.15f, Wave.Triangle, 0.1f, 0.001f, 18f))),
        new("harpoon_reload", () => Sequence((0f, Tick(413)), (0.06f, Tone(900, 1100, 0.08f, Wave.Sine, 0.1f, 0.002f, 20f)))),
        // The Frost Giant: a deep, icy voice for its hits, leaving, return, shield and death.
        new("frostgiant_damage", () => Mix(Tone(220, 130, 0.35f, Wave.Warm, 0.16f, 0.003f, 8f), Tone(1800, 1200, 0.2f, Wave.Sine, 0.05f, 0.001f, 14f))),
        new("frostgiant_escape", () => Mix(Tone(120, 420, 0.9f, Wave.Warm, 0.13f, 0.05f, 2f), Noise(0.9f, 800, 3000, 0.06f, 0.1f, 2f, 401))),
        new("frostgiant_return", () => Mix(Tone(420, 140, 0.7f, Wave.Warm, 0.13f, 0.02f, 3f), Noise(0.7f, 3000, 800, 0.05f, 0.05f, 3f, 402))),
        new("frostgiant_entrance", () => Melody(new[] { A4 / 4, 0, A4 / 4 * 1.19f, A4 / 4 * 1.5f }, 0.22f, Wave.Warm, 0.16f, 3f)),
        new("frostgiant_death", () => Mix(Tone(300, 40, 1.6f, Wave.Warm, 0.16f, 0.02f, 1.2f), Noise(1.6f, 2500, 200, 0.1f, 0.01f, 1.5f, 403))),
        new("frostgiant_shield_hit", () => Mix(Tone(2100, 1900, 0.3f, Wave.Sine, 0.1f, 0.001f, 10f), Tone(3150, 2800, 0.3f, Wave.Sine, 0.05f, 0.001f, 12f))),
        new("frostgiant_rage", () => Mix(Hum(70, 1.2f, 0.14f, 11f), Tone(140, 90, 1.2f, Wave.Warm, 0.1f, 0.05f, 1.5f))),
        new("boss_small_explosion", () => Mix(Noise(0.35f, 2400, 250, 0.2f, 0.002f, 9f, 404), Tone(90, 50, 0.3f, Wave.Sine, 0.12f, 0.002f, 10f))),
        new("boss_big_explosion", () => Mix(Noise(1.4f, 1600, 90, 0.26f, 0.002f, 3f, 405), Tone(55, 30, 1.2f, Wave.Sine, 0.2f, 0.002f, 3f))),

        // Music loops
        new(MenuMusic, () => MusicLoop(C4, new[] { 0, 9, 5, 7 }, false, 104)),
        new(MatchMusic, () => MusicLoop(D4, new[] { 0, 5, 7, 5 }, false, 128)),
        new("spinich", () => MusicLoop(A4 / 2, new[] { 0, 8, 3, 10 }, true, 116)),
        new("inordered", () => MusicLoop(D4, new[] { 0, 3, 8, 7 }, true, 96)),
        new("DinoTheme", () => MusicLoop(F4, new[] { 0, 5, 0, 7 }, false, 110)),
        new("robots_theme", () => MusicLoop(E4, new[] { 0, 0, 5, 3 }, true, 124)),
        new("dubustar", () => MusicLoop(G4, new[] { 0, 7, 9, 5 }, false, 118)),
        new("rage", () => MusicLoop(E4, new[] { 0, 1, 0, 5 }, true, 140)),
        // The rift's own track, as its settings name it.
        new("music_rift", () => MusicLoop(C4, new[] { 0, 3, 10, 7 }, true, 132)),
    };
}
