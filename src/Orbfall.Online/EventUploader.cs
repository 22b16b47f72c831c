using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Orbfall.Online.Wire;
using Orbfall.Platform;

namespace Orbfall.Online;

/// <summary>
/// Sends the analytics events the game appends to its JSON-lines file to the backend, in batches, in
/// the background. The file is the queue: a second small file keeps how far the backend has
/// acknowledged, so events wait on disk while the backend cannot be reached or the game is killed, and
/// a batch whose answer was lost is sent again (the backend keeps it once). The backend's limit on a
/// batch's size is its own setting: a batch it refuses as too large goes again in halves, and later
/// batches keep to the smaller size.
/// </summary>
public sealed class EventUploader : IDisposable
{
    public const string AcknowledgedFileName = "analytics.sent";

    /// <summary>A batch stays below this many bytes of events.</summary>
    const int MaxBatchBytes = 64 * 1024;

    readonly string _eventsPath;
    readonly string _ackPath;
    readonly BackendClient _backend;
    readonly ILogSink _log;
    readonly string _displayName;
    readonly CancellationTokenSource _stop = new();
    Task? _loop;
    bool _failureLogged;

    /// <summary>
    /// Bytes of lines a batch takes (one event always goes): halved each time the backend refuses a batch as too
    /// large, so it stays above half the backend's limit.
    /// </summary>
    int _batchBytes = MaxBatchBytes;

    /// <param name="eventsPath">The game's JSON-lines file of events.</param>
    /// <param name="displayName">The name to sign in under when no session exists yet.</param>
    public EventUploader(string eventsPath, BackendClient backend, ILogSink log, string displayName)
    {
        _eventsPath = eventsPath;
        _ackPath = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(eventsPath))!, AcknowledgedFileName);
        _backend = backend;
        _log = log;
        _displayName = displayName;
    }

    /// <summary>Uploads every <paramref name="interval"/> after a first wait of <paramref name="firstDelay"/>, until disposed.</summary>
    public void Start(TimeSpan firstDelay, TimeSpan interval) => _loop ??= Task.Run(async () =>
    {
        try
        {
            await Task.Delay(firstDelay, _stop.Token);
            while (!_stop.IsCancellationRequested)
            {
                while (await UploadOnceAsync() > 0 && !_stop.IsCancellationRequested) { }
                await Task.Delay(interval, _stop.Token);
            }
        }
        catch (OperationCanceledException)
        {
        }
    });

    /// <summary>The byte offset up to which the backend has acknowledged the file.</summary>
    public long Acknowledged
    {
        get
        {
            try
            {
                return File.Exists(_ackPath) && long.TryParse(File.ReadAllText(_ackPath).Trim(), out var n) && n >= 0 ? n : 0;
            }
            catch (IOException)
            {
                return 0;
            }
        }
    }

    /// <summary>Sends the next batch of whole lines past the acknowledged offset; the number of events acknowledged (0 when none waited or the send failed).</summary>
    public async Task<int> UploadOnceAsync()
    {
        while (true)
        {
            var from = Acknowledged;
            var (events, to) = ReadBatch(ref from, _batchBytes);
            if (to == from) return 0;
            if (events.Count == 0)
            {
                // Only lines that are not events (a line torn by a crash): step past them.
                SaveAcknowledged(to);
                return 0;
            }
            if (_backend.Session == null && await _backend.SignInAsync(_displayName, background: true) == null) return Failed("no session");
            var batch = new EventBatchRequest(BatchId(events), events);
            var (answer, tooLarge) = await _backend.PostEventsAsync(batch);
            if (tooLarge && events.Count > 1)
            {
                _batchBytes = (int)(to - from) / 2;
                _log.Write(LogLevel.Info, $"online: the backend takes no batch of {to - from} bytes of events; they go in batches of {_batchBytes} bytes at most");
                continue;
            }
            if (tooLarge)
            {
                // One event larger than the backend takes alone can never be sent: step past it.
                _log.Write(LogLevel.Warning, $"online: an event of {_eventsPath} is larger than the backend takes and is not sent");
                SaveAcknowledged(to);
                return 0;
            }
            if (answer == null) return Failed("not acknowledged");
            SaveAcknowledged(to);
            _failureLogged = false;
            return events.Count;
        }
    }

    int Failed(string why)
    {
        if (!_failureLogged) _log.Write(LogLevel.Info, $"online: analytics events wait on disk ({why}); they are sent when the backend answers");
        _failureLogged = true;
        return 0;
    }

    /// <summary>
    /// The events of the whole lines from <paramref name="from"/> on, up to a batch's count and size and to
    /// <paramref name="mostBytes"/> of lines once one event is in, and the offset after the last line taken.
    /// </summary>
    (List<JsonElement> events, long to) ReadBatch(ref long from, int mostBytes)
    {
        var events = new List<JsonElement>();
        try
        {
            using var file = new FileStream(_eventsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (from > file.Length)
            {
                // The file was replaced by a shorter one: its events all wait.
                from = 0;
                SaveAcknowledged(0);
            }
            file.Position = from;
            var buffer = new byte[MaxBatchBytes];
            var length = file.Read(buffer, 0, buffer.Length);
            var end = 0;
            var bad = 0;
            for (var start = 0; events.Count < EventBatchRequest.MaxEvents;)
            {
                var newline = Array.IndexOf(buffer, (byte)'\n', start, length - start);
                // A line still being written (no newline yet) waits for the next batch, as do lines past the size.
                if (newline < 0 || (newline >= mostBytes && events.Count > 0)) break;
                var line = buffer.AsSpan(start, newline - start);
                if (line.Length > 0 && line.Length <= EventBatchRequest.MaxEventBytes && Event(line) is { } e) events.Add(e);
                else if (line.Length > 0) bad++;
                start = end = newline + 1;
            }
            if (end == 0 && length == buffer.Length)
            {
                // One line longer than a batch can never be sent: step past it.
                var newline = FindNewline(file, from + length);
                end = (int)Math.Min(int.MaxValue, newline - from);
                bad++;
            }
            if (bad > 0) _log.Write(LogLevel.Warning, $"online: {bad} line(s) of {_eventsPath} are no event and are not sent");
            return (events, from + end);
        }
        catch (FileNotFoundException)
        {
            return (events, from);
        }
        catch (DirectoryNotFoundException)
        {
            return (events, from);
        }
    }

    static long FindNewline(FileStream file, long from)
    {
        file.Position = from;
        int b;
        while ((b = file.ReadByte()) >= 0)
            if (b == '\n') return file.Position;
        return file.Position;
    }

    static JsonElement? Event(ReadOnlySpan<byte> line)
    {
        try
        {
            var reader = new Utf8JsonReader(line);
            return JsonElement.TryParseValue(ref reader, out var e) && e is { ValueKind: JsonValueKind.Object } ? e : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The batch's content names it: the same events sent twice carry the same id.</summary>
    static string BatchId(List<JsonElement> events)
    {
        var text = new StringBuilder();
        foreach (var e in events) text.Append(e.GetRawText()).Append('\n');
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..32];
    }

    void SaveAcknowledged(long offset)
    {
        try
        {
            File.WriteAllText(_ackPath + ".tmp", offset.ToString());
            File.Move(_ackPath + ".tmp", _ackPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Warning, $"online: {_ackPath} cannot be written ({e.Message}); acknowledged events may be sent again");
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            _loop?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
        _stop.Dispose();
    }
}
