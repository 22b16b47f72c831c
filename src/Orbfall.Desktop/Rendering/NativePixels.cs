using System.Buffers;
using System.Runtime.InteropServices;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// A picture's pixels outside the collected heap. Perf: a block this big is mapped by the C heap and goes back
/// to the system the moment it is freed; as arrays, the drawn pictures waited for a collection, and a first
/// start's peak came with the backgrounds still held. Freeing twice is harmless.
/// </summary>
internal sealed unsafe class NativePixels : MemoryManager<byte>
{
    byte* _at;
    int _length;

    public NativePixels(long length)
    {
        _length = checked((int)length);
        _at = (byte*)NativeMemory.Alloc((nuint)_length);
    }

    public override Span<byte> GetSpan() => new(_at, _length);

    public override MemoryHandle Pin(int elementIndex = 0) => new(_at + elementIndex);

    public override void Unpin()
    {
    }

    public void Free() => ((IDisposable)this).Dispose();

    protected override void Dispose(bool disposing)
    {
        NativeMemory.Free(_at);
        _at = null;
        _length = 0;
    }
}
