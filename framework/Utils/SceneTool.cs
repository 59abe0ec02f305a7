using System.Reflection;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Java;
using KnottyDays.Platform.Storage;
namespace Orvo;

/// <summary>Scene helpers of the framework: copies of templates, a native toast message, finding a type by its simple name.</summary>
public static partial class SceneTool
{
    /// <summary>
    /// A new copy of the scene-object template at resource path <paramref name="path"/>. When nothing is
    /// there the error "无法加载资源，路径为: " with the path is logged and none returned; a resource that
    /// is not a scene-object template gives none as well.
    /// </summary>
    public static SceneObject? InstantiateGO(string path)
    {
        var template = string.IsNullOrEmpty(path) ? null : Resources.Load<SceneObject>(path);
        if (template is null)
        {
            if (string.IsNullOrEmpty(path) || !Resources.Exists(path))
            {
                Log.Error("无法加载资源，路径为: " + path);
            }

            return null;
        }

        return EngineObject.Instantiate(template);
    }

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
