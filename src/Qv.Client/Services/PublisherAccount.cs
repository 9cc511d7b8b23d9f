using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Qv.Client.App;
using Qv.Engine;
using Qv.Shared.IO;

namespace Qv.Client.Services;

/// <summary>
/// The publisher account of this desktop: a random id, a key id and a secret kept in the data folder
/// in a file only the user can read. The secret never leaves this class except as a signature, or once
/// to register the key with our server.
/// </summary>
public sealed class PublisherAccount
{
    public const string FileName = "publisher-account";
    const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    readonly byte[] _secret;

    PublisherAccount(string id, string keyId, byte[] secret)
    {
        Id = id;
        KeyId = keyId;
        _secret = secret;
    }

    public string Id { get; }

    public string KeyId { get; }

    /// <summary>The secret as our server registers it at the first claim.</summary>
    public string SecretForRegistration => Convert.ToBase64String(_secret);

    /// <summary>A new random account; nothing is written.</summary>
    public static PublisherAccount Create() =>
        new(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4)), RandomNumberGenerator.GetBytes(32));

    /// <summary>The account stored in <paramref name="folder"/>, or null when there is none or the file is not a valid one.</summary>
    public static PublisherAccount? Load(string folder)
    {
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
            return null;
        // A file others can read is tightened before its secret is read.
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~UserOnly) != 0)
            File.SetUnixFileMode(path, UserOnly);
        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllText(path, Encoding.UTF8));
            JsonElement root = document.RootElement;
            string? id = root.GetProperty("id").GetString();
            string? keyId = root.GetProperty("kid").GetString();
            byte[] secret = Convert.FromBase64String(root.GetProperty("secret").GetString() ?? "");
            if (string.IsNullOrEmpty(id) || string.IsNullOrEmpty(keyId) || secret.Length < 16)
                return null;
            return new PublisherAccount(id, keyId, secret);
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The stored account, or a new one written in its place when there is none usable.</summary>
    public static PublisherAccount LoadOrCreate(string folder) => LoadOrRecreate(folder, out _);

    /// <summary>
    /// The stored account, or a new one when there is none usable: a file that cannot be read as an
    /// account is renamed aside (never overwritten), and <paramref name="recovery"/> says which it was.
    /// </summary>
    public static PublisherAccount LoadOrRecreate(string folder, out PublisherAccountRecovery recovery)
    {
        string path = Path.Combine(folder, FileName);
        PublisherAccount? stored = null;
        try
        {
            stored = Load(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"#PublisherAccount - Cannot read {path}: {e.Message}");
        }
        if (stored != null)
        {
            recovery = PublisherAccountRecovery.None;
            return stored;
        }
        recovery = PublisherAccountRecovery.Created;
        if (File.Exists(path) || Directory.Exists(path))
        {
            recovery = PublisherAccountRecovery.ReplacedDamaged;
            OfflineAccountRecovery.KeepAside(path, Log.Warning);
        }
        return CreateAndSave(folder);
    }

    /// <summary>A new account replacing the stored one.</summary>
    public static PublisherAccount CreateAndSave(string folder)
    {
        PublisherAccount account = Create();
        account.Save(folder);
        return account;
    }

    public void Save(string folder)
    {
        Directory.CreateDirectory(folder);
        string json = JsonSerializer.Serialize(new Dictionary<string, string> { ["id"] = Id, ["kid"] = KeyId, ["secret"] = SecretForRegistration });
        DataFiles.WriteAllBytesAtomic(Path.Combine(folder, FileName), Encoding.UTF8.GetBytes(json), UserOnly);
    }

    /// <summary>A verification of this account at <paramref name="nowMs"/>: the payload names the account and the time.</summary>
    public JadeportVerification Sign(long nowMs)
    {
        string payload = string.Create(CultureInfo.InvariantCulture, $"{Id}:{nowMs}");
        return new JadeportVerification(KeyId, payload, Signature(_secret, payload));
    }

    /// <summary>The signature of <paramref name="payload"/> under <paramref name="secret"/>: base64 of its HMAC-SHA256.</summary>
    public static string Signature(byte[] secret, string payload) =>
        Convert.ToBase64String(HMACSHA256.HashData(secret, Encoding.UTF8.GetBytes(payload)));

    // The secret must never reach a log through an interpolated account.
    public override string ToString() => $"PublisherAccount({Id}, key {KeyId})";
}

/// <summary>
/// The desktop's publisher login: signs in with the account of the data folder. It reports from a
/// worker thread, as the publisher's SDK may, so callers hand every report to the main thread.
/// </summary>
public sealed class PublisherAccountLogin : IJadeportLogin
{
    readonly string _folder;
    readonly Func<long> _nowMs;
    readonly Lock _lock = new();
    IJadeportLoginStateListener? _listener;
    PublisherAccount? _account;
    JadeportLoginInfo _info = new("", null, JadeportLoginState.LOGGED_OUT);
    PublisherAccountRecovery _recovery;
    bool _noticePending;

    public PublisherAccountLogin(string folder, Func<long>? nowMs = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        _folder = folder;
        _nowMs = nowMs ?? (() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
    }

    /// <summary>The signed-in account, for the first claim's registration; null while logged out.</summary>
    public PublisherAccount? Account
    {
        get { lock (_lock) return _account; }
    }

    public void RegisterLoginStateListener(IJadeportLoginStateListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (_lock)
            _listener = listener;
    }

    public JadeportLoginInfo GetLoginInfo()
    {
        lock (_lock)
            return _info;
    }

    // A thread of its own: on a busy thread pool the sign-in could otherwise start only after the
    // start-up stopped waiting for it, and the game would go on signed out.
    public void DoLogin() => Task.Factory.StartNew(() =>
    {
        IJadeportLoginStateListener? listener;
        lock (_lock)
        {
            if (_account == null)
            {
                _account = PublisherAccount.LoadOrRecreate(_folder, out PublisherAccountRecovery recovery);
                _recovery = recovery;
            }
            _info = new JadeportLoginInfo(_account.Id, _account.Sign(_nowMs()), JadeportLoginState.LOGGED_IN);
            listener = _listener;
        }
        listener?.OnLoginStateChanged(JadeportLoginState.LOGGED_IN);
    }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>How the signed-in account was found: stored, made because none was stored, or made in place of a damaged file.</summary>
    public PublisherAccountRecovery Recovery
    {
        get { lock (_lock) return _recovery; }
    }

    /// <summary>
    /// The signed-in account replaces one this device had: the same player goes on with it (the server
    /// binds its first claim to the player in session), and the player is told once.
    /// </summary>
    public void MarkReplacedAccount()
    {
        lock (_lock)
            _noticePending = true;
    }

    /// <summary>Whether the player is still to be told the account was made again; true once.</summary>
    public bool TakeReplacedAccountNotice()
    {
        lock (_lock)
        {
            bool pending = _noticePending;
            _noticePending = false;
            return pending;
        }
    }

    /// <summary>"Another account": a new account replaces the stored one and the login ends; the next login signs in with it.</summary>
    public void SwitchToNewAccount()
    {
        lock (_lock)
        {
            PublisherAccount.CreateAndSave(_folder);
            _account = null;
            _recovery = PublisherAccountRecovery.None;
            _noticePending = false;
            _info = new JadeportLoginInfo("", null, JadeportLoginState.LOGGED_OUT);
        }
    }
}

/// <summary>How the publisher login found its account in the data folder.</summary>
public enum PublisherAccountRecovery
{
    None,
    /// <summary>No account was stored: a new one was made.</summary>
    Created,
    /// <summary>The stored file was not a usable account: it was kept aside and a new one made.</summary>
    ReplacedDamaged,
}
