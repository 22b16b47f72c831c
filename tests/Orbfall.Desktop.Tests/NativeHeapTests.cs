/*
 * Maps one temporary two-page file twice, once left as it is and once with a byte written, then
 * runs NativeHeap.ReleaseCodePages and compares the two. The first mapping must drop out of
 * resident memory and read back from the file, while the second must keep its changed byte. Map
 * records each mapping so that Dispose can unmap it, and ResidentKb takes sizes from the kernel's
 * table, which ties the test to Linux.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Orbfall.Desktop.Tests;

/// <summary>Letting go of the code pages the start ran: only what the file itself can give back again.</summary>
public sealed partial class NativeHeapTests : IDisposable
{
    /// <summary>
    /// Write and Private are both 2 but go to different mmap parameters, protection and flags.
    /// </summary>
    const int Read = 1, Write = 2, Execute = 4, Private = 2, Page = 4096, Pages = 2;
    static readonly nuint Length = Page * Pages;

    readonly string _file = Path.Combine(Path.GetTempPath(), "orbfall-code-" + Guid.NewGuid().ToString("N"));
    readonly List<nint> _mapped = [];

    public void Dispose()
    {
        foreach (var at in _mapped) munmap(at, Length);
        File.Delete(_file);
    }

    [SkippableFact]
    public void Clean_code_leaves_memory_and_comes_back_from_its_file_while_code_with_a_page_of_its_own_keeps_it()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the mappings read are Linux's");
        File.WriteAllBytes(_file, Enumerable.Repeat((byte)0x11, (int)Length).ToArray());
        using var handle = File.OpenHandle(_file);
        var fd = (int)handle.DangerousGetHandle();
        var clean = Map(fd, Read | Execute);
        // Mapping alone loads nothing; one read in each page makes it resident, here 2 * 4096 /
        // 1024 = 8 kB.
        for (var page = 0; page < Pages; page++) Marshal.ReadByte(clean, page * Page);
        // A page written before the mapping became code (as a relocated page is): its bytes are no longer the file's.
        var patched = Map(fd, Read | Write);
        // The mapping is private, so this write copies the first page and leaves the file, and the
        // clean mapping, at 0x11.
        Marshal.WriteByte(patched, 0x22);
        Assert.Equal(0, mprotect(patched, Length, Read | Execute));
        Assert.Equal(Pages * Page / 1024, ResidentKb(clean));

        NativeHeap.ReleaseCodePages();

        // Measured before the reads below, because reading the clean mapping makes its pages
        // resident again.
        Assert.Equal(0, ResidentKb(clean));
        Assert.Equal(0x22, Marshal.ReadByte(patched));
        Assert.Equal(0x11, Marshal.ReadByte(patched, 1));
        Assert.Equal(0x11, Marshal.ReadByte(clean, Page));
    }

    nint Map(int fd, int protection)
    {
        // Address 0 lets the kernel choose the place; mmap reports failure as -1, not as null.
        var at = mmap(0, Length, protection, Private, fd, 0);
        Assert.NotEqual(-1, at);
        _mapped.Add(at);
        return at;
    }

    /// <summary>The resident size of the mapping that starts at <paramref name="start"/>, from this process's own table.</summary>
    static int ResidentKb(nint start)
    {
        var header = start.ToString("x", CultureInfo.InvariantCulture) + "-";
        var found = false;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            // A mapping's header line precedes its fields, so the first Rss line after the match
            // is its own: "Rss: 8 kB" gives 8.
            if (line.StartsWith(header, StringComparison.Ordinal)) found = true;
            else if (found && line.StartsWith("Rss:", StringComparison.Ordinal))
                return int.Parse(line["Rss:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        throw new InvalidOperationException($"no mapping at {header}");
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint mmap(nint address, nuint length, int protection, int flags, int fd, nint offset);

    [LibraryImport("libc")]
    private static partial int mprotect(nint address, nuint length, int protection);

    [LibraryImport("libc")]
    private static partial int munmap(nint address, nuint length);
}
