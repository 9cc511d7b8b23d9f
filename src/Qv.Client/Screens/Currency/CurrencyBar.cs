using System.Numerics;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;
using Qv.Client.UI;
using Qv.Client.App;

namespace Qv.Client.Screens.Currency;

/// <summary>Builds the menu scene's currency bar: a row of counters along the top right, over the menus and under the dialogs.</summary>
public static class CurrencyBar
{
    public const int CanvasSortOrder = 400;
    public const string GainEffectPath = "Effects/UI/CurrencyGain";

    static readonly Vector2 CounterSize = new(150f, 44f);
    // Right of the icon (8 to 42 from the counter's left), 8 short of its right edge.
    static readonly Vector2 TextArea = new(92f, 40f);
    const float TextAreaOffset = 21f;
    public const float CounterSpacing = 10f;
    public const float CornerMargin = 16f;
    const float TopMargin = -12f;
    const float RowSpacing = 2f;

    // Display order, right to left from the corner.
    static readonly (CurrencyType Type, Color Icon)[] s_counters =
    [
        (CurrencyType.Gems, Color.Parse("#4FC3F7")),
        (CurrencyType.Coins, Color.Parse("#FFD54F")),
        (CurrencyType.Bolts, Color.Parse("#B0BEC5")),
        (CurrencyType.Tickets, Color.Parse("#FF8A65")),
        (CurrencyType.EventBolts, Color.Parse("#BA68C8")),
        (CurrencyType.EventTickets, Color.Parse("#F06292")),
        (CurrencyType.MissionTickets, Color.Parse("#81C784")),
    ];

    public static CurrencyBarHandler Create(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        SceneObject root = scene.CreateObject("CurrencyBar");
        root.AddComponent<Canvas>().SortOrder = CanvasSortOrder;
        root.AddComponent<RectLayout>().Stretch();
        ObjectTemplate? gain = scene.World.GetSystem<AssetStore>()?.LoadResourceTemplate(GainEffectPath);

        var counters = new List<MenuCurrencyCounter>();
        for (int i = 0; i < s_counters.Length; i++)
        {
            (CurrencyType type, Color icon) = s_counters[i];
            counters.Add(Counter(root, type, icon, SlotPosition(i, 0), gain));
        }
        SceneObject achievements = AchievementsButton(root);

        root.SetActive(false);
        CurrencyBarHandler bar = root.AddComponent<CurrencyBarHandler>();
        bar._currencyObjects = counters;
        bar.mainMenuOnlyObjects = [achievements];
        bar.defaultCurrencies = [CurrencyType.Coins, CurrencyType.Gems];
        bar.menuCurrencies =
        [
            new MenuCurrency { menuName = Menus.Arcade, menu = LogicMenuType.Arcade, currencies = [CurrencyType.Coins, CurrencyType.Gems] },
            new MenuCurrency
            {
                menuName = Menus.BattleModeMenu, menu = LogicMenuType.BattleArena,
                currencies = [CurrencyType.Coins, CurrencyType.Bolts, CurrencyType.Gems],
            },
        ];
        root.SetActive(true);
        return bar;
    }

    /// <summary>
    /// Where a counter of display slot <paramref name="slot"/> (0 at the corner) stands in row <paramref name="row"/>:
    /// row 0 is the bar along the top, row 1 just under its right end for counters that show only for a gain.
    /// </summary>
    public static Vector2 SlotPosition(int slot, int row) =>
        new(-CornerMargin - slot * (CounterSize.X + CounterSpacing), TopMargin - row * (CounterSize.Y + RowSpacing));

    /// <summary>Where the counter of display slot <paramref name="slot"/> starts, from the bar's right edge (a negative offset).</summary>
    public static float SlotLeftEdge(int slot) => -CornerMargin - slot * (CounterSize.X + CounterSpacing) - CounterSize.X;

    // A round trophy button that the bar places left of the counters it shows.
    static SceneObject AchievementsButton(SceneObject root)
    {
        SceneObject o = Node(root, "Achievements", new Vector2(1f, 1f), new Vector2(48f, 48f), new Vector2(-CornerMargin, -10f), new Vector2(1f, 1f));
        Image(o, Sprite.Circle(0.5f, Color.Parse("#1B2333").WithAlpha(0.9f)) with { OutlineWidth = 3f, Outline = Gold }, Color.White, raycast: true);
        SceneObject cup = Node(o, "Cup", new Vector2(0.5f, 0.5f), new Vector2(22f, 18f), new Vector2(0f, 5f));
        Image(cup, Sprite.Rectangle(1f, 1f, Gold, 6f) with { GradientEnd = Color.Parse("#FFA000") }, Color.White);
        Image(Node(o, "Stem", new Vector2(0.5f, 0.5f), new Vector2(6f, 8f), new Vector2(0f, -7f)), Sprite.Rectangle(1f, 1f, Color.Parse("#FFA000")), Color.White);
        Image(Node(o, "Base", new Vector2(0.5f, 0.5f), new Vector2(18f, 5f), new Vector2(0f, -12f)), Sprite.Rectangle(1f, 1f, Gold, 2f), Color.White);
        Screens.Dialogs.TopbarAchievements button = o.AddComponent<Screens.Dialogs.TopbarAchievements>();
        ClickButton(o, button.OnClick);
        return o;
    }

    static MenuCurrencyCounter Counter(SceneObject root, CurrencyType type, Color iconColour, Vector2 offset, ObjectTemplate? gain)
    {
        SceneObject o = Node(root, type + "Counter", new Vector2(1f, 1f), CounterSize, offset);
        Image(o, Panel(Color.Parse("#1B2333").WithAlpha(0.85f), 20f, Color.Parse("#FFFFFF").WithAlpha(0.35f), 2f), Color.White, raycast: true);
        SceneObject icon = Node(o, "Icon", new Vector2(0f, 0.5f), new Vector2(34f, 34f), new Vector2(8f, 0f));
        Image(icon, Sprite.Circle(0.5f, iconColour) with { OutlineWidth = 2f, Outline = Color.White.WithAlpha(0.8f) }, Color.White);

        // The "+N" of a gain shares the counter with the balance: under the counter it hung over the row
        // below and the lobby's red header. The balance keeps to the right, the gain text to its left.
        UIText count = Label(o, "Count", "0", 24f, Color.White, TextArea, new Vector2(TextAreaOffset, 0f));
        count.Alignment = TextAlignment.Right;
        UIText added = Label(o, "Added", "", MenuCurrencyCounter.AddedFontSize, Gold, TextArea with { Y = 30f }, new Vector2(TextAreaOffset, 0f));
        added.Alignment = TextAlignment.Left;

        MenuCurrencyCounter counter = o.AddComponent<MenuCurrencyCounter>();
        counter._currencyType = type;
        counter._currencyCountText = count;
        counter._currencyAddedText = added;
        counter._gainParticles = gain;
        // Every counter opens the shop's own scene; the coin counter on its coins' page.
        if (type == CurrencyType.Coins)
            ClickButton(o, o.AddComponent<Coins.CoinCounter>().OnClickIap);
        else
            ClickButton(o, () => counter.OnClickCurrencyCounter(""));
        return counter;
    }
}
