using System.Runtime.InteropServices;

namespace KnottyDays.Desktop;

/// <summary>
/// How the game uses the C allocator, which raylib, the GL driver and the page decoding go through:
/// few arenas, big blocks in mappings of their own (<see cref="Configure"/>), the heap trimmed after
/// each page is on the GPU or freed (<see cref="Trim"/>), and its figures for --stats. A fixed mapping
/// threshold once raised the start-up peak by 50 MiB, when every page was decoded at once; with two
/// pages decoded at a time it does not (home panel 173 MiB, peak 188 MiB, measured in the window).
/// </summary>
internal static partial class MallocTuning
{
    private static bool s_unavailable = !OperatingSystem.IsLinux();

    /// <summary>
    /// Keeps the C allocator to two arenas and serves every block of 1 MiB or more from a mapping of
    /// its own, given back the moment it is freed. Every thread that mallocs while another holds the
    /// main arena gets one of its own (up to eight per core), and what a thread frees stays in its
    /// arena: pages are decoded on pool threads, and the GL driver, the runtime and the sound device
    /// add theirs. And the big blocks (decoded pictures, a page's blocks on a software GL, video
    /// textures) freed in the heap left holes that trimming did not give back: in a 4-minute soak the
    /// heap and the second arena grew from 42 to 65 MiB resident over 42 MiB in use. Called before
    /// the window opens, while few threads have malloced.
    /// </summary>
    public static void Configure()
    {
        if (s_unavailable)
        {
            return;
        }

        try
        {
            _ = MallOpt(MArenaMax, 2);
            _ = MallOpt(MMmapThreshold, 1 << 20);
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
    private const int MMmapThreshold = -3;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
