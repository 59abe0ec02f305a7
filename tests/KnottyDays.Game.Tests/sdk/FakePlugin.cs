/*
 * Builds a Java registry in which the ad, analytics, SDK and dialog classes are small definitions
 * backed by lambdas. AddOn brings that registry into a host, and the code under test then reaches
 * the definitions by class name, method name and signature. InitAds hands over the listener, so
 * Callback can be used only after the ads have been initialised. Calls are kept as plain text
 * lines, in order, for tests to compare.
 */
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Java;
using OVPluginSDK.Android;

namespace KnottyDays.Game.Tests.sdk;

/// <summary>
/// A stand-in ad, analytics and dialog plug-in: records every call, answers readiness and permission
/// from its tables, and lets a test play the plug-in's callbacks (from any thread) on the listener it
/// was given.
/// </summary>
public sealed class FakePlugin
{
    /// <summary>
    /// Guards calls, which may be added to from one thread while another reads or clears it.
    /// </summary>
    private readonly Lock gate = new();
    private readonly List<string> calls = [];
    private int nextDialog;

    public FakePlugin()
    {
        // Property initialisers run before the constructor body, so Toasts already exists here and
        // is the same object that AddOn passes on.
        Registry = JavaRegistry.CreateDesktop(Toasts);
        var ads = new JavaClassDefinition("test.FakeAds");
        // These five take one ad id and return nothing, so they differ only in the name logged.
        // The names must match the caller's letter for letter.
        foreach (var name in new[] { "Create", "LoadAds", "ShowAds", "HideAds", "Destory" })
        {
            ads.Method(name, "(Ljava/lang/String;)V", (_, a) => Record($"{name} {a[0]}"));
        }

        // The two queries answer from the tables and are not logged, so they never disturb a
        // comparison of Calls. Permission is granted unless the id is in Denied.
        ads.Method("ForceUpdatePosition", "(Ljava/lang/String;II)V", (_, a) => Record($"ForceUpdatePosition {a[0]} {a[1]} {a[2]}"))
            .Method("AdsIsReady", "(Ljava/lang/String;)Z", (_, a) => Ready.Contains((string)a[0]!))
            .Method("IsPermission", "(Ljava/lang/String;)Z", (_, a) => !Denied.Contains((string)a[0]!));
        Registry.Register(ads);

        var analytics = new JavaClassDefinition("test.FakeAnalytics");
        analytics.Method("CustomEvent", "(Ljava/lang/String;Ljava/util/HashMap;)V", (_, a) =>
        {
            Events.Add(((string)a[0]!, a[1]));
            return null;
        });
        Registry.Register(analytics);

        // The entry class hands out the ad and analytics objects. Channel is read at each call, so
        // a test may change it after the registry is built.
        var sdk = new JavaClassDefinition(Utils.OVPluginSDKClassName);
        sdk.StaticMethod("InitAds", "(Ljava/lang/String;FLcom/orvo/ovpluginsdk/OVADSListener;)Ljava/lang/Object;", a =>
            {
                Listener = a[2];
                return new JavaInstance(ads);
            })
            .StaticMethod("InitAnalysis", "(Ljava/lang/String;)Ljava/lang/Object;", _ => new JavaInstance(analytics))
            .StaticMethod("InitOtherSDK", "(Ljava/lang/String;)Ljava/lang/Object;", _ => null)
            .StaticMethod("GetChannelName", "()Ljava/lang/String;", _ => Channel)
            .StaticMethod("ExiteGame", "()V", _ => Record("ExiteGame"));
        Registry.Register(sdk);

        // The log line holds the message and button texts but not the title, for example "dialog m
        // [Yes] [No]".
        var dialogs = new JavaClassDefinition(OVDialogManager.PluginClassName);
        dialogs.StaticMethod("OVShowDialog", "(Ljava/lang/String;Ljava/lang/String;)I", a => Dialog($"dialog {a[1]}"))
            .StaticMethod("OVShowDialogClose", "(Ljava/lang/String;Ljava/lang/String;Ljava/lang/String;)I", a => Dialog($"dialog {a[1]} [{a[2]}]"))
            .StaticMethod("OVShowDialogOK", "(Ljava/lang/String;Ljava/lang/String;Ljava/lang/String;Ljava/lang/String;)I", a => Dialog($"dialog {a[1]} [{a[2]}] [{a[3]}]"))
            .StaticMethod("OVDissmissDialog", "(I)V", a => Record($"dismiss {a[0]}"));
        Registry.Register(dialogs);
    }

    public Toasts Toasts { get; } = new();

    public JavaRegistry Registry { get; }

    public HashSet<string> Ready { get; } = [];

    public HashSet<string> Denied { get; } = [];

    public List<(string Id, object? Parameters)> Events { get; } = [];

    public string Channel { get; set; } = "googleplay";

    public object? Listener { get; private set; }

    /// <summary>
    /// Returns a copy, so a list already taken does not change when more calls arrive.
    /// </summary>
    public IReadOnlyList<string> Calls
    {
        get
        {
            lock (gate)
            {
                return [.. calls];
            }
        }
    }

    public IHostAddOn AddOn => new AndroidDesktopAddOn(Toasts, Registry);

    public void ClearCalls()
    {
        lock (gate)
        {
            calls.Clear();
        }
    }

    /// <summary>Plays a callback of the plug-in on the calling thread.</summary>
    public void Callback(string method, params object?[] args) => Registry.Invoke(Listener!, method, args);

    /// <summary>
    /// Returns null so that it can serve directly as the body of a void Java method.
    /// </summary>
    private object? Record(string call)
    {
        lock (gate)
        {
            calls.Add(call);
        }

        return null;
    }

    /// <summary>
    /// Each dialog gets its own number, starting at 1, which the dismiss call later names.
    /// </summary>
    private object Dialog(string call)
    {
        Record(call);
        return Interlocked.Increment(ref nextDialog);
    }
}
