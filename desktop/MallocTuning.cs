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

    /// <summary>
    /// Keeps the C allocator to two arenas. Every thread that mallocs while another holds the main arena
    /// gets one of its own (up to eight per core), and what a thread frees stays in its arena: pages are
    /// decoded on pool threads, and the GL driver, the runtime and the sound device add theirs. Called
    /// before the window opens, while few threads have malloced.
    /// </summary>
    public static void LimitArenas()
    {
        if (s_unavailable)
        {
            return;
        }

        try
        {
            _ = MallOpt(MArenaMax, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
        }
    }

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

    /// <summary>
    /// The C heap for --stats: bytes in use and bytes held free, over every arena, and bytes in blocks
    /// served from mappings of their own (null when this is not glibc).
    /// </summary>
    public static (long InUse, long Free, long Mapped)? Heap()
    {
        if (s_unavailable)
        {
            return null;
        }

        try
        {
            var info = MallInfo2();
            return ((long)info.Uordblks, (long)info.Fordblks, (long)info.Hblkhd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
            return null;
        }
    }

    /// <summary>", C heap ... MiB in use (... free, ... in mappings of their own)" for the --stats line, or nothing.</summary>
    public static string StatsText()
    {
        const double MiB = 1024.0 * 1024.0;
        return Heap() is var (inUse, free, mapped)
            ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $", C heap {inUse / MiB:0.0} MiB in use ({free / MiB:0.0} MiB free, {mapped / MiB:0.0} MiB of it in mappings of their own)")
            : string.Empty;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2Result
    {
        public nuint Arena;
        public nuint Ordblks;
        public nuint Smblks;
        public nuint Hblks;
        public nuint Hblkhd;
        public nuint Usmblks;
        public nuint Fsmblks;
        public nuint Uordblks;
        public nuint Fordblks;
        public nuint Keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo2Result MallInfo2();

    private const int MArenaMax = -8;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
