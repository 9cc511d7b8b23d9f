using System.Numerics;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Replays;

/// <summary>The look of a replay card: a thumbnail with a play mark and a spinner, the kind of video over it and its author under it.</summary>
public static class ReplayCardLayout
{
    public static readonly Vector2 Size = new(250f, 212f);

    /// <summary>
    /// A replay card under <paramref name="parent"/> that slides between <paramref name="startPos"/>
    /// (out, where it starts hidden) and <paramref name="endPos"/> (in).
    /// </summary>
    public static ReplayCard Build(SceneObject parent, string name, bool worldRecord, Vector2 startPos, Vector2 endPos)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject o = Node(parent, name, new Vector2(0.5f, 0.5f), Size, startPos);
        ReplayCard card = o.AddComponent<ReplayCard>();
        card.startPos = startPos;
        card.endPos = endPos;

        SceneObject glow = Node(o, "Glow", new Vector2(0.5f, 0.5f), Size + new Vector2(16f, 16f));
        Image(glow, Panel(Color.Parse("#FFD54F30"), 24f, Color.Parse("#FFD54F"), 3f), Color.White);
        card.glow = glow;
        SceneObject face = Fill(o, "Face");
        Image(face, Panel(Color.Parse("#16233A"), 18f, Color.Parse(worldRecord ? "#FFB74D" : "#6FA8FF"), 3f), Color.White, raycast: true);
        card.button = ClickButton(face, static () => { });
        card.button.Disabled = new ButtonLook(Color.White);

        SceneObject header = Node(o, "Kind", new Vector2(0.5f, 1f), new Vector2(230f, 26f), new Vector2(0f, -18f));
        UIText recordText = Label(header, "WorldRecord", Text("replay_card_world_record"), 20f, Color.Parse("#FFB74D"), new Vector2(230f, 26f));
        UIText featuredText = Label(header, "Featured", Text("replay_card_featured"), 20f, Color.Parse("#90CAF9"), new Vector2(230f, 26f));
        card.worldRecordText = recordText.Object;
        card.featuredReplayText = featuredText.Object;
        // Which label shows is the mission card's to decide as the cards swap; each card starts with its own.
        featuredText.Object.SetActive(!worldRecord);
        recordText.Object.SetActive(worldRecord);

        SceneObject screen = Node(o, "Screen", new Vector2(0.5f, 0.5f), new Vector2(224f, 126f), new Vector2(0f, -2f));
        Image(screen, Panel(Color.Parse("#000000"), 8f, Color.Parse("#37474F"), 2f), Color.White);
        card.thumb = Image(Fill(screen, "Thumb"), null, Color.White.WithAlpha(0f));
        // The spinner's dot circles the middle of the screen while the video is looked for.
        SceneObject spinner = Node(screen, "Spinner", new Vector2(0.5f, 0.5f), new Vector2(40f, 40f));
        spinner.AddComponent<UISpin>().degreesPerSecond = -300f;
        card.LoadingSpinner = Image(Node(spinner, "Dot", new Vector2(0.5f, 1f), new Vector2(12f, 12f), new Vector2(0f, -6f)), Sprite.Circle(6f, Color.White), Color.White);
        SceneObject play = Node(screen, "PlayIcon", new Vector2(0.5f, 0.5f), new Vector2(52f, 52f));
        card.PlayIcon = Image(play, Sprite.Circle(26f, Color.Parse("#000000A0")) with { OutlineWidth = 3f, Outline = Color.White }, Color.White);
        Image(Node(play, "Arrow", new Vector2(0.5f, 0.5f), new Vector2(22f, 24f), new Vector2(3f, 0f)),
            Sprite.Polygon([new Vector2(0f, 0f), new Vector2(22f, 12f), new Vector2(0f, 24f)], Color.White), Color.White);
        play.Transform.LocalScale = Vector2.Zero;

        card.recordHolder = Label(o, "Author", "", 20f, Color.White, new Vector2(230f, 26f), new Vector2(0f, -86f));
        SceneObject reward = Node(o, "Reward", new Vector2(1f, 0f), new Vector2(60f, 26f), new Vector2(-36f, 16f));
        reward.AddComponent<ReplayReward>().coinRewardPanel = reward.GetComponent<RectLayout>();

        // The light stays on the card in front once a swap ends: a bright rim, so it never washes out the picture or the author.
        SceneObject light = Fill(o, "Light");
        Image(light, Panel(Color.Clear, 18f, Color.White.WithAlpha(0.7f), 4f), Color.White);
        card.lightEffect = light;

        o.Transform.LocalScale = Vector2.Zero;
        return card;
    }
}
