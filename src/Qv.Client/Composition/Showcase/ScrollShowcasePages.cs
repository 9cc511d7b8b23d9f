/*
 * Builds three scenes that show the scrolling and layout components working with made-up content.
 * Each builder starts with Page, which supplies the camera, canvas, title, hint and the
 * singletons, and then adds its own parts to the returned canvas. Components that read their
 * fields on starting are put on an inactive object, configured, and only then activated; keep that
 * order when adding settings. The small nested classes link the scrolling parts to what is shown:
 * one names the centred card, the other fills and turns the mission ring.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.UI.Scrolling;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Carousel = Qv.Client.UI.Scrolling.ScrollView;
using Qv.Client.UI;

namespace Qv.Client.Composition.Showcase;

/// <summary>
/// Showcase pages of the scrolling parts, one scene each: a looping car carousel, a ring of missions over
/// a reward wheel, and paged shop offers over a tinted, parallax backdrop. Drag them with the mouse.
/// </summary>
public static class ScrollShowcasePages
{
    public const string CarouselName = MenuShowcaseScene.Name + "Carousel";
    public const string RingName = MenuShowcaseScene.Name + "Ring";
    public const string PagesName = MenuShowcaseScene.Name + "Pages";

    static readonly Color Ink = Color.Parse("#1B2333");
    static readonly Color Paper = Color.Parse("#F4F1E8");
    /// <summary>
    /// Shared by the cards, badges, wheel slots and offers. Most users wrap the index with a
    /// modulo, so a seventh item takes the first colour again; the offer page indexes directly and
    /// must stay within this length.
    /// </summary>
    static readonly Color[] s_cardColours =
    [
        Color.Parse("#FF7A59"), Color.Parse("#FFC145"), Color.Parse("#5CC9A7"), Color.Parse("#4FA3F7"), Color.Parse("#9B7BF2"), Color.Parse("#F26BA3"),
    ];

    public static void Register(SceneRegistry registry)
    {
        registry.Register(CarouselName, BuildCarousel);
        registry.Register(RingName, BuildRing);
        registry.Register(PagesName, BuildPages);
    }

    /// <summary>
    /// Sets up what the three pages have in common and returns the canvas, to which the caller adds
    /// its own nodes. Title and hint are already children by then, so anything meant to lie behind
    /// them has to be moved to a lower sibling index.
    /// </summary>
    static SceneObject Page(Scene scene, string title, string hint, string background)
    {
        World world = scene.World;
        // A world that already has a template source keeps it; the store is added only where a
        // page is opened in a world without one.
        if (world.GetSystem<ITemplateSource>() is null)
            world.AddSystem(new AssetStore(world, AssetStore.DefaultContentRoot));
        SingletonBase<ResourceManagerMono>.Ensure(scene);
        SingletonBase<LocalizationManager>.Ensure(scene);
        scene.CreateObject("Main Camera").AddComponent<Camera>().BackgroundColor = Color.Parse(background);
        SceneObject canvas = scene.CreateObject("Page");
        canvas.AddComponent<Canvas>();
        // Anchor and pivot are both the top centre, so the offset of -30 is the gap between the
        // screen's top edge and the title's; the hint mirrors this at the bottom.
        UIBuild.Label(canvas, "Title", title, 46f, Paper, new Vector2(900, 64), Vector2.Zero).Layout.Place(new Vector2(0.5f, 1f), new Vector2(900, 64), new Vector2(0, -30), new Vector2(0.5f, 1f));
        UIBuild.Label(canvas, "Hint", hint, 24f, Paper.WithAlpha(0.7f), new Vector2(900, 36)).Layout.Place(new Vector2(0.5f, 0f), new Vector2(900, 36), new Vector2(0, 24), new Vector2(0.5f, 0f));
        return canvas;
    }

    // ---- The car carousel ----

    static void BuildCarousel(Scene scene)
    {
        SceneObject canvas = Page(scene, "选择你的战车", "拖动或甩动卡片：停下时最近的一张会吸附到中间", "#14213D");
        World world = scene.World;
        // Read after Page has ensured the singleton; it is still treated as optional, and the
        // cards then simply have no car picture.
        ResourceManagerMono? content = ResourceManagerMono.Instance;

        SceneObject view = UIBuild.Node(canvas, "Carousel", new Vector2(0.5f, 0.5f), new Vector2(1280, 420), new Vector2(0, -10), new Vector2(0.5f, 0.5f));
        // Inactive until the carousel below has its content and tuning values, so that it does not
        // start half configured.
        view.SetActive(false);
        // This almost clear image is there to receive the pointer, so that a drag can also begin
        // in the gaps between cards.
        UIBuild.Image(view, null, Color.Parse("#FFFFFF08"), raycast: true);
        // The width is left at 0 because the layout group fits the strip to its cards.
        SceneObject strip = UIBuild.Node(view, "Content", new Vector2(0.5f, 0.5f), new Vector2(0, 360));
        LayoutGroup group = strip.AddComponent<LayoutGroup>();
        group.Axis = LayoutAxis.Horizontal;
        group.Spacing = 24f;
        group.FitContent = true;
        group.CenterChildPivots = true;

        string[] names = ["闪电", "铁甲", "火箭", "旋风", "猎豹", "雷霆", "飞鱼", "巨石", "流星", "战狼"];
        // Entries that are null or of another type are dropped by OfType, and at most one picture
        // per name is taken; without content the array is empty.
        Sprite?[] thumbs = content?.CarContentInfoArray.OfType<ContentInfoScriptable>().Select(c => c.Thumb).Take(names.Length).ToArray() ?? [];
        // Pictures repeat when there are fewer than names: with 4 of them, card 5 takes picture 5
        // % 4 = 1. With none, each card gets null and shows an empty frame.
        for (int i = 0; i < names.Length; i++)
            CarCard(world, strip, names[i % names.Length], i < thumbs.Length ? thumbs[i] : thumbs.Length > 0 ? thumbs[i % thumbs.Length] : null, s_cardColours[i % s_cardColours.Length]);

        Carousel carousel = view.AddComponent<Carousel>();
        carousel.Content = strip.GetComponent<RectLayout>();
        carousel.zoomTresholdDistanceFromCenter = 260f;
        carousel.defaultScale = 0.72f;
        carousel.zoomAmount = 0.38f;
        carousel.snapSpeed = 14f;
        carousel.snapTresholdSpeed = 60f;
        carousel.removeContent = false;
        // The far card comes round to the near end: the same cards go by again and again.
        carousel.OnRearreange += dir => RecycleCard(carousel, dir);
        view.SetActive(true);
        // Started as a routine on the carousel itself, after the view is active and the cards are
        // in place.
        carousel.StartRoutine(carousel.FinishInitialization(0));

        UIBuild.Label(canvas, "Selected", "", 30f, UIBuild.Gold, new Vector2(600, 44)).Layout.Place(new Vector2(0.5f, 0f), new Vector2(600, 44), new Vector2(0, 84), new Vector2(0.5f, 0f));
        // Sits on the canvas, not on the label, because it looks for the child named "Selected"
        // under its own object.
        canvas.AddComponent<SelectedCardLabel>().carousel = carousel;
    }

    static void CarCard(World world, SceneObject strip, string name, Sprite? thumb, Color colour)
    {
        SceneObject card = UIBuild.Node(strip, name, new Vector2(0.5f, 0.5f), new Vector2(250, 330));
        // Multiplying by a mid grey darkens the card's own colour for the second tone, so each
        // card shades within its hue.
        UIBuild.Image(card, UIBuild.Pill(colour, colour * Color.Parse("#8A8A8A"), Ink, 28f), Color.White);
        SceneObject picture = UIBuild.Node(card, "Picture", new Vector2(0.5f, 0.5f), new Vector2(210, 150), new Vector2(0, 40));
        UIBuild.Image(picture, UIBuild.Panel(Color.Parse("#FFFFFF40"), 20f, Color.Parse("#FFFFFF80"), 2f), Color.White);
        if (thumb is not null)
        {
            // Scales by the smaller of the two ratios so the car fits inside 190 by 130 without
            // distortion. A 380 by 130 picture gives min(0.5, 1) = 0.5 and becomes 190 by 65.
            Vector2 size = thumb.Size * MathF.Min(190f / thumb.Size.X, 130f / thumb.Size.Y);
            UIBuild.Image(UIBuild.Node(picture, "Car", new Vector2(0.5f, 0.5f), size), thumb, Color.White);
        }
        SceneObject label = UIBuild.Node(card, "Name", new Vector2(0.5f, 0f), new Vector2(220, 50), new Vector2(0, 70), new Vector2(0.5f, 0.5f));
        UIBuild.Label(label, "Text", name, 38f, Ink, new Vector2(220, 50));
        ScrollListItem item = card.AddComponent<ScrollListItem>();
        // The text node is the label object's first child, so nothing else may be added under that
        // object before it.
        item.nameObj = label.Transform.GetChild(0).Object;
        item.imageObj = picture;
        ScrollViewButton button = card.AddComponent<ScrollViewButton>();
        button.buttonContent = picture;
        button.contentOffset = new Vector2(0, -6);
        card.AddComponent<Button>().Normal = new ButtonLook(Color.White);
    }

    /// <summary>
    /// Moves one card from one end of the strip to the other, so the number of cards stays the
    /// same. A negative direction takes the last child to the top; any other value takes the first
    /// child to the end.
    /// </summary>
    static void RecycleCard(Carousel carousel, int dir)
    {
        Transform content = carousel.Content!.Transform;
        if (dir < 0)
            carousel.AddNewContentAtTop(content.GetChild(content.ChildCount - 1));
        else
            carousel.AddNewContentAtLast(content.GetChild(0));
    }

    /// <summary>Names the card in the middle of the carousel.</summary>
    sealed class SelectedCardLabel : Component
    {
        public Carousel? carousel;
        UIText? _label;
        /// <summary>
        /// No card has index -1, so the first valid frame always writes the label.
        /// </summary>
        int _shown = -1;

        protected override void Update()
        {
            // Looked up on the first update and then kept; while it is not found, the search is
            // repeated each frame.
            _label ??= Object.Transform.Find("Selected")?.Object.GetComponent<UIText>();
            if (carousel?.Content is not { } content || _label is null || content.Transform.ChildCount == 0)
                return;
            // Clamped because the carousel's index is used directly as a child index; the empty
            // strip was ruled out above, so the upper bound is at least 0.
            int current = Math.Clamp(carousel.currentItem, 0, content.Transform.ChildCount - 1);
            if (current == _shown)
                return;
            _shown = current;
            // The object name doubles as the display text, since CarCard names each card after its
            // car.
            _label.Text = "当前：" + content.Transform.GetChild(current).Object.Name;
        }
    }

    // ---- The mission ring and the reward wheel ----

    static void BuildRing(Scene scene)
    {
        SceneObject canvas = Page(scene, "任务转盘", "左右拖动圆环挑选任务；下方的奖励轮按角度排布", "#1E1B3A");
        SceneObject ringObject = UIBuild.Node(canvas, "Missions", new Vector2(0.5f, 0.5f), new Vector2(900, 230), new Vector2(0, 120), new Vector2(0.5f, 0.5f));
        // The ring creates its badges from itemCount, so the counts and sizes must be set before
        // it is activated.
        ringObject.SetActive(false);
        UIBuild.Image(ringObject, UIBuild.Panel(Color.Parse("#FFFFFF0A"), 120f, Color.Parse("#FFFFFF18"), 2f), Color.White, raycast: true);
        ShowcaseMissionRing ring = ringObject.AddComponent<ShowcaseMissionRing>();
        ring.itemCount = 12;
        ring.visibleItemCount = 9;
        ring.ringWidth = 760f;
        ring.ringHeight = 130f;
        ring.minObjectScale = 0.55f;
        ringObject.SetActive(true);

        SceneObject wheel = UIBuild.Node(canvas, "RewardWheel", new Vector2(0.5f, 0.5f), new Vector2(250, 250), new Vector2(0, -165), new Vector2(0.5f, 0.5f));
        SceneObject disc = UIBuild.Node(wheel, "Disc", new Vector2(0.5f, 0.5f), new Vector2(250, 250));
        UIBuild.Image(disc, Sprite.Circle(0.5f, Color.Parse("#2E2A5A")) with { OutlineWidth = 4f, Outline = UIBuild.Gold }, Color.White);
        SceneObject slots = UIBuild.Node(wheel, "Slots", new Vector2(0.5f, 0.5f), new Vector2(1, 1));
        // Kept inactive until all the slots exist, so the radial layout starts with its settings
        // and children complete.
        slots.SetActive(false);
        RadialLayoutGroup radial = slots.AddComponent<RadialLayoutGroup>();
        radial.Radius = 92f;
        radial.StartAngle = 90f;
        radial.Clockwise = true;
        string[] rewards = ["金币", "宝石", "扳手", "钥匙", "门票", "螺栓", "代币", "宝箱"];
        for (int i = 0; i < rewards.Length; i++)
        {
            SceneObject slot = UIBuild.Node(slots, rewards[i], new Vector2(0.5f, 0.5f), new Vector2(58, 58));
            UIBuild.Image(slot, Sprite.Circle(0.5f, s_cardColours[i % s_cardColours.Length]) with { OutlineWidth = 3f, Outline = Ink }, Color.White);
            UIBuild.Label(slot, "Text", rewards[i], 22f, Ink, new Vector2(64, 30));
        }
        slots.SetActive(true);
        // Added after the disc and the slots so that it is drawn on top of them, with the label
        // after it in turn.
        UIBuild.Image(UIBuild.Node(wheel, "Hub", new Vector2(0.5f, 0.5f), new Vector2(92, 92)), Sprite.Circle(0.5f, UIBuild.Gold) with { OutlineWidth = 4f, Outline = Ink }, Color.White);
        UIBuild.Label(wheel, "Spin", "转！", 30f, Ink, new Vector2(92, 40));
    }

    /// <summary>Twelve mission badges on the ring; it steps on by itself while nobody drags it.</summary>
    sealed class ShowcaseMissionRing : RingViewBehavior
    {
        /// <summary>
        /// Creates every badge up front in index order, so a badge's place in _items equals its
        /// item index; the visible number is one higher.
        /// </summary>
        protected override void CreateList()
        {
            for (int i = 0; i < itemCount; i++)
            {
                SceneObject badge = World.CreateObject("Mission" + (i + 1).ToString(CultureInfo.InvariantCulture), Transform);
                // Each badge starts in the ring's centre; placing and scaling them along the ring
                // is left to the base class.
                badge.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), new Vector2(130, 130), pivot: new Vector2(0.5f, 0.5f));
                Color colour = s_cardColours[i % s_cardColours.Length];
                UIBuild.Image(badge, Sprite.Circle(0.5f, colour) with { GradientEnd = colour * Color.Parse("#7A7A7A"), OutlineWidth = 4f, Outline = Paper }, Color.White);
                UIBuild.Label(badge, "Number", (i + 1).ToString(CultureInfo.InvariantCulture), 52f, Ink, new Vector2(120, 64), new Vector2(0, 10));
                UIBuild.Label(badge, "Name", "任务", 24f, Ink, new Vector2(120, 30), new Vector2(0, -34));
                _items.Add(badge);
            }
        }

        protected override void AfterStart() => CurrentItem = 0;

        /// <summary>
        /// Since all badges already exist, loadIfNotInCache makes no difference; an index outside
        /// the list gives null instead of throwing.
        /// </summary>
        protected override SceneObject? ObjectAtIndex(int index, bool loadIfNotInCache) => index >= 0 && index < _items.Count ? _items[index] : null;

        /// <summary>
        /// Left empty because badges are kept for the ring's whole life, with nothing to release
        /// when one goes out of view.
        /// </summary>
        protected override void ObjectHidden(SceneObject item)
        {
        }

        protected override void LateUpdate()
        {
            // Both conditions are needed: the first keeps a running scroll from being restarted,
            // the second holds the ring still under a resting finger. The modulo wraps the step,
            // so item 11 of 12 is followed by (11 + 1) % 12 = 0.
            if (State == ScrollState.None && TouchesDown == 0)
                GoToItemAfterTime((CurrentItem + 1) % itemCount, 0.6f, 1.4f);
        }
    }

    // ---- Paged shop offers ----

    static void BuildPages(Scene scene)
    {
        SceneObject canvas = Page(scene, "每日特惠", "左右拖动翻页，或点下方圆点跳到某一页", "#0E1A2B");
        World world = scene.World;

        SceneObject sky = UIBuild.Fill(canvas, "Sky");
        // Page has already added the title and hint, so the sky is moved to the very back and the
        // hills directly in front of it; otherwise both would cover the texts.
        sky.Transform.SetSiblingIndex(0);
        // Plain white with no sprite, because the gradient component wired up below takes this
        // image as its target.
        UIImage skyImage = UIBuild.Image(sky, null, Color.White);
        SceneObject hills = UIBuild.Node(canvas, "Hills", new Vector2(0.5f, 0f), new Vector2(1800, 260), Vector2.Zero, new Vector2(0.5f, 0f));
        hills.Transform.SetSiblingIndex(1);
        for (int i = 0; i < 7; i++)
        {
            // Dividing by 6 spreads the seven hills from the left edge to the right: hill 0 is at
            // 0, hill 3 at 0.5, hill 6 at 1. Neighbours overlap, being 420 wide and 300 apart, and
            // the offset of -120 sinks their lower part below the screen.
            SceneObject hill = UIBuild.Node(hills, "Hill" + i, new Vector2(i / 6f, 0f), new Vector2(420, 300), new Vector2(0, -120), new Vector2(0.5f, 0f));
            UIBuild.Image(hill, Sprite.Ellipse(1f, 1f, Color.Parse("#00000038")), Color.White);
        }

        SceneObject view = UIBuild.Node(canvas, "Offers", new Vector2(0.5f, 0.5f), new Vector2(1280, 420), new Vector2(0, 0), new Vector2(0.5f, 0.5f));
        // Fully transparent but a raycast target, so the whole offer area can be dragged, not only
        // the cards.
        UIBuild.Image(view, null, Color.Parse("#00000000"), raycast: true);
        SceneObject strip = UIBuild.Node(view, "Content", new Vector2(0.5f, 0.5f), new Vector2(0, 380));
        Qv.Engine.UI.ScrollView scroll = view.AddComponent<Qv.Engine.UI.ScrollView>();
        scroll.Content = strip.GetComponent<RectLayout>();

        SceneObject carouselObject = world.CreateObject("Paging", canvas.Transform);
        // Stays inactive while the pager and the gradient receive their references. The parallax
        // element on the hills is wired here too, since it also follows this pager.
        carouselObject.SetActive(false);
        SnappingScrollLooping pages = carouselObject.AddComponent<SnappingScrollLooping>();
        pages._scroll = scroll;
        pages._content = scroll.Content;
        pages._animationLength = 0.45f;
        pages._centeredItemScalePercentage = 8f;
        SnappingScrollGradientBackground tint = carouselObject.AddComponent<SnappingScrollGradientBackground>();
        tint._snappingScroll = pages;
        tint._image = skyImage;
        tint.SetGradient([Color.Parse("#FF9A5C"), Color.Parse("#E8557A"), Color.Parse("#7A5CE8"), Color.Parse("#2E8BD8")]);
        SnappingScrollParallaxUIElement parallax = hills.AddComponent<SnappingScrollParallaxUIElement>();
        parallax._snappingScroll = pages;
        parallax._offsetAmount = new Vector2(-160f, 0f);
        carouselObject.SetActive(true);
        // The order from here matters: the item size and spacing are set first, then the cards are
        // added, and only then can one of them be centred.
        pages.Setup(new IntSize(520, 340), 60f);

        (string Title, string Price, string Note)[] offers =
        [
            ("新手礼包", "¥6", "金币 ×5000 · 宝石 ×60"),
            ("周末冲刺", "¥30", "扳手 ×40 · 钥匙 ×3"),
            ("传奇宝箱", "¥68", "必得传奇零件"),
            ("赛季通行证", "¥98", "解锁全部赛季奖励"),
        ];
        // The colour index has no modulo here, so the list may hold at most as many offers as
        // there are card colours.
        for (int i = 0; i < offers.Length; i++)
            pages.AddItem(OfferCard(world, offers[i].Title, offers[i].Price, offers[i].Note, s_cardColours[i]).Transform);
        pages.SetCenteredItem(2);

        SceneObject dots = UIBuild.Node(canvas, "Dots", new Vector2(0.5f, 0f), new Vector2(200, 30), new Vector2(0, 86), new Vector2(0.5f, 0f));
        var dotImages = new UIImage[offers.Length];
        // The dot of the centred page lights up.
        void Light(int slot)
        {
            // Slots count one ahead of the dots, so slot 2 lights dot 1. A slot with no matching
            // dot, such as 0, leaves them all in the plain colour.
            for (int d = 0; d < dotImages.Length; d++)
                dotImages[d].Color = d == slot - 1 ? UIBuild.Gold : Paper;
        }
        for (int i = 0; i < offers.Length; i++)
        {
            // Centres the row for exactly four dots: the offsets are -66, -22, 22 and 66. The 1.5
            // is half of the count minus one and has to change with the number of offers.
            SceneObject dot = UIBuild.Node(dots, "Dot" + i, new Vector2(0.5f, 0.5f), new Vector2(26, 26), new Vector2((i - 1.5f) * 44f, 0));
            // Inactive until the button's looks and its scroll target are set.
            dot.SetActive(false);
            // The dot's own image is a clear hit area for the button's looks; the coloured disc is its child.
            UIBuild.Image(dot, null, Color.Parse("#FFFFFF00"), raycast: true);
            Button button = dot.AddComponent<Button>();
            // All three looks are clear so that hovering or pressing never tints the hit area; the
            // disc's colour is changed by Light alone.
            button.Normal = button.Highlighted = button.Pressed = new ButtonLook(Color.Parse("#FFFFFF00"));
            SceneObject disc = UIBuild.Node(dot, "Disc", new Vector2(0.5f, 0.5f), new Vector2(26, 26));
            // The sprite is white so that the image colour alone decides what is seen, which lets
            // Light switch between gold and paper.
            dotImages[i] = UIBuild.Image(disc, Sprite.Circle(0.5f, Color.White) with { OutlineWidth = 3f, Outline = Ink }, Paper);
            // The target is the middle of the page's slot as a fraction of a strip with one extra
            // slot at each end. With four offers there are six slots: dot 0 aims at 1.5 / 6 = 0.25
            // and dot 3 at 4.5 / 6 = 0.75.
            dot.AddComponent<ScrollPositionButton>().Setup(pages, new Vector2((i + 1.5f) / (offers.Length + 2), 0f));
            dot.SetActive(true);
        }
        // The starting page was centred before anyone listened, so its dot is lit by hand. This
        // must follow the loop, because Light touches every entry of dotImages.
        Light(pages.CenteredSlot);
        pages.OnCenteredItemUpdated += Light;
    }

    /// <summary>
    /// Makes the card without a parent and leaves its layout unplaced; the caller hands it to the
    /// pager, which is told the page size in Setup. The parts inside use fixed sizes chosen for
    /// that 520 by 340 page.
    /// </summary>
    static SceneObject OfferCard(World world, string title, string price, string note, Color colour)
    {
        SceneObject card = world.CreateObject(title);
        card.AddComponent<RectLayout>();
        UIBuild.Image(card, UIBuild.Pill(Paper, Color.Parse("#D9D2C3"), Ink, 34f), Color.White);
        // Hung from the card's top edge by matching anchor and pivot, 22 units down; the buy
        // button stands on the bottom edge in the same way.
        SceneObject band = UIBuild.Node(card, "Band", new Vector2(0.5f, 1f), new Vector2(480, 96), new Vector2(0, -22), new Vector2(0.5f, 1f));
        UIBuild.Image(band, UIBuild.Pill(colour, colour * Color.Parse("#9A9A9A"), Ink, 26f), Color.White);
        UIBuild.Label(band, "Title", title, 44f, Ink, new Vector2(460, 70));
        UIBuild.Label(card, "Note", note, 28f, Ink, new Vector2(460, 44), new Vector2(0, 10));
        SceneObject buy = UIBuild.Node(card, "Buy", new Vector2(0.5f, 0f), new Vector2(240, 76), new Vector2(0, 30), new Vector2(0.5f, 0f));
        UIBuild.Image(buy, UIBuild.Pill(Color.Parse("#7CE06A"), Color.Parse("#2F9E44"), Ink, 30f), Color.White);
        UIBuild.Label(buy, "Price", price, 40f, Ink, new Vector2(220, 60));
        return card;
    }
}
