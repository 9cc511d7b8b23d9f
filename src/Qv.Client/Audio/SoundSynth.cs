namespace Qv.Client.Audio;

/// <summary>
/// Small procedural sound generator: soft tones, filtered noise and simple music loops, rendered as
/// mono floats in [-1, 1]. The game ships no recorded audio; every clip is made from these at start.
/// Envelopes always fade in and out so nothing clicks, and levels stay well below full scale.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    public enum Wave
    {
        Sine,
        Triangle,
        // Sine with a soft second and third harmonic: rounder than a square, brighter than a sine.
        Warm,
    }

    /// <summary>A tone gliding from one frequency to another with a soft attack and an exponential decay.</summary>
    public static float[] Tone(float fromHz, float toHz, float seconds, Wave wave = Wave.Sine, float volume = 0.25f,
        float attack = 0.005f, float decay = 6f)
    {
        float[] samples = new float[Length(seconds)];
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float progress = i / (float)samples.Length;
            float hz = fromHz + (toHz - fromHz) * progress;
            phase += 2 * Math.PI * hz / SampleRate;
            samples[i] = Oscillator(wave, phase) * volume * Envelope(t, seconds, attack, decay);
        }
        return samples;
    }

    /// <summary>
    /// Noise through a one-pole low-pass filter whose cut-off slides from <paramref name="fromCutoffHz"/>
    /// to <paramref name="toCutoffHz"/>: thuds, crashes, whooshes and explosions.
    /// </summary>
    public static float[] Noise(float seconds, float fromCutoffHz, float toCutoffHz, float volume = 0.3f,
        float attack = 0.004f, float decay = 5f, uint seed = 1)
    {
        float[] samples = new float[Length(seconds)];
        uint state = seed * 2654435761u + 1;
        float filtered = 0, filteredTwice = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float progress = i / (float)samples.Length;
            float cutoff = fromCutoffHz + (toCutoffHz - fromCutoffHz) * progress;
            float k = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = state / (float)uint.MaxValue * 2f - 1f;
            filtered += k * (white - filtered);
            filteredTwice += k * (filtered - filteredTwice);
            // Two poles take the hiss off; the gain makes up for the level the filter removes.
            samples[i] = filteredTwice * volume * 2.5f * Envelope(t, seconds, attack, decay);
        }
        return samples;
    }

    /// <summary>A seamless loop: a low hum of whole cycles with a gentle wobble, for engines and ambience.</summary>
    public static float[] Hum(float hz, float seconds, float volume = 0.15f, float wobbleHz = 6f)
    {
        int length = Length(seconds);
        // Whole cycles of both the tone and the wobble so the loop point does not click.
        float cycles = MathF.Round(hz * length / SampleRate);
        float wobbles = MathF.Max(1, MathF.Round(wobbleHz * length / SampleRate));
        float[] samples = new float[length];
        for (int i = 0; i < length; i++)
        {
            double phase = 2 * Math.PI * cycles * i / length;
            double wobble = 2 * Math.PI * wobbles * i / length;
            float level = 0.8f + 0.2f * (float)Math.Sin(wobble);
            samples[i] = (float)(Math.Sin(phase) + 0.5 * Math.Sin(2 * phase) + 0.25 * Math.Sin(3 * phase)) / 1.75f * volume * level;
        }
        return samples;
    }

    /// <summary>Notes one after another (frequencies in hertz, 0 for a rest), each <paramref name="noteSeconds"/> long.</summary>
    public static float[] Melody(float[] notesHz, float noteSeconds, Wave wave = Wave.Warm, float volume = 0.2f, float decay = 5f)
    {
        var parts = new (float, float[])[notesHz.Length];
        for (int i = 0; i < notesHz.Length; i++)
        {
            float[] note = notesHz[i] > 0 ? Tone(notesHz[i], notesHz[i], noteSeconds * 1.6f, wave, volume, 0.006f, decay) : Array.Empty<float>();
            parts[i] = (i * noteSeconds, note);
        }
        return Sequence(parts);
    }

    /// <summary>
    /// A looping piece: a bass note and an arpeggio over a chord progression (semitones above
    /// <paramref name="rootHz"/>, each chord a bar of four beats), with a soft pulse on the beat. The
    /// progression plays twice, the second time with a gentle lead melody on top, so the loop does
    /// not repeat every few seconds.
    /// </summary>
    public static float[] MusicLoop(float rootHz, int[] chordRoots, bool minor, float beatsPerMinute, float volume = 0.12f)
    {
        float beat = 60f / beatsPerMinute;
        float step = beat / 2;
        int[] triad = minor ? new[] { 0, 3, 7, 12 } : new[] { 0, 4, 7, 12 };
        int[] arpeggio = { 0, 1, 2, 3, 2, 1, 2, 3 };
        var parts = new List<(float, float[])>();
        int bars = chordRoots.Length * 2;
        for (int bar = 0; bar < bars; bar++)
        {
            float barStart = bar * beat * 4;
            float chordHz = rootHz * Semitones(chordRoots[bar % chordRoots.Length]);
            for (int b = 0; b < 4; b++)
                parts.Add((barStart + b * beat, Tone(chordHz / 2, chordHz / 2, beat * 0.95f, Wave.Triangle, volume * 1.1f, 0.01f, 3f)));
            for (int s = 0; s < 8; s++)
            {
                float noteHz = chordHz * 2 * Semitones(triad[arpeggio[s]]);
                parts.Add((barStart + s * step, Tone(noteHz, noteHz, step * 1.5f, Wave.Warm, volume * 0.7f, 0.008f, 6f)));
            }
            for (int b = 0; b < 4; b++)
                parts.Add((barStart + b * beat, Noise(0.06f, 900, 300, volume * 0.5f, 0.002f, 30f, (uint)(bar * 4 + b + 7))));
            if (bar >= chordRoots.Length)
            {
                // Two alternating phrases of chord tones an octave above the arpeggio.
                (float Beat, int Tone)[] phrase = bar % 2 == 0
                    ? [(0f, 2), (1.5f, 1), (2f, 0), (3f, 1)]
                    : [(0f, 3), (1f, 2), (2.5f, 1), (3f, 2)];
                foreach ((float at, int tone) in phrase)
                {
                    float noteHz = chordHz * 4 * Semitones(triad[tone]);
                    parts.Add((barStart + at * beat, Tone(noteHz, noteHz, beat * 0.95f, Wave.Sine, volume * 0.45f, 0.02f, 3f)));
                }
            }
        }
        float[] loop = Sequence(parts.ToArray());
        // Cut to exactly the bars: the tail of the last notes folds back onto the start of the loop.
        int loopLength = Length(bars * beat * 4);
        float[] exact = new float[loopLength];
        for (int i = 0; i < loop.Length; i++)
            exact[i % loopLength] += loop[i];
        return exact;
    }

    /// <summary>Mixes clips that start at the given offsets in seconds.</summary>
    public static float[] Sequence(params (float StartSeconds, float[] Samples)[] parts)
    {
        int length = 0;
        foreach (var (start, clip) in parts)
            length = Math.Max(length, Length(start) + clip.Length);
        float[] mix = new float[length];
        foreach (var (start, clip) in parts)
        {
            int offset = Length(start);
            for (int i = 0; i < clip.Length; i++)
                mix[offset + i] += clip[i];
        }
        return SoftLimit(mix);
    }

    /// <summary>Mixes clips that all start together.</summary>
    public static float[] Mix(params float[][] clips)
    {
        var parts = new (float, float[])[clips.Length];
        for (int i = 0; i < clips.Length; i++)
            parts[i] = (0f, clips[i]);
        return Sequence(parts);
    }

    /// <summary>The frequency ratio of a number of semitones.</summary>
    public static float Semitones(int semitones) => MathF.Pow(2f, semitones / 12f);

    static int Length(float seconds) => (int)MathF.Round(seconds * SampleRate);

    static float Oscillator(Wave wave, double phase) => wave switch
    {
        Wave.Triangle => (float)(2 / Math.PI * Math.Asin(Math.Sin(phase))),
        Wave.Warm => (float)((Math.Sin(phase) + 0.3 * Math.Sin(2 * phase) + 0.12 * Math.Sin(3 * phase)) / 1.42),
        _ => (float)Math.Sin(phase),
    };

    // Linear fade-in, exponential decay, and a short fade-out at the very end so a clip never stops on a step.
    static float Envelope(float t, float seconds, float attack, float decay)
    {
        float level = t < attack ? t / attack : MathF.Exp(-decay * (t - attack));
        float tail = seconds - t;
        const float fadeOut = 0.01f;
        return tail < fadeOut ? level * MathF.Max(0, tail / fadeOut) : level;
    }

    // Overlapping notes can add up above full scale; a soft knee keeps them round instead of clipped.
    static float[] SoftLimit(float[] samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (MathF.Abs(s) > 0.6f)
                samples[i] = MathF.Sign(s) * (0.6f + 0.4f * MathF.Tanh((MathF.Abs(s) - 0.6f) / 0.4f));
        }
        return samples;
    }
}
