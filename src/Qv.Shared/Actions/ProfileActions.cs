/*
 * Holds independent player actions that write profile, terms-of-service and migration-notice state
 * into the player model. Where an action carries input that can be refused, Execute tests it
 * before looking at commit, so a dry run returns the same code as the real run. Model changes and
 * listener calls happen only under commit. The last two actions share the inbox's migration
 * history: one appends sample notices to it, the other marks notices in it as seen.
 */
using System.Globalization;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Renames the player from the profile screen; the name counts as chosen. An empty name, or one longer than the client limit, is refused.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.UpdatePlayerName)]
public sealed partial class UpdatePlayerName : PlayerAction
{
    [MetaMember(1)] public string Name = "";

    public UpdatePlayerName()
    {
    }

    public UpdatePlayerName(string name)
    {
        Name = name;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // The empty test comes first, so the length check only ever receives a name with at least
        // one character.
        if (string.IsNullOrEmpty(Name) || !ClientInputLimits.IsWithin(Name, ClientInputLimits.MaxNameLength))
            return ActionResult.PlayerNameInvalid;
        if (commit)
        {
            player.Avatar.Name = Name;
            player.Avatar.CustomNameSet = true;
            // Both listeners are told after the avatar is written, so one that reads the model
            // back finds the new name.
            player.CoreServerListener.OnPlayerNameChanged(Name);
            player.CoreClientListener.OnPlayerNameChanged(Name);
        }
        return ActionResult.Success;
    }
}

/// <summary>Sets the profile's country code; an empty one, or one longer than an id may be, is refused.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.ChangeCountryCodeAction)]
public sealed partial class ChangeCountryCodeAction : PlayerAction
{
    [MetaMember(1)] public string? CountryCode;

    public ChangeCountryCodeAction()
    {
    }

    public ChangeCountryCodeAction(string countryCode)
    {
        CountryCode = countryCode;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // A code that is too long gets the same result as a missing one, so callers can't tell the
        // two apart by the result.
        if (string.IsNullOrEmpty(CountryCode) || !ClientInputLimits.IsWithin(CountryCode, ClientInputLimits.MaxIdLength))
            return ActionResult.MissingCountryCode;
        if (commit)
            player.Avatar.CountryCode = CountryCode;
        return ActionResult.Success;
    }
}

/// <summary>Sets the player's emblem from the profile screen and tells the server, which shows it to the crew. A missing emblem is refused.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerUpdateEmblem)]
public sealed partial class PlayerUpdateEmblem : PlayerAction
{
    [MetaMember(1)] public LogicEmblemData? EmblemData;

    public PlayerUpdateEmblem()
    {
    }

    public PlayerUpdateEmblem(LogicEmblemData emblemData)
    {
        EmblemData = emblemData;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (EmblemData == null)
            return ActionResult.PlayerEmblemInvalid;
        if (commit)
        {
            player.Social.PlayerEmblem = EmblemData;
            // Called once the model holds the new emblem; a dry run or a refusal never reaches the
            // server listener.
            player.ServerListener.OnEmblemChanged(EmblemData);
        }
        return ActionResult.Success;
    }
}

/// <summary>Records that the player accepted the terms of service at start-up.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.MarkTermsOfServiceAcceptedAction)]
public sealed partial class MarkTermsOfServiceAcceptedAction : PlayerAction
{
    public MarkTermsOfServiceAcceptedAction()
    {
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // Repeating the action leaves the flag true and still succeeds.
        if (commit)
            player.Tutorial.TermsOfServiceAccepted = true;
        return ActionResult.Success;
    }
}

/// <summary>Marks every migration notice with the id as seen; an id that matches none changes nothing.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicMarkMigrationSeenAction)]
public sealed partial class LogicMarkMigrationSeenAction : PlayerAction
{
    [MetaMember(1)] public string? MigrationId;

    public LogicMarkMigrationSeenAction()
    {
    }

    public LogicMarkMigrationSeenAction(string migrationId)
    {
        MigrationId = migrationId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (string.IsNullOrEmpty(MigrationId))
            return ActionResult.MissingMigrationId;
        if (commit)
        {
            // A history that was never created counts as empty. The loop doesn't stop at the first
            // match, because ids can repeat: each committed version 4 run of
            // DebugShowMigrationDialog adds another "car_stacking" entry.
            foreach (LogicMigrationHistoryEntry entry in player.Inbox.MigrationHistory ?? [])
            {
                if (entry.Id == MigrationId)
                    entry.Seen = true;
            }
        }
        return ActionResult.Success;
    }
}

/// <summary>Adds sample migration notices built from the balances, to try the notice dialog (versions 4 and 7; others add nothing).</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.DebugShowMigrationDialog)]
public sealed partial class DebugShowMigrationDialog : PlayerAction
{
    [MetaMember(1)] public int MigrationVersion;

    public DebugShowMigrationDialog()
    {
    }

    public DebugShowMigrationDialog(int migrationVersion)
    {
        MigrationVersion = migrationVersion;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            AddSampleEntries(player);
        return ActionResult.Success;
    }

    /// <summary>
    /// Tokens that make up one bundle in the version 7 sample; a remainder below this is dropped.
    /// </summary>
    private const int TokensPerCompensation = 250;

    private void AddSampleEntries(PlayerModel player)
    {
        PlayerInventoryModel inventory = player.Inventory;
        // Creates and stores the list when the player has none, even if no entry is added
        // afterwards. Balances are only read here, never changed.
        List<LogicMigrationHistoryEntry> history = player.Inbox.MigrationHistory ??= [];
        if (MigrationVersion == 4)
        {
            // The arguments are positional, and the coin balance is passed twice. The fourth is a
            // fifth of the wrenches, rounded down but at least 1: 12 wrenches give 2, and 3 give
            // 1.
            history.Add(Entry("car_stacking", "car_stacking_compensation_title", "car_stacking_compensation_description",
                inventory.NumCoins, inventory.NumWrenches, inventory.NumCoins, Math.Max(inventory.NumWrenches / 5, 1), 100));
        }
        else if (MigrationVersion == 7)
        {
            // Three tickets give the arguments 3, 15 and 30; with none, the ticket notice is left
            // out.
            int tickets = inventory.NumRiftTickets;
            if (tickets >= 1)
                history.Add(Entry("rift_ticket_rework", "car_stacking_compensation_title", "rift_ticket_compensation_description", tickets, 5 * tickets, 10 * tickets));
            // Integer division: 600 tokens make 2 bundles, while 249 make 0 and add no token
            // notice. Both version 7 notices can be added in one run.
            int tokenBundles = inventory.NumTokens / TokensPerCompensation;
            if (tokenBundles != 0)
                history.Add(Entry("token_gacha", "announcement_title", "token_compensation_description", tokenBundles, 1111, 2222, 3333, 4444, 5555, 6666, 77, 88));
        }
    }

    /// <summary>
    /// Keeps the arguments in the order given and turns them into text with the invariant culture,
    /// so the stored strings don't depend on the machine's regional settings.
    /// </summary>
    private static LogicMigrationHistoryEntry Entry(string id, string title, string description, params int[] arguments) => new()
    {
        Id = id,
        Title = title,
        Description = description,
        DescriptionArguments = arguments.Select(a => a.ToString(CultureInfo.InvariantCulture)).ToList(),
    };
}
