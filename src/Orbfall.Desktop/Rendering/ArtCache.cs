using System.Buffers.Binary;
using System.IO.Hashing;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Orbfall.Platform;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// The baked pictures kept in the data folder, so later starts read them instead of drawing them. The file
/// belongs to one version of the art code and one table of sprites (its key); anything else, a file cut
/// short or changed, is not used: the art is drawn again and the file made anew. A first start makes it
/// picture by picture as each is drawn, so no picture need stay in memory for it; the index goes in last
/// and the file takes its name only then, so a reader never sees half a cache.
/// Layout: magic, key, entry count; per entry its id, size, place and checksum; the index's checksum; the pixels.
/// </summary>
internal sealed class ArtCache : IDisposable
{
    public const string FileName = "art-cache.bin";

    static readonly byte[] Magic = "ORBFART1"u8.ToArray();
    const int MaxEntries = 4096, MaxIdBytes = 256, MaxSide = 8192;

    /// <summary>One picture's place in the file; its checksum is known once it is in (while the file is made, once put).</summary>
    sealed class Entry(int width, int height, long offset, long length, ulong checksum)
    {
        public readonly int width = width, height = height;
        public readonly long offset = offset, length = length;
        public ulong checksum = checksum;
        public volatile bool written;
    }

    readonly string _path;
    // Reads and the swap of the handle once the cache is named go one at a time.
    readonly object _gate = new();
    SafeFileHandle? _file;
    readonly Dictionary<string, Entry> _entries;
    readonly ILogSink _log;
    // While made: the key for the index, and where it is made until it is whole.
    readonly byte[]? _key;
    readonly string? _making;
    int _putFailed;
    volatile bool _completed;

    ArtCache(string path, SafeFileHandle file, Dictionary<string, Entry> entries, ILogSink log, byte[]? key = null, string? making = null)
    {
        _path = path;
        _file = file;
        _entries = entries;
        _log = log;
        _key = key;
        _making = making;
    }

    /// <summary>The key of the art as this build draws it: the art code's build and every sprite's id and size.</summary>
    public static byte[] KeyFor(IEnumerable<(string id, int width, int height)> sprites)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(typeof(ArtCache).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        Span<byte> numbers = stackalloc byte[8];
        foreach (var (id, width, height) in sprites)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(id));
            BinaryPrimitives.WriteInt32LittleEndian(numbers, width);
            BinaryPrimitives.WriteInt32LittleEndian(numbers[4..], height);
            sha.AppendData(numbers);
        }
        return sha.GetHashAndReset();
    }

    /// <summary>The cache in <paramref name="folder"/> when its index is whole and made for <paramref name="key"/>; null (with why in the log) otherwise.</summary>
    public static ArtCache? Open(string folder, byte[] key, ILogSink log)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return null;
        SafeFileHandle? handle = null;
        try
        {
            // Open for as long as the game runs: a read needs no new open, and a damaged file can still be removed.
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            var entries = ReadIndex(handle, key, out var why);
            if (entries == null)
            {
                handle.Dispose();
                return Refuse(log, path, why!);
            }
            return new ArtCache(path, handle, entries, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            handle?.Dispose();
            return Refuse(log, path, e.Message);
        }
    }

    static Dictionary<string, Entry>? ReadIndex(SafeFileHandle file, byte[] key, out string? why)
    {
        long at = 0;
        bool Read(Span<byte> into)
        {
            var got = RandomAccess.Read(file, into, at);
            at += got;
            return got == into.Length;
        }
        var header = new byte[Magic.Length + key.Length + 4];
        why = "it is not a cache of baked art";
        if (!Read(header) || !header.AsSpan(0, Magic.Length).SequenceEqual(Magic)) return null;
        why = "it was made for another version of the art";
        if (!header.AsSpan(Magic.Length, key.Length).SequenceEqual(key)) return null;
        var count = BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(Magic.Length + key.Length));
        why = "its index is damaged";
        if (count is < 0 or > MaxEntries) return null;
        var checksum = new XxHash3();
        checksum.Append(header);
        var entries = new Dictionary<string, Entry>(count, StringComparer.Ordinal);
        var record = new byte[2 + MaxIdBytes + 4 * 2 + 8 * 3];
        for (var i = 0; i < count; i++)
        {
            why = "it is cut short";
            if (!Read(record.AsSpan(0, 2))) return null;
            var idBytes = BinaryPrimitives.ReadUInt16LittleEndian(record);
            why = "its index is damaged";
            if (idBytes > MaxIdBytes) return null;
            var rest = idBytes + 8 + 24;
            why = "it is cut short";
            if (!Read(record.AsSpan(2, rest))) return null;
            checksum.Append(record.AsSpan(0, 2 + rest));
            var id = Encoding.UTF8.GetString(record, 2, idBytes);
            var n = record.AsSpan(2 + idBytes);
            var entry = new Entry(BinaryPrimitives.ReadInt32LittleEndian(n), BinaryPrimitives.ReadInt32LittleEndian(n[4..]),
                BinaryPrimitives.ReadInt64LittleEndian(n[8..]), BinaryPrimitives.ReadInt64LittleEndian(n[16..]), BinaryPrimitives.ReadUInt64LittleEndian(n[24..]))
            { written = true };
            why = "its index is damaged";
            if (entry.width is < 1 or > MaxSide || entry.height is < 1 or > MaxSide || entry.length != Picture.BytesFor(entry.width, entry.height) || entry.offset < 0)
                return null;
            entries[id] = entry;
        }
        Span<byte> stored = stackalloc byte[8];
        if (!Read(stored) || BinaryPrimitives.ReadUInt64LittleEndian(stored) != checksum.GetCurrentHashAsUInt64()) return null;
        var length = RandomAccess.GetLength(file);
        why = "it is cut short";
        foreach (var e in entries.Values)
            if (e.offset < at || e.offset + e.length > length) return null;
        why = null;
        return entries;
    }

    static ArtCache? Refuse(ILogSink log, string path, string why)
    {
        log.Write(LogLevel.Info, $"art: {path} is not used ({why}); the art is drawn again");
        return null;
    }

    /// <summary>
    /// Starts a new cache in <paramref name="folder"/> for these sprites, in this order, empty until pictures are
    /// put in; null (logged) when the folder takes no file.
    /// </summary>
    public static ArtCache? Create(string folder, byte[] key, IReadOnlyList<(string id, int width, int height)> sprites, ILogSink log)
    {
        var path = Path.Combine(folder, FileName);
        var making = path + ".tmp";
        long offset = Magic.Length + key.Length + 4 + 8;
        foreach (var (id, _, _) in sprites) offset += 2 + Encoding.UTF8.GetByteCount(id) + 32;
        var entries = new Dictionary<string, Entry>(sprites.Count, StringComparer.Ordinal);
        foreach (var (id, width, height) in sprites)
        {
            var entry = new Entry(width, height, offset, Picture.BytesFor(width, height), 0);
            entries[id] = entry;
            offset += entry.length;
        }
        try
        {
            Directory.CreateDirectory(folder);
            // Held alone, so a second window starting on the same folder makes no cache of its own over this one's; opened
            // without cutting it, as the lock is only taken once it is open. Every byte of it is written before it is named.
            var handle = File.OpenHandle(making, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new ArtCache(path, handle, entries, log, key, making);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"art: no cache is made this start: {making} could not be written ({e.Message})");
            return null;
        }
    }

    /// <summary>Whether this cache is being made (pictures go in with <see cref="Put"/>) rather than read.</summary>
    public bool Making => _making != null;

    /// <summary>
    /// Puts a drawn picture into the cache being made; any thread, one call per picture. False when it could not
    /// be written (logged once): the picture is then not in the cache and the caller keeps it.
    /// </summary>
    public bool Put(string id, Picture picture)
    {
        if (_making == null || !_entries.TryGetValue(id, out var e) || e.written || e.width != picture.Width || e.height != picture.Height || picture.Rgba.Length != e.length)
            return false;
        try
        {
            RandomAccess.Write(_file!, picture.Rgba.Span, e.offset);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            if (Interlocked.Exchange(ref _putFailed, 1) == 0)
                _log.Write(LogLevel.Warning, $"art: {_making} could not be written ({failure.Message}); the next start draws the art again");
            return false;
        }
        e.checksum = XxHash3.HashToUInt64(picture.Rgba.Span);
        e.written = true;
        return true;
    }

    /// <summary>
    /// Ends the cache being made once every picture is in: the index goes in and the file takes its name. Else
    /// (a picture missing, a write failed) the file never takes the name and is removed when the cache is disposed.
    /// </summary>
    public void Complete()
    {
        if (_making == null || Volatile.Read(ref _putFailed) != 0) return;
        if (_entries.Values.Any(e => !e.written))
        {
            _log.Write(LogLevel.Warning, "art: not every picture was made; the next start draws the art again");
            return;
        }
        try
        {
            var index = new MemoryStream();
            var w = new BinaryWriter(index);
            w.Write(Magic);
            w.Write(_key!);
            w.Write(_entries.Count);
            foreach (var (id, e) in _entries.OrderBy(pair => pair.Value.offset))
            {
                var idBytes = Encoding.UTF8.GetBytes(id);
                w.Write((ushort)idBytes.Length);
                w.Write(idBytes);
                w.Write(e.width);
                w.Write(e.height);
                w.Write(e.offset);
                w.Write(e.length);
                w.Write(e.checksum);
            }
            w.Flush();
            w.Write(XxHash3.HashToUInt64(index.GetBuffer().AsSpan(0, (int)index.Length)));
            w.Flush();
            RandomAccess.Write(_file!, index.GetBuffer().AsSpan(0, (int)index.Length), 0);
            File.Move(_making, _path, overwrite: true);
            lock (_gate)
            {
                // Named: the hold that kept other starts from making their own goes, so they can read it; this one reads on.
                _file!.Dispose();
                _file = ForReading(_path);
            }
            _completed = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Warning, $"art: {_path} could not be written ({e.Message}); the next start draws the art again");
        }
    }

    static SafeFileHandle? ForReading(string path)
    {
        try
        {
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// A way to read one sprite's picture of this size, or null when the cache has none (yet). Each read has its
    /// pixels outside the collected heap, to be freed (<see cref="Picture.Free"/>) once the picture is uploaded.
    /// </summary>
    public Func<Picture?>? Reader(string id, int width, int height) =>
        _entries.TryGetValue(id, out var e) && e.written && e.width == width && e.height == height ? () => Read(e) : null;

    /// <summary>
    /// The picture, or null when its bytes are not those written (the file was damaged or changed since; a
    /// damaged cache is removed, so the next start makes it anew) or the file can no longer be read.
    /// </summary>
    Picture? Read(Entry e)
    {
        // Perf: not a buffer kept for every read: one as big as a background would stay for the whole run.
        var pixels = new NativePixels(e.length);
        var sound = false;
        try
        {
            lock (_gate)
            {
                if (_file == null) return null;
                sound = RandomAccess.Read(_file, pixels.GetSpan(), e.offset) == e.length && XxHash3.HashToUInt64(pixels.GetSpan()) == e.checksum;
                if (!sound) File.Delete(_making != null && !_completed ? _making : _path);
            }
        }
        finally
        {
            // A read that failed, or threw, keeps no pixels.
            if (!sound) pixels.Free();
        }
        return sound ? new Picture(e.width, e.height, pixels.Memory) : null;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
        if (_making == null || _completed) return;
        try
        {
            File.Delete(_making);
        }
        catch (Exception gone) when (gone is IOException or UnauthorizedAccessException)
        {
            // Left for the next start's cache to replace.
        }
    }
}
