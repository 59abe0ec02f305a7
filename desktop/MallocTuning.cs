using System.Runtime.InteropServices;

namespace KnottyDays.Desktop;

/// <summary>
/// Gives the C allocator's free memory back to the system after a big native picture was freed.
/// Raylib decodes an atlas page (a 16 MiB picture) with malloc, and the page is freed once it is on
/// the GPU; glibc raises its threshold for serving big blocks from mappings of their own each time
/// such a block is freed, so later pages come from the heap, whose freed space it keeps (and every
/// decoding thread has an arena of its own). Trimming after each page gives it back: measured in the
/// window, about 40 MiB less resident in a level, with the start-up peak unchanged (a fixed mapping
/// threshold saves as much in a level but raises that peak by 50 MiB).
/// </summary>
internal static partial class MallocTuning
{
    private static bool s_unavailable = !OperatingSystem.IsLinux();

    /// <summary>Returns free heap memory of every arena to the system (a few hundred microseconds).</summary>
    public static void Trim()
    {
        if (s_unavailable)
        {
            return;
        }

        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true; // not glibc: nothing to trim
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
