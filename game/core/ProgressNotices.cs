namespace KnottyDays.Game;

/// <summary>
/// Progress files found damaged during this run. The home panel shows one toast for them when it
/// appears, so the player learns that older progress was restored.
/// </summary>
public static class ProgressNotices
{
    private static readonly List<string> s_pending = [];

    public static bool HasPending
    {
        get
        {
            lock (s_pending)
            {
                return s_pending.Count > 0;
            }
        }
    }

    public static void Report(string fileName)
    {
        lock (s_pending)
        {
            if (!s_pending.Contains(fileName))
            {
                s_pending.Add(fileName);
            }
        }
    }

    /// <summary>The damaged files reported since the last call, and forgets them.</summary>
    public static IReadOnlyList<string> TakePending()
    {
        lock (s_pending)
        {
            var taken = s_pending.ToArray();
            s_pending.Clear();
            return taken;
        }
    }
}
