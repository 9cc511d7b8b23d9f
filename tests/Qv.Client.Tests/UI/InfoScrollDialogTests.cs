/*
 * Checks how InfoScrollDialog lays out a row of captioned pictures: the side margins, whether the
 * row scrolls, the size of the holder and the shadow put under each picture. Build assembles the
 * object tree by hand in a headless host and returns the dialog with its row layout and scroll
 * view. The theory makes one SetUp call and reads the results from those three objects.
 */
using System.Numerics;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Tests.UI;

public sealed class InfoScrollDialogTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// One gallery entry. SetUp writes the name into the caption and puts the shadow ahead of Image
    /// among the children, so afterwards the shadow is child 0 and the picture child 1.
    /// </summary>
    const string Element = """
        { "name": "Element", "components": [ { "type": "RectLayout", "SizeDelta": [100, 150] } ],
          "children": [ { "name": "Image", "components": [ { "type": "UIImage" } ] },
                        { "name": "Caption", "components": [ { "type": "UIText" } ] } ] }
        """;

    (InfoScrollDialog Dialog, LayoutGroup Row, ScrollView Scroll) Build()
    {
        // Done before the template is parsed below, since the template names its components by
        // string.
        ComponentTypes.RegisterAssembly(typeof(InfoScrollDialog).Assembly);
        World world = _host.World;
        SceneObject root = world.CreateObject("InfoScroll");
        SceneObject area = world.CreateObject("Area", root.Transform);
        area.AddComponent<RectLayout>().SizeDelta = new Vector2(600, 200);
        SceneObject holder = world.CreateObject("Holder", area.Transform);
        var holderRect = holder.AddComponent<RectLayout>();
        var row = holder.AddComponent<LayoutGroup>();
        row.Axis = LayoutAxis.Horizontal;
        // Start values that SetUp works from: three entries end with a left padding of 40 instead
        // of 5, yet the holder's width still counts the original 5 + 5.
        row.Spacing = 10;
        row.PaddingLeft = 5;
        row.PaddingRight = 5;
        var scroll = area.AddComponent<ScrollView>();
        scroll.Content = holderRect;
        // Starts as true, so the false expected for three entries can only come from SetUp.
        scroll.Horizontal = true;
        var dialog = root.AddComponent<InfoScrollDialog>();
        dialog.ContentHolder = holderRect;
        dialog.ContentHolderDoubleRow = world.CreateObject("Double", area.Transform).AddComponent<RectLayout>();
        dialog.ElementTemplate = TemplateLoader.Parse(Element, "element");
        dialog.InfoButton = world.CreateObject("Info", root.Transform);
        dialog.ScrollArea = scroll;
        // Enters the holder's width twice, as 100, even though the test asks for a single row.
        dialog.DoubleRowElementWidth = 50;
        return (dialog, row, scroll);
    }

    /// <summary>
    /// With entries 100 wide and 10 apart, three give a holder width of 300 + 20 + 10 - 100 = 230
    /// and five give 500 + 40 + 10 - 100 = 450.
    /// </summary>
    [Theory]
    [InlineData(3, 40f, false)]
    [InlineData(5, 5f, true)]
    public void A_short_gallery_gets_a_wide_margin_and_does_not_scroll(int count, float margin, bool scrolls)
    {
        var (dialog, row, scroll) = Build();
        Sprite[] pictures = [.. Enumerable.Range(0, count).Select(_ => Sprite.Rectangle(1, 1, Color.White))];
        string[] names = [.. Enumerable.Range(0, count).Select(i => "item" + i)];
        dialog.SetUp(pictures, names, [.. Enumerable.Repeat(new Vector2(0.5f, 0.5f), count)], [.. Enumerable.Repeat("", count)],
            "", useInfoSymbol: false, useDoubleRows: false, null);

        Assert.Equal(margin, row.PaddingLeft);
        Assert.Equal(scrolls, scroll.Horizontal);
        // Without an info symbol and without double rows, SetUp switches off both the button and
        // the second holder, which Build left active.
        Assert.False(dialog.InfoButton!.ActiveSelf);
        Assert.False(dialog.ContentHolderDoubleRow!.Object.ActiveSelf);
        // Width from the element width, the spacing and the margins as they were, less two double-row widths.
        Assert.Equal(new Vector2(100 * count + 10 * (count - 1) + 10 - 100, 195), dialog.ContentHolder!.SizeDelta);
        Transform first = dialog.ContentHolder.Transform.GetChild(0);
        Assert.Equal("item0", first.Object.GetComponentInChildren<UIText>()!.Text);
        // Each picture has a dark shadow beneath it and takes its scale.
        SceneObject shadow = first.GetChild(0).Object;
        Assert.Equal("Image Shadow", shadow.Name);
        Assert.Equal(InfoScrollDialog.ShadowColor, shadow.GetComponent<UIImage>()!.Color);
        Assert.Equal(new Vector2(0.5f, 0.5f), first.GetChild(1).LocalScale);
    }
}
