using System.Runtime.InteropServices;

namespace KnottyDays.Desktop;

/// <summary>
/// Tunes the C allocator the native libraries (Raylib's PNG decoder, the GL driver) allocate from.
/// glibc raises its threshold for serving big blocks from their own mappings each time such a block
/// is freed, so after the first atlas page (a 16 MiB picture, decoded then handed to the GPU) later
/// pages come from the heap, whose freed space it keeps; and every decoding thread gets an arena of
/// its own that it keeps too. A fixed 1 MiB threshold and two arenas give that memory back (measured
/// in the window: about 40 MiB less resident in a level).
/// </summary>
internal static partial class MallocTuning
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int ArenaMax = -8;      // M_ARENA_MAX

    public static void Tune()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallOpt(MmapThreshold, 1 << 20);
            _ = MallOpt(ArenaMax, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no such knobs): nothing to tune.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);
}
