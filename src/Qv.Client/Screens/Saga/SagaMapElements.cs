/*
 * Builds the saga map's canvas elements and mission popup in code, each as a tree of shapes,
 * labels and buttons under a given parent. Each public factory creates a root, adds the element's
 * component, fills that component's fields with the children it made and returns it, ready for the
 * caller's Setup. Elements over the map hang from a root that sits on the ground point, with their
 * visible parts lifted above it, so offsets of different elements have to agree. A small press
 * component at the end turns a long press on a marker into its tooltip.
 */
using System.Numerics;
using Qv.Client.Garage;
using Qv.Client.Progression;
using Qv.Client.UI;
using Qv.Client.UI.Effects;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Saga;

/// <summary>The templates of the map's canvas elements and of the mission popup, drawn from shapes.</summary>
public static class SagaMapElements
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static readonly Sprite MedalGold = Medal(Color.Parse("#FFD54F"), Color.Parse("#8D6E00"));
    public static readonly Sprite MedalRed = Medal(Color.Parse("#EF5350"), Color.Parse("#7F0000"));
    public static readonly Sprite MedalBlue = Medal(Color.Parse("#42A5F5"), Color.Parse("#0D47A1"));
    public static readonly Sprite MedalEmpty = Medal(Color.Parse("#546E7A"), Color.Parse("#263238"));

    /// <summary>
    /// The gradient ends in the fill multiplied by a grey of 176 out of 255, about 0.69, so one
    /// fill colour is enough to shade a medal.
    /// </summary>
    static Sprite Medal(Color fill, Color outline) => Sprite.Ellipse(1f, 1f, fill) with { GradientEnd = fill * Color.Parse("#B0B0B0"), OutlineWidth = 3f, Outline = outline };

    // The element's root follows its world point; the look sits on a child lifted above the ground.
    static SceneObject Root(Transform parent, string name, Vector2 size)
    {
        SceneObject root = parent.Object.World.CreateObject(name, parent);
        root.AddComponent<RectLayout>().Place(Centre, size, Vector2.Zero, Centre);
        return root;
    }

    /// <summary>
    /// The look is 84 units high and centred 62 above the root, so it runs from 20 to 104. KeyGate
    /// repeats this offset and MarkerBadgeOffset uses the lower edge, so moving the look means
    /// changing them as well.
    /// </summary>
    public static SagaMapNode Marker(Transform parent)
    {
        SceneObject root = Root(parent, "SagaMapNode", new Vector2(96f, 96f));
        SagaMapNode marker = root.AddComponent<SagaMapNode>();
        SceneObject look = Node(root, "Look", Centre, new Vector2(84f, 84f), new Vector2(0f, 62f));
        Image(look, Panel(Color.Parse("#FFFFFF"), 42f, Ink, 4f), Color.White, raycast: true);
        // Click and long press both sit on the look, the object that catches the pointer; the play
        // image on top is not marked as a raycast target.
        ClickButton(look, marker.OnClick);
        look.AddComponent<NodeTooltipPress>().Marker = marker;
        SceneObject play = Node(look, "Play", Centre, new Vector2(64f, 64f));
        Image(play, Pill(Color.Parse("#81C784"), Color.Parse("#2E7D32"), Ink, 32f), Color.White);
        Label(play, "Triangle", "▶", 34f, Color.White, new Vector2(60f, 60f), new Vector2(3f, 0f));
        PlayIdles(play);
        marker._playButton = play;
        SceneObject locked = Node(look, "Locked", Centre, new Vector2(64f, 64f));
        // The lock does catch the pointer, since it carries a tooltip of its own; SagaMap rewrites
        // that tip when a medal limit keeps the node shut.
        Image(locked, Pill(Color.Parse("#90A4AE"), Color.Parse("#455A64"), Ink, 32f), Color.White, raycast: true);
        Padlock(locked, 1f);
        TooltipBehaviour tip = locked.AddComponent<TooltipBehaviour>();
        tip.tipKey = "saga_node_locked";
        marker._lockedImage = locked;
        // Over the lock and the button: the flash that bursts as the node opens.
        SceneObject burst = Node(look, "UnlockBurst", Centre, new Vector2(150f, 150f));
        Image(burst, UnlockBurstFrames[0], Color.White);
        SimpleImageAnimation flash = burst.AddComponent<SimpleImageAnimation>();
        // Three frames of 0.1 seconds make a flash of 0.3 seconds, after which the object disables
        // itself. It starts inactive, so the flash appears only once something activates it.
        flash.animationFrames = [.. UnlockBurstFrames];
        flash.timeBetweenFrames = 0.1f;
        flash._disableAtTheEndOfAnimation = true;
        burst.SetActive(false);
        marker._unlockBurst = burst;
        var medals = new UIImage[3];
        for (int i = 0; i < 3; i++)
        {
            // Offsets of -28, 0 and 28 with a width of 24 leave gaps of 4. The medals hang from
            // the root, not the look, and run from 0 to 24, slightly over the look's lower edge at
            // 20.
            SceneObject medal = Node(root, "Medal" + i, Centre, new Vector2(24f, 24f), new Vector2((i - 1) * 28f, 12f));
            medals[i] = Image(medal, MedalEmpty, Color.White);
        }
        marker._completeImage = medals;
        marker._completedClear = MedalGold;
        marker._completedCrowdFavourite = MedalRed;
        marker._completedDaredevil = MedalBlue;
        marker._notCompletedClear = marker._notCompletedCrowdFavourite = marker._notCompletedDaredevil = MedalEmpty;
        marker._nodeText = Label(root, "NodeText", "", 18f, Color.White, new Vector2(90f, 24f), new Vector2(0f, -14f));
        return marker;
    }

    /// <summary>The play buttons' idle moves; each button takes one at random, so the open nodes of a map do not move in step.</summary>
    public static readonly string[] PlayIdleStates = ["Breathe", "Sway", "Beat"];

    /// <summary>
    /// Gives the button three looping states and a component that picks among them. In each track
    /// the last key falls on the clip's length and repeats the first value, so the loop restarts
    /// without a jump. The two scale tracks of a state share their keys, which keeps the button's
    /// proportions.
    /// </summary>
    static void PlayIdles(SceneObject play)
    {
        Animator animator = play.AddComponent<Animator>();
        animator.States =
        [
            Idle(PlayIdleStates[0], 1.4f, [(AnimatedProperty.ScaleX, [(0f, 1f), (0.7f, 1.07f), (1.4f, 1f)]), (AnimatedProperty.ScaleY, [(0f, 1f), (0.7f, 1.07f), (1.4f, 1f)])]),
            Idle(PlayIdleStates[1], 2.2f, [(AnimatedProperty.Rotation, [(0f, 0f), (0.55f, -7f), (1.1f, 0f), (1.65f, 7f), (2.2f, 0f)])]),
            Idle(PlayIdleStates[2], 1.6f, [(AnimatedProperty.ScaleX, [(0f, 1f), (0.12f, 1.1f), (0.24f, 1f), (0.36f, 1.06f), (0.5f, 1f), (1.6f, 1f)]),
                (AnimatedProperty.ScaleY, [(0f, 1f), (0.12f, 1.1f), (0.24f, 1f), (0.36f, 1.06f), (0.5f, 1f), (1.6f, 1f)])]),
        ];
        RandomAnimation pick = play.AddComponent<RandomAnimation>();
        pick._animator = animator;
        // State names and choices come from the same array, so a name cannot be offered without
        // its state. The states above take their names by index, so reordering the array also
        // swaps which movement a name stands for.
        pick._animationStates = [.. PlayIdleStates];
    }

    /// <summary>
    /// Makes one looping clip with a track per property; the keys are pairs of time in seconds and
    /// value, and the times should not pass the given length.
    /// </summary>
    static AnimatorState Idle(string name, float length, (AnimatedProperty Property, (float, float)[] Keys)[] tracks)
    {
        var clip = new AnimationClip { Length = length, Loop = true };
        foreach ((AnimatedProperty property, (float, float)[] keys) in tracks)
            clip.Tracks.Add(new AnimationTrack { Property = property, Curve = Curve.FromPoints(keys) });
        return new AnimatorState { Name = name, Clip = clip };
    }

    /// <summary>A light, a star of rays and its fading after-glow.</summary>
    public static readonly Sprite[] UnlockBurstFrames =
    [
        Sprite.Circle(0.5f, Color.White) with { GradientEnd = Color.Parse("#FFF59D").WithAlpha(0f), GradientDirection = GradientDirection.Radial },
        Sprite.Polygon(Qv.Client.Shop.CarOpeningAnimationController.RayStar(10, 0.16f, 0.5f, 0.09f), Color.Parse("#FFE082")),
        Sprite.Polygon(Qv.Client.Shop.CarOpeningAnimationController.RayStar(10, 0.22f, 0.5f, 0.05f), Color.Parse("#FFF8E1").WithAlpha(0.55f)),
    ];

    // A padlock from two shapes: the shackle over the body.
    static void Padlock(SceneObject parent, float scale, Vector2 at = default)
    {
        // The scale applies to sizes, offsets, corner radii and outlines alike, so the lock keeps
        // its shape: at 0.8 the 36 by 42 frame becomes 28.8 by 33.6.
        SceneObject lockObject = Node(parent, "Padlock", Centre, new Vector2(36f, 42f) * scale, at);
        SceneObject shackle = Node(lockObject, "Shackle", new Vector2(0.5f, 1f), new Vector2(22f, 24f) * scale, new Vector2(0f, -12f * scale));
        Image(shackle, Panel(Color.Clear, 10f * scale, Color.Parse("#ECEFF1"), 5f * scale), Color.White);
        // Drawn after the shackle to cover its lower end: at scale 1 the body runs from 0 to 24
        // and the shackle from 18 to 42, an overlap of 6.
        SceneObject body = Node(lockObject, "Body", new Vector2(0.5f, 0f), new Vector2(34f, 24f) * scale, new Vector2(0f, 12f * scale));
        Image(body, Panel(Color.Parse("#37474F"), 6f * scale, Color.Parse("#ECEFF1"), 3f * scale), Color.White);
    }

    /// <summary>
    /// Made to lie over a marker: the look has the marker's offset of 62 and is 86 wide against 84,
    /// so it covers the whole button.
    /// </summary>
    public static SagaKeyGate KeyGate(Transform parent)
    {
        SceneObject root = Root(parent, "SagaKeyGate", new Vector2(96f, 96f));
        SagaKeyGate gate = root.AddComponent<SagaKeyGate>();
        SceneObject look = Node(root, "Look", Centre, new Vector2(86f, 86f), new Vector2(0f, 62f));
        // Fully transparent; it is there only to catch the click that opens the gate's dialog.
        Image(look, Panel(Color.Clear, 43f, Color.Clear, 0f), Color.White, raycast: true);
        ClickButton(look, gate.OpenGateInfoDialog);
        // Silver and gold lie on the same spot and both start active here, so the gate component
        // has to choose which one shows. Their padlocks are raised by 12 to make room for the
        // level number below.
        gate.SilverLock = Node(look, "Silver", Centre, new Vector2(84f, 84f));
        Image(gate.SilverLock, Pill(Color.Parse("#ECEFF1"), Color.Parse("#90A4AE"), Ink, 42f), Color.White);
        Padlock(gate.SilverLock, 0.8f, new Vector2(0f, 12f));
        gate.GoldLock = Node(look, "Gold", Centre, new Vector2(84f, 84f));
        Image(gate.GoldLock, Pill(Color.Parse("#FFE082"), Color.Parse("#FF8F00"), Ink, 42f), Color.White);
        Padlock(gate.GoldLock, 0.8f, new Vector2(0f, 12f));
        gate.LevelNumber = Label(look, "Level", "", 24f, Ink, new Vector2(70f, 30f), new Vector2(0f, -18f));
        // The tip stands on the lock: below it the node of the next row comes close once zoomed out.
        SceneObject tipObject = Node(root, "Tip", Centre, KeyTipSize, new Vector2(0f, 62f + 43f + 4f + KeyTipSize.Y / 2f));
        Image(tipObject, Panel(Color.Black.WithAlpha(0.6f), 14f, Color.Clear, 0f), Color.White);
        SagaKeyGateTooltip tooltip = tipObject.AddComponent<SagaKeyGateTooltip>();
        // The text area is 8 narrower and 4 lower than the tip, 124 by 40, which leaves a margin
        // inside the background.
        UIText tipText = Label(tipObject, "Text", "", 16f, Color.White, KeyTipSize - new Vector2(8f, 4f));
        tipText.WordWrap = true;
        tooltip._tip = tipText;
        gate._tooltip = tooltip;
        return gate;
    }

    /// <summary>The key gate's tip: narrow enough to pass between the nodes of one row at the widest zoom.</summary>
    public static readonly Vector2 KeyTipSize = new(132f, 44f);

    /// <summary>The medal gate's badge over a gate node's ground, and over the lower rim of a locked marker.</summary>
    public static readonly Vector2 GateBadgeOffset = new(0f, 120f);
    /// <summary>
    /// The marker's look is centred at 62 with a half height of 42, so 20 is exactly its lower rim.
    /// </summary>
    public static readonly Vector2 MarkerBadgeOffset = new(0f, 20f);

    /// <summary>
    /// Builds two badges on the same spot, one with a medal and count and one with a padlock, and
    /// hands them over as separate lists so the gate can switch between them. Both start at the
    /// gate node's offset; the offset for use over a marker is passed along.
    /// </summary>
    public static SagaMedalGate MedalGate(Transform parent)
    {
        SceneObject root = Root(parent, "SagaMedalGate", new Vector2(120f, 60f));
        SagaMedalGate gate = root.AddComponent<SagaMedalGate>();
        SceneObject normal = Node(root, "Normal", Centre, new Vector2(120f, 46f), GateBadgeOffset);
        Image(normal, Pill(Color.Parse("#455A64"), Color.Parse("#1B2333"), Ink, 22f), Color.White);
        SceneObject medal = Node(normal, "Medal", new Vector2(0f, 0.5f), new Vector2(32f, 32f), new Vector2(24f, 0f));
        Image(medal, MedalGold, Color.White);
        SceneObject big = Node(root, "Big", Centre, new Vector2(120f, 46f), GateBadgeOffset);
        Image(big, Pill(Color.Parse("#6A1B9A"), Color.Parse("#311B92"), Gold, 22f), Color.White);
        Padlock(big, 0.7f);
        gate.NormalGateObjects = [normal];
        gate.BigGateObjects = [big];
        gate.OverMarkerOffset = MarkerBadgeOffset;
        // Shifted right to clear the medal: within the 120 wide badge the medal covers 8 to 40 and
        // the label 43 to 113.
        gate.MedalCount = Label(normal, "Count", "", 24f, Color.White, new Vector2(70f, 40f), new Vector2(18f, 0f));
        return gate;
    }

    public static SagaRewardBox RewardBox(Transform parent)
    {
        SceneObject root = Root(parent, "SagaRewardBox", new Vector2(120f, 150f));
        SagaRewardBox box = root.AddComponent<SagaRewardBox>();
        // Created before the card so that it lies behind it; at 150 wide against 120 it shows 15
        // units on either side.
        SceneObject glow = Node(root, "ClaimEffect", Centre, new Vector2(150f, 150f), new Vector2(0f, 72f));
        Image(glow, Sprite.Circle(75f, Color.Parse("#FFF59D").WithAlpha(0.55f)), Color.White);
        box._claimEffect = glow;
        SceneObject holder = Node(root, "Card", Centre, new Vector2(120f, 150f), new Vector2(0f, 72f));
        // An image without a sprite and in a clear colour, present only so that the whole card can
        // be tapped.
        Image(holder, null, Color.Clear, raycast: true);
        ClickButton(holder, box.ClaimReward);
        box._rewardItem = BattlePassRewardSlot.Create(holder, "Reward", Vector2.Zero, 120f);
        return box;
    }

    /// <summary>
    /// Unlike the map elements, the popup stretches over its parent and follows no world point. Its
    /// dimmed background catches the pointer, which keeps taps outside the panel from reaching the
    /// map.
    /// </summary>
    public static SagaMissionPopup Popup(Transform parent)
    {
        SceneObject root = parent.Object.World.CreateObject("SagaMissionPopup", parent);
        root.AddComponent<RectLayout>().Stretch();
        Image(root, null, Color.Black.WithAlpha(0.55f), raycast: true);
        SagaMissionPopup popup = root.AddComponent<SagaMissionPopup>();
        // SagaMap looks this component up on the finished popup and passes it to Setup, so it has
        // to be within the popup's tree.
        root.AddComponent<TooltipCanvasProxy>();
        SceneObject panel = Node(root, "Panel", Centre, new Vector2(1000f, 600f));
        Image(panel, Panel(Color.Parse("#263859"), 28f, Color.White, 4f) with { GradientEnd = Color.Parse("#17223B") }, Color.White, raycast: true);
        SceneObject titleBand = Node(panel, "TitleBand", new Vector2(0.5f, 1f), new Vector2(620f, 70f), new Vector2(0f, -10f));
        Image(titleBand, Pill(Color.Parse("#FFB74D"), Color.Parse("#E65100"), Ink, 30f), Color.White);
        popup.MissionName = Label(titleBand, "MissionName", "", 32f, Color.White, new Vector2(600f, 60f));
        TextButton(panel, "Close", "✕", new Vector2(1f, 1f), new Vector2(64f, 64f), new Vector2(-30f, -30f),
            Color.Parse("#EF9A9A"), Color.Parse("#C62828"), Color.White, popup.ClosePopup, 30f);

        DeckButton deck = DeckButton.Build(panel, "Deck", new Vector2(0f, 0.5f), new Vector2(125f, 10f), 0);
        deck.Transform.LocalScale = new Vector2(0.95f, 0.95f);

        popup.EnemyDamageContainer = Node(panel, "EnemyDamage", new Vector2(0.5f, 1f), new Vector2(330f, 44f), new Vector2(175f, -112f));
        Image(popup.EnemyDamageContainer, Pill(Color.Parse("#FF8A65"), Color.Parse("#BF360C"), Ink, 20f), Color.White);
        Label(popup.EnemyDamageContainer, "Label", Text("saga_enemy_damage"), 22f, Color.White, new Vector2(220f, 40f), new Vector2(-45f, 0f));
        popup.EnemyDamage = Label(popup.EnemyDamageContainer, "Value", "", 26f, Color.White, new Vector2(80f, 40f), new Vector2(115f, 0f));
        // Shares place and size with the enemy damage bar, so only one of the two should be
        // visible at a time; this one starts hidden.
        popup.OneShotIcon = Node(panel, "OneShot", new Vector2(0.5f, 1f), new Vector2(330f, 44f), new Vector2(175f, -112f));
        Image(popup.OneShotIcon, Pill(Color.Parse("#E57373"), Color.Parse("#7F0000"), Ink, 20f), Color.White);
        Label(popup.OneShotIcon, "Label", Text("saga_one_shot"), 22f, Color.White, new Vector2(320f, 40f));
        popup.OneShotIcon.SetActive(false);

        popup.GoalsContainer = Node(panel, "Goals", Centre, new Vector2(660f, 270f), new Vector2(175f, -10f));
        // Three cards of 205 at a spacing of 215 leave gaps of 10 and take up 635 of the
        // container's 660.
        popup.WinGoal = Goal(popup.GoalsContainer, "WinGoal", -215f, SagaMapElements.MedalGold);
        popup.CrowdFavouriteGoal = Goal(popup.GoalsContainer, "CrowdFavouriteGoal", 0f, SagaMapElements.MedalRed);
        popup.DaredevilGoal = Goal(popup.GoalsContainer, "DaredevilGoal", 215f, SagaMapElements.MedalBlue);

        popup.Notice = Label(panel, "Notice", "", 22f, Color.Parse("#FFCDD2"), new Vector2(560f, 32f), new Vector2(175f, -188f));
        // The notice overlaps nothing but starts hidden, because its label is still empty.
        popup.Notice.Object.SetActive(false);
        SceneObject play = TextButton(panel, "Play", "play", new Vector2(0.5f, 0f), new Vector2(260f, 78f), new Vector2(175f, 60f),
            Color.Parse("#C5E1A5"), Color.Parse("#43A047"), Color.Parse("#0F2A00"), popup.StartMission, 36f);
        // TextButton returns the scene object, so the Button component has to be fetched from it.
        popup.PlayButton = play.GetComponent<Button>();
        popup._videoPlayerIcon = Social.VideoPlacement.GlobalVideoPlayerIcon.Build(panel, IconLocation.SagaMapMissionScreen, new Vector2(0f, 0f), new Vector2(190f, 80f), 1f,
            Social.VideoPlacement.GlobalVideoPlayerSpeechBubble.Side.Right);
        return popup;
    }

    /// <summary>A medal goal: its medal, title, text, token amount and the trait and required-car buttons.</summary>
    internal static SagaMedalGoal Goal(SceneObject parent, string name, float x, Sprite claimed, float y = 0f)
    {
        SceneObject root = Node(parent, name, new Vector2(0.5f, 0.5f), new Vector2(205f, 260f), new Vector2(x, y));
        Image(root, Panel(Color.Parse("#34495E"), 20f, Color.Parse("#8FA7C4"), 3f), Color.White, raycast: true);
        SagaMedalGoal goal = root.AddComponent<SagaMedalGoal>();
        root.AddComponent<TooltipBehaviour>();
        goal.Title = Label(root, "Title", "", 22f, Gold, new Vector2(195f, 34f), new Vector2(0f, 105f));
        SceneObject medal = Node(root, "Medal", Centre, new Vector2(64f, 64f), new Vector2(0f, 48f));
        goal.MedalImage = Image(medal, MedalEmpty, Color.White);
        Label(medal, "Star", "★", 34f, Color.White.WithAlpha(0.85f), new Vector2(60f, 60f));
        // A card stands for one kind of medal, so all three claimed fields get the same sprite and
        // the goal shows the right colour whichever field it reads.
        goal.ClaimedWin = goal.ClaimedCrowdFavourite = goal.ClaimedDaredevil = claimed;
        goal.UnclaimedWin = goal.UnclaimedCrowdFavourite = goal.UnclaimedDaredevil = MedalEmpty;
        goal.CheckMark = Node(medal, "Check", Centre, new Vector2(40f, 40f), new Vector2(24f, -22f));
        Image(goal.CheckMark, Sprite.Circle(20f, Color.Parse("#43A047")), Color.White);
        Label(goal.CheckMark, "Tick", "✔", 26f, Color.White, new Vector2(40f, 40f));
        goal.NewMedalEffect = Node(medal, "NewMedal", Centre, new Vector2(90f, 90f));
        Image(goal.NewMedalEffect, Sprite.Circle(45f, Color.Parse("#FFF59D").WithAlpha(0.5f)), Color.White);
        UIText description = Label(root, "Description", "", 19f, Color.White, new Vector2(190f, 70f), new Vector2(0f, -18f));
        description.WordWrap = true;
        goal.Description = description;
        // The icon uses the resource manager's sprite; when there is no manager or no sprite, a
        // green circle takes its place. The outline belongs to that circle only, since with binds
        // more tightly than the ?? operator.
        goal.TokenIcon = Node(root, "TokenIcon", Centre, new Vector2(30f, 30f), new Vector2(-30f, -90f));
        // A medal pays battle-pass experience: the game's own icon for it, as the rewards elsewhere show it.
        Image(goal.TokenIcon, Qv.Client.Content.ResourceManagerMono.Instance?.GetRewardSprite(LogicRewardType.BattlePassExperience)
            ?? Sprite.Circle(15f, Color.Parse("#69F0AE")) with { OutlineWidth = 3f, Outline = Ink }, Color.White);
        goal.TokenAmount = Label(root, "Tokens", "", 24f, Color.Parse("#B9F6CA"), new Vector2(80f, 34f), new Vector2(20f, -90f));
        // The trait button sits in the upper right corner and the required car in the upper left.
        // Both images have no sprite yet but do catch the pointer.
        goal.TraitButton = Node(root, "Trait", new Vector2(1f, 1f), new Vector2(40f, 40f), new Vector2(-26f, -26f));
        goal.TraitIcon = Image(goal.TraitButton, null, Color.White, raycast: true);
        ClickButton(goal.TraitButton, goal.TraitButtonClicked);
        goal._requiredCarButton = Node(root, "RequiredCar", new Vector2(0f, 1f), new Vector2(56f, 40f), new Vector2(32f, -26f));
        goal._requiredCarImage = Image(goal._requiredCarButton, null, Color.White, raycast: true);
        ClickButton(goal._requiredCarButton, goal.RequiredCarButtonClicked);
        return goal;
    }
}

/// <summary>A long press on a marker shows its mission's tooltip.</summary>
public sealed class NodeTooltipPress : Component, IPointerDownHandler, IPointerUpHandler
{
    public SagaMapNode? Marker;
    /// <summary>
    /// Unscaled time at which the press began; any negative value means that no press is being
    /// timed.
    /// </summary>
    float _downAt = -1f;

    public void OnPointerDown(PointerEventData pointer) => _downAt = Clock.UnscaledTime;

    /// <summary>
    /// Releasing early cancels the tooltip: a press begun at 10.0 and released at 10.4 never
    /// reaches the threshold.
    /// </summary>
    public void OnPointerUp(PointerEventData pointer) => _downAt = -1f;

    protected override void Update()
    {
        if (_downAt >= 0f && Clock.UnscaledTime - _downAt > 0.5f)
        {
            // Reset before the tooltip opens, so a press that is held on shows it once and not in
            // every frame. Unscaled time keeps the half second the same whatever the time scale
            // is.
            _downAt = -1f;
            Marker?.ShowTooltip();
        }
    }
}
