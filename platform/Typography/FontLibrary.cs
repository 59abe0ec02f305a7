using KnottyDays.Platform.Core;
using KnottyDays.Platform.Devices;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Typography;

/// <summary>
/// The bundled fonts and which of them draws a character. Every language has a fallback chain of the
/// Noto Sans CJK faces (resources "Fonts/NotoSans{SC,TC,JP,KR}-{Regular,Bold}"), its own face first, so
/// Simplified Chinese is never drawn with Japanese glyph forms and a character missing from the first
/// face is taken from the next. A character no face has is drawn as a box and reported once with a
/// warning naming it. The language is the device's unless <see cref="Language"/> is set.
/// </summary>
public static class FontLibrary
{
    private static readonly Lock s_lock = new();
    private static readonly Dictionary<(string Root, TextLanguage Language, FontStyle Style), FontFace[]> s_chains = [];
    private static readonly Dictionary<string, FontFace?> s_faces = new(StringComparer.Ordinal);
    private static int s_version;

    // What one run decided or already said: its language setting and the characters it reported.
    // The faces and chains above are caches of font files, shared by every engine reading them.
    private sealed class RunState
    {
        public readonly HashSet<int> Reported = [];
        public TextLanguage? Language;
        public bool ReportedNoFonts;
    }

    private static readonly RunState s_withoutEngine = new();

    private static RunState Run => Engine.CurrentOrNull?.GetOrAddSharedService(static _ => new RunState()) ?? s_withoutEngine;

    /// <summary>
    /// The language whose chain texts use: the device's language (<see cref="Device.Language"/>) unless
    /// set here; <see cref="FollowDevice"/> drops the setting. A change makes every text lay out again.
    /// </summary>
    public static TextLanguage Language
    {
        get => Run.Language ?? FromSystemLanguage(Device.Language);
        set => Run.Language = value;
    }

    /// <summary>Texts follow the device's language again.</summary>
    public static void FollowDevice() => Run.Language = null;

    /// <summary>The language group of a device language (Chinese without a script counts as Simplified).</summary>
    public static TextLanguage FromSystemLanguage(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => TextLanguage.SimplifiedChinese,
        SystemLanguage.ChineseTraditional => TextLanguage.TraditionalChinese,
        SystemLanguage.Japanese => TextLanguage.Japanese,
        SystemLanguage.Korean => TextLanguage.Korean,
        _ => TextLanguage.English,
    };

    /// <summary>Changes whenever the loaded fonts change.</summary>
    public static int Version => Volatile.Read(ref s_version);

    /// <summary>The resource path of a language's own face ("Fonts/NotoSansJP-Regular").</summary>
    public static string FacePath(TextLanguage language, FontStyle style) =>
        $"Fonts/NotoSans{RegionCode(language)}-{(style == FontStyle.Bold ? "Bold" : "Regular")}";

    private static string RegionCode(TextLanguage language) => language switch
    {
        TextLanguage.TraditionalChinese => "TC",
        TextLanguage.Japanese => "JP",
        TextLanguage.Korean => "KR",
        _ => "SC",
    };

    /// <summary>The order in which faces are asked for a character, the language's own first.</summary>
    private static TextLanguage[] ChainOrder(TextLanguage language) => language switch
    {
        TextLanguage.SimplifiedChinese => [TextLanguage.SimplifiedChinese, TextLanguage.TraditionalChinese, TextLanguage.Japanese, TextLanguage.Korean],
        TextLanguage.TraditionalChinese => [TextLanguage.TraditionalChinese, TextLanguage.SimplifiedChinese, TextLanguage.Japanese, TextLanguage.Korean],
        TextLanguage.Japanese => [TextLanguage.Japanese, TextLanguage.SimplifiedChinese, TextLanguage.TraditionalChinese, TextLanguage.Korean],
        TextLanguage.Korean => [TextLanguage.Korean, TextLanguage.Japanese, TextLanguage.SimplifiedChinese, TextLanguage.TraditionalChinese],
        _ => [TextLanguage.SimplifiedChinese, TextLanguage.Japanese, TextLanguage.TraditionalChinese, TextLanguage.Korean],
    };

    /// <summary>The fallback chain of faces for a language (never empty: <see cref="FontFace.Empty"/> when no font file exists).</summary>
    public static IReadOnlyList<FontFace> GetChain(TextLanguage language, FontStyle style = FontStyle.Normal)
    {
        var root = Resources.Root;
        lock (s_lock)
        {
            if (s_chains.TryGetValue((root, language, style), out var chain))
            {
                return chain;
            }

            var faces = new List<FontFace>(4);
            foreach (var lang in ChainOrder(language))
            {
                var face = LoadFace(FacePath(lang, style)) ?? (style == FontStyle.Bold ? LoadFace(FacePath(lang, FontStyle.Normal)) : null);
                if (face is not null && !faces.Contains(face))
                {
                    faces.Add(face);
                }
            }

            if (faces.Count == 0)
            {
                var run = Run;
                if (!run.ReportedNoFonts)
                {
                    run.ReportedNoFonts = true;
                    Log.Error($"No font found under '{root}/Fonts': texts are drawn as boxes.");
                }

                faces.Add(FontFace.Empty);
            }

            chain = [.. faces];
            s_chains[(root, language, style)] = chain;
            return chain;
        }
    }

    /// <summary>
    /// Reads the faces of the current language's chains (both styles) now. A worker does it while the
    /// splash shows, so the first text that needs them does not read megabytes of fonts in its frame,
    /// nor set off there the full collection that many large arrays bring.
    /// </summary>
    public static void Prepare()
    {
        var language = Language;
        GetChain(language, FontStyle.Normal);
        GetChain(language, FontStyle.Bold);
    }

    /// <summary>The chain of the current <see cref="Language"/>.</summary>
    public static IReadOnlyList<FontFace> GetChain(FontStyle style = FontStyle.Normal) => GetChain(Language, style);

    /// <summary>A font face by resource path without extension (".ttf" or ".otf"), cached; null (with an error) when missing or damaged.</summary>
    public static FontFace? LoadFace(string resourcePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(resourcePath);
        var file = Resources.FindFile(resourcePath, [".ttf", ".otf"]);
        if (file is null)
        {
            return null;
        }

        lock (s_lock)
        {
            if (s_faces.TryGetValue(file, out var cached))
            {
                return cached;
            }

            FontFace? face = null;
            try
            {
                face = FontFace.Load(file);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Error($"Font '{resourcePath}' could not be read: {e.Message}");
            }

            s_faces[file] = face;
            return face;
        }
    }

    /// <summary>Logs the warning for a character no face has, once per character for the whole run.</summary>
    internal static void ReportMissing(int codepoint)
    {
        lock (s_lock)
        {
            if (!Run.Reported.Add(codepoint))
            {
                return;
            }
        }

        var text = System.Text.Rune.IsValid(codepoint) && !System.Text.Rune.IsControl(new System.Text.Rune(codepoint)) ? char.ConvertFromUtf32(codepoint) : string.Empty;
        Log.Warning($"Missing glyph U+{codepoint:X4} '{text}': no bundled font has it; it is drawn as a box.");
    }

    /// <summary>Forgets the loaded faces and the reported characters (tests, or after the font files were rebuilt).</summary>
    public static void Reset()
    {
        lock (s_lock)
        {
            s_chains.Clear();
            s_faces.Clear();
            Run.Reported.Clear();
            Run.ReportedNoFonts = false;
        }

        Interlocked.Increment(ref s_version);
    }
}
