/*
 * Lets a developer set a test player's age, or balance and play time, on a development service,
 * and flip a stored switch meant to force the real-name check. Build lays out the page and ties
 * its buttons to the component's methods. A press reads the fields, serialises a body and hands it
 * to Send, which posts it from a worker task. The task returns one string holding both the log
 * line and the label text, and Update unpacks it on a later frame, so the worker never touches the
 * UI.
 */
using System.Globalization;
using System.Net.Http;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.UI;
using Qv.Shared.Model;

namespace Qv.Client.Debug;

/// <summary>The body of the age request.</summary>
public sealed record AgeData(
    [property: JsonPropertyName("provider")] string provider,
    [property: JsonPropertyName("provider_player_id")] string provider_player_id,
    [property: JsonPropertyName("age")] int age);

/// <summary>The body of the restrictions request.</summary>
public sealed record RestrictionsData(
    [property: JsonPropertyName("provider")] string provider,
    [property: JsonPropertyName("provider_player_id")] string provider_player_id,
    [property: JsonPropertyName("balance")] int balance,
    [property: JsonPropertyName("playtime")] int playtime);

/// <summary>
/// The real-name restriction tester: a device switch that forces the real-name check on, and the
/// publisher's development service told the test player's age or remaining balance and play time.
/// The service's host is a device setting; the requests carry no credentials.
/// </summary>
public sealed class DebugToolsRidRestrictions : Component
{
    public const string FORCE_ENABLE_DEBUG_KEY = "RidCheckForceEnable";
    public const string DevHostKey = "RidDevHost";
    public const string DefaultDevHost = "https://rid-dev.tallowind.cn";
    public const string Provider = Services.ChinaRIDManager.COMPANY_ID;

    public InputField? ageField;
    public InputField? balanceField;
    public InputField? playtimeField;
    public UIText? debugForceButtonText;
    public UIText? resultField;

    /// <summary>
    /// Send adds to this list and Update removes from it; the worker tasks do not touch it. An
    /// answer that has arrived still counts in Pending until Update collects it.
    /// </summary>
    readonly List<Task<string>> _requests = [];

    /// <summary>How the requests are sent; a test hands in its own.</summary>
    public Func<HttpClient> Http { get; set; } = () => s_http.Value;

    /// <summary>
    /// Made at the first send and shared by all testers. A request that passes 15 seconds ends in a
    /// TaskCanceledException, which Send turns into an error text.
    /// </summary>
    static readonly Lazy<HttpClient> s_http = new(() => new HttpClient { Timeout = TimeSpan.FromSeconds(15) });

    /// <summary>
    /// May be null, and the callers allow for it: the switch reads as off, toggling does nothing
    /// and the host falls back to DefaultDevHost.
    /// </summary>
    SettingsStore? Settings => World.GetSystem<SettingsStore>();

    // The fields start from what the identity service reports now, so a developer edits from the real values.
    protected override void OnEnable()
    {
        // Without the SDK both fields keep their text. The age field is not filled here, but the
        // switch's label is refreshed either way.
        if (Services.ChinaRIDManager.Sdk is { } sdk)
        {
            if (playtimeField != null)
                playtimeField.Text = sdk.GetRemainingPlayTime().ToString(CultureInfo.InvariantCulture);
            if (balanceField != null)
                balanceField.Text = sdk.GetRemainingPurchaseCredit().ToString(CultureInfo.InvariantCulture);
        }
        SetDebugForceButtonText();
    }

    /// <summary>
    /// Only a stored 1 means on. A missing store gives null, which is not equal to 1, so it reads
    /// as off.
    /// </summary>
    public static bool IsForceEnabled(SettingsStore? settings) => settings?.GetInt(FORCE_ENABLE_DEBUG_KEY) == 1;

    public void SetDebugForceButtonText()
    {
        if (debugForceButtonText != null)
            debugForceButtonText.Text = "Force Rid Check " + (IsForceEnabled(Settings) ? "enabled" : "disabled") + " ";
    }

    public void ToggleForceRid()
    {
        if (Settings is not { } settings)
            return;
        settings.SetInt(FORCE_ENABLE_DEBUG_KEY, IsForceEnabled(settings) ? 0 : 1);
        settings.Save();
        // The label reads the setting back, so this must follow SetInt or it would show the old
        // state.
        SetDebugForceButtonText();
    }

    /// <summary>
    /// With no player the id is sent as the text "None"; the request is not held back.
    /// </summary>
    static string PlayerIdText() => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.PlayerId.ToString() : "None";

    public static string AgeJson(string playerId, int age) => JsonSerializer.Serialize(new AgeData(Provider, playerId, age));

    public static string RestrictionsJson(string playerId, int balance, int playtime) =>
        JsonSerializer.Serialize(new RestrictionsData(Provider, playerId, balance, playtime));

    /// <summary>
    /// Read anew for each request, so a changed setting counts from the next press. The trailing
    /// slash is cut because the paths begin with one; otherwise the address would hold "//api".
    /// </summary>
    string Host => (Settings?.GetString(DevHostKey, DefaultDevHost) ?? DefaultDevHost).TrimEnd('/');

    /// <summary>Sends the age in the age field; a field without a whole number sends nothing.</summary>
    public void SetPlayerAge()
    {
        if (!TryRead(ageField, "age", out int age))
            return;
        string json = AgeJson(PlayerIdText(), age);
        Log.Info("SetPlayerAge json: " + json);
        // Both lambdas keep the age read at the press, so the result names the value sent even if
        // the field is edited while the answer is awaited.
        Send("/api/v1/dev/set-age", json,
            response => string.Format(CultureInfo.InvariantCulture, "SetPlayerAge age {0} response {1}", age, response),
            error => string.Format(CultureInfo.InvariantCulture, "SetPlayerAge age {0}  Error {1}", age, error));
    }

    public void SetRestrictions()
    {
        // Both numbers must parse before anything is sent. A bad balance ends the test early, so
        // the play time is then neither read nor logged.
        if (!TryRead(balanceField, "balance", out int balance) || !TryRead(playtimeField, "playtime", out int playtime))
            return;
        string json = RestrictionsJson(PlayerIdText(), balance, playtime);
        Log.Info("Restrictions json: " + json);
        Send("/api/v1/dev/restrictions", json,
            response => string.Format(CultureInfo.InvariantCulture, "SetPlayerRestrictions balance {0} playtime {1} response {2}", balance, playtime, response),
            error => string.Format(CultureInfo.InvariantCulture, "SetPlayerRestrictions balance {0} playtime {1} Error {2}", balance, playtime, error));
    }

    /// <summary>
    /// Accepts a sign and surrounding spaces, so " -5 " gives -5; there is no range check. A
    /// missing field, empty text, "1.5" or a number too large for an int is logged and returns
    /// false.
    /// </summary>
    static bool TryRead(InputField? field, string name, out int value)
    {
        if (int.TryParse(field?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
            return true;
        Log.Error($"#DebugToolsRidRestrictions - The {name} field holds no whole number: \"{field?.Text}\"");
        return false;
    }

    void Send(string path, string json, Func<string, string> okLine, Func<string, string> errorLine)
    {
        HttpClient http = Http();
        string url = Host + path;
        // The player's id goes only to an HTTPS host, whatever the setting says.
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            // Reached when the text is no absolute address or its scheme is not https. No task is
            // queued, so the refusal is written to the label here and not by Update.
            Log.Error($"#DebugToolsRidRestrictions - The development host \"{Host}\" is no HTTPS address; nothing sent");
            if (resultField != null)
                resultField.Text = "RidDevHost must be an https:// address";
            return;
        }
        // The task's string is "!" on failure, then the log line, a line break and the label text.
        // Update relies on this layout.
        _requests.Add(Task.Run(async () =>
        {
            try
            {
                using var content = new StringContent(json, Encoding.UTF8, "application/json");
                using HttpResponseMessage response = await http.PostAsync(uri, content).ConfigureAwait(false);
                string body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                // A 404 for age 18 gives "!SetPlayerAge age 18  Error HTTP/1.1 404 Not Found",
                // then "404 Not Found" on the next line. The first goes to the log as a warning,
                // the second to the label.
                if (!response.IsSuccessStatusCode)
                    return "!" + errorLine("HTTP/1.1 " + ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture) + " " + response.ReasonPhrase) + "\n" + ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture) + " " + response.ReasonPhrase;
                return okLine(body) + "\n" + body;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or UriFormatException or InvalidOperationException)
            {
                // The failure becomes text here because a faulted task would throw from Result
                // inside Update.
                return "!" + errorLine(e.Message) + "\n" + e.Message;
            }
        }));
    }

    /// <summary>The requests still under way.</summary>
    public int Pending => _requests.Count;

    /// <summary>
    /// Walks from the newest request down, so RemoveAt does not shift the entries still to be
    /// visited. Of two answers found in one frame, the older is written last and stays on the
    /// label.
    /// </summary>
    protected override void Update()
    {
        // Answers are shown on the main thread, in the order they complete.
        for (int i = _requests.Count - 1; i >= 0; i--)
        {
            if (!_requests[i].IsCompleted)
                continue;
            // Does not block, since the task has completed.
            string outcome = _requests[i].Result;
            _requests.RemoveAt(i);
            bool failed = outcome.StartsWith('!');
            // The limit of 2 splits at the first line break only, so later breaks stay in the
            // label text.
            string[] parts = (failed ? outcome[1..] : outcome).Split('\n', 2);
            if (failed)
                Log.Warning(parts[0]);
            else
                Log.Info(parts[0]);
            if (resultField != null)
                resultField.Text = parts.Length > 1 ? parts[1] : "";
        }
    }

    public static DebugToolsRidRestrictions Build(SceneObject page)
    {
        SceneObject box = DebugUI.Area(page, "RidRestrictions", new Vector2(1000f, 400f), Vector2.Zero);
        // Added before the widgets because the buttons take its methods as callbacks. Its fields
        // are filled in as the widgets are made, which is why the methods check them for null.
        var tester = box.AddComponent<DebugToolsRidRestrictions>();
        DebugUI.Text(box, "Title", "实名与防沉迷测试 Real-name restrictions", new Vector2(700f, 30f), Vector2.Zero, 20f, DebugUI.Accent);
        Button force = DebugUI.Button(box, "Force", "", new Vector2(300f, 38f), new Vector2(0f, 40f), tester.ToggleForceRid, 16f);
        // DebugUI.Button returns the button and not its label, so the label is looked up beneath
        // it for SetDebugForceButtonText to rewrite.
        tester.debugForceButtonText = force.Object.GetComponentInChildren<UIText>();
        DebugUI.Text(box, "AgeLabel", "年龄 Age", new Vector2(150f, 36f), new Vector2(0f, 92f), 16f);
        // The "18" is only a placeholder; TryRead looks at the field's Text.
        tester.ageField = DebugUI.Field(box, "Age", "18", new Vector2(160f, 36f), new Vector2(160f, 92f), 16f);
        DebugUI.Button(box, "SetAge", "设定年龄 Set age", new Vector2(180f, 36f), new Vector2(330f, 92f), tester.SetPlayerAge, 16f);
        DebugUI.Text(box, "BalanceLabel", "余额 Balance", new Vector2(150f, 36f), new Vector2(0f, 138f), 16f);
        tester.balanceField = DebugUI.Field(box, "Balance", "0", new Vector2(160f, 36f), new Vector2(160f, 138f), 16f);
        DebugUI.Text(box, "PlaytimeLabel", "时长 Play time", new Vector2(150f, 36f), new Vector2(0f, 184f), 16f);
        tester.playtimeField = DebugUI.Field(box, "Playtime", "0", new Vector2(160f, 36f), new Vector2(160f, 184f), 16f);
        // At 161 it sits midway between the rows at 138 and 184, as it sends both values.
        DebugUI.Button(box, "SetRestrictions", "设定限制 Set limits", new Vector2(180f, 36f), new Vector2(330f, 161f), tester.SetRestrictions, 16f);
        tester.resultField = DebugUI.Text(box, "Result", "", new Vector2(900f, 60f), new Vector2(0f, 236f), 15f, DebugUI.Dim);
        return tester;
    }
}
