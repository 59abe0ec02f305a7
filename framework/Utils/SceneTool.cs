using System.Reflection;
using KnottyDays.Platform;

namespace Orvo;

/// <summary>Scene helpers of the framework: a native toast message and finding a type by its simple name.</summary>
public static partial class SceneTool
{
    /// <summary>
    /// Shows <paramref name="context"/> as a long toast through the Android classes: the running activity
    /// (static "currentActivity" of the engine's player class) runs on its UI thread a runnable that makes
    /// the toast with the application context and shows it. A bridge failure is logged, not raised.
    /// </summary>
    public static void ShowToast(string context)
    {
        try
        {
            var activity = new JavaClass(AndroidDesktop.PlayerClassName).GetStatic<JavaObject>("currentActivity");
            var applicationContext = activity.Call<JavaObject>("getApplicationContext");
            var toastClass = new JavaClass("android.widget.Toast");
            activity.Call("runOnUiThread", new JavaRunnable(() =>
            {
                var toast = toastClass.CallStatic<JavaObject>("makeText", applicationContext, context, toastClass.GetStatic<int>("LENGTH_LONG"));
                toast.Call("show");
            }));
        }
        catch (JavaException ex)
        {
            Log.Error("ShowToast failed: " + ex.Message);
        }
    }

    /// <summary>The first type of a loaded assembly whose simple name is <paramref name="name"/>, or none.</summary>
    public static Type? GetTypeByName(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            foreach (var type in LoadableTypes(assembly))
            {
                if (type is not null && string.Equals(type.Name, name, StringComparison.Ordinal))
                {
                    return type;
                }
            }
        }

        return null;
    }

    private static Type?[] LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types;
        }
    }
}
