using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Rendering;
using Orvo;
namespace KnottyDays.Tools.ContentBuilder;

/// <summary>
/// Turns content/ into resources/: atlases from content/art/&lt;Atlas&gt;/*.svg plus the localized
/// pictures of content/pictures/pictures.tsv (<see cref="AtlasBuild"/>), sounds from content/sounds/*.yaml, the enciphered
/// language tables of content/localization/texts.csv, the enciphered plug-in configurations of
/// content/sdk/*.json, the contact
/// sheet docs/contact-sheet.png and resources/content-manifest.json. Files it wrote before and no
/// longer makes are removed. Same inputs, same bytes; outputs whose sources, builder and files are as
/// the last build left them are kept instead of made again (sounds, atlases, the contact sheet).
/// </summary>
public sealed class ContentBuild
{
    public const string ContactSheetPath = "docs/contact-sheet.png";

    private readonly string _root;

    private readonly Lazy<bool> _sameBuilder;

    public ContentBuild(string root)
    {
        _root = Path.GetFullPath(root);
        _sameBuilder = new Lazy<bool>(() => File.Exists(StampPath) && File.ReadAllText(StampPath) == Stamp);
    }

    public string SoundFolder => Path.Combine(_root, "content", "sounds");

    public ContentManifest Run()
    {
        var previous = ContentManifest.Read(_root);
        var manifest = new ContentManifest();
        foreach (var input in ContentManifest.InputFiles(_root))
        {
            manifest.Inputs[input] = ContentManifest.HashFile(Path.Combine(_root, input));
        }

        // Everything is made in memory first: a fault anywhere stops the build before a single
        // file is replaced, so resources/ is never left half old, half new.
        var outputs = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        new AtlasBuild(_root, previous, manifest, _sameBuilder.Value).Run(outputs);

        var reused = 0;
        byte[]? Reuse(string input, string output)
        {
            var bytes = Unchanged(previous, manifest, input, output);
            reused += bytes is null ? 0 : 1;
            return bytes;
        }

        foreach (var (path, bytes) in SoundBuilder.Build(_root, SoundFolder, Reuse))
        {
            outputs[path] = bytes;
        }

        var tables = 0;
        foreach (var (path, bytes) in LocalizationTables.Build(_root, CipherKey()))
        {
            outputs[path] = bytes;
            tables++;
        }

        if (tables > 0)
        {
            Log.Info($"localization: {tables} language tables from {LocalizationTables.SheetPath}, enciphered with the configured cipher key");
        }

        var configs = 0;
        foreach (var (path, bytes) in SdkConfigs.Build(_root, CipherKey()))
        {
            outputs[path] = bytes;
            configs++;
        }

        if (configs > 0)
        {
            Log.Info($"plug-in configurations: {configs} from {SdkConfigs.Folder}, enciphered with the configured cipher key");
        }

        foreach (var (file, bytes) in outputs)
        {
            var path = Path.Combine(_root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            manifest.Outputs[file] = ContentManifest.HashFile(path);
        }

        foreach (var stale in previous.Outputs.Keys.Except(manifest.Outputs.Keys, StringComparer.Ordinal))
        {
            var path = Path.Combine(_root, stale);
            if (File.Exists(path))
            {
                File.Delete(path);
                Log.Info($"removed {stale} (its source is gone)");
            }
        }

        manifest.Write(_root);
        WriteStamp();
        if (reused > 0)
        {
            Log.Info($"{reused} sound(s) unchanged since the last build, not synthesised again");
        }

        return manifest;
    }

    /// <summary>
    /// The output of the last build when neither its source nor the output has changed since, and the
    /// last build here was made by this very builder (a builder with other code may make other bytes
    /// from the same source, so it starts afresh); otherwise null and the output is made again.
    /// </summary>
    private byte[]? Unchanged(ContentManifest previous, ContentManifest current, string input, string output)
    {
        if (!_sameBuilder.Value
            || !previous.Inputs.TryGetValue(input, out var before) || !current.Inputs.TryGetValue(input, out var now) || before != now
            || !previous.Outputs.TryGetValue(output, out var made))
        {
            return null;
        }

        var path = Path.Combine(_root, output);
        return File.Exists(path) && ContentManifest.HashFile(path) == made ? File.ReadAllBytes(path) : null;
    }

    // Beside the builder's binaries (never committed): which builder last built which repository.
    private static string StampPath => Path.Combine(AppContext.BaseDirectory, "last-content-build.txt");

    private string Stamp => _root + "\n" + ContentManifest.HashFile(typeof(ContentBuild).Assembly.Location);

    private void WriteStamp() => File.WriteAllText(StampPath, Stamp);

    /// <summary>The cipher key setting as the game resolves it (environment, then this repository's resources); never logged.</summary>
    private string CipherKey()
    {
        var resource = Path.Combine(_root, "resources", OVCipherKey.ResourcePath + ".txt");
        return OVCipherKey.Resolve(Environment.GetEnvironmentVariable(OVCipherKey.EnvironmentVariable), File.Exists(resource) ? File.ReadAllText(resource) : null);
    }
}
