/*
 * Writes a prefix and either a fixed end time or a live countdown into a text element. Start picks
 * the mode once: the fixed text is written there and then, while the countdown reads the pack's
 * start time from the player and leaves the rest to Update, which calls Tick about once a second.
 * When the time left turns negative, Tick sets the flag that makes Update do nothing from then on.
 */
using System.Globalization;
using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Shop;

/// <summary>How long the starter pack stays on offer: a prefix and "dd:hh:mm:ss!", once a second.</summary>
public sealed class IAPOfferTimeCounter : Component
{
    public static readonly MetaDuration STARTER_PACK_DURATION = MetaDuration.FromHours(48);

    public string Counter_Text_Key = "offer_ends_in";
    public string static_end_time = "";
    public bool useCountDown = true;
    public UIText? CounterText;

    string _prefix = "";
    MetaTime _time;
    float _nextTick;
    bool _stopped;

    public bool Stopped => _stopped;

    protected override void Start()
    {
        _prefix = UI.UIBuild.Text(Counter_Text_Key);
        if (!useCountDown)
        {
            if (CounterText != null)
                CounterText.Text = string.IsNullOrEmpty(static_end_time) ? _prefix : _prefix + " " + static_end_time;
            _stopped = true;
            return;
        }
        _time = UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.InApps.StarterPackStartTime : default;
        Tick();
    }

    protected override void Update()
    {
        if (_stopped)
            return;
        _nextTick -= Clock.DeltaTime;
        if (_nextTick <= 0f)
            Tick();
    }

    void Tick()
    {
        // Set before the player check, so a missing player is looked for again a second later, not
        // every frame.
        _nextTick = 1f;
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        // The start is model time, so now is model time too.
        MetaDuration left = TimeLeft(_time, player.CurrentTime);
        // Exactly zero still shows as 00:00:00:00!; below zero the last text written stays on
        // screen.
        if (left < MetaDuration.Zero)
        {
            Log.Info("Negative time. Returning");
            _stopped = true;
            return;
        }
        if (CounterText != null)
            CounterText.Text = _prefix + " " + Format(left);
    }

    /// <summary>
    /// With 48 hours on offer, 10 hours after the start leaves 38, and 49 hours after it gives -1.
    /// </summary>
    public static MetaDuration TimeLeft(MetaTime start, MetaTime now) => STARTER_PACK_DURATION - (now - start);

    /// <summary>Days, hours, minutes and seconds, two digits each, then "!".</summary>
    public static string Format(MetaDuration left)
    {
        TimeSpan t = left.ToTimeSpan();
        // The cast drops the part day that Hours then carries: 38 hours is 1.58 days and reads
        // 01:14:00:00!.
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}:{3:00}!", (int)t.TotalDays, t.Hours, t.Minutes, t.Seconds);
    }
}
