namespace Qv.Client.Services;

/// <summary>The publisher's login states, with the values its reports carry.</summary>
public enum JadeportLoginState
{
    LOGGED_IN = 0,
    LOGGED_IN_AS_GUEST = 1,
    LOGGED_OUT = 2,
}

/// <summary>What the game server checks of a login: the key's id, the signed payload and its signature.</summary>
public sealed record JadeportVerification(string KID, string Payload, string Signature);

/// <summary>The current login: the publisher's player id, its verification and state.</summary>
public sealed record JadeportLoginInfo(string PlayerID, JadeportVerification? Verification, JadeportLoginState LoginState);

/// <summary>Receives every login-state change, on whatever thread the publisher reports it.</summary>
public interface IJadeportLoginStateListener
{
    void OnLoginStateChanged(JadeportLoginState state);
}

/// <summary>The login part of the publisher SDK.</summary>
public interface IJadeportLogin
{
    /// <summary>Every later login-state change is reported to <paramref name="listener"/> (the latest registered one).</summary>
    void RegisterLoginStateListener(IJadeportLoginStateListener listener);

    /// <summary>The current login info; its state is <see cref="JadeportLoginState.LOGGED_OUT"/> before a login.</summary>
    JadeportLoginInfo GetLoginInfo();

    /// <summary>Starts the login; the outcome arrives later as a state change.</summary>
    void DoLogin();
}
