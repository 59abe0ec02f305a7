/*
 * Turns the YAML text of an animation file into a controller that an Animator can run. Load finds
 * and reads the file, then hands the text to Parse, which checks the version and builds clips,
 * then parameters, then layers; clips must come first because each state looks up its clip by
 * name. The nested Reader does the node-by-node work, from layers and clips down to single keys,
 * and holds the source name that its messages need. Helpers below Parse log a problem and return
 * null or a fallback instead of throwing, so one bad entry does not end the parse.
 */
using System.Globalization;
using System.Numerics;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Animation;

/// <summary>
/// Reads animation files: <c>resources/&lt;path&gt;.anim.yaml</c> holding Boolean parameters, layers of
/// states with transitions, and the clips they play. The format is in docs/animation-format.md.
/// A broken file is logged with its name and line (<c>NAME.anim.yaml:LINE: message</c>) and yields
/// no controller; a broken track, key or event is logged and left out, and a bad length or speed is
/// logged and replaced by its default, the rest of the file still loads. Times, lengths, speeds and
/// key values must be finite; a clip's length at least <see cref="MinClipLength"/> and a state's
/// speed above 0, so that no file can make the animator spin.
/// </summary>
internal static class AnimationFile
{
    /// <summary>
    /// Parse accepts this number alone, neither older nor newer, so raising it turns away every
    /// file that still carries the previous one.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>The shortest clip length a file may give: a millisecond, well under one frame.</summary>
    public const float MinClipLength = 0.001f;

    /// <summary>
    /// Null stands for a missing, unreadable or broken file alike. Only the missing file goes
    /// unlogged here; the Animator logs its own error when it gets no controller.
    /// </summary>
    public static AnimatorController? Load(string path)
    {
        var file = Resources.FindFile(path, [".anim.yaml"]);
        if (file is null)
        {
            return null;
        }

        try
        {
            return Parse(File.ReadAllText(file), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path}.anim.yaml: cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Parses the text of an animation file; <paramref name="source"/> names it in error messages.</summary>
    public static AnimatorController? Parse(string text, string source)
    {
        var stream = new YamlStream();
        // Kept in a variable of its own because the second catch below handles exceptions that
        // carry no position; the scanner's current position then supplies the line for the
        // message.
        var scanner = new Scanner(new StringReader(text));
        try
        {
            stream.Load(new Parser(scanner));
        }
        catch (YamlException e)
        {
            Log.Error($"{source}.anim.yaml:{e.Start.Line}: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // YamlDotNet's scanner and loader give up this way on some broken flow collections and directives.
            Log.Error($"{source}.anim.yaml:{scanner.CurrentPosition.Line}: the text cannot be read here (an unclosed bracket, brace or quote?)");
            return null;
        }

        // Empty text gives a stream with no documents, so the count is tested before the index.
        // Only the first document is read; later ones in the same text are ignored.
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
        {
            Log.Error($"{source}.anim.yaml:1: expected a mapping with 'version', 'layers' and 'clips'.");
            return null;
        }

        var reader = new Reader(source);
        // The fallback 0 differs from FormatVersion, so a file whose version is missing or not an
        // integer is refused as version 0.
        var version = reader.Int(root, "version", 0);
        if (version != FormatVersion)
        {
            reader.Error(root, $"unsupported version {version} (this game reads version {FormatVersion})");
            return null;
        }

        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var node in reader.Seq(root, "clips"))
        {
            if (reader.Clip(node) is { } clip)
            {
                // The indexer overwrites, so of two clips with the same name the later one in the
                // file is used.
                clips[clip.Name] = clip;
            }
        }

        var parameters = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var node in reader.Seq(root, "parameters"))
        {
            if (node is YamlMappingNode p && reader.Str(p, "name") is { } name)
            {
                parameters[name] = reader.Bool(p, "default", false);
            }
        }

        var layers = new List<AnimatorLayer>();
        // List order is kept, and it matters: the Animator applies layers in this order, and its
        // layer numbers are positions in this list.
        foreach (var node in reader.Seq(root, "layers"))
        {
            if (node is YamlMappingNode layer)
            {
                layers.Add(reader.Layer(layer, clips));
            }
        }

        return new AnimatorController { Name = source, Layers = layers, Parameters = parameters };
    }

    /// <summary>
    /// Reads typed values and animation parts out of YAML nodes. Its only state is the source name,
    /// so its methods can be called in any order, provided Layer gets the finished clips.
    /// </summary>
    private sealed class Reader(string source)
    {
        public void Error(YamlNode node, string message) => Log.Error($"{source}.anim.yaml:{node.Start.Line}: {message}");

        /// <summary>
        /// Returns an empty list both for an absent key and for a value of another kind, so callers
        /// can loop without a check. Only the second is logged: a bare "clips:" with nothing after
        /// it is an empty scalar, not a list.
        /// </summary>
        public IEnumerable<YamlNode> Seq(YamlMappingNode map, string key)
        {
            // A freshly made key node finds the entry because scalar nodes compare by content, not
            // by reference.
            if (!map.Children.TryGetValue(new YamlScalarNode(key), out var node))
            {
                return [];
            }

            if (node is YamlSequenceNode seq)
            {
                return seq.Children;
            }

            Error(node, $"'{key}' must be a list");
            return [];
        }

        /// <summary>
        /// Null means that the key is absent or that its value is a list or mapping; callers cannot
        /// tell these apart.
        /// </summary>
        public string? Str(YamlMappingNode map, string key) =>
            map.Children.TryGetValue(new YamlScalarNode(key), out var node) && node is YamlScalarNode s ? s.Value : null;

        public int Int(YamlMappingNode map, string key, int fallback)
        {
            var s = Str(map, key);
            return s is not null && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
        }

        public float Float(YamlMappingNode map, string key, float fallback)
        {
            // An absent key takes the fallback silently; only text that is present but unusable is
            // logged.
            var s = Str(map, key);
            if (s is null)
            {
                return fallback;
            }

            // The finite check is needed on top of the parse, since "NaN" and "Infinity" parse
            // successfully and "1e39" overflows a float to infinity.
            if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v))
            {
                return v;
            }

            Error(map.Children[new YamlScalarNode(key)], $"'{key}' must be a finite number, not '{s}'");
            return fallback;
        }

        /// <summary>A number that must be at least <paramref name="min"/> (a length) or above 0 (a speed); else the error and the fallback.</summary>
        public float Positive(YamlMappingNode map, string key, float fallback, float min)
        {
            // The fallback passes through the same test as a value from the file, and the error
            // path indexes the key directly. A caller must therefore either give a fallback that
            // passes, as the speed does with 1, or make sure the key exists, as Clip does for the
            // length.
            var value = Float(map, key, fallback);
            if (value > 0f && value >= min)
            {
                return value;
            }

            Error(map.Children[new YamlScalarNode(key)], min > 0f ? $"'{key}' must be at least {min.ToString(CultureInfo.InvariantCulture)}, not {Str(map, key)}" : $"'{key}' must be above 0, not {Str(map, key)}");
            return fallback;
        }

        public bool Bool(YamlMappingNode map, string key, bool fallback)
        {
            var s = Str(map, key);
            // The fallback applies only when there is no text. Any text other than these three
            // spellings is false, even where the fallback is true: "is: on" gives false.
            return s is null ? fallback : s is "true" or "True" or "yes";
        }

        public AnimatorLayer Layer(YamlMappingNode layer, Dictionary<string, AnimationClip> clips)
        {
            var states = new List<AnimatorState>();
            foreach (var node in Seq(layer, "states"))
            {
                if (node is not YamlMappingNode s || Str(s, "name") is not { } name)
                {
                    Error(node, "a state needs a name");
                    continue;
                }

                // A state without "clip" plays the clip that shares its name.
                var clipName = Str(s, "clip") ?? name;
                if (!clips.TryGetValue(clipName, out var clip))
                {
                    Error(s, $"state '{name}' plays clip '{clipName}', which the file does not have");
                    // An empty clip keeps the state in the layer, so transitions and Play can
                    // still find it by name.
                    clip = new AnimationClip { Name = clipName };
                }

                states.Add(new AnimatorState { Name = name, Clip = clip, Speed = Positive(s, "speed", 1f, 0f) });
            }

            // File order is priority: the Animator takes the first transition whose conditions
            // hold.
            var transitions = new List<AnimatorTransition>();
            foreach (var node in Seq(layer, "transitions"))
            {
                if (node is not YamlMappingNode t || Str(t, "to") is not { } to)
                {
                    Error(node, "a transition needs 'to'");
                    continue;
                }

                var from = Str(t, "from");
                // A null From matches whichever state is playing. With neither "when" nor "atEnd"
                // the transition is never taken, because the Animator requires at least one of
                // them.
                transitions.Add(new AnimatorTransition
                {
                    From = from is null or "any" ? null : from,
                    To = to,
                    Parameter = Str(t, "when"),
                    Value = Bool(t, "is", true),
                    AtEnd = Bool(t, "atEnd", false),
                });
            }

            return new AnimatorLayer
            {
                Name = Str(layer, "name") ?? "Base",
                DefaultState = Str(layer, "default"),
                States = states,
                Transitions = transitions,
            };
        }

        public AnimationClip? Clip(YamlNode node)
        {
            if (node is not YamlMappingNode clip || Str(clip, "name") is not { } name)
            {
                Error(node, "a clip needs a name");
                return null;
            }

            var tracks = new List<AnimationTrack>();
            // Grows to the time of the latest key over all tracks: tracks ending at 0.5 and 1.2
            // give 1.2. Events do not extend it.
            var length = 0f;
            foreach (var t in Seq(clip, "tracks"))
            {
                if (Track(t) is { } track)
                {
                    tracks.Add(track);
                    // A track whose keys were all rejected is still kept, so its list may be empty
                    // and have no last key.
                    if (track.Keys.Count > 0)
                    {
                        length = MathF.Max(length, track.Keys[^1].Time);
                    }
                }
            }

            var events = new List<AnimationEvent>();
            foreach (var e in Seq(clip, "events"))
            {
                if (e is not YamlMappingNode ev || Str(ev, "function") is not { } function)
                {
                    Error(e, "an event needs 'function'");
                    continue;
                }

                // Read as text first to tell an absent number from 0: null lets the Animator call
                // the function without a number.
                var number = Str(ev, "number");
                events.Add(new AnimationEvent
                {
                    Time = Float(ev, "time", 0f),
                    Function = function,
                    Text = Str(ev, "text"),
                    Number = number is null ? null : Float(ev, "number", 0f),
                });
            }

            // The Animator fires events in list order, so sorting makes those passed within one
            // frame run in order of time.
            events.Sort((a, b) => a.Time.CompareTo(b.Time));
            return new AnimationClip
            {
                Name = name,
                Length = clip.Children.ContainsKey(new YamlScalarNode("length")) ? Positive(clip, "length", length, MinClipLength) : length,
                Loop = Bool(clip, "loop", false),
                Tracks = tracks,
                Events = events,
            };
        }

        private AnimationTrack? Track(YamlNode node)
        {
            if (node is not YamlMappingNode t)
            {
                Error(node, "a track must be a mapping");
                return null;
            }

            var propertyText = Str(t, "property") ?? string.Empty;
            if (!Enum.TryParse<AnimationProperty>(propertyText, ignoreCase: true, out var property))
            {
                Error(t, $"unknown track property '{propertyText}' (position, rotation, scale, color, alpha, sprite, active)");
                return null;
            }

            var interpolationText = Str(t, "interpolation") ?? "linear";
            if (!Enum.TryParse<KeyInterpolation>(interpolationText, ignoreCase: true, out var interpolation))
            {
                Error(t, $"unknown interpolation '{interpolationText}' (linear, smooth, step)");
                interpolation = KeyInterpolation.Linear;
            }

            // Sprites and on/off values have nothing in between to blend, so whatever the file
            // asks for is replaced by step.
            if (property is AnimationProperty.Sprite or AnimationProperty.Active)
            {
                interpolation = KeyInterpolation.Step;
            }

            // The number of values a key needs after its time. Sprite and active fall into the
            // last case, but Key returns for them before it looks at the width.
            var width = property switch
            {
                AnimationProperty.Position or AnimationProperty.Rotation or AnimationProperty.Scale => 3,
                AnimationProperty.Color => 4,
                _ => 1,
            };

            var keys = new List<AnimationKey>();
            foreach (var k in Seq(t, "keys"))
            {
                if (Key(k, property, width) is { } key)
                {
                    keys.Add(key);
                }
            }

            // Keys may stand in any order in the file. Clip relies on this sort when it takes the
            // last key's time as the track's end.
            keys.Sort((a, b) => a.Time.CompareTo(b.Time));
            return new AnimationTrack { Path = Str(t, "path") ?? string.Empty, Property = property, Interpolation = interpolation, Keys = keys };
        }

        // A key is a list: [time, values...]; a sprite key's value is a sprite path, an active key's a Boolean.
        private AnimationKey? Key(YamlNode node, AnimationProperty property, int width)
        {
            // Requiring scalars throughout is what makes the cast below valid, and two elements
            // guarantee that parts[1] exists.
            if (node is not YamlSequenceNode seq || seq.Children.Count < 2 || seq.Children.Any(c => c is not YamlScalarNode))
            {
                Error(node, "a key is a list [time, value...]");
                return null;
            }

            var parts = seq.Children.Select(c => ((YamlScalarNode)c).Value ?? string.Empty).ToArray();
            if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || !float.IsFinite(time) || time < 0f)
            {
                Error(node, $"key time '{parts[0]}' is not a number of seconds (0 or more)");
                return null;
            }

            switch (property)
            {
                case AnimationProperty.Sprite:
                    // Sprites are loaded while the file is parsed, not when the key is first
                    // played.
                    var sprite = Resources.Load<Sprite>(parts[1]);
                    if (sprite is null)
                    {
                        Log.Warning($"{source}.anim.yaml:{node.Start.Line}: sprite '{parts[1]}' not found; the key shows no sprite");
                    }

                    return new AnimationKey(time, Vector4.Zero, sprite);
                case AnimationProperty.Active:
                    return new AnimationKey(time, Vector4.Zero, null, parts[1] is "true" or "True" or "1");
            }

            // The time is not counted: a position key [0.5, 1, 2, 3] has four parts and so three
            // values, as its width demands.
            if (parts.Length - 1 != width)
            {
                Error(node, $"a {property.ToString().ToLowerInvariant()} key needs {width} value(s) after the time");
                return null;
            }

            Span<float> v = stackalloc float[4];
            for (var i = 0; i < width; i++)
            {
                // One bad value drops the whole key, so no key is built from partly read numbers.
                if (!float.TryParse(parts[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !float.IsFinite(v[i]))
                {
                    Error(node, $"key value '{parts[i + 1]}' is not a finite number");
                    return null;
                }
            }

            // Values fill the vector from X on: the colour key [0, 1, 0.5, 0, 1] gives (1, 0.5, 0,
            // 1) at time 0, while an alpha key sets X alone.
            return new AnimationKey(time, new Vector4(v[0], v[1], v[2], v[3]));
        }
    }
}
