/*
 * Shows the themes listed in the registry's availableBattleArenaThemes as a centred row of icons
 * under setIconParent. Each time the component is enabled, OnEnable first empties the row, then
 * builds one object per theme, with IconSize supplying its proportions. Nothing is kept between
 * showings, so a changed theme list appears the next time the strip is enabled.
 */
using System.Numerics;
using Qv.Client.Content;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Modes.Battle;

/// <summary>A strip of the running event's theme icons, rebuilt each time it shows.</summary>
public sealed class BattleThemeInfo : Component
{
    [Dependency(Optional = true)] ResourceManagerMono? _registry = null;

    public RectLayout? setIconParent;
    public float iconSize = 56f;

    protected override void OnEnable()
    {
        if (setIconParent == null)
            return;
        Transform parent = setIconParent.Transform;
        // Counting down keeps the remaining indexes valid if a destroyed child leaves the list at
        // once. This runs before the registry check, so a missing registry leaves an empty strip,
        // not old icons.
        for (int i = parent.ChildCount - 1; i >= 0; i--)
            parent.GetChild(i).Object.Destroy();
        if (_registry is not { } registry)
            return;
        IReadOnlyList<BattleThemeInfoWrapper> themes = registry.availableBattleArenaThemes;
        for (int i = 0; i < themes.Count; i++)
        {
            SceneObject icon = World.CreateObject("ThemeIcon");
            icon.Transform.SetParent(parent, false);
            icon.Transform.LocalScale = Vector2.One;
            RectLayout rect = icon.AddComponent<RectLayout>();
            // Centres the row on zero with a gap of 8 between squares: at size 56, three themes
            // land at -64, 0 and 64, two at -32 and 32.
            float x = (i - (themes.Count - 1) * 0.5f) * (iconSize + 8f);
            rect.Place(new Vector2(0.5f, 0.5f), IconSize(themes[i]), new Vector2(x, 0f));
            UIImage image = icon.AddComponent<UIImage>();
            image.Sprite = themes[i].ThemeIcon;
        }
    }

    // The icon's own proportions, fitted into the strip's square.
    Vector2 IconSize(BattleThemeInfoWrapper theme)
    {
        // A missing or zero-sized sprite would give no scale to divide by, so it takes the full
        // square.
        if (theme.ThemeIcon is not { } sprite || sprite.Size.X <= 0f || sprite.Size.Y <= 0f)
            return new Vector2(iconSize, iconSize);
        // The longer side becomes iconSize and the ratio is kept: a 128 by 64 sprite at 56 gives
        // 56 by 28.
        float scale = iconSize / MathF.Max(sprite.Size.X, sprite.Size.Y);
        return sprite.Size * scale;
    }
}
