/*
 * Writes one number taken from the player's inventory into the UIText on the same object. Enabling
 * hooks Refresh to the game manager's player-data event and then draws once, so the label is
 * filled before the first change; disabling or destroying unhooks it.
 */
using System.Globalization;
using Qv.Client.App;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Model;

namespace Qv.Client.Screens.Currency;

/// <summary>Shows one count of the player model (coins, bolts, owned cars, helmets or arenas), refreshed on every player-data change.</summary>
public class PlayerDataLabel : Component
{
    public enum DataType
    {
        Coins = 0,
        Bolts = 1,
        PlayerCars = 2,
        PlayerHelmets = 3,
        PlayerArenas = 4,
    }

    public DataType _dataType;

    protected override void OnEnable()
    {
        SubscribeToPlayerData(true);
        Refresh();
    }

    protected override void OnDisable() => SubscribeToPlayerData(false);

    protected override void OnDestroy() => SubscribeToPlayerData(false);

    public virtual void Refresh()
    {
        if (GetComponent<UIText>() is { } text)
            text.Text = Getcount().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Gives -1 without a player or for an unknown type, and the label shows that -1. Cars count
    /// only when their entry is non-null and unlocked: of three entries, one null and one locked,
    /// the result is 1. Helmets and arenas count by entry.
    /// </summary>
    public int Getcount()
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player))
            return -1;
        PlayerInventoryModel inventory = player.Inventory;
        return _dataType switch
        {
            DataType.Coins => inventory.NumCoins,
            DataType.Bolts => inventory.NumBolts,
            DataType.PlayerCars => inventory.UnlockedCars.Values.Count(car => car?.IsCarUnlocked() == true),
            DataType.PlayerHelmets => inventory.UnlockedHelmets.Count,
            DataType.PlayerArenas => inventory.UnlockedArenas.Count,
            _ => -1,
        };
    }

    public virtual void SubscribeToPlayerData(bool subscribe)
    {
        if (GameManager.Instance is not { } game)
            return;
        // Removing first keeps one subscription however often this is called.
        game.OnPlayerDataChange -= Refresh;
        if (subscribe)
            game.OnPlayerDataChange += Refresh;
    }
}
