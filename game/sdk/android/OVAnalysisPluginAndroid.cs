using System.Globalization;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Java;

namespace OVPluginSDK.Android;

/// <summary>
/// The analytics service of the plug-in. Parameters cross as a java.util.HashMap: texts as
/// java.lang.String, every other value as a java.lang.Double parsed from its invariant text form; no
/// parameters (absent or empty) cross as null.
/// </summary>
public sealed class OVAnalysisPluginAndroid(JavaObject? service) : OVAnalysisPlugin
{
    private const string PutSignature = "(Ljava/lang/Object;Ljava/lang/Object;)Ljava/lang/Object;";

    private readonly JavaObject? m_OVAnalysisWrapper = service;

    public override void CustomEvent(string eventID, IReadOnlyDictionary<string, object>? parameters)
    {
        if (m_OVAnalysisWrapper is null)
        {
            return;
        }

        if (parameters is null || parameters.Count == 0)
        {
            JavaCalls.Run(m_OVAnalysisWrapper, "CustomEvent", eventID, null);
            return;
        }

        try
        {
            var map = new JavaObject("java.util.HashMap", parameters.Count);
            var put = map.GetMethodID("put", PutSignature);
            foreach (var (key, value) in parameters)
            {
                var javaValue = value is string text
                    ? new JavaObject("java.lang.String", text)
                    : new JavaObject("java.lang.Double", Convert.ToString(value, CultureInfo.InvariantCulture) ?? "null");
                map.Call<JavaObject>(put, new JavaObject("java.lang.String", key), javaValue);
            }

            JavaCalls.Run(m_OVAnalysisWrapper, "CustomEvent", eventID, map);
        }
        catch (JavaException ex)
        {
            // A value whose text is no number (a Double cannot parse it) drops the event, not the game.
            Log.Error($"Analytics event {eventID} not sent: {ex.Message}");
        }
    }
}
