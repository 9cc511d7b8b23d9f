using System.Collections;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.App;

/// <summary>
/// Polls whether the device really reaches the internet (a HEAD request that a public endpoint answers
/// with 204) and raises <see cref="OnConnectivityChanged"/> when that changes. Nothing in the client
/// starts it; screens and tools that need it call <see cref="StartPolling"/>.
/// </summary>
public sealed class ConnectivityChecker : Component
{
    public const int FailedAttemptThreshold = 5;
    public const float CheckPeriod = 5.0f;

    static readonly HttpClient s_http = new() { Timeout = TimeSpan.FromSeconds(2) };

    bool _hasInternet = true;
    int _failedAttempts;
    bool _applicationOnFront = true;
    Routine? _checkRoutine;
    Func<bool>? _customCheck;

    /// <summary>The address probed; a setting, never built from outside input.</summary>
    public string UrlToCheckAgainst = "https://connectivitycheck.gstatic.com/generate_204";

    /// <summary>The probe itself: true when the endpoint answered. Tests replace it; the game's probe is the HEAD request.</summary>
    public Func<string, Task<bool>> Probe = ProbeOnce;

    public event Action<bool>? OnConnectivityChanged;

    public bool HasInternet
    {
        get => _hasInternet;
        private set
        {
            if (_hasInternet == value)
                return;
            _hasInternet = value;
            OnConnectivityChanged?.Invoke(value);
            Log.Info("Internet status change detected: " + (value ? "online" : "offline"));
        }
    }

    public int FailedAttempts => _failedAttempts;

    public void StartPolling(Func<bool>? customCheck)
    {
        _customCheck = customCheck;
        StopPolling();
        _checkRoutine = StartRoutine(Poll());
    }

    public void StopPolling()
    {
        StopRoutine(_checkRoutine);
        _checkRoutine = null;
    }

    public void OnApplicationPause(bool paused) => _applicationOnFront = !paused;

    IEnumerator Poll()
    {
        while (true)
        {
            if (!_applicationOnFront)
            {
                yield return Wait.RealSeconds(1f);
                continue;
            }
            if (_customCheck != null && !_customCheck())
            {
                HasInternet = false;
                yield return Wait.EndOfFrame;
                continue;
            }
            if (!NetworkReachability.IsReachable)
            {
                HasInternet = false;
                yield return Wait.RealSeconds(1f);
                continue;
            }
            Task<bool> probe = Probe(UrlToCheckAgainst);
            yield return probe;
            RecordProbe(probe.IsCompletedSuccessfully && probe.Result);
            yield return Wait.RealSeconds(_failedAttempts != 0 ? 1f : CheckPeriod);
        }
    }

    /// <summary>One probe's outcome: failures count up to the threshold before the internet counts as gone.</summary>
    internal void RecordProbe(bool success)
    {
        if (!success)
        {
            if (_failedAttempts > FailedAttemptThreshold - 1)
                HasInternet = false;
            else
                _failedAttempts++;
            return;
        }
        _failedAttempts = Math.Max(0, _failedAttempts - 1);
        if (_failedAttempts == 0)
            HasInternet = true;
    }

    static async Task<bool> ProbeOnce(string url)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Head, url);
            using HttpResponseMessage response = await s_http.SendAsync(request).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }
}
