using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using KnottyDays.Platform.Diagnostics;
using SkiaSharp;

namespace KnottyDays.Tools.ContentBuilder;

/// <summary>
/// The atlases (content/art/&lt;Atlas&gt;/*.svg plus the localized pictures of content/pictures/pictures.tsv)
/// and the contact sheet of one build. Drawing and encoding pages is most of a build's time, so each
/// atlas is made again only when its own sources changed: every atlas has a key, the hash of its SVG
/// files, its picture rows and (when it has pictures) the font faces, kept in the manifest. An atlas
/// whose key, builder and files are as the last build left them keeps its files. The contact sheet is
/// drawn again when any atlas was, from the new sprites and the sprites cut from the pages of the
/// atlases that were kept (the page holds each sprite's exact pixels). Changed atlases are made in
/// parallel; the outputs do not depend on which were kept.
/// </summary>
internal sealed class AtlasBuild
{
    private const string SheetKeyName = "contact sheet";

    private readonly string _root;
    private readonly ContentManifest _previous;
    private readonly ContentManifest _current;
    private readonly bool _sameBuilder;

    public AtlasBuild(string root, ContentManifest previous, ContentManifest current, bool sameBuilder)
    {
        _root = root;
        _previous = previous;
        _current = current;
        _sameBuilder = sameBuilder;
    }

    public string ArtFolder => Path.Combine(_root, "content", "art");

    public string PictureTablePath => Path.Combine(_root, "content", "pictures", "pictures.tsv");

    /// <summary>Adds every atlas file and the contact sheet to <paramref name="outputs"/>; records the keys in the current manifest.</summary>
    public void Run(IDictionary<string, byte[]> outputs)
    {
        var sources = FindSources();
        var kept = new SortedDictionary<string, List<string>>(StringComparer.Ordinal);
        var changed = new List<string>();
        foreach (var (atlas, source) in sources)
        {
            var key = Key(source);
            _current.Keys[AtlasKeyName(atlas)] = key;
            if (Kept(atlas, key) is { } files)
            {
                kept[atlas] = files;
            }
            else
            {
                changed.Add(atlas);
            }
        }

        // The sheet shows every atlas's sprites, labelled in the bundled font.
        _current.Keys[SheetKeyName] = Hash(string.Join("\n", _current.Keys.Select(k => $"{k.Key} {k.Value}"))
            + string.Concat(FontSet.FacePaths(_root).Where(File.Exists).Select(f => "\nfont " + ContentManifest.HashFile(f))));

        // Made in memory first: a fault anywhere stops the build before a single file is replaced.
        var sprites = new List<SpriteImage>[changed.Count];
        try
        {
            InParallel(changed.Count, i => sprites[i] = LoadSprites(sources[changed[i]]));
            foreach (var file in kept.Values.SelectMany(f => f))
            {
                outputs[file] = File.ReadAllBytes(Path.Combine(_root, file));
            }

            // The contact sheet is drawn while the pages are encoded: it takes as long as a big atlas.
            var built = new (PackResult Pack, SortedDictionary<string, byte[]> Files)[changed.Count];
            byte[]? sheet = null;
            InParallel(changed.Count + 1, i =>
            {
                if (i < changed.Count)
                {
                    built[i] = AtlasWriter.Build(changed[i], sprites[i]);
                }
                else
                {
                    sheet = Sheet(outputs, changed, sprites, [.. kept.Keys]);
                }
            });

            for (var i = 0; i < changed.Count; i++)
            {
                foreach (var (name, bytes) in built[i].Files)
                {
                    outputs[$"resources/Atlas/{name}"] = bytes;
                }

                var pages = built[i].Pack.Pages;
                Log.Info($"atlas {changed[i]}: {sprites[i].Count} sprites on {pages.Count} page{(pages.Count == 1 ? string.Empty : "s")} "
                    + $"({string.Join(", ", pages.Select(p => $"{p.Width}x{p.Height}"))})");
            }

            if (sheet is not null)
            {
                outputs[ContentBuild.ContactSheetPath] = sheet;
            }

            if (kept.Count > 0)
            {
                Log.Info($"{kept.Count} atlas(es) unchanged since the last build, not drawn again");
            }
        }
        finally
        {
            foreach (var sprite in sprites.Where(l => l is not null).SelectMany(l => l))
            {
                sprite.Dispose();
            }
        }
    }

    /// <summary>Runs <paramref name="count"/> jobs in parallel; once all have stopped, throws the fault of the first one that failed (so a build reports the same fault every time).</summary>
    private static void InParallel(int count, Action<int> job)
    {
        var faults = new Exception?[count];
        Parallel.For(0, count, i =>
        {
            try
            {
                job(i);
            }
            catch (Exception e)
            {
                faults[i] = e;
            }
        });

        if (Array.Find(faults, f => f is not null) is { } fault)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(fault).Throw();
        }
    }

    private static string AtlasKeyName(string atlas) => "atlas " + atlas;

    /// <summary>The atlas's files as the last build wrote them, when they can be kept: same key, same builder, every file untouched.</summary>
    private List<string>? Kept(string atlas, string key)
    {
        if (!_sameBuilder || !_previous.Keys.TryGetValue(AtlasKeyName(atlas), out var before) || before != key)
        {
            return null;
        }

        // Atlas names hold no dot, so "MainAtlas." never starts another atlas's files.
        var prefix = $"resources/Atlas/{atlas}.";
        var files = _previous.Outputs.Where(o => o.Key.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        var intact = files.Count > 0 && files.Any(f => f.Key.EndsWith(".atlas.json", StringComparison.Ordinal)) && files.TrueForAll(f =>
        {
            var path = Path.Combine(_root, f.Key);
            return File.Exists(path) && ContentManifest.HashFile(path) == f.Value;
        });
        return intact ? [.. files.Select(f => f.Key)] : null;
    }

    /// <summary>The sprites of one atlas: its SVGs in file order, then its localized pictures.</summary>
    private List<SpriteImage> LoadSprites(AtlasSources source)
    {
        var list = new List<SpriteImage>();
        try
        {
            foreach (var svg in source.SvgFiles)
            {
                list.AddRange(SvgSpriteLoader.LoadAll(Path.Combine(_root, svg), svg));
            }

            if (source.Pictures.Count > 0)
            {
                using var fonts = new FontSet(_root);
                foreach (var row in source.Pictures)
                {
                    foreach (var language in row.Texts.Keys)
                    {
                        list.Add(PictureRenderer.Render(row, language, fonts));
                    }
                }
            }
        }
        catch
        {
            list.ForEach(s => s.Dispose());
            throw;
        }

        return list;
    }

    /// <summary>The contact sheet's bytes: those of the last build when no atlas and no font changed since, else drawn again (null: no sprites at all).</summary>
    private byte[]? Sheet(IDictionary<string, byte[]> outputs, List<string> changed, List<SpriteImage>[] sprites, List<string> kept)
    {
        if (changed.Count + kept.Count == 0)
        {
            return null;
        }

        var path = Path.Combine(_root, ContentBuild.ContactSheetPath);
        if (changed.Count == 0 && _sameBuilder && _previous.Keys.TryGetValue(SheetKeyName, out var before) && before == _current.Keys[SheetKeyName]
            && _previous.Outputs.TryGetValue(ContentBuild.ContactSheetPath, out var made) && File.Exists(path) && ContentManifest.HashFile(path) == made)
        {
            return File.ReadAllBytes(path);
        }

        var cut = new List<SpriteImage>();
        try
        {
            var sheet = new List<(string Atlas, SpriteImage Sprite)>();
            for (var i = 0; i < changed.Count; i++)
            {
                sheet.AddRange(sprites[i].Select(s => (changed[i], s)));
            }

            foreach (var atlas in kept)
            {
                var pieces = CutFromPages(atlas, outputs);
                cut.AddRange(pieces);
                sheet.AddRange(pieces.Select(s => (atlas, s)));
            }

            using var fonts = new FontSet(_root);
            Log.Info($"contact sheet: {sheet.Count} sprites drawn");
            return ContactSheet.Render(sheet, fonts);
        }
        finally
        {
            cut.ForEach(s => s.Dispose());
        }
    }

    /// <summary>The sprites of a kept atlas, read back from its index and full-size pages.</summary>
    private static List<SpriteImage> CutFromPages(string atlas, IDictionary<string, byte[]> outputs)
    {
        using var index = JsonDocument.Parse(outputs[$"resources/Atlas/{atlas}.atlas.json"]);
        var pages = new List<SKBitmap>();
        var sprites = new List<SpriteImage>();
        try
        {
            foreach (var page in index.RootElement.GetProperty("pages").EnumerateArray())
            {
                var png = outputs[$"resources/Atlas/{page.GetProperty("file").GetString()}"];
                var info = new SKImageInfo(page.GetProperty("width").GetInt32(), page.GetProperty("height").GetInt32(), SKColorType.Rgba8888, SKAlphaType.Premul);
                pages.Add(SKBitmap.Decode(png, info) ?? throw new ContentException($"resources/Atlas/{atlas}: a page of the last build does not decode; delete resources/Atlas and build again"));
            }

            foreach (var s in index.RootElement.GetProperty("sprites").EnumerateArray())
            {
                var r = s.GetProperty("rect").EnumerateArray().Select(v => v.GetInt32()).ToArray();
                var pivot = s.GetProperty("pivot").EnumerateArray().Select(v => v.GetSingle()).ToArray();
                int[]? border = s.TryGetProperty("border", out var b) ? [.. b.EnumerateArray().Select(v => v.GetInt32())] : null;
                using var part = new SKBitmap();
                pages[s.GetProperty("page").GetInt32()].ExtractSubset(part, SKRectI.Create(r[0], r[1], r[2], r[3]));
                sprites.Add(new SpriteImage(s.GetProperty("name").GetString()!, part.Copy(), new(pivot[0], pivot[1]), border, $"resources/Atlas/{atlas}"));
            }
        }
        finally
        {
            pages.ForEach(p => p.Dispose());
        }

        return sprites;
    }

    /// <summary>The hash of everything an atlas is made from.</summary>
    private string Key(AtlasSources source)
    {
        var text = new StringBuilder();
        foreach (var svg in source.SvgFiles)
        {
            text.Append("svg ").Append(svg).Append(' ').Append(_current.Inputs[svg]).Append('\n');
        }

        foreach (var row in source.Pictures)
        {
            text.Append("picture ").Append(Describe(row)).Append('\n');
        }

        if (source.Pictures.Count > 0)
        {
            foreach (var face in FontSet.FacePaths(_root).Where(File.Exists))
            {
                text.Append("font ").Append(ContentManifest.Relative(_root, face)).Append(' ').Append(ContentManifest.HashFile(face)).Append('\n');
            }
        }

        return Hash(text.ToString());
    }

    /// <summary>Every field of a picture row that reaches its pixels or its sprite names (not where in the table it stands).</summary>
    private static string Describe(PictureRow row)
    {
        static string Colour(SKColor? c) => c is { } v ? ((uint)v).ToString("X8", CultureInfo.InvariantCulture) : "-";
        var texts = string.Join("|", row.Texts.OrderBy(t => t.Key, StringComparer.Ordinal).Select(t => $"{t.Key}={t.Value}"));
        var names = string.Join("|", row.NameOverrides.OrderBy(t => t.Key, StringComparer.Ordinal).Select(t => $"{t.Key}={t.Value}"));
        return JsonSerializer.Serialize(new[]
        {
            row.Name, row.Atlas, row.Shape, row.Width.ToString(CultureInfo.InvariantCulture), row.Height.ToString(CultureInfo.InvariantCulture),
            row.FontSize.ToString("R", CultureInfo.InvariantCulture), Colour(row.Fill), Colour(row.TextColor), Colour(row.Outline), names, texts,
        });
    }

    private static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>Every atlas by name with what it is made from; atlases with nothing in them are left out.</summary>
    private SortedDictionary<string, AtlasSources> FindSources()
    {
        var byAtlas = new SortedDictionary<string, AtlasSources>(StringComparer.Ordinal);
        if (Directory.Exists(ArtFolder))
        {
            foreach (var folder in Directory.GetDirectories(ArtFolder).Order(StringComparer.Ordinal))
            {
                if (!Path.GetFileName(folder).All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
                {
                    throw new ContentException($"{ContentManifest.Relative(_root, folder)}: atlas folder names are letters, digits and '_' only");
                }

                var source = new AtlasSources();
                byAtlas[Path.GetFileName(folder)] = source;
                source.SvgFiles.AddRange(Directory.GetFiles(folder, "*.svg").Order(StringComparer.Ordinal).Select(f => ContentManifest.Relative(_root, f)));
                var strays = Directory.GetFileSystemEntries(folder)
                    .Where(f => !f.EndsWith(".svg", StringComparison.OrdinalIgnoreCase) && !f.EndsWith(".md", StringComparison.OrdinalIgnoreCase))
                    .ToArray();
                if (strays.Length > 0)
                {
                    Log.Warning($"ignored in {ContentManifest.Relative(_root, folder)}: {string.Join(", ", strays.Select(Path.GetFileName))} (atlas folders hold only .svg files)");
                }
            }
        }

        if (File.Exists(PictureTablePath))
        {
            foreach (var row in PictureTable.Read(PictureTablePath, ContentManifest.Relative(_root, PictureTablePath)))
            {
                if (!byAtlas.TryGetValue(row.Atlas, out var source))
                {
                    source = new AtlasSources();
                    byAtlas[row.Atlas] = source;
                }

                source.Pictures.Add(row);
            }
        }

        foreach (var empty in byAtlas.Where(a => a.Value.SvgFiles.Count == 0 && a.Value.Pictures.TrueForAll(r => r.Texts.Count == 0)).Select(a => a.Key).ToList())
        {
            byAtlas.Remove(empty);
        }

        return byAtlas;
    }

    private sealed class AtlasSources
    {
        /// <summary>The atlas folder's SVG files, relative to the repository, in name order.</summary>
        public List<string> SvgFiles { get; } = [];

        public List<PictureRow> Pictures { get; } = [];
    }
}
