/*
 * Runs a full-screen ad with a countdown and reports how it ended through a single callback. Open
 * creates the object, sets the callback, mode and time, and only then calls Build and
 * RefreshCountdown, which read them. After that Update counts down, and the timer, the close
 * button, the back key and the loss of the object all end in Report. The callback field doubles as
 * the running flag: Report clears it, so the first outcome wins and later ones are dropped.
 */
using System.Globalization;
using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Client.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Dialogs;

/// <summary>
/// A house ad on screen, over everything: one of our own modes or cars drawn from shapes, with a
/// countdown in real time. A rewarded one ends complete after <see cref="RewardedSeconds"/> or closed
/// early by its button; an interstitial closes itself after <see cref="InterstitialSeconds"/>.
/// </summary>
public sealed class HouseAdScreen : Component
{
    public const float RewardedSeconds = 5f;
    public const float InterstitialSeconds = 2f;
    /// <summary>
    /// Equal to JadeportPayWindow.SortOrder, so this number alone does not rank the two when both
    /// are open.
    /// </summary>
    public const int SortOrder = 30000;
    public const string EscapeActionId = "house_ad";

    public enum Outcome
    {
        Completed,
        Closed,
        // The screen went away (its scene unloaded) before the ad ended.
        Removed,
    }

    // Each creative: title key, tagline key, sky, ground and the two cars' colours.
    static readonly (string Title, string Tagline, string Sky, string Ground, string Left, string Right)[] s_creatives =
    [
        ("house_ad_classic_title", "house_ad_classic_tagline", "#1A237E", "#2E7D32", "#6FD3FF", "#FF8A80"),
        ("house_ad_arena_title", "house_ad_arena_tagline", "#4A148C", "#5D4037", "#FFD54F", "#80CBC4"),
        ("house_ad_garage_title", "house_ad_garage_tagline", "#004D40", "#37474F", "#FF7043", "#B39DDB"),
        ("house_ad_twoplayer_title", "house_ad_twoplayer_tagline", "#B71C1C", "#33691E", "#4FC3F7", "#FFF176"),
    ];

    public static int CreativeCount => s_creatives.Length;

    Action<Outcome>? _done;
    float _left;
    bool _rewarded;
    UIText? _countdown;
    /// <summary>
    /// -1 is a value the clamped countdown cannot produce, so the first refresh always writes the
    /// label.
    /// </summary>
    int _shownSeconds = -1;

    public bool Rewarded => _rewarded;

    /// <summary>
    /// Not clamped: the last frame's subtraction can leave it slightly below zero.
    /// </summary>
    public float SecondsLeft => _left;

    /// <summary>Shows a house ad; <paramref name="done"/> hears its outcome once, on the main thread.</summary>
    public static HouseAdScreen Open(World world, bool rewarded, int creative, Action<Outcome> done)
    {
        // Both checks come before the object is created, so a bad call leaves no half-built ad
        // behind.
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(done);
        SceneObject root = world.CreateObject("House Ad");
        root.KeepAcrossLoads();
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        HouseAdScreen screen = root.AddComponent<HouseAdScreen>();
        screen._done = done;
        screen._rewarded = rewarded;
        screen._left = rewarded ? RewardedSeconds : InterstitialSeconds;
        // The double remainder wraps any index into the table, negative ones included: with four
        // creatives, 5 gives 1, and -1 gives -1 + 4 = 3.
        screen.Build(s_creatives[(creative % s_creatives.Length + s_creatives.Length) % s_creatives.Length]);
        // Build leaves the countdown label empty; this fills it without waiting for the first
        // Update.
        screen.RefreshCountdown();
        // The back key closes a rewarded ad early and waits out an interstitial.
        InputManager.Require().RegisterEscapeAction(new InputAction(EscapeActionId, screen.OnBack));
        return screen;
    }

    /// <summary>The player closes the ad before it ends.</summary>
    public void CloseEarly() => End(_left <= 0f ? Outcome.Completed : Outcome.Closed);

    protected override void Update()
    {
        // Null until Open has set it and again once the outcome is reported; no time is counted in
        // either state.
        if (_done == null)
            return;
        _left -= Clock.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            End(Outcome.Completed);
            // End has destroyed the object by now, so the label must not be refreshed.
            return;
        }
        RefreshCountdown();
    }

    /// <summary>
    /// Gives the caller an answer when the object goes away by itself. After End it does nothing,
    /// as the callback is already cleared.
    /// </summary>
    protected override void OnDestroy() => Report(Outcome.Removed);

    /// <summary>
    /// Reports before destroying, so that the OnDestroy that follows cannot turn the outcome into
    /// Removed. The callback may destroy this object itself, hence the check.
    /// </summary>
    void End(Outcome outcome)
    {
        Report(outcome);
        if (!Object.IsDestroyed)
            Object.Destroy();
    }

    /// <summary>
    /// Returns true after closing a rewarded ad. For an interstitial it returns false and changes
    /// nothing, so the countdown runs on.
    /// </summary>
    bool OnBack()
    {
        if (!_rewarded)
            return false;
        CloseEarly();
        return true;
    }

    void Report(Outcome outcome)
    {
        Action<Outcome>? done = _done;
        if (done == null)
            return;
        // Cleared before the call, so a callback that closes or destroys this screen comes back
        // here, finds null and stops.
        _done = null;
        // Must precede the callback: if that opens another ad, the new one registers the same id,
        // and unregistering afterwards would take its back key away.
        InputManager.Instance?.UnregisterEscapeAction(EscapeActionId);
        done(outcome);
    }

    void RefreshCountdown()
    {
        // Rounds up, so 4.2 seconds left shows 5 and 0.1 still shows 1; zero appears only when no
        // time is left.
        int seconds = (int)MathF.Ceiling(MathF.Max(_left, 0f));
        // Update calls this every frame, but the text is looked up and formatted only when the
        // whole second changes.
        if (_countdown == null || seconds == _shownSeconds)
            return;
        _shownSeconds = seconds;
        string key = _rewarded ? "house_ad_reward_in" : "house_ad_closes_in";
        _countdown.Text = string.Format(CultureInfo.InvariantCulture, Text(key), seconds);
    }

    void Build((string Title, string Tagline, string Sky, string Ground, string Left, string Right) creative)
    {
        Color night = Color.Parse("#0B1330");
        // The backdrop swallows clicks so nothing under the ad reacts.
        Image(Fill(Object, "Background"), Sprite.Rectangle(1f, 1f, Color.Parse(creative.Sky)) with { GradientEnd = night }, Color.White, raycast: true);
        // Centred on the bottom edge, so only the upper 110 of its 220 units lie on screen.
        Image(Node(Object, "Ground", new Vector2(0.5f, 0f), new Vector2(2400f, 220f), Vector2.Zero, new Vector2(0.5f, 0.5f)),
            Sprite.Rectangle(1f, 1f, Color.Parse(creative.Ground)) with { GradientEnd = night }, Color.White);
        Car(new Vector2(0.3f, 0.27f), Color.Parse(creative.Left), mirrored: false);
        Car(new Vector2(0.7f, 0.27f), Color.Parse(creative.Right), mirrored: true);

        SceneObject banner = Node(Object, "Banner", new Vector2(0.5f, 0.66f), new Vector2(760f, 190f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        Image(banner, Panel(night.WithAlpha(0.75f), 28f, Gold, 4f), Color.White);
        Label(banner, "Title", Text(creative.Title), 64f, Color.White, new Vector2(740f, 90f), new Vector2(0f, 30f));
        Label(banner, "Tagline", Text(creative.Tagline), 28f, Gold, new Vector2(740f, 44f), new Vector2(0f, -50f));

        SceneObject badge = Node(Object, "Badge", new Vector2(0f, 1f), new Vector2(110f, 44f), new Vector2(70f, -40f), new Vector2(0.5f, 0.5f));
        Image(badge, Sprite.Rectangle(1f, 1f, Gold, 12f), Color.White);
        Label(badge, "Badge Text", Text("house_ad_badge"), 24f, night, new Vector2(110f, 44f));

        SceneObject timer = Node(Object, "Countdown", new Vector2(0.5f, 0.12f), new Vector2(520f, 56f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        Image(timer, Panel(night.WithAlpha(0.8f), 24f, Color.White.WithAlpha(0.8f)), Color.White);
        _countdown = Label(timer, "Countdown Text", "", 28f, Color.White, new Vector2(520f, 56f));

        // Only a rewarded ad gets a close button, the same rule OnBack keeps for the back key.
        if (_rewarded)
            TextButton(Object, "Close", "house_ad_close", new Vector2(1f, 1f), new Vector2(120f, 52f), new Vector2(-80f, -40f),
                Color.White, Color.Parse("#CFD8DC"), night, CloseEarly, 26f);
    }

    /// <summary>
    /// Mirroring moves only the helmet, from 18 left of the centre to 18 right; the body and tyres
    /// are symmetric.
    /// </summary>
    void Car(Vector2 anchor, Color body, bool mirrored)
    {
        Color night = Color.Parse("#0B1330");
        SceneObject car = Node(Object, "Car", anchor, new Vector2(220f, 80f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        Image(car, Sprite.Rectangle(1f, 1f, Color.Lerp(body, Color.White, 0.3f), 20f) with { GradientEnd = body, OutlineWidth = 4f, Outline = night }, Color.White);
        // With a radius of 35, tyres centred 70 from the middle reach 105, just inside the body's
        // half width of 110.
        foreach (float x in new[] { -70f, 70f })
            Image(Node(car, "Tyre", new Vector2(0.5f, 0f), new Vector2(70f, 70f), new Vector2(x, -8f), new Vector2(0.5f, 0.5f)),
                Sprite.Circle(0.5f, Color.Parse("#37474F")) with { GradientEnd = Color.Parse("#1C262B"), GradientDirection = GradientDirection.Radial, OutlineWidth = 4f, Outline = night },
                Color.White);
        Image(Node(car, "Helmet", new Vector2(0.5f, 1f), new Vector2(60f, 60f), new Vector2(mirrored ? 18f : -18f, 22f), new Vector2(0.5f, 0.5f)),
            Sprite.Circle(0.5f, Color.Parse("#FFF8E1")) with { GradientEnd = Gold, OutlineWidth = 4f, Outline = night }, Color.White);
    }
}
