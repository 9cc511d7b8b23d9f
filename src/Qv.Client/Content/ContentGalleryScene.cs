/*
 * Builds a display scene that lays the game's content out on a single canvas, so that pictures and
 * localised names can be checked by eye. Register puts one builder under two scene names, which
 * differ only in whether English is loaded first. Build works downward through five strips: cars,
 * helmets and arenas through Row, then rewards and traits in loops of its own. All of them end in
 * Image and Label, which each create one child object of the canvas; the caller then sets the text
 * key on the label it gets back.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Content;

/// <summary>
/// A look at the shipped content for content authors: every car, helmet and arena thumbnail with its
/// name in the current language, the reward pictures and the car trait icons with their names.
/// "ContentGalleryEnglish" shows the same in English.
/// </summary>
public static class ContentGalleryScene
{
    public const string Name = "ContentGallery";
    public const string EnglishName = "ContentGalleryEnglish";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Name, scene => Build(scene, english: false));
        registry.Register(EnglishName, scene => Build(scene, english: true));
    }

    static void Build(Scene scene, bool english)
    {
        World world = scene.World;
        // The language is loaded before any label is created, so the labels get their keys with
        // English already in place.
        if (english)
            LocalizationManager.Require().LoadLanguage(nameof(Languages.English));
        ResourceManagerMono registry = ResourceManagerMono.Require();

        scene.CreateObject("Main Camera").AddComponent<Camera>().BackgroundColor = Color.Parse("#16223A");
        SceneObject canvasObject = scene.CreateObject("Gallery");
        canvasObject.AddComponent<Canvas>();
        Transform canvas = canvasObject.Transform;

        // Strips hang from this top edge at fixed offsets that leave room for a picture and its
        // label. The car strip starts at -40, its pictures reach down to -130 and its labels
        // centre on -152; the helmet strip starts at -210.
        float top = -40f;
        // OfType passes over null entries as well as converting the type, so a gap among the cars
        // does not reach Row.
        Row(world, canvas, top, 180f, 90f, registry.CarContentInfoArray.OfType<ContentInfoScriptable>());
        Row(world, canvas, top - 170f, 120f, 80f, registry.HelmetContentInfoArray);
        Row(world, canvas, top - 320f, 200f, 116f, registry.ArenaContentInfoArray);

        LogicRewardType[] rewards =
        [
            LogicRewardType.Gems, LogicRewardType.Coins, LogicRewardType.Wrenches, LogicRewardType.MissionKeys, LogicRewardType.BasicTickets,
            LogicRewardType.RiftTickets, LogicRewardType.Bolts, LogicRewardType.RiftBolts, LogicRewardType.Tokens, LogicRewardType.GachaBox,
            LogicRewardType.CarParts, LogicRewardType.BattlePassPremium,
        ];
        for (int i = 0; i < rewards.Length; i++)
        {
            // Centres are 80 apart, from 60 for the first reward to 940 for the twelfth.
            Image(world, canvas, new Vector2(60f + i * 80f, top - 525f), new Vector2(56f, 56f), registry.GetRewardIapSprite(rewards[i]));
            Label(world, canvas, new Vector2(60f + i * 80f, top - 570f), 16f).localizationKey = RewardNoun(rewards[i]);
        }
        List<CarTraitSprite> traits = registry.GetAllAvailableTraits();
        for (int i = 0; i < traits.Count; i++)
        {
            Image(world, canvas, new Vector2(80f + i * 150f, top - 625f), new Vector2(40f, 40f), traits[i].traitSprite);
            Label(world, canvas, new Vector2(80f + i * 150f, top - 662f), 20f).localizationKey = traits[i].traitNameID;
        }
    }

    static void Row(World world, Transform canvas, float y, float width, float height, IEnumerable<ContentInfoScriptable> records)
    {
        // The first centre lies half a column in from a margin of 30. Columns are at least 150
        // wide to give names room: cars start at 120 and step by 192, helmets, only 120 wide,
        // start at 105 and step by 162.
        float x = 30f + Math.Max(width, 150f) / 2f;
        foreach (ContentInfoScriptable record in records)
        {
            // Each picture keeps its own proportions inside the row's box.
            Vector2 size = record.Thumb is { } thumb ? thumb.Size * MathF.Min(width / thumb.Size.X, height / thumb.Size.Y) : new Vector2(width, height);
            // The given y is the strip's top edge, so subtracting half the box height centres a
            // picture that is lower than its box. A 360 by 120 thumb in the 180 by 90 box scales
            // by 0.5 to 180 by 60.
            Image(world, canvas, new Vector2(x, y - height / 2f), size, record.Thumb);
            Label(world, canvas, new Vector2(x, y - height - 22f), 22f).localizationKey = record.LocalizationKey;
            x += Math.Max(width, 150f) + 12f;
        }
    }

    /// <summary>
    /// Lower-casing is enough for one-word rewards, such as Gems to "gems". The listed ones need an
    /// underscore or a different word: MissionKeys would otherwise give "missionkeys", and
    /// BasicTickets maps to plain "tickets".
    /// </summary>
    static string RewardNoun(LogicRewardType reward) => reward switch
    {
        LogicRewardType.BasicTickets => "tickets",
        LogicRewardType.MissionKeys => "mission_keys",
        LogicRewardType.GachaBox => "gacha_box",
        LogicRewardType.CarParts => "car_parts",
        LogicRewardType.BattlePassPremium => "battle_pass_premium",
        LogicRewardType.RiftTickets => "rift_tickets",
        LogicRewardType.RiftBolts => "rift_bolts",
        _ => reward.ToString().ToLowerInvariant(),
    };

    // Positions are from the canvas's top-left corner, y growing upward (so rows go negative).
    static void Image(World world, Transform canvas, Vector2 centre, Vector2 size, Sprite? sprite)
    {
        SceneObject holder = world.CreateObject("Picture", canvas);
        // Place takes the size before the position, the reverse of this method's own parameters;
        // both are Vector2, so a swap would still compile.
        holder.AddComponent<RectLayout>().Place(new Vector2(0f, 1f), size, centre, new Vector2(0.5f, 0.5f));
        holder.AddComponent<UIImage>().Sprite = sprite;
    }

    static LocalizedLabel Label(World world, Transform canvas, Vector2 centre, float fontSize)
    {
        SceneObject holder = world.CreateObject("Name", canvas);
        holder.AddComponent<RectLayout>().Place(new Vector2(0f, 1f), new Vector2(190f, 30f), centre, new Vector2(0.5f, 0.5f));
        holder.AddComponent<UIText>().FontSize = fontSize;
        // The label is returned without a key, and each caller assigns its own.
        return holder.AddComponent<LocalizedLabel>();
    }
}
