using System.Buffers.Binary;
using System.Security.Cryptography;
using Qv.Backend.Player;
using Qv.Engine;
using Qv.Server;
using Qv.Shared.IO;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Client.App;

/// <summary>
/// The client's copy of the player model the offline server last confirmed, kept in the data folder
/// so that the offline account can be rebuilt when the server's own files are lost or damaged. It is
/// written after a confirmation, at most once per <see cref="MinWriteIntervalMs"/>, of a state in
/// which no operation waited for one (the model is then the server's), never per frame; and when the
/// session ends and the game quits, so a rebuild loses nothing the server confirmed.
/// </summary>
public sealed class ConfirmedModelCopy
{
    public const string FileName = "offline-player.confirmed";

    /// <summary>Confirmations closer together than this share one write.</summary>
    public const long MinWriteIntervalMs = 5000;

    // "QVPC", format 1, logic version, player id, model length, SHA-256 of the model, then the model.
    const uint Magic = 0x43505651;
    const int Format = 1;
    const int HeaderBytes = 4 + 4 + 4 + 8 + 4 + 32;

    readonly string _path;
    readonly Action<string> _log;
    PlayerClientContext? _context;
    long _lastWriteAt = long.MinValue / 2;
    byte[]? _lastWritten;
    readonly IOWriter _body = new(16 * 1024);
    Task _writing = Task.CompletedTask;
    // The last state the server confirmed with nothing waiting: its operation, encoding and owner,
    // and whether it is still to be written.
    int _keptOperation = -1;
    byte[] _kept = [];
    int _keptLength;
    EntityId _keptPlayer;
    int _keptLogicVersion;
    bool _keptUnwritten;

    public ConfirmedModelCopy(string dataFolder, Action<string>? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        _path = Path.Combine(dataFolder, FileName);
        _log = log ?? (_ => { });
    }

    /// <summary>The copy as it was read back: whose model, at which logic version, and its persisted encoding.</summary>
    public sealed record Stored(EntityId PlayerId, int LogicVersion, byte[] Model);

    public string FilePath => _path;

    /// <summary>Writes made so far (tests count them).</summary>
    public int WriteCount { get; private set; }

    /// <summary>A write is still on its way to the disk.</summary>
    public bool IsWriting => !_writing.IsCompleted;

    /// <summary>
    /// Called every frame of a running session: cheap unless the server confirmed something since the
    /// last look with nothing waiting for a confirmation. Such a state is kept (encoded into a kept
    /// buffer) and written once the last write is long enough ago, or when the session or the game
    /// ends (<see cref="FlushNow"/>), so a write held back by the interval is never lost.
    /// </summary>
    public void Update(PlayerClientContext? context, long nowMs)
    {
        if (context == null || context.IsDesynchronized)
            return;
        if (!ReferenceEquals(context, _context))
        {
            // A new session's first state is the server's own: written at once.
            _context = context;
            _keptOperation = -1;
            _lastWriteAt = long.MinValue / 2;
        }
        Keep(context);
        if (!_keptUnwritten || nowMs - _lastWriteAt < MinWriteIntervalMs || !_writing.IsCompleted)
            return;
        _lastWriteAt = nowMs;
        // Ticks alone seldom change what is kept: an equal copy is neither copied nor written again.
        if (KeptFileIfChanged() is not { } file)
            return;
        WriteCount++;
        _writing = WriteInBackground(file);
    }

    // The disk sync stays off the frame. Its own method, so the closure over the bytes is made only
    // when a write starts, not on every frame's call of Update.
    Task WriteInBackground(byte[] file) => Task.Run(() => Write(file));

    /// <summary>
    /// Writes the last state the server confirmed with nothing waiting, when it is not on disk yet, on
    /// the calling thread: the session has ended, or the game is closing.
    /// </summary>
    public void FlushNow(PlayerClientContext? context)
    {
        _writing.Wait();
        if (context != null && !context.IsDesynchronized && ReferenceEquals(context, _context))
            Keep(context);
        if (!_keptUnwritten || KeptFileIfChanged() is not { } file)
            return;
        WriteCount++;
        Write(file);
    }

    /// <summary>Waits for a write under way (tests and teardown).</summary>
    public void WaitForWrite() => _writing.Wait();

    // A confirmed state with nothing waiting, newer than the one kept, is encoded into the kept
    // buffers: a session's quiet frames and those waiting for the interval allocate nothing.
    void Keep(PlayerClientContext context)
    {
        ClientPlayerJournal journal = context.Journal;
        if (journal.UnconfirmedCount > 0 || journal.ConfirmedOperationIndex == _keptOperation)
            return;
        _keptOperation = journal.ConfirmedOperationIndex;
        _body.Reset();
        PlayerStore.Encode(_body, context.Model);
        ReadOnlySpan<byte> body = _body.WrittenSpan;
        if (_kept.Length < body.Length)
            _kept = new byte[Math.Max(body.Length, _kept.Length * 2)];
        body.CopyTo(_kept);
        _keptLength = body.Length;
        _keptPlayer = context.Model.PlayerId;
        _keptLogicVersion = context.Model.LogicVersion;
        _keptUnwritten = true;
    }

    // The file of the kept state, compared with the copy last written; null when it is the same.
    // Called on the frame thread only (the frames' checks, the closing flush).
    byte[]? KeptFileIfChanged()
    {
        _keptUnwritten = false;
        ReadOnlySpan<byte> body = _kept.AsSpan(0, _keptLength);
        if (_lastWritten != null && _lastWritten.Length == HeaderBytes + body.Length
            && BinaryPrimitives.ReadInt32LittleEndian(_lastWritten.AsSpan(8)) == _keptLogicVersion
            && BinaryPrimitives.ReadUInt64LittleEndian(_lastWritten.AsSpan(12)) == _keptPlayer.Raw
            && body.SequenceEqual(_lastWritten.AsSpan(HeaderBytes)))
            return null;
        var file = new byte[HeaderBytes + body.Length];
        Span<byte> header = file;
        BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], Format);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], _keptLogicVersion);
        BinaryPrimitives.WriteUInt64LittleEndian(header[12..], _keptPlayer.Raw);
        BinaryPrimitives.WriteInt32LittleEndian(header[20..], body.Length);
        SHA256.HashData(body, header[24..HeaderBytes]);
        body.CopyTo(file.AsSpan(HeaderBytes));
        _lastWritten = file;
        return file;
    }

    void Write(byte[] file)
    {
        try
        {
            DataFiles.WriteAllBytesAtomic(_path, file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The copy is a spare: the game goes on, the next confirmation tries again.
            _log($"#ConfirmedModelCopy - Could not write {_path}: {e.Message}");
        }
    }

    /// <summary>The copy in <paramref name="dataFolder"/>; null when there is none or it is not whole.</summary>
    public static Stored? Load(string dataFolder, Action<string>? log = null)
    {
        string path = Path.Combine(dataFolder, FileName);
        byte[] file;
        try
        {
            if (!File.Exists(path))
                return null;
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Invoke($"#ConfirmedModelCopy - Cannot read {path}: {e.Message}");
            return null;
        }
        ReadOnlySpan<byte> span = file;
        if (span.Length < HeaderBytes || BinaryPrimitives.ReadUInt32LittleEndian(span) != Magic
            || BinaryPrimitives.ReadInt32LittleEndian(span[4..]) != Format
            || BinaryPrimitives.ReadInt32LittleEndian(span[20..]) != span.Length - HeaderBytes
            || !SHA256.HashData(span[HeaderBytes..]).AsSpan().SequenceEqual(span[24..HeaderBytes]))
        {
            log?.Invoke($"#ConfirmedModelCopy - {path} is damaged; not used");
            return null;
        }
        var playerId = EntityId.FromRaw(BinaryPrimitives.ReadUInt64LittleEndian(span[12..]));
        if (!playerId.IsValid)
            return null;
        return new Stored(playerId, BinaryPrimitives.ReadInt32LittleEndian(span[8..]), span[HeaderBytes..].ToArray());
    }
}
