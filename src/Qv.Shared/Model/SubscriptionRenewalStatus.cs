namespace Qv.Shared.Model;

/// <summary>What the store last said about a subscription's renewal.</summary>
public enum SubscriptionRenewalStatus
{
    Unknown = 0,
    NotExpectedToRenew = 1,
    ExpectedToRenew = 2,
}
