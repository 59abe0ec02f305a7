using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Java;

/// <summary>
/// The desktop's analytics service: every event becomes one JSON object on a line of
/// <see cref="FileName"/> in the data folder (time in UTC, event id, parameters). Nothing leaves the
/// machine. When the file passes <see cref="MaxBytes"/> it becomes <c>analytics.1.jsonl</c> (the
/// previous one is dropped), so the two files never hold much more than twice that.
/// </summary>
public sealed class LocalAnalytics
{
    public const string FileName = "analytics.jsonl";
    public const string OldFileName = "analytics.1.jsonl";
    public const long DefaultMaxBytes = 512 * 1024;

    private readonly string path;
    private readonly string oldPath;
    private readonly Lock gate = new();
    private bool failed;

    public LocalAnalytics(string folder, long maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        path = Path.Combine(folder, FileName);
        oldPath = Path.Combine(folder, OldFileName);
        MaxBytes = maxBytes;
    }

    public long MaxBytes { get; }

    /// <summary>Appends one event; parameters are texts or numbers (java.lang.String, java.lang.Double).</summary>
    public void Write(string eventId, IReadOnlyList<KeyValuePair<object?, object?>> parameters, DateTime utc)
    {
        var line = Line(eventId, parameters, utc);
        lock (gate)
        {
            try
            {
                var info = new FileInfo(path);
                if (info.Exists && info.Length + line.Length > MaxBytes)
                {
                    File.Move(path, oldPath, overwrite: true);
                }

                File.AppendAllText(path, line);
                failed = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Analytics must never cost the player anything: said once, then dropped quietly.
                if (!failed)
                {
                    Log.Warning($"Analytics events are not written ({ex.Message}).");
                    failed = true;
                }
            }
        }
    }

    internal static string Line(string eventId, IReadOnlyList<KeyValuePair<object?, object?>> parameters, DateTime utc)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString("time", utc.ToUniversalTime().ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("event", eventId);
            json.WriteStartObject("parameters");
            foreach (var (key, value) in parameters)
            {
                var name = key as string ?? "null";
                if (JavaStandardClasses.ReadDouble(value) is { } number && double.IsFinite(number))
                {
                    json.WriteNumber(name, number);
                }
                else
                {
                    json.WriteString(name, value as string);
                }
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
