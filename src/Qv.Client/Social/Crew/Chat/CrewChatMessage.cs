using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Social.Crew.Chat;

/// <summary>
/// The base of a special message: a view built from its template, placed in the middle of the feed
/// entry's special content. Subclasses fill their contents in <see cref="InitialiseContents"/>.
/// </summary>
public class CrewChatMessage : Component
{
    /// <summary>Centres the view in its parent at its own size, then fills it.</summary>
    public void Initialise()
    {
        RectLayout rect = GetComponent<RectLayout>() ?? Object.AddComponent<RectLayout>();
        Transform.LocalScale = Vector2.One;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        InitialiseContents();
    }

    public virtual void DestroyCrewChatMessage() => Object.Destroy();

    public virtual void InitialiseContents()
    {
    }
}
