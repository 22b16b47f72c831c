using System.IO.MemoryMappedFiles;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// A font file mapped into memory copy-on-write: only the pages the glyph loader reads come in (a face of a
/// 20 MB collection reads a fraction), they leave with the mapping, and a change to the bytes stays ours.
/// </summary>
internal sealed unsafe class FontFile : IDisposable
{
    readonly MemoryMappedFile _map;
    readonly MemoryMappedViewAccessor _view;
    readonly byte* _data;

    FontFile(MemoryMappedFile map, MemoryMappedViewAccessor view, int length)
    {
        _map = map;
        _view = view;
        Length = length;
        byte* data = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref data);
        _data = data + view.PointerOffset;
    }

    /// <summary>The file's bytes; null with why when it cannot be read (missing, empty, too big, not allowed).</summary>
    public static FontFile? Open(string path, out string? why)
    {
        why = null;
        try
        {
            var length = new FileInfo(path).Length;
            if (length is 0 or > int.MaxValue)
            {
                why = length == 0 ? "it is empty" : "it is too big";
                return null;
            }
            // Opened for reading only: the system's fonts belong to root, and a private (copy-on-write) mapping
            // needs no right to write the file, which a player who is not root does not have.
            var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            MemoryMappedFile map;
            try
            {
                map = MemoryMappedFile.CreateFromFile(file, null, 0, MemoryMappedFileAccess.CopyOnWrite, HandleInheritability.None, leaveOpen: false);
            }
            catch
            {
                file.Dispose();
                throw;
            }
            return new FontFile(map, map.CreateViewAccessor(0, length, MemoryMappedFileAccess.CopyOnWrite), (int)length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return null;
        }
    }

    public int Length { get; }

    public byte* Data => _data;

    public Span<byte> Bytes => new(_data, Length);

    public void Dispose()
    {
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _map.Dispose();
    }
}
