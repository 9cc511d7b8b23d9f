/*
 * Shows one icon for each recommended trait of the player, refreshed when the component is enabled
 * or RefreshThemeTraitIcons is called. Slot i takes trait i; a slot past the end of the trait
 * list, or whose trait has no sprite record, is hidden, and traits beyond the last slot are not
 * shown. Without a player the list is empty, so all icons hide. A tap searches the parents for the
 * lobby menu and does nothing without one.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Screens.Battle;

/// <summary>The icons of the traits the current battle theme favours; a tap opens the lobby's trait window.</summary>
public sealed class BattleArenaTraitTipController : Component
{
    public const float IconSpacing = 64f;

    public List<UIImage> _traitIcons = [];

    protected override void OnEnable() => RefreshThemeTraitIcons();

    public void RefreshThemeTraitIcons()
    {
        IReadOnlyList<int> traits = UserStateManager.TryGetPlayer(out var player) ? TraitInfoWindow.RecommendedTraits(player) : [];
        ResourceManagerMono? resources = ResourceManagerMono.Instance;
        // With three traits and five slots this is 3, so the icons sit at -64, 0 and 64; a trait
        // whose lookup fails still counts and leaves a gap.
        int shown = Math.Min(traits.Count, _traitIcons.Count);
        for (int i = 0; i < _traitIcons.Count; i++)
        {
            UIImage icon = _traitIcons[i];
            if (i >= traits.Count)
            {
                icon.Object.SetActive(false);
                continue;
            }
            var trait = (CarTraits)traits[i];
            if (resources != null && resources.TryGetCarTraitInfo(trait, out CarTraitSprite? record) && record != null)
            {
                icon.Sprite = record.traitSprite;
                icon.Object.SetActive(true);
                // The theme's traits stand centred, however many it has.
                if (icon.Object.GetComponent<RectLayout>() is { } layout)
                    layout.AnchoredPosition = new Vector2((i - (shown - 1) / 2f) * IconSpacing, layout.AnchoredPosition.Y);
            }
            else
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "trait info not found for {0}", trait));
                icon.Object.SetActive(false);
            }
        }
    }

    public void OnTraitTipOnClick()
    {
        if (Object.GetComponentInParent<BattleModeMenu>() is { } lobby)
            lobby.OpenBattleArenaTraitInfoWindow();
    }
}
