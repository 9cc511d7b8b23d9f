/*
 * Steps through the patterns in a loop, showing each for rate seconds. Start turns the pattern
 * texts into number arrays once, and the Run routine then clears the board and lights the next
 * array. Because parsing happens only in Start, later changes to Patterns have no effect.
 */
using System.Collections;
using Qv.Client.Arena.Movers;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Arena.Props;

/// <summary>
/// An LED board that lights one pattern after another; a pattern is a text of LED numbers counted
/// from 1 ("1,3,5"). Numbers outside the board are skipped.
/// </summary>
public sealed class LedLogic : Component
{
    public SpriteRenderer[] Leds = [];
    public string[] Patterns = [];
    public float rate = 0.2f;

    int[][] _patterns = [];

    /// <summary>The pattern shown now.</summary>
    public int Current { get; private set; }

    protected override void Start()
    {
        rate = ArenaTuning.AtLeast(this, nameof(rate), rate, 0.02f);
        _patterns = new int[Patterns.Length][];
        for (int i = 0; i < Patterns.Length; i++)
            _patterns[i] = Parse(Patterns[i]);
        StartRoutine(Run());
    }

    int[] Parse(string pattern)
    {
        var leds = new List<int>();
        // Empty pieces are dropped, so "1, 3,,5" gives 1, 3 and 5; an empty pattern gives no
        // numbers and a dark step.
        foreach (string part in pattern.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (int.TryParse(part, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n))
                leds.Add(n);
            else
                Log.Warning($"LedLogic on {Object.Name}: '{part}' in pattern '{pattern}' is not an LED number");
        }
        return leds.ToArray();
    }

    IEnumerator Run()
    {
        int n = 0;
        while (true)
        {
            // LightupPattern only switches LEDs on, so without this the previous pattern's LEDs
            // would stay lit.
            ShutdownAll();
            if (_patterns.Length > 0)
            {
                LightupPattern(n);
                // Wraps to the start: three patterns run 0, 1, 2, 0.
                n = n + 1 >= _patterns.Length ? 0 : n + 1;
            }
            yield return Wait.Seconds(rate);
        }
    }

    public void ShutdownAll()
    {
        foreach (SpriteRenderer led in Leds)
            led.Enabled = false;
    }

    public void LightupPattern(int n)
    {
        if (n < 0 || n >= _patterns.Length)
            return;
        Current = n;
        foreach (int number in _patterns[n])
        {
            // Pattern numbers count from 1, so 1 lights Leds[0]; on a board of five, 0 and 6 are
            // skipped.
            if (number >= 1 && number <= Leds.Length)
                Leds[number - 1].Enabled = true;
        }
    }
}
