using System.Runtime;

namespace KnottyDays.Desktop;

/// <summary>
/// Compiles the start-up's methods on spare cores. The runtime records which methods a start compiled
/// into a small profile in the data folder; the next start compiles them ahead on background threads,
/// in the order they were needed, while the main thread opens the window and reads the scene, so the
/// first frames wait less for the compiler. A missing or outdated profile only means no head start.
/// </summary>
internal static class StartUpJit
{
    public const string ProfileName = "startup.jitprofile";

    public static void Start(string folder)
    {
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(ProfileName);
    }
}
