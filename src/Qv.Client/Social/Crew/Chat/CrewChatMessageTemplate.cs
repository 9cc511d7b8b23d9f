using System.Numerics;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Crew.Chat;

/// <summary>A special message's template: its name (what a message carries), its title text and its banner's look.</summary>
public sealed record CrewChatMessageTemplate(string Name, string TitleKey, string Badge, Color Top, Color Bottom)
{
    public static readonly Vector2 Size = new(380f, 48f);

    /// <summary>A new view of this template under <paramref name="parent"/>, not yet initialised.</summary>
    public CrewChatMessage Instantiate(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject root = Node(parent, Name, new Vector2(0.5f, 0.5f), Size, Vector2.Zero, new Vector2(0.5f, 0.5f));
        BannerChatMessage message = root.AddComponent<BannerChatMessage>();
        message.Template = this;
        return message;
    }
}

/// <summary>A special message drawn as a banner: a badge and the template's title.</summary>
public sealed class BannerChatMessage : CrewChatMessage
{
    public CrewChatMessageTemplate? Template { get; set; }

    public override void InitialiseContents()
    {
        if (Template is not { } template || Object.Transform.ChildCount > 0)
            return;
        SceneObject root = Object;
        Image(root, Sprite.Rectangle(1f, 1f, template.Top, 20f) with { GradientEnd = template.Bottom, OutlineWidth = 3f, Outline = Ink }, Color.White);
        SceneObject badge = Node(root, "Badge", new Vector2(0f, 0.5f), new Vector2(42f, 42f), new Vector2(6f, 0f), new Vector2(0.5f, 0.5f));
        Image(badge, Panel(Color.White.WithAlpha(0.9f), 22f, Ink, 2f), Color.White);
        Label(badge, "Text", template.Badge, template.Badge.Length > 1 ? 16f : 24f, template.Bottom, new Vector2(42f, 42f));
        Label(root, "Title", Text(template.TitleKey), 24f, Color.White, new Vector2(300f, 48f), new Vector2(30f, 0f));
    }
}
