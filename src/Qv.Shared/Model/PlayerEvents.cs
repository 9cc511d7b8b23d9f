using Qv.Shared.Serialization;

namespace Qv.Shared.Model;

/// <summary>
/// Something the player's actions report for the account's event log; written under this root by its
/// code. Events carry what happened, never state the rules read back.
/// </summary>
[MetaSerializable]
public abstract partial class PlayerEventBase
{
    /// <summary>One line for the log and for people reading it.</summary>
    public abstract string EventDescription { get; }
}

/// <summary>The client reported a new analytics id for this player.</summary>
[MetaSerializable]
[MetaSerializableDerived(1)]
public sealed partial class PlayerEventFirebaseAnalyticsIdChanged : PlayerEventBase
{
    [MetaMember(1)] public string? FirebaseAnalyticsId;

    /// <summary>The id before the change; null when there was none.</summary>
    [MetaMember(2)] public string? PreviousFirebaseAnalyticsId;

    public PlayerEventFirebaseAnalyticsIdChanged()
    {
    }

    public PlayerEventFirebaseAnalyticsIdChanged(string? firebaseAnalyticsId, string? previousFirebaseAnalyticsId)
    {
        FirebaseAnalyticsId = firebaseAnalyticsId;
        PreviousFirebaseAnalyticsId = previousFirebaseAnalyticsId;
    }

    public override string EventDescription => "Firebase analytics id updated to " + FirebaseAnalyticsId;
}
