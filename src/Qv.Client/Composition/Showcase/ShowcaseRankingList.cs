/*
 * Fills a scrolling list with a thousand generated player rows and ten section headers, all
 * instantiated from one row template. OnCreate sets the row callbacks and requests the template;
 * when it arrives, the template is stored and Initialize is called. Populate returns false until
 * then, so an earlier Initialize from the menu cannot add rows that have nothing to be built from.
 * The list later shows its entries through ShowPlayer and ShowHeader.
 */
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Client.UI;

namespace Qv.Client.Composition.Showcase;

/// <summary>One ranking row's view.</summary>
public sealed class ShowcaseRankingRow : Component
{
    public UIImage? background;
    public UIText? rank;
    public UIText? playerName;
    public UIText? trophies;
    public UIImage? medal;
}

/// <summary>A made-up ranking of a thousand players, with a header before every hundred.</summary>
public sealed class ShowcaseRankingList : DynamicScrollListBase
{
    const string RowKey = "Assets/Showcase/RankingRow";
    const int Players = 1000;

    static readonly string[] s_names = ["疾风车手", "钢铁熊猫", "火箭兔", "闪电龙", "沙漠之狐", "雪山飞车", "小旋风", "铁头王"];
    static readonly Color[] s_medals = [Color.Parse("#FFC83D"), Color.Parse("#C9D3DE"), Color.Parse("#D98A4E")];

    /// <summary>
    /// The heights 58 and 44 are repeated in ShowPlayer and ShowHeader, so a change here has to be
    /// made there too.
    /// </summary>
    public readonly ItemClass<int, ShowcaseRankingRow> Players1 = new() { Size = new IntSize(740, 58) };
    public readonly ItemClass<string, ShowcaseRankingRow> Headers = new() { Size = new IntSize(740, 44) };

    ObjectTemplate? _row;

    protected override void OnCreate()
    {
        // The callbacks are set before the load is requested, so they are in place whenever its
        // completion calls Initialize.
        Players1.InstantiateFunc = NewRow;
        Players1.ConfigureFunc = ShowPlayer;
        Headers.InstantiateFunc = NewRow;
        Headers.ConfigureFunc = ShowHeader;
        if (World.GetSystem<ITemplateSource>() is not { } source)
        {
            Log.Error($"#ShowcaseRankingList - No template source for {RowKey}");
            return;
        }
        // The rows wait for their template; until then the list shows its loading state.
        source.LoadTemplateAsync(RowKey).Completed += request =>
        {
            _row = request.Result;
            // A missing template is logged and leaves the list unfilled. The list may also have
            // been destroyed while the load ran, in which case it must not be initialized.
            if (_row is null)
                Log.Error($"#ShowcaseRankingList - No template {RowKey}");
            else if (!IsDestroyed)
                Initialize();
        };
    }

    protected override bool Populate()
    {
        if (_row is null)
            return false;
        for (int place = 1; place <= Players; place++)
        {
            // True for places 1, 101, 201 and so on up to 901. Headers take odd numbers and
            // players even ones, so the numbers stay unique and rising: player 100 gets 200, the
            // header for 101 to 200 gets 201, and player 101 gets 202.
            if (place % 100 == 1)
                AddItem(Headers, $"第 {place} 至 {place + 99} 名", place * 2 - 1);
            AddItem(Players1, place, place * 2);
        }
        return true;
    }

    ShowcaseRankingRow NewRow()
    {
        ObjectTemplate row = _row ?? throw new InvalidOperationException($"#ShowcaseRankingList - {RowKey} is not loaded");
        return TemplateLoader.Instantiate(row, World, Content.Transform).GetComponent<ShowcaseRankingRow>()
            ?? throw new InvalidOperationException($"#ShowcaseRankingList - {RowKey} carries no row");
    }

    /// <summary>
    /// Switches on the parts that ShowHeader hides, so the result does not depend on what the row
    /// showed before.
    /// </summary>
    static void ShowPlayer(ShowcaseRankingRow row, int place, int index)
    {
        SetSize(row, 58f);
        if (row.background is not null)
            row.background.Color = place % 2 == 0 ? Color.Parse("#FFFFFF14") : Color.Parse("#FFFFFF24");
        if (row.rank is not null)
        {
            row.rank.Object.SetActive(true);
            row.rank.Text = place.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (row.medal is not null)
        {
            row.medal.Object.SetActive(place <= 3);
            // Places 1 to 3 map to colours 0 to 2; the check keeps later places from reading past
            // the array.
            if (place <= 3)
                row.medal.Color = s_medals[place - 1];
        }
        if (row.playerName is not null)
        {
            row.playerName.Object.SetActive(true);
            // The eight names repeat in turn: place 1 takes index 1, place 8 wraps to index 0, and
            // the four-digit place keeps the labels distinct.
            row.playerName.Text = $"{s_names[place % s_names.Length]} {place:0000}";
        }
        if (row.trophies is not null)
        {
            row.trophies.Object.SetActive(true);
            // Falls by 7 per place, from 8993 at place 1 to 2000 at place 1000, so the order
            // matches the ranking and stays positive.
            row.trophies.Text = $"奖杯 {9000 - place * 7}";
        }
    }

    static void ShowHeader(ShowcaseRankingRow row, string header, int index)
    {
        SetSize(row, 44f);
        if (row.background is not null)
            row.background.Color = Color.Parse("#00000000");
        row.rank?.Object.SetActive(false);
        row.medal?.Object.SetActive(false);
        row.trophies?.Object.SetActive(false);
        if (row.playerName is not null)
        {
            row.playerName.Object.SetActive(true);
            row.playerName.Text = header;
        }
    }

    static void SetSize(ShowcaseRankingRow row, float height)
    {
        // Keeps the width and makes the row 6 units lower than the height passed in: 58 gives 52
        // and 44 gives 38.
        if (row.GetComponent<RectLayout>() is { } rect)
            rect.SizeDelta = rect.SizeDelta with { Y = height - 6f };
    }
}
