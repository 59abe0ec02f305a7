using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Java;

namespace OVPluginSDK.Android;

/// <summary>
/// Calls into the plug-in that must not take the game down: a Java exception (a plug-in fault, a
/// method it lacks) is logged and the call reads as having done nothing.
/// </summary>
internal static class JavaCalls
{
    public static void Run(JavaObject? service, string method, params object?[] args)
    {
        if (service is null)
        {
            return;
        }

        try
        {
            service.Call(method, args);
        }
        catch (JavaException ex)
        {
            Log.Error($"Plug-in call {method} failed: {ex.Message}");
        }
    }

    public static bool Ask(JavaObject? service, string method, params object?[] args)
    {
        if (service is null)
        {
            return false;
        }

        try
        {
            return service.Call<bool>(method, args);
        }
        catch (JavaException ex)
        {
            Log.Error($"Plug-in call {method} failed: {ex.Message}");
            return false;
        }
    }
}
