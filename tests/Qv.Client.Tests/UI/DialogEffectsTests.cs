/*
 * Checks the motion of dialogs and popups by stepping frames and sampling positions and scales.
 * Most tests follow one path: open something, confirm it starts away from its resting state, step
 * past the effect's length, then compare with the rest. For dialogs the resting place is read from
 * the template's JSON, because the live element has already been moved when a test first sees it.
 * The sparkle tests count pooled objects, and one test measures allocations once the opening
 * effects are over.
 */
using System.Numerics;
using System.Text.Json;
using Qv.Client.Content;
using Qv.Client.UI;
using Qv.Client.UI.Effects;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using static Qv.Client.UI.QVDialogManager;

namespace Qv.Client.Tests.UI;

/// <summary>
/// The shipped reward dialogs and the currency refusal move as they open (slide, zoom, sparkles, a
/// shake) and come to rest exactly where their templates put them, without garbage frame to frame.
/// </summary>
public sealed class DialogEffectsTests : IDisposable
{
    readonly MenuWorld _menus = new(LogicMenuType.Arcade);

    /// <summary>
    /// Open relies on both reward templates being loaded already.
    /// </summary>
    public DialogEffectsTests() => RewardPopupTests.LoadRewardDialogs(_menus);

    public void Dispose() => _menus.Dispose();

    QVDialog Open(QVDialogType type)
    {
        // The content is filled in through the opening callback, and just one frame follows, so
        // callers catch the effects near their start. Only the two reward types work here: any
        // other dialog fails the cast in the else branch.
        _menus.Dialogs.OpenDialog(type, true, dialog =>
        {
            if (dialog is BoughtItemDialog bought)
                bought.SetUp("duplicate_x", LogicRarity.Rare, LogicRewardSource.Normal, new HelmetContentInfoScriptable { ID = 2 }, null, 25, true, false, false);
            else
                ((ItemRewardDialog)dialog).SetUp("you_got", "Name", LogicRarity.Rare, LogicRewardSource.Normal, null, "", "", true);
        });
        _menus.Host.StepFrame();
        return Assert.IsAssignableFrom<QVDialog>(_menus.Dialogs.GetCurrentDialog());
    }

    // Where the template puts an element: the state a dialog must end in once its effects are done.
    internal static Vector2 TemplatePosition(QVDialogType type, params string[] path)
    {
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(Path.Combine(AssetStore.DefaultContentRoot, DialogKey(type) + AssetStore.TemplateExtension)));
        // Walks down by child name, so "Window", "Ribbon" goes from the root to Window and then to
        // its Ribbon. First throws when a name is missing, so an element renamed in the template
        // fails the test instead of giving a wrong place.
        JsonElement node = document.RootElement;
        foreach (string name in path)
            node = node.GetProperty("children").EnumerateArray().First(child => child.GetProperty("name").GetString() == name);
        JsonElement rect = node.GetProperty("components").EnumerateArray().First(c => c.GetProperty("type").GetString() == "RectLayout");
        // The position is stored as an array of two numbers, x then y.
        JsonElement at = rect.GetProperty("AnchoredPosition");
        return new Vector2(at[0].GetSingle(), at[1].GetSingle());
    }

    static RectLayout Rect(QVDialog dialog, string path) => dialog.Transform.Find(path)!.Object.GetComponent<RectLayout>()!;

    [Theory]
    [InlineData(QVDialogType.ItemReward)]
    [InlineData(QVDialogType.BoughtItemDialog)]
    public void A_reward_dialog_slides_zooms_and_sparkles_in_then_rests_exactly_as_its_template_places_it(QVDialogType type)
    {
        QVDialog dialog = Open(type);
        Vector2 ribbonRest = TemplatePosition(type, "Window", "Ribbon");
        RectLayout ribbon = Rect(dialog, "Window/Ribbon");
        Transform glow = dialog.Transform.Find("Window/Glow")!;

        // Mid-way: the title ribbon is still above its place and the glow smaller than its own size.
        Assert.True(ribbon.AnchoredPosition.Y > ribbonRest.Y + 100f, $"ribbon at {ribbon.AnchoredPosition}");
        Assert.InRange(glow.LocalScale.X, 0.5f, 0.99f);

        MenuSparkleEffect sparkles = dialog.Transform.Find("Window/Sparkles")!.Object.GetComponent<MenuSparkleEffect>()!;
        Transform confirm = dialog.Transform.Find("Window/Close")!;
        int mostAtOnce = 0;
        float smallest = float.MaxValue, largest = 0f;
        // At 60 frames a second this is four seconds, long enough for the entrance to finish and
        // for the button to go through its breathing. Sampling every frame is what catches the
        // extremes of scale and the busiest moment of the sparkles.
        for (int frame = 0; frame < 240; frame++)
        {
            _menus.Host.StepFrame();
            mostAtOnce = Math.Max(mostAtOnce, sparkles.Pool!.Objects.Count(o => o.ActiveSelf));
            smallest = Math.Min(smallest, confirm.LocalScale.X);
            largest = Math.Max(largest, confirm.LocalScale.X);
        }
        // The button to tap breathes about its own size, never below it.
        Assert.InRange(smallest, 1f, 1.01f);
        Assert.InRange(largest, 1.03f, 1.05f);

        // The comparison is exact, with no tolerance: an effect has to finish on the template's
        // value, not merely close to it.
        Assert.Equal(ribbonRest, ribbon.AnchoredPosition);
        Assert.Equal(Vector2.One, glow.LocalScale);
        Assert.Equal(Vector2.One, dialog.Transform.Find("Window")!.LocalScale);
        // Sparkles came and each went back to the pool by itself: the first pool was always enough.
        Assert.InRange(mostAtOnce, 1, 5);
        // The pool still holds five objects after four seconds, so it never had to grow.
        Assert.Equal(5, sparkles.Pool!.Count);
        if (dialog is BoughtItemDialog bought)
        {
            Assert.True(bought.BoltPanel!.ActiveSelf);
            Assert.Equal(Vector2.One, bought.BoltPanel.Transform.LocalScale);
        }
    }

    [Theory]
    [InlineData(QVDialogType.ItemReward, "appear")]
    [InlineData(QVDialogType.BoughtItemDialog, "appear_duplicate")]
    public void The_name_and_rarity_pop_in_one_after_the_other_on_every_opening_even_after_one_closed_mid_way(QVDialogType type, string group)
    {
        // The first opening runs normally, the second is cut short, and the third shows that the
        // cut left nothing behind, such as a name still hidden or a scale stuck half way.
        for (int opening = 0; opening < 3; opening++)
        {
            QVDialog dialog = Open(type);
            // A duplicate uses its own group, so both groups need to be tried.
            Assert.Equal(group, ((RewardResultDialog)dialog).AppearGroup);
            Transform name = dialog.Transform.Find("Window/Name")!, rarity = dialog.Transform.Find("Window/Rarity")!;
            Assert.False(name.Object.ActiveSelf);
            Assert.False(rarity.Object.ActiveSelf);
            if (opening == 1)
            {
                // Closed while its names wait to pop in: the next opening still shows them.
                _menus.Host.StepSeconds(0.1);
                _menus.Dialogs.CloseCurrentDialog();
                // Gives the closing a second to finish, so the next Open gets a fresh start.
                _menus.Host.StepSeconds(1);
                continue;
            }
            // At 0.3 seconds the order shows: the name is already active while the rarity still
            // waits.
            _menus.Host.StepSeconds(0.3);
            Assert.True(name.Object.ActiveSelf);
            Assert.False(rarity.Object.ActiveSelf);
            Assert.InRange(name.LocalScale.X, 0.05f, 1.15f);
            float largest = 0f;
            for (int frame = 0; frame < 60; frame++)
            {
                _menus.Host.StepFrame();
                largest = MathF.Max(largest, rarity.LocalScale.X);
            }
            // The pop overshoots before settling at 1. The lower bound proves the overshoot was
            // really seen among the 60 frames, and the upper one leaves 0.001 for rounding above
            // 1.15.
            Assert.InRange(largest, 1.1f, 1.151f);
            Assert.True(rarity.Object.ActiveSelf);
            Assert.Equal(Vector2.One, name.LocalScale);
            Assert.Equal(Vector2.One, rarity.LocalScale);
            _menus.Dialogs.CloseCurrentDialog();
            _menus.Host.StepSeconds(1);
        }
    }

    [Fact]
    public void The_bolt_bonus_of_a_duplicate_pops_in_after_the_window()
    {
        var dialog = (BoughtItemDialog)Open(QVDialogType.BoughtItemDialog);
        // Scale zero on the first frame keeps the panel out of sight while the window arrives. It
        // is part grown at 0.3 seconds and full size by 0.6.
        Assert.Equal(Vector2.Zero, dialog.BoltPanel!.Transform.LocalScale);
        _menus.Host.StepSeconds(0.3);
        Assert.InRange(dialog.BoltPanel.Transform.LocalScale.X, 0.01f, 0.99f);
        _menus.Host.StepSeconds(0.3);
        Assert.Equal(Vector2.One, dialog.BoltPanel.Transform.LocalScale);
    }

    [Theory]
    [InlineData(QVDialogType.ItemReward)]
    [InlineData(QVDialogType.BoughtItemDialog)]
    public void An_open_reward_dialog_s_effects_allocate_nothing_frame_to_frame(QVDialogType type)
    {
        Open(type);
        // The opening effects and their first-use allocations are let through before the probe is
        // attached, so only the steady running of the next two seconds is measured.
        _menus.Host.StepSeconds(1.5);
        var probe = new AllocationProbe();
        _menus.Host.World.Allocations = probe;
        _menus.Host.StepSeconds(2);
        _menus.Host.World.Allocations = null;

        Type[] effects = [typeof(ZoomInEffect), typeof(SlideInEffect), typeof(MenuSparkleEffect), typeof(ScaleJumper),
            typeof(InactivateAfterDelay), typeof(DelayElement), typeof(ScaleAnimationEffect), typeof(ScaleAnimation)];
        // Nested types count as well: the sparkles' moving parts are declared inside
        // MenuSparkleEffect, so they are matched by their declaring type.
        bool Ours(Type type) => effects.Contains(type) || effects.Contains(type.DeclaringType);
        var ran = probe.Bytes.Where(entry => Ours(entry.Key.Type)).ToList();
        // These two checks keep the last one honest. Assert.All passes on an empty list, so
        // without them the test would succeed even if no effect had run.
        Assert.Contains(ran, entry => entry.Key.Type == typeof(ScaleJumper));
        Assert.Contains(ran, entry => entry.Key.Type.DeclaringType == typeof(MenuSparkleEffect));
        Assert.All(ran, entry => Assert.True(entry.Value.Bytes == 0, $"{entry.Key.What} of {entry.Key.Type} allocated {entry.Value.Bytes} bytes"));
    }
}

/// <summary>Every shipped dialog with a title ribbon slides it down into place as the dialog opens.</summary>
public sealed class DialogRibbonSlideTests : IDisposable
{
    readonly MenuWorld _menus = new(LogicMenuType.Arcade);

    public void Dispose() => _menus.Dispose();

    [Theory]
    [InlineData(QVDialogType.GenericInfo, "Ribbon")]
    [InlineData(QVDialogType.HowToCraftRift, "Ribbon")]
    [InlineData(QVDialogType.Info2P, "Ribbon")]
    [InlineData(QVDialogType.MigrationDialog, "Ribbon")]
    [InlineData(QVDialogType.SagaLevelGateDialog, "Ribbon")]
    [InlineData(QVDialogType.TutorialDialog, "Ribbon")]
    [InlineData(QVDialogType.TextInput, "Window/Ribbon")]
    public void The_ribbon_slides_in_from_above_and_stops_exactly_on_its_place(QVDialogType type, string ribbonPath)
    {
        // The dialog key also names the template file. The template must be added and settled
        // before OpenDialog can build the dialog from it.
        string key = DialogKey(type);
        _menus.Templates.Add(key, File.ReadAllText(Path.Combine(AssetStore.DefaultContentRoot, key + AssetStore.TemplateExtension)));
        _menus.Settle();
        _menus.Dialogs.OpenDialog(type, true, null);
        _menus.Host.StepFrame();
        QVDialog dialog = Assert.IsAssignableFrom<QVDialog>(_menus.Dialogs.GetCurrentDialog());
        // The same path serves both lookups: "Window/Ribbon" is split into two names for the JSON
        // and passed whole to Find.
        Vector2 rest = DialogEffectsTests.TemplatePosition(type, ribbonPath.Split('/'));
        RectLayout ribbon = dialog.Transform.Find(ribbonPath)!.Object.GetComponent<RectLayout>()!;

        Assert.True(ribbon.AnchoredPosition.Y > rest.Y + 100f, $"ribbon at {ribbon.AnchoredPosition}, rest {rest}");
        // The slide is vertical only, so x must be right from the first frame.
        Assert.Equal(rest.X, ribbon.AnchoredPosition.X);
        _menus.Host.StepSeconds(1);
        Assert.Equal(rest, ribbon.AnchoredPosition);
    }
}

/// <summary>A purchase refused for want of currency shakes the popup that says so, then leaves it at rest.</summary>
public sealed class RefusalShakeTests : IDisposable
{
    readonly LegacyScreenWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_not_enough_currency_popup_shakes_as_it_shows_and_ends_on_its_place()
    {
        _world.Handler.ShowNoCurrencyPopup(InAppCurrencyType.Gems);
        Popup popup = _world.OnScreen;
        RectLayout window = popup.Transform.Find("Window")!.Object.GetComponent<RectLayout>()!;
        UIShaker shaker = window.Object.GetComponent<UIShaker>()!;
        // Read before any frame is stepped here, so it is the place the shake moves around and
        // must return to.
        Vector2 rest = window.AnchoredPosition;

        // A set keeps each position once, so a still window would leave a single entry. More than
        // two shows real movement within a third of a second.
        var seen = new HashSet<Vector2>();
        for (int frame = 0; frame < 20; frame++)
        {
            _world.Menus.Host.StepFrame();
            seen.Add(window.AnchoredPosition);
        }
        Assert.True(seen.Count > 2, "the window did not shake");
        // The shake may reach no further from rest than the shaker's strength, with 0.01 for
        // rounding.
        Assert.All(seen, at => Assert.True(Vector2.Distance(at, rest) <= shaker._strenght + 0.01f, $"shook out to {at}"));

        _world.Menus.Host.StepSeconds(1);
        // Both the shaker's own flag and the real position are checked, since either could be
        // right without the other.
        Assert.True(shaker.InOriginalPosition);
        Assert.Equal(rest, window.AnchoredPosition);
        Assert.True(popup.Object.ActiveSelf);
    }
}

/// <summary>A revealed gift twinkles with the menus' sparkles, which come and go from their pool.</summary>
public sealed class GiftSparkleTests : IDisposable
{
    readonly LegacyScreenWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_revealed_gift_sparkles_and_each_sparkle_goes_back_by_itself()
    {
        _world.Menus.Handler.ShowGiftPopup(new Qv.Client.Save.GiftItem(Qv.Client.Save.Mission.RewardType.Car, 3, "gift_popup_title", "gift_popup_tap"));
        _world.Menus.Host.StepFrames(2);
        Qv.Client.Shop.GiftPopup gift = _world.OnScreen.GetComponent<Qv.Client.Shop.GiftPopup>()!;
        MenuSparkleEffect sparkles = gift.particles!.GetComponent<MenuSparkleEffect>()!;
        // There is no pool before the gift is revealed. The click below starts the sparkles, and
        // the loop can read Pool only because the first stepped frame has created it.
        Assert.Null(sparkles.Pool);

        gift.giftButton!.GetComponent<Button>()!.Click();
        // A sparkle that stays put adds one spot however many frames it lives, so the number of
        // spots stands for the number of sparkles.
        var spots = new HashSet<Vector2>();
        for (int frame = 0; frame < 180; frame++)
        {
            _world.Menus.Host.StepFrame();
            foreach (SceneObject sparkle in sparkles.Pool!.Objects.Where(o => o.ActiveSelf))
                spots.Add(sparkle.GetComponent<RectLayout>()!.AnchoredPosition);
        }
        Assert.True(spots.Count >= 10, $"{spots.Count} sparkles in 3 s");
        // The bounds mark out an area 265 wide and 165 high, off centre, measured in the sparkles'
        // own anchored positions.
        Assert.All(spots, at => Assert.True(at.X is >= -140f and <= 125f && at.Y is >= -70f and <= 95f, $"a sparkle at {at}"));
        // Four to five live at once at this beat: the first pool, grown once at most.
        Assert.InRange(sparkles.Pool!.Count, 5, 7);
    }
}
