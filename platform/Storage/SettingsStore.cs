using System.Globalization;
using System.Text;
using System.Text.Json;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.UI;

namespace KnottyDays.Platform.Storage;

/// <summary>
/// The engine's key-value settings store: integers, floats and texts by key. One key holds one
/// value of one kind; setting it with another kind replaces the value, and reading a key with a
/// kind other than the stored one gives the caller's default (as if the key were missing).
/// <para>
/// Persisted as JSON in the data folder (<see cref="DefaultFileName"/>), written safely on
/// <see cref="Save"/>; the host saves on quit. A damaged file gives the backup's values, else an
/// empty store (the game then writes its defaults), with an error logged and the damaged file kept
/// beside it; <see cref="TakeDamageNotice"/> lets the game tell the player once.
/// Thread-safe.
/// </para>
/// </summary>
public sealed class SettingsStore
{
    public const string DefaultFileName = "settings.json";

    private const int FormatVersion = 1;

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly PersistentData? _data;
    private readonly string? _fileName;
    private bool _dirty;
    private bool _damageToTell;
    private bool _restored;

    /// <summary>A store kept in memory only (tests, tools).</summary>
    public SettingsStore()
    {
    }

    /// <summary>Loads the store from <paramref name="fileName"/> in the data folder (missing file: empty store).</summary>
    public SettingsStore(PersistentData data, string fileName = DefaultFileName)
    {
        _data = data ?? throw new ArgumentNullException(nameof(data));
        _fileName = fileName;
        Dictionary<string, Value>? parsed = null;
        data.ReadAllText(fileName, text => (parsed = TryParse(text)) != null, out _damageToTell);
        _restored = parsed != null;
        if (parsed != null)
        {
            foreach (var pair in parsed)
            {
                _values[pair.Key] = pair.Value;
            }
        }
    }

    /// <summary>The running engine's store: the host makes it from its options at start (the data folder's file, or one in memory).</summary>
    public static SettingsStore Current
    {
        get => Engine.Current.GetService<Lazy<SettingsStore>>()?.Value ?? throw new InvalidOperationException("The running engine has no settings store.");
        set => Engine.Current.SetService(new Lazy<SettingsStore>(value ?? throw new ArgumentNullException(nameof(value))));
    }

    /// <summary>True when there are changes that <see cref="Save"/> has not written yet.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_gate)
            {
                return _dirty;
            }
        }
    }

    /// <summary>
    /// True once when the file was found damaged at load (it is kept beside, as <c>settings.json.damaged-TIME</c>);
    /// <paramref name="restored"/> tells whether the values came from the backup or the store started empty.
    /// </summary>
    public bool TakeDamageNotice(out bool restored)
    {
        lock (_gate)
        {
            restored = _restored;
            var tell = _damageToTell;
            _damageToTell = false;
            return tell;
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, ValueKind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, ValueKind.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, ValueKind.Text, out var v) ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Value(ValueKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Value(ValueKind.Float, 0, value, null));

    public void SetString(string key, string value) =>
        Set(key, new Value(ValueKind.Text, 0, 0f, value ?? throw new ArgumentNullException(nameof(value))));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _dirty |= _values.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _dirty |= _values.Count > 0;
            _values.Clear();
        }
    }

    /// <summary>Writes pending changes to the file; true when the file is up to date afterwards.</summary>
    public bool Save()
    {
        string json;
        lock (_gate)
        {
            if (_data == null || !_dirty)
            {
                return true;
            }

            json = Serialize();
            _dirty = false;
        }

        if (_data.WriteAllText(_fileName!, json))
        {
            return true;
        }

        lock (_gate)
        {
            _dirty = true;
        }

        return false;
    }

    private bool TryGet(string key, ValueKind kind, out Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out value) && value.Kind == kind;
        }
    }

    private void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var old) || old != value)
            {
                _values[key] = value;
                _dirty = true;
            }
        }
    }

    // {"version":1,"values":{"_Volume":{"float":1},"_FirstEnterLevel":{"int":0},"name":{"text":"..."}}}
    private string Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("values");
            foreach (var pair in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject(pair.Key);
                var v = pair.Value;
                switch (v.Kind)
                {
                    case ValueKind.Int:
                        writer.WriteNumber("int", v.Int);
                        break;
                    case ValueKind.Float when float.IsFinite(v.Float):
                        writer.WriteNumber("float", v.Float);
                        break;
                    case ValueKind.Float:
                        writer.WriteString("float", v.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        writer.WriteString("text", v.Text);
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static Dictionary<string, Value>? TryParse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("values", out var values)
                || values.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            var result = new Dictionary<string, Value>(StringComparer.Ordinal);
            foreach (var entry in values.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.Object)
                {
                    return null;
                }

                foreach (var typed in entry.Value.EnumerateObject())
                {
                    result[entry.Name] = typed.Name switch
                    {
                        "int" => new Value(ValueKind.Int, typed.Value.GetInt32(), 0f, null),
                        "float" when typed.Value.ValueKind == JsonValueKind.String =>
                            new Value(ValueKind.Float, 0, float.Parse(typed.Value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture), null),
                        "float" => new Value(ValueKind.Float, 0, typed.Value.GetSingle(), null),
                        "text" => new Value(ValueKind.Text, 0, 0f, typed.Value.GetString() ?? throw new FormatException("null text")),
                        _ => throw new FormatException($"unknown value kind {typed.Name}"),
                    };
                }
            }

            return result;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            return null;
        }
    }

    private enum ValueKind
    {
        Int,
        Float,
        Text,
    }

    private readonly record struct Value(ValueKind Kind, int Int, float Float, string? Text);
}
