/*
 * Writes the owned/total counts into the labels each time the component is enabled; they are not
 * updated in between.
 */
using System.Globalization;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Garage;

/// <summary>How much of the game's content the player owns: cars, helmets and arenas, each as owned/total.</summary>
public sealed class CounterUpdater : Component
{
    public UIText? carsTotalText;
    public UIText? levelsTotalText;
    public UIText? helmetsTotalText;
    public UIText? helmetsTotalText2;

    protected override void OnEnable()
    {
        // With no player the labels keep the text they already have.
        if (!UserStateManager.TryGetPlayer(out var player))
            return;
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        // Worked out once because two labels show the same helmet count.
        string helmets = Count(ResourceManagerMono.CollectionCount(ItemType.Helmet, player, registry));
        Set(carsTotalText, Count(ResourceManagerMono.CollectionCount(ItemType.Car, player, registry)));
        Set(helmetsTotalText, helmets);
        Set(helmetsTotalText2, helmets);
        Set(levelsTotalText, Count(ResourceManagerMono.CollectionCount(ItemType.Level, player, registry)));
    }

    /// <summary>
    /// Owned 3 of 12 gives "3/12"; the invariant culture keeps the digits the same on every system
    /// language.
    /// </summary>
    static string Count((int Owned, int Total) count) =>
        count.Owned.ToString(CultureInfo.InvariantCulture) + "/" + count.Total.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Each label is optional, so a layout may leave some unassigned.
    /// </summary>
    static void Set(UIText? label, string text)
    {
        if (label != null)
            label.Text = text;
    }
}
