using System.Runtime.InteropServices;

namespace Torvela.Desktop.Window;

/// <summary>
/// The C library's heap, tuned for pictures: decoded images and the software renderer's texture
/// copies are megabytes each and come and go, so each one gets pages of its own that go back to
/// the system when it is freed, rather than holes in the heap that the process keeps.
/// </summary>
internal static partial class NativeHeap
{
    // glibc's M_MMAP_THRESHOLD; set once, it also stops glibc raising the threshold after the
    // first large free, which is what left freed images resident.
    private const int MmapThreshold = -3;
    private const int OwnPagesFromBytes = 128 * 1024;

    private static int _done;

    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref _done, 1) == 1) return;
        try
        {
            _ = mallopt(MmapThreshold, OwnPagesFromBytes); // a C library without the option ignores it
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its own heap policy stands.
        }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);
}
