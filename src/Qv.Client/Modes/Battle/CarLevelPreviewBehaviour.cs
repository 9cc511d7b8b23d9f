using System.Numerics;
using Qv.Client.Content;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Modes.Battle;

/// <summary>
/// The level badge hung over a car's head at the start of a round: the car's level on a badge, a
/// ring that tells how far its level is above or below its rival's, and a ribbon in its rarity colour.
/// </summary>
public sealed class CarLevelPreviewBehaviour : Component
{
    public const int LevelCount = 10;
    const float ShowSeconds = 3f;

    public SpriteRenderer? badgeImage;
    public SpriteRenderer? ribbon;
    public TextRenderer? label;
    public readonly List<Sprite> badges = new();
    public int maxDiff = 2;
    /// <summary>One ring per level difference from −<see cref="maxDiff"/> to +<see cref="maxDiff"/>.</summary>
    public readonly List<SpriteRenderer> levelDiffEffects = new();
    public Sprite? commonColor, uncommonColor, rareColor, epicColor, legendaryColor;

    /// <summary>The badge shown, the ring played (or −1) and the ribbon's rarity, for checks.</summary>
    public int BadgeIndex { get; private set; } = -1;
    public int EffectIndex { get; private set; } = -1;
    public Rarity RibbonRarity { get; private set; } = Rarity.Common;

    static readonly Color[] s_diffColors =
        [Color.Parse("#E53935"), Color.Parse("#FB8C00"), Color.Parse("#FFFFFF"), Color.Parse("#7CB342"), Color.Parse("#43A047")];

    /// <summary>Builds the badge over <paramref name="head"/>, at its centre.</summary>
    public static CarLevelPreviewBehaviour Attach(SceneObject head)
    {
        SceneObject root = head.World.CreateObject(HealthBattleScene.CarLevelPreviewObject);
        root.Transform.SetParent(head.Transform, false);
        root.Transform.LocalPosition = Vector2.Zero;
        CarLevelPreviewBehaviour preview = root.AddComponent<CarLevelPreviewBehaviour>();
        SceneObject lift = head.World.CreateObject("Badge");
        lift.Transform.SetParent(root.Transform, false);
        lift.Transform.LocalPosition = new Vector2(0f, 9f);
        // The badge is drawn one unit wide and stands about four units tall over the head.
        lift.Transform.LocalScale = new Vector2(4f, 4f);

        for (int i = 0; i <= preview.maxDiff * 2; i++)
        {
            SpriteRenderer ring = lift.AddComponent<SpriteRenderer>();
            ring.Sprite = Sprite.Circle(0.65f, s_diffColors[i]);
            ring.SortingOrder = 300;
            ring.Enabled = false;
            preview.levelDiffEffects.Add(ring);
        }
        preview.ribbon = lift.AddComponent<SpriteRenderer>();
        preview.ribbon.SortingOrder = 301;
        preview.badgeImage = lift.AddComponent<SpriteRenderer>();
        preview.badgeImage.SortingOrder = 302;
        preview.label = lift.AddComponent<TextRenderer>();
        preview.label.FontSize = 0.6f;
        preview.label.Color = Color.Parse("#102030");
        preview.label.SortingOrder = 303;
        for (int level = 1; level <= LevelCount; level++)
            preview.badges.Add(Sprite.Circle(0.5f, Color.Lerp(Color.Parse("#E3F2FD"), Color.Parse("#1565C0"), (level - 1) / 9f))
                with { OutlineWidth = 0.06f, Outline = Color.Parse("#102030") });
        preview.commonColor = Ribbon("#B0BEC5");
        preview.uncommonColor = Ribbon("#66BB6A");
        preview.rareColor = Ribbon("#42A5F5");
        preview.epicColor = Ribbon("#AB47BC");
        preview.legendaryColor = Ribbon("#FFB300");
        return preview;
    }

    static Sprite Ribbon(string color) => Sprite.Rectangle(1.5f, 0.4f, Color.Parse(color), 0.15f);

    /// <summary>Shows <paramref name="level"/> with the difference to the rival's level and the car's rarity.</summary>
    public void SetLevel(int level, int levelDiff, int rarity)
    {
        // A level past the badges shows the nearest one rather than failing.
        BadgeIndex = badges.Count == 0 ? -1 : Math.Clamp(level - 1, 0, badges.Count - 1);
        if (badgeImage != null && BadgeIndex >= 0)
        {
            badgeImage.Sprite = badges[BadgeIndex];
            badgeImage.Enabled = true;
        }
        if (label != null)
            label.Text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);

        int diff = Math.Clamp(levelDiff, -maxDiff, maxDiff);
        EffectIndex = diff + maxDiff < levelDiffEffects.Count ? diff + maxDiff : -1;
        for (int i = 0; i < levelDiffEffects.Count; i++)
            levelDiffEffects[i].Enabled = i == EffectIndex;

        RibbonRarity = (Rarity)rarity switch
        {
            Rarity.Rare => Rarity.Rare,
            Rarity.Epic => Rarity.Epic,
            Rarity.Legendary => Rarity.Legendary,
            Rarity.Uncommon => Rarity.Uncommon,
            _ => Rarity.Common,
        };
        if (ribbon != null)
        {
            ribbon.Sprite = RibbonRarity switch
            {
                Rarity.Rare => rareColor,
                Rarity.Epic => epicColor,
                Rarity.Legendary => legendaryColor,
                Rarity.Uncommon => uncommonColor,
                _ => commonColor,
            };
        }
        CallLater(Hide, ShowSeconds);
    }

    void Hide()
    {
        if (!Object.IsDestroyed)
            Object.Destroy();
    }
}
