using System.Numerics;
using Qv.Engine.Scenes;

namespace Qv.Client.UI;

/// <summary>
/// Base of every menu the menu handler loads by menu type. The handler calls, in order: <see cref="Initialize"/>
/// right after the menu is made, <see cref="SetPayload"/>, <see cref="Show"/>, and <see cref="OnEnterMenu"/>
/// once the fade into the menu has ended; <see cref="Hide"/> when it starts to leave; and asks
/// <see cref="OnClickBackButtonClick"/> on the back key.
/// </summary>
public abstract class AsyncMenuBase : Component
{
    /// <summary>Where experience and currency particles start.</summary>
    public SceneObject? playerExperienceSource;

    /// <summary>When set, takes the place of <see cref="playerExperienceSource"/>.</summary>
    public SceneObject? PlayerExperienceSourceOverride { get; set; }

    public SceneObject? PlayerExperienceSource => PlayerExperienceSourceOverride ?? playerExperienceSource;

    /// <summary>World position of the experience source, or the zero vector without one.</summary>
    public Vector2 ExperienceSourcePosition => PlayerExperienceSource?.Transform.Position ?? Vector2.Zero;

    public virtual void Initialize()
    {
    }

    public virtual void SetPayload(object? payload)
    {
    }

    public virtual void OnEnterMenu()
    {
    }

    /// <summary>True when the menu handled the back key itself.</summary>
    public virtual bool OnClickBackButtonClick() => false;

    public virtual void Show()
    {
    }

    public virtual void Hide()
    {
    }
}
