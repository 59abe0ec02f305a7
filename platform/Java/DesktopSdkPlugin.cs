/*
 * Registers Java classes whose methods are C# lambdas, so calls the game makes through the bridge
 * land on desktop services. Register has to run first: it builds the classes and keeps the
 * registry that InitAds later hands to the ad network. Ads and Analytics stay null until the game
 * calls InitAds and InitAnalysis, which return Java objects for its further calls. An ad object
 * carries its own network in State, while analytics objects share whatever the Analytics property
 * holds. The exit request goes through the shared dialogs and reaches the host only on a confirmed
 * answer.
 */
using System.Text.Json;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Java;

/// <summary>
/// The desktop's ad, analytics and store plug-in behind the Java class
/// "com.orvo.ovpluginsdk.OVPluginSDK": "InitAds" starts the <see cref="SimulatedAdNetwork"/> (none
/// when ads are off), "InitAnalysis" the <see cref="LocalAnalytics"/> file, "InitOtherSDK" a service
/// that only logs, "GetChannelName" reads the setting <see cref="ChannelKey"/>, and "ExiteGame" asks
/// in a dialog whether to quit (nothing when another dialog or a full-window ad is open: Escape then
/// closes that one).
/// </summary>
public sealed class DesktopSdkPlugin
{
    public const string ClassName = "com.orvo.ovpluginsdk.OVPluginSDK";
    public const string ListenerClassName = "com.orvo.ovpluginsdk.OVADSListener";
    public const string ChannelKey = "sdk.channel";
    public const string DefaultChannel = "googleplay";

    /// <summary>The house ads: our own art, shown by every simulated ad.</summary>
    public static readonly IReadOnlyList<string> HouseAdArt = [.. Enumerable.Range(1, 24).Select(n => "Atlas/CardAtlas:" + n)];

    private readonly GameHost host;
    private readonly DesktopDialogs dialogs;
    /// <summary>
    /// When not null, these replace the stored settings whole; AdOptions does not merge the two.
    /// </summary>
    private readonly DesktopAdOptions? adOverrides;
    /// <summary>
    /// Set by Register. InitAds is reached only through the class added there, so the registry is
    /// not null when InitAds uses it.
    /// </summary>
    private JavaRegistry? registry;

    public DesktopSdkPlugin(GameHost host, DesktopDialogs dialogs, DesktopAdOptions? adOverrides)
    {
        this.host = host;
        this.dialogs = dialogs;
        this.adOverrides = adOverrides;
    }

    /// <summary>The running ad network, once the game started it.</summary>
    public SimulatedAdNetwork? Ads { get; private set; }

    /// <summary>
    /// Null until InitAnalysis runs. A further call replaces it, and objects returned earlier then
    /// write to the new one as well.
    /// </summary>
    public LocalAnalytics? Analytics { get; private set; }

    /// <summary>
    /// AndroidDesktopAddOn skips this call when the registry already has ClassName, and then none
    /// of the helper classes below is added either.
    /// </summary>
    public void Register(JavaRegistry java)
    {
        ArgumentNullException.ThrowIfNull(java);
        registry = java;
        // Has no methods of its own here; it gives the registry the listener type named in the
        // InitAds signature.
        java.Register(new JavaClassDefinition(ListenerClassName));
        var ads = AdsClass();
        var analytics = new JavaClassDefinition("com.orvo.ovpluginsdk.desktop.LocalAnalytics");
        analytics.Method("CustomEvent", "(Ljava/lang/String;Ljava/util/HashMap;)V", (_, a) =>
        {
            // A null event name is written as empty text and a null map as no parameters, so
            // neither stops the event.
            Analytics?.Write((string?)a[0] ?? string.Empty, a[1] is null ? [] : JavaStandardClasses.ReadMap(a[1]), DateTime.UtcNow);
            return null;
        });
        var other = new JavaClassDefinition("com.orvo.ovpluginsdk.desktop.OtherSDK");
        other.Method("CustomMethod", "(Ljava/lang/String;Ljava/lang/String;)V", (_, a) =>
        {
            Log.Info($"Other SDK call {a[0]}.{a[1]}: no such SDK on the desktop.");
            return null;
        });
        java.Register(ads);
        java.Register(analytics);
        java.Register(other);

        var plugin = new JavaClassDefinition(ClassName);
        // The float in a[1] is not used: fill, latency and permission come from AdOptions, not
        // from the game.
        plugin.StaticMethod("InitAds", "(Ljava/lang/String;FLcom/orvo/ovpluginsdk/OVADSListener;)Ljava/lang/Object;", a => InitAds(ads, (string?)a[0], a[2]))
            .StaticMethod("InitAnalysis", "(Ljava/lang/String;)Ljava/lang/Object;", a =>
            {
                Analytics = new LocalAnalytics(PersistentData.Current.Root);
                return new JavaInstance(analytics);
            })
            .StaticMethod("InitOtherSDK", "(Ljava/lang/String;)Ljava/lang/Object;", _ => new JavaInstance(other))
            .StaticMethod("GetChannelName", "()Ljava/lang/String;", _ => Settings().GetString(ChannelKey, DefaultChannel))
            .StaticMethod("ExiteGame", "()V", _ =>
            {
                AskToQuit();
                return null;
            });
        java.Register(plugin);
    }

    /// <summary>The ad options of this run: the settings, changed by the command line's <c>--ads</c>.</summary>
    public DesktopAdOptions AdOptions() => adOverrides ?? DesktopAdOptions.FromSettings(Settings());

    /// <summary>
    /// Asks the host on each call instead of keeping the store, so InitAds and GetChannelName read
    /// the settings when they are called.
    /// </summary>
    private SettingsStore Settings() => host.Settings;

    private JavaInstance? InitAds(JavaClassDefinition ads, string? config, object? listener)
    {
        var options = AdOptions();
        // A refused start answers null to the game and leaves Ads as it was.
        if (!options.Enabled || listener is null)
        {
            Log.Info("Ads are off in this run.");
            return null;
        }

        // A second start replaces Ads, which the ad view and the quit check read, but a Java
        // object returned earlier keeps driving the network in its own State.
        Ads = new SimulatedAdNetwork(registry!, listener, options, host.Engine.Seed);
        Log.Info($"Simulated ads: fill {options.FillRate:0.##}, latency {options.LatencySeconds:0.##} s, permission {(options.PermissionGranted ? "granted" : "denied")}, {Placements(config)} placements configured.");
        return new JavaInstance(ads) { State = Ads };
    }

    // The configuration names the placements; the network serves any id the game creates.
    private static int Placements(string? config)
    {
        // The count is only for the log line, so a bad configuration does not stop the ads. A null
        // config is read as {} and gives 0; {"placements":["a","b"]} gives 2.
        try
        {
            using var doc = JsonDocument.Parse(config ?? "{}");
            return doc.RootElement.TryGetProperty("placements", out var list) && list.ValueKind == JsonValueKind.Array ? list.GetArrayLength() : 0;
        }
        catch (JsonException)
        {
            Log.Warning("Simulated ads: the ad configuration is not JSON; serving every placement anyway.");
            return 0;
        }
    }

    private static JavaClassDefinition AdsClass()
    {
        var ads = new JavaClassDefinition("com.orvo.ovpluginsdk.desktop.SimulatedAds");
        // Works only on instances made by InitAds, which puts the network in State.
        static SimulatedAdNetwork Of(object? self) => (SimulatedAdNetwork)((JavaInstance)self!).State!;
        // A null ad name surfaces as a Java exception, before the network is called.
        static string Name(object?[] a) => (string?)a[0] ?? throw new JavaException("java.lang.NullPointerException: ad name");
        // Create and CreateCustom do the same: the four integers of CreateCustom are dropped.
        ads.Method("Create", "(Ljava/lang/String;)V", (s, a) => Run(() => Of(s).Create(Name(a))))
            .Method("CreateCustom", "(Ljava/lang/String;IIII)V", (s, a) => Run(() => Of(s).Create(Name(a))))
            .Method("LoadAds", "(Ljava/lang/String;)V", (s, a) => Run(() => Of(s).LoadAds(Name(a))))
            .Method("ShowAds", "(Ljava/lang/String;)V", (s, a) => Run(() => Of(s).ShowAds(Name(a))))
            .Method("HideAds", "(Ljava/lang/String;)V", (s, a) => Run(() => Of(s).HideAds(Name(a))))
            .Method("AdsIsReady", "(Ljava/lang/String;)Z", (s, a) => Of(s).AdsIsReady(Name(a)))
            .Method("ForceUpdatePosition", "(Ljava/lang/String;II)V", (s, a) => Run(() => Of(s).ForceUpdatePosition(Name(a), (int)a[1]!, (int)a[2]!)))
            .Method("Destory", "(Ljava/lang/String;)V", (s, a) => Run(() => Of(s).Destory(Name(a))))
            .Method("IsPermission", "(Ljava/lang/String;)Z", (s, a) => Of(s).IsPermission(Name(a)));
        return ads;
    }

    /// <summary>
    /// Handlers must return an object, so a Java void method runs its action here and answers null.
    /// </summary>
    private static object? Run(Action action)
    {
        action();
        return null;
    }

    /// <summary>
    /// Returns as soon as the dialog is up; the answer arrives later in the callback. A repeated
    /// request adds no second question, since the first one already makes Count 1. The Quit label
    /// makes quitting the default answer for Enter and Space.
    /// </summary>
    private void AskToQuit()
    {
        if (dialogs.Count > 0 || Ads?.Showing is not null)
        {
            return;
        }

        dialogs.Show(DesktopTexts.QuitTitle, DesktopTexts.QuitMessage, DesktopTexts.Quit, DesktopTexts.Stay, quit =>
        {
            if (quit)
            {
                Log.Info("The player chose to quit.");
                host.RequestQuit();
            }
        });
    }
}
