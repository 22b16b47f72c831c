using System.Buffers.Binary;
using System.IO.Hashing;
using System.Security.Cryptography;
using System.Text;
using Orbfall.Platform;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// The baked pictures kept in the data folder, so later starts read them instead of drawing them. The file
/// belongs to one version of the art code and one table of sprites (its key); anything else, a file cut
/// short or changed, is not used: the art is drawn again and the file made anew.
/// Layout: magic, key, entry count; per entry its id, size, place and checksum; the index's checksum; the pixels.
/// </summary>
internal sealed class ArtCache
{
    public const string FileName = "art-cache.bin";

    static readonly byte[] Magic = "ORBFART1"u8.ToArray();
    const int MaxEntries = 4096, MaxIdBytes = 256, MaxSide = 8192;

    readonly record struct Entry(int width, int height, long offset, long length, ulong checksum);

    readonly string _path;
    readonly Dictionary<string, Entry> _entries;
    byte[] _buffer = [];

    ArtCache(string path, Dictionary<string, Entry> entries)
    {
        _path = path;
        _entries = entries;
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
        try
        {
            using var file = File.OpenRead(path);
            var header = new byte[Magic.Length + key.Length + 4];
            if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length || !header.AsSpan(0, Magic.Length).SequenceEqual(Magic))
                return Refuse(log, path, "it is not a cache of baked art");
            if (!header.AsSpan(Magic.Length, key.Length).SequenceEqual(key)) return Refuse(log, path, "it was made for another version of the art");
            var count = BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(Magic.Length + key.Length));
            if (count is < 0 or > MaxEntries) return Refuse(log, path, "its index is damaged");
            var checksum = new XxHash3();
            checksum.Append(header);
            var entries = new Dictionary<string, Entry>(count, StringComparer.Ordinal);
            var record = new byte[2 + MaxIdBytes + 4 * 2 + 8 * 3];
            for (var i = 0; i < count; i++)
            {
                if (file.Read(record, 0, 2) < 2) return Refuse(log, path, "it is cut short");
                var idBytes = BinaryPrimitives.ReadUInt16LittleEndian(record);
                if (idBytes > MaxIdBytes) return Refuse(log, path, "its index is damaged");
                var rest = idBytes + 8 + 24;
                if (file.ReadAtLeast(record.AsSpan(2, rest), rest, throwOnEndOfStream: false) < rest) return Refuse(log, path, "it is cut short");
                checksum.Append(record.AsSpan(0, 2 + rest));
                var id = Encoding.UTF8.GetString(record, 2, idBytes);
                var n = record.AsSpan(2 + idBytes);
                var entry = new Entry(BinaryPrimitives.ReadInt32LittleEndian(n), BinaryPrimitives.ReadInt32LittleEndian(n[4..]),
                    BinaryPrimitives.ReadInt64LittleEndian(n[8..]), BinaryPrimitives.ReadInt64LittleEndian(n[16..]), BinaryPrimitives.ReadUInt64LittleEndian(n[24..]));
                if (entry.width is < 1 or > MaxSide || entry.height is < 1 or > MaxSide || entry.length != Picture.BytesFor(entry.width, entry.height) || entry.offset < 0)
                    return Refuse(log, path, "its index is damaged");
                entries[id] = entry;
            }
            Span<byte> stored = stackalloc byte[8];
            if (file.ReadAtLeast(stored, 8, throwOnEndOfStream: false) < 8 || BinaryPrimitives.ReadUInt64LittleEndian(stored) != checksum.GetCurrentHashAsUInt64())
                return Refuse(log, path, "its index is damaged");
            var payload = file.Position;
            foreach (var e in entries.Values)
                if (e.offset < payload || e.offset + e.length > file.Length) return Refuse(log, path, "it is cut short");
            return new ArtCache(path, entries);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse(log, path, e.Message);
        }
    }

    static ArtCache? Refuse(ILogSink log, string path, string why)
    {
        log.Write(LogLevel.Info, $"art: {path} is not used ({why}); the art is drawn again");
        return null;
    }

    /// <summary>
    /// A way to read one sprite's picture of this size, or null when the cache has none. Reads are made one at a
    /// time into one buffer: a picture read is good until the next read.
    /// </summary>
    public Func<Picture?>? Reader(string id, int width, int height) =>
        _entries.TryGetValue(id, out var e) && e.width == width && e.height == height ? () => Read(e) : null;

    /// <summary>
    /// The picture, or null when its bytes are not those written (the file was damaged or changed since it was
    /// opened); a damaged cache is removed, so the next start makes it anew.
    /// </summary>
    Picture? Read(Entry e)
    {
        // Perf: one buffer for every read, so reading the art makes no garbage; a picture is uploaded before the next read.
        if (_buffer.Length < e.length) _buffer = new byte[e.length];
        var rgba = _buffer.AsMemory(0, (int)e.length);
        using (var file = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, bufferSize: 1, FileOptions.RandomAccess))
        {
            file.Position = e.offset;
            if (file.ReadAtLeast(rgba.Span, rgba.Length, throwOnEndOfStream: false) == rgba.Length && XxHash3.HashToUInt64(rgba.Span) == e.checksum)
                return new Picture(e.width, e.height, rgba);
        }
        File.Delete(_path);
        return null;
    }

    /// <summary>
    /// Writes the pictures under <paramref name="key"/>, through a temporary file, so a reader never sees half
    /// a cache; a failure is logged and the game goes on without one.
    /// </summary>
    public static void Write(string folder, byte[] key, IReadOnlyList<(string id, Picture picture)> pictures, ILogSink log)
    {
        var path = Path.Combine(folder, FileName);
        var temp = path + ".tmp";
        try
        {
            var index = new MemoryStream();
            var w = new BinaryWriter(index);
            w.Write(Magic);
            w.Write(key);
            w.Write(pictures.Count);
            long indexBytes = Magic.Length + key.Length + 4 + 8;
            foreach (var (id, _) in pictures) indexBytes += 2 + Encoding.UTF8.GetByteCount(id) + 32;
            var offset = indexBytes;
            foreach (var (id, p) in pictures)
            {
                var idBytes = Encoding.UTF8.GetBytes(id);
                w.Write((ushort)idBytes.Length);
                w.Write(idBytes);
                w.Write(p.Width);
                w.Write(p.Height);
                w.Write(offset);
                w.Write((long)p.Rgba.Length);
                w.Write(XxHash3.HashToUInt64(p.Rgba.Span));
                offset += p.Rgba.Length;
            }
            w.Flush();
            w.Write(XxHash3.HashToUInt64(index.GetBuffer().AsSpan(0, (int)index.Length)));
            Directory.CreateDirectory(folder);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
            {
                index.WriteTo(file);
                foreach (var (_, p) in pictures) file.Write(p.Rgba.Span);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"art: {path} could not be written ({e.Message}); the next start draws the art again");
            try
            {
                File.Delete(temp);
            }
            catch (Exception gone) when (gone is IOException or UnauthorizedAccessException)
            {
                // Left for the next write to replace.
            }
        }
    }
}
