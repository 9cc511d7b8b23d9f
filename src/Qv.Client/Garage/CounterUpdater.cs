using System.Globalization;
using Qv.Client.App;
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
        if (!UserStateManager.TryGetPlayer(out var player))
            return;
        string helmets = Count(player.Inventory.UnlockedHelmets.Count, player.GameConfig.HelmetData.Count);
        int cars = Collection.InventoryView.CollectableCarCount(player.GameConfig);
        Set(carsTotalText, Count(player.Inventory.UnlockedCars.Values.Count(car => car != null && car.IsCarUnlocked()), cars));
        Set(helmetsTotalText, helmets);
        Set(helmetsTotalText2, helmets);
        Set(levelsTotalText, Count(player.Inventory.UnlockedArenas.Count, player.GameConfig.ArenaData.Count));
    }

    static string Count(int owned, int total) =>
        owned.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);

    static void Set(UIText? label, string text)
    {
        if (label != null)
            label.Text = text;
    }
}
