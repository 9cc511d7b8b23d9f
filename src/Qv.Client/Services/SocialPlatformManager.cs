using Qv.Engine;

namespace Qv.Client.Services;

/// <summary>
/// Our layer of the publisher's account login. The desktop build has no publisher account: the login
/// ends at once without login info, so the social login against the server ends not authenticated
/// and no claim is ever sent.
/// </summary>
public static class SocialPlatformManager
{
    public enum SocialAuthenticationStatus
    {
        NotAuthenticated = 0,
        Authenticated = 1,
        WaitingForAuthentication = 2,
        AccountChanged = 3,
    }

    /// <summary>The publisher's login info; none on the desktop.</summary>
    public static object? LoginInfo => null;

    public static bool HasJadeportAuthenticated => LoginInfo != null;

    static readonly StateSlot<SocialAuthenticationStatus> s_socialAuthStatus = new();
    public static SocialAuthenticationStatus SocialAuthStatus
    {
        get => s_socialAuthStatus.Value;
        private set => s_socialAuthStatus.Value = value;
    }

    /// <summary>The publisher login; completes at once.</summary>
    public static Task DoSocialPlatformLogin() => Task.CompletedTask;

    /// <summary>The social login against the server: without login info there is nothing to claim.</summary>
    public static void DoSocialLogin()
    {
        SocialAuthStatus = SocialAuthenticationStatus.WaitingForAuthentication;
        if (LoginInfo == null)
        {
            Log.Error("Jadeport LoginInfo was null");
            SocialAuthStatus = SocialAuthenticationStatus.NotAuthenticated;
        }
    }
}
