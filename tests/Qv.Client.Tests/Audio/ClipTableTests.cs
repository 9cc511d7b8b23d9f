/*
 * Renders every recipe in the clip table and measures the samples, to keep the sounds short,
 * quiet, soft and free of clicks. The limits apply to each clip alike, so a new table entry is
 * checked without a new test. The last test checks the length of a generated music loop.
 */
using Qv.Client.Audio;

namespace Qv.Client.Tests.Audio;

public class ClipTableTests
{
    [Fact]
    public void Every_clip_renders_a_short_quiet_finite_sound_under_a_unique_name()
    {
        var names = new HashSet<string>();
        foreach (ClipRecipe recipe in ClipTable.Entries)
        {
            Assert.True(names.Add(recipe.Name), "twice in the table: " + recipe.Name);
            float[] samples = recipe.Render();
            float seconds = samples.Length / (float)SoundSynth.SampleRate;
            Assert.InRange(seconds, 0.03f, 30f);
            float peak = 0;
            foreach (float s in samples)
            {
                Assert.True(float.IsFinite(s), recipe.Name);
                peak = MathF.Max(peak, MathF.Abs(s));
            }
            // Audible, but nowhere near full scale.
            Assert.InRange(peak, 0.01f, 0.75f);
        }
        Assert.Contains(ClipTable.MenuMusic, names);
        Assert.Contains(ClipTable.MatchMusic, names);
    }

    [Fact]
    public void One_shots_start_and_end_silent_so_they_never_click()
    {
        foreach (ClipRecipe recipe in ClipTable.Entries)
        {
            float[] samples = recipe.Render();
            // A jump from silence to a distant sample value is heard as a click, so the first and
            // last samples must lie within 0.02 of zero.
            Assert.True(MathF.Abs(samples[^1]) < 0.02f, recipe.Name + " ends on " + samples[^1]);
            Assert.True(MathF.Abs(samples[0]) < 0.02f, recipe.Name + " starts on " + samples[0]);
        }
    }

    [Fact]
    public void Every_clip_is_soft_and_quiet_rather_than_bright_and_loud()
    {
        foreach (ClipRecipe recipe in ClipTable.Entries)
        {
            float[] samples = recipe.Render();
            // For a sine of frequency f, the step between samples has about 2 * pi * f / rate
            // times the signal's strength. Undoing that factor gives f back, so a 440 Hz tone
            // measures about 440.
            double energy = 0, slope = 0;
            // Starts at 1 because each step needs the sample before it.
            for (int i = 1; i < samples.Length; i++)
            {
                energy += samples[i] * (double)samples[i];
                double step = samples[i] - samples[i - 1];
                slope += step * step;
            }
            // The energy of the slope against that of the signal gives the clip's effective frequency:
            // hiss and buzz push it up, soft tones and filtered noise keep it low.
            double effectiveHz = Math.Sqrt(slope / energy) * SoundSynth.SampleRate / (2 * Math.PI);
            // A full-scale sine has an rms of about 0.707, so the limit of 0.1 lies some 17 dB
            // below that.
            double rms = Math.Sqrt(energy / samples.Length);
            Assert.True(effectiveHz < 3000, recipe.Name + " is bright: " + effectiveHz.ToString("F0") + " Hz");
            Assert.True(rms < 0.1, recipe.Name + " is loud: rms " + rms.ToString("F3"));
        }
    }

    [Fact]
    public void A_music_loop_lasts_whole_bars()
    {
        // A beat at 120 bpm lasts 0.5 s and a bar 2 s, so the four bars make 8 s and the two
        // passes 16 s.
        float[] loop = SoundSynth.MusicLoop(261.63f, new[] { 0, 5, 7, 0 }, minor: false, beatsPerMinute: 120);
        // Four bars of four beats at 120 bpm, played twice.
        Assert.Equal(16 * SoundSynth.SampleRate, loop.Length);
    }
}
