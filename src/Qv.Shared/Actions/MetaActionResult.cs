namespace Qv.Shared.Actions;

/// <summary>
/// The outcome of executing an action: success or one named failure. Every value exists once for
/// the life of the process and results compare by identity, never by name, so two values that
/// happen to share a name are still different results.
/// </summary>
public sealed class MetaActionResult
{
    // The backend's own results. Game rules return these by name next to the game's ActionResult.
    public static readonly MetaActionResult Success = new("Success");
    public static readonly MetaActionResult NoSuchGuildMember = new("NoSuchGuildMember");
    public static readonly MetaActionResult GuildOperationNotPermitted = new("GuildOperationNotPermitted");
    public static readonly MetaActionResult InvalidInAppProductId = new("InvalidInAppProductId");
    public static readonly MetaActionResult InvalidInAppPurchaseEvent = new("InvalidInAppPurchaseEvent");
    public static readonly MetaActionResult CannotSetPendingDynamicPurchase = new("CannotSetPendingDynamicPurchase");
    public static readonly MetaActionResult NoSuchMail = new("NoSuchMail");
    public static readonly MetaActionResult MailAlreadyConsumed = new("MailAlreadyConsumed");
    /// <summary>The action table refuses the action for this player (a developer tool, a grant without its proof or beyond its bound).</summary>
    public static readonly MetaActionResult RefusedByActionTable = new("RefusedByActionTable");

    public MetaActionResult(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; }

    public bool IsSuccess => ReferenceEquals(this, Success);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => Name.GetHashCode();

    public override string ToString() => Name;
}
