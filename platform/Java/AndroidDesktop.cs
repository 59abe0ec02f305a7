using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;

namespace KnottyDays.Platform.Java;

/// <summary>
/// The desktop's stand-ins for the Android classes the game reaches through the Java bridge: the
/// engine's player class with its static "currentActivity" (the <see cref="DesktopActivity"/>, with
/// "getApplicationContext" and "runOnUiThread"), the application context, and "android.widget.Toast"
/// ("makeText", "LENGTH_SHORT", "LENGTH_LONG", "show") drawing into <see cref="Toasts"/>.
/// </summary>
public static class AndroidDesktop
{
    /// <summary>The engine's Android player class; its static "currentActivity" holds the running activity.</summary>
    public const string PlayerClassName = "com.knottydays.engine.GamePlayerActivity";

    public const string ApplicationClassName = "android.app.Application";

    public const string ToastClassName = "android.widget.Toast";

    public const int LENGTH_SHORT = 0;

    public const int LENGTH_LONG = 1;

    private const string ContextClass = "android.content.Context";

    /// <summary>Registers the classes on <paramref name="registry"/> and returns the running activity.</summary>
    public static DesktopActivity Register(JavaRegistry registry, Toasts toasts)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(toasts);

        registry.Register(new JavaClassDefinition(ContextClass));
        var application = new JavaClassDefinition(ApplicationClassName, "android.content.ContextWrapper", ContextClass);
        registry.Register(application);

        var player = new JavaClassDefinition(PlayerClassName, "android.app.Activity", ContextClass);
        var activity = new DesktopActivity(player, registry, new JavaInstance(application));
        player.StaticField("currentActivity", "Landroid/app/Activity;", activity)
            .Method("getApplicationContext", "()Landroid/content/Context;", (self, _) => ((DesktopActivity)self!).ApplicationContext)
            .Method("runOnUiThread", "(Ljava/lang/Runnable;)V", (self, args) =>
            {
                ((DesktopActivity)self!).RunOnUiThread(args[0] ?? throw new JavaException("java.lang.NullPointerException: runOnUiThread(null)"));
                return null;
            });
        registry.Register(player);

        var toast = new JavaClassDefinition(ToastClassName);
        toast.StaticField("LENGTH_SHORT", "I", LENGTH_SHORT)
            .StaticField("LENGTH_LONG", "I", LENGTH_LONG)
            .StaticMethod("makeText", "(Landroid/content/Context;Ljava/lang/CharSequence;I)Landroid/widget/Toast;", args =>
            {
                if (args[0] is null)
                {
                    throw new JavaException("java.lang.NullPointerException: Toast.makeText without a context");
                }

                var seconds = (int)args[2]! == LENGTH_LONG ? Toasts.LongSeconds : Toasts.ShortSeconds;
                return new JavaInstance(toast) { State = (args[1] as string ?? "null", seconds) };
            })
            .Method("show", "()V", (self, _) =>
            {
                var (text, seconds) = ((string, float))((JavaInstance)self!).State!;
                toasts.Show(text, seconds);
                return null;
            });
        registry.Register(toast);

        return activity;
    }

    /// <summary>
    /// Hooks the activity's UI-thread queue and the toasts into <paramref name="engine"/>'s frame: at the
    /// start of every frame runnables posted from other threads run and the toasts advance by the real
    /// frame time. The host calls this once after creating the engine, on the main thread.
    /// </summary>
    public static void AttachTo(Engine engine, JavaRegistry? registry = null, Toasts? toasts = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var activity = CurrentActivity(registry ?? JavaRegistry.Current);
        if (activity is not null)
        {
            activity.UiThreadId = Environment.CurrentManagedThreadId;
        }

        var shown = toasts ?? Toasts.Current;
        engine.AddFrameSystem(FrameStage.BeforePointerEvents, new FrameHook(activity, shown));
        engine.AddFrameSystem(FrameStage.AfterUpdate, new ToastView(shown));
    }

    /// <summary>The running activity of <paramref name="registry"/> (default: the game's registry).</summary>
    public static DesktopActivity? CurrentActivity(JavaRegistry? registry = null)
    {
        var player = (registry ?? JavaRegistry.Current).FindClass(PlayerClassName);
        return player is not null && player.TryGetStatic("currentActivity", out _, out var value) ? value as DesktopActivity : null;
    }

    private sealed class FrameHook(DesktopActivity? activity, Toasts toasts) : IFrameSystem
    {
        public void RunFrame(FrameStage stage, FrameContext context)
        {
            activity?.RunPendingUiWork();
            toasts.Update(GameTime.UnscaledDeltaTime);
        }
    }
}
