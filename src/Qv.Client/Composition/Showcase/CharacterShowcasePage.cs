/*
 * Builds a scene entirely in code: a camera and canvas, five portrait cards, a reward line and a
 * looping dialogue. The canvas comes first because the panels, labels and portraits are parented
 * to it, and the character manager comes before the cards because each portrait takes its renderer
 * from it. Panel and Text are the shared helpers for flat shapes and plain labels. The dialogue
 * starts last, and ShowcaseDialogue then keeps itself going through callbacks.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.UI.Characters;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Composition.Showcase;

/// <summary>
/// A showcase page of the story characters: the five portraits their renderers draw, a rich text with
/// currency icons, and the presenter speaking a dialogue with a yellow word, over and over.
/// </summary>
public static class CharacterShowcasePage
{
    public const string Name = "MenuShowcaseCharacters";

    const string Dialogue = "ch=finn 欢迎回来，车手！今天的比赛奖励是 <y>500 金币</y>，别错过！|<anim=celebrate>准备好就出发吧！|" +
        "<ch=gemma><anim=talk>想赢？先撞飞对手的 <y>头盔</y>！";

    /// <summary>
    /// The index is also cast to CharacterType, so the order here must follow that enum, and
    /// s_names must follow the same order. Both need five entries, the fixed count of the card
    /// loop.
    /// </summary>
    static readonly string[] s_tags = ["gemma", "jackbot", "finn", "pellet", "berry"];
    static readonly string[] s_names = ["飒飒", "杰克宝", "芬恩老师", "小丸", "莓莓"];

    public static void Register(SceneRegistry registry) => registry.Register(Name, Build);

    static void Build(Scene scene)
    {
        World world = scene.World;

        scene.CreateObject("Main Camera").AddComponent<Camera>().BackgroundColor = Color.Parse("#1A1230");
        SceneObject canvasObject = scene.CreateObject("Character Page");
        canvasObject.AddComponent<Canvas>();
        Transform canvas = canvasObject.Transform;

        Panel(world, canvas, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero,
            Sprite.Rectangle(1, 1, Color.Parse("#3B2A6B")) with { GradientEnd = Color.Parse("#120C24") });
        // The two colours differ only in their last two digits, 30 against 00, so the radial
        // gradient keeps its hue and fades out.
        Panel(world, canvas, "Glow", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -160), new Vector2(1100, 520),
            Sprite.Ellipse(1, 1, Color.Parse("#FFC85A30")) with { GradientEnd = Color.Parse("#FFC85A00"), GradientDirection = GradientDirection.Radial });
        Text(world, canvas, "Title", new Vector2(0f, 1f), new Vector2(40, -54), new Vector2(600, 60), "故事角色", 44, "#FFE27A", TextAlignment.Left);
        Text(world, canvas, "Subtitle", new Vector2(0f, 1f), new Vector2(40, -100), new Vector2(900, 40),
            "五位角色由图形画成，点对话框继续", 24, "#D9CCFF", TextAlignment.Left);

        // The five renderers, each drawing its character into its own texture.
        SceneObject managerObject = scene.CreateObject("CharacterManager");
        // The object stays inactive while the manager is added, so the templates are already
        // assigned when it is activated.
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<CharacterManager>();
        manager._characterTemplates = CharacterManager.DefaultTemplates;
        managerObject.SetActive(true);
        for (int i = 0; i < 5; i++)
        {
            // Card centres fall at 300, 475, 650, 825 and 1000; with cards 156 wide, a step of 175
            // leaves a gap of 19.
            float x = 300f + i * 175f;
            Panel(world, canvas, "Card " + s_tags[i], new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(x, -290), new Vector2(156, 300),
                Sprite.Rectangle(1, 1, Color.Parse("#FFFFFF22"), 22f) with { GradientEnd = Color.Parse("#FFFFFF08"), Outline = Color.Parse("#FFE27A66"), OutlineWidth = 2f });
            SceneObject portrait = world.CreateObject("Portrait " + s_tags[i], canvas);
            // Centred at -272 with a height of 256, the portrait ends at -400, just above the name
            // label, which is centred at -420 and 36 high and so starts at -402.
            portrait.AddComponent<RectLayout>().Place(new Vector2(0f, 1f), new Vector2(128, 256), new Vector2(x, -272), new Vector2(0.5f, 0.5f));
            portrait.AddComponent<UIImage>().RaycastTarget = false;
            var face = portrait.AddComponent<CharacterUIPotrait>();
            face.Initialise();
            // The lookup may give null, which is handed on to UpdateCharacter as it is.
            CharacterRenderer? renderer = manager.GetCharacterRenderer((CharacterType)i);
            face.UpdateCharacter(renderer, false);
            // Text places a label by its left edge, so half the width of 156 is taken from x to
            // centre the name under the portrait.
            Text(world, canvas, "Name " + s_tags[i], new Vector2(0f, 1f), new Vector2(x - 78, -420), new Vector2(156, 36), s_names[i], 24, "#FFFFFF", TextAlignment.Center);
        }

        // A rich text with inline currency icons.
        Panel(world, canvas, "Reward", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-250, -70), new Vector2(440, 70),
            Sprite.Rectangle(1, 1, Color.Parse("#00000070"), 35f) with { Outline = Color.Parse("#FFE27A80"), OutlineWidth = 2f });
        SceneObject reward = world.CreateObject("Reward Text", canvas);
        // Same anchor and offset as the Reward panel; 420 by 60 inside 440 by 70 leaves a margin
        // of 10 at the sides and 5 above and below.
        reward.AddComponent<RectLayout>().Place(new Vector2(1f, 1f), new Vector2(420, 60), new Vector2(-250, -70), new Vector2(0.5f, 0.5f));
        var rich = reward.AddComponent<UIRichText>();
        rich.FontSize = 30;
        // A ResourceManagerMono must exist by now. Its atlas supplies the pictures for the
        // currency sprite text put into the string below.
        rich.SpriteAtlas = ResourceManagerMono.Instance!.GetCurrencySpriteAtlas();
        rich.Text = "今日奖励 500" + LocalizationManager.GetCurrencySpriteText(CurrencySpriteIndex.Coin)
            + " <color=#7FE0FF>20</color>" + LocalizationManager.GetCurrencySpriteText(CurrencySpriteIndex.Gem)
            + " 3" + LocalizationManager.GetCurrencySpriteText(CurrencySpriteIndex.Wrench);

        CharacterSingleton? presenter = CharacterSingleton.EnsureIn(scene);
        // Without a presenter the page still shows, just with no dialogue.
        if (presenter is not null)
            canvasObject.AddComponent<ShowcaseDialogue>().Begin(presenter, Dialogue);
    }

    /// <summary>
    /// With equal anchors, size is the panel's own size; with anchors from zero to one, as for the
    /// backdrop, it is added to the parent's size, so zero fills the canvas. Panels are not raycast
    /// targets, so they do not catch clicks meant for the dialogue.
    /// </summary>
    static void Panel(World world, Transform canvas, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Sprite look)
    {
        SceneObject panel = world.CreateObject(name, canvas);
        RectLayout rect = panel.AddComponent<RectLayout>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        var image = panel.AddComponent<UIImage>();
        image.Sprite = look;
        image.RaycastTarget = false;
    }

    /// <summary>
    /// The position is the middle of the label's left edge, whatever the alignment; alignment only
    /// moves the text inside the box given by size.
    /// </summary>
    static void Text(World world, Transform canvas, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize,
        string color, TextAlignment alignment)
    {
        SceneObject label = world.CreateObject(name, canvas);
        label.AddComponent<RectLayout>().Place(anchor, size, position, new Vector2(0f, 0.5f));
        var ui = label.AddComponent<UIText>();
        ui.Text = text;
        ui.FontSize = fontSize;
        ui.Color = Color.Parse(color);
        ui.Alignment = alignment;
    }

    /// <summary>Starts the page's dialogue once the presenter is set up, and again a moment after it ends.</summary>
    public sealed class ShowcaseDialogue : Component
    {
        CharacterSingleton? _presenter;
        string _dialogue = "";

        /// <summary>
        /// Stores both values before starting the routine, because Speak and each later repeat read
        /// them from the fields.
        /// </summary>
        public void Begin(CharacterSingleton presenter, string dialogue)
        {
            _presenter = presenter;
            _dialogue = dialogue;
            StartRoutine(Speak());
        }

        /// <summary>
        /// Speaks the dialogue once and ends; the repeat comes from the callbacks, which start a
        /// new routine each round.
        /// </summary>
        IEnumerator Speak()
        {
            // The presenter sets itself up on its first frame.
            yield return null;
            yield return null;
            // The presenter can be destroyed during the two frames above or the pause between
            // rounds; ending here also ends the loop.
            if (_presenter is null || _presenter.IsDestroyed)
                yield break;
            // The callbacks nest in order: the dialogue ends, the presenter hides, one second
            // passes, then Again runs Speak anew. The dialogue has to be set before SayNextLine
            // asks for its first line.
            _presenter.SetLocalizedDialogue(_dialogue, () => _presenter.HideCharacterSingleton(true, () => CallLater(Again, 1f)));
            _presenter.SayNextLine();
        }

        void Again() => StartRoutine(Speak());
    }
}
