namespace Qv.Backend.Session;

/// <summary>How strictly the client's and the server's source commit ids must agree.</summary>
public enum CommitIdCheckRule
{
    Disabled = 0,
    /// <summary>Checked only when both sides know their commit id.</summary>
    OnlyIfDefined = 1,
    Strict = 2,
}
