namespace Qv.Client.App;

/// <summary>A limited rewarded-video placement: how many views before a cooldown of so many minutes.</summary>
public sealed record RemoteRewardedVideo(string PlacementId, int Amount, int Cooldown);
