/*
 * Checks how game assets are found, cached, reloaded and kept apart between hosts. For each test
 * the constructor starts a headless host over a fresh temporary folder and fills it with small
 * files; the static Resources class then answers from the store of the running host. Loaded assets
 * are cached by type and path, so many tests compare references: the same object means a cache
 * hit, a different one means a new load.
 */
using System.Numerics;
using System.Text;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;
using KnottyDays.Platform.UI;

namespace KnottyDays.Platform.Tests.Storage;

public sealed class ResourcesTests : IDisposable
{
    private readonly TempFolder _root = new();
    private readonly HeadlessHost _host;

    public ResourcesTests()
    {
        // The host must exist before any Resources call, since its options decide which folder is
        // read. The files can follow later because they are looked up on request.
        _host = new HeadlessHost(new GameHostOptions { ResourcesRoot = _root.Path });
        Write("Jsons/Level.json", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("[\"bom\"]")]);
        // Shares its path without extension with Level.json, so loading "Jsons/Level" shows that
        // .json is tried before .txt.
        Write("Jsons/Level.txt", Encoding.UTF8.GetBytes("shadowed by .json"));
        Write("Jsons/Item.txt", Encoding.UTF8.GetBytes("[\"plain\"]"));
        Write("OVADSCfg", [1, 2, 3]);
        // Not valid UTF-8: 0xC3 opens a two-byte sequence and 0x28 cannot continue it. LoadText
        // therefore gives null for this file, while LoadBytes returns it untouched.
        Write("Bin/blob.bytes", [0xC3, 0x28]);
    }

    public void Dispose()
    {
        // The host goes first, so the folder is not deleted while a host still uses it.
        _host.Dispose();
        _root.Dispose();
    }

    [Theory]
    [InlineData("Jsons/Level", "[\"bom\"]")]
    [InlineData("Jsons/Item", "[\"plain\"]")]
    [InlineData("Jsons/Missing", null)]
    [InlineData("Bin/blob", null)]
    [InlineData("../outside", null)]
    [InlineData("/etc/hostname", null)]
    [InlineData("", null)]
    public void Text_is_found_by_path_without_extension(string path, string? expected)
    {
        // Puts a real file where "../outside" points. Without it, null could simply mean that
        // nothing was there; with it, null shows that the path was refused.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_root.Path)!, "outside.json"), "secret");
        try
        {
            Assert.Equal(expected, Resources.LoadText(path));
            Assert.Equal(expected, Resources.Load<string>(path));
        }
        finally
        {
            // The file lies beside the folder this test owns, so it has to be removed by hand,
            // even when an assertion fails.
            File.Delete(Path.Combine(Path.GetDirectoryName(_root.Path)!, "outside.json"));
        }
    }

    [Fact]
    public void Bytes_come_back_raw_and_Exists_agrees()
    {
        Assert.Equal(new byte[] { 1, 2, 3 }, Resources.LoadBytes("OVADSCfg"));
        Assert.Equal(new byte[] { 0xC3, 0x28 }, Resources.LoadBytes("Bin/blob"));
        Assert.True(Resources.Exists("Bin/blob"));
        Assert.False(Resources.Exists("Bin/none"));
        Assert.Null(Resources.LoadBytes("Bin/none"));
    }

    [Fact]
    public void Typed_assets_are_loaded_once_per_type_and_path_and_misses_are_not_cached()
    {
        // Counts the loader's runs, which tells a cached answer from a fresh load that happens to
        // look equal.
        int calls = 0;
        Resources.RegisterLoader(path =>
        {
            calls++;
            return path.StartsWith("Atlas/", StringComparison.Ordinal) ? new FakeAsset(path) : null;
        });

        var first = Resources.Load<FakeAsset>("Atlas/ItemAtlas:key");
        Assert.Same(first, Resources.Load<FakeAsset>("Atlas/ItemAtlas:key"));
        // The part after the colon belongs to the cache key: two names within one atlas are two
        // assets.
        Assert.NotSame(first, Resources.Load<FakeAsset>("Atlas/ItemAtlas:other"));
        Assert.Null(Resources.Load<FakeAsset>("Nope"));
        Assert.Null(Resources.Load<FakeAsset>("Nope"));
        // One run for ":key", one for ":other" and two for "Nope". The repeated ":key" came from
        // the cache, but a miss is asked again each time, so an asset that appears later can still
        // be found.
        Assert.Equal(4, calls);
        // No loader is registered for Uri, which gives null and not an exception.
        Assert.Null(Resources.Load<Uri>("Atlas/ItemAtlas"));

        // Forgetting one asset reloads only it.
        var other = Resources.Load<FakeAsset>("Atlas/ItemAtlas:other");
        Resources.Forget<FakeAsset>("Atlas/ItemAtlas:key");
        var reloaded = Resources.Load<FakeAsset>("Atlas/ItemAtlas:key");
        Assert.NotSame(first, reloaded);
        Assert.Same(other, Resources.Load<FakeAsset>("Atlas/ItemAtlas:other"));

        Resources.ClearCache();
        // Clearing drops the cached assets but keeps the loader, or this load would return null.
        Assert.NotSame(reloaded, Resources.Load<FakeAsset>("Atlas/ItemAtlas:key"));
    }

    [Fact]
    public void Registering_a_loader_forgets_only_assets_of_its_own_type()
    {
        // Game code registers loaders while scenes load (an animation type's first use): the atlases
        // and texts read before must stay cached, or their pages are read and decoded a second time.
        Resources.RegisterLoader(path => new FakeAsset(path));
        // Both are loaded before the second registration, so each has a cache entry that could be
        // lost.
        var text = Resources.Load<string>("Jsons/Level");
        var asset = Resources.Load<FakeAsset>("Atlas/ItemAtlas:key");

        Resources.RegisterLoader(path => new FakeAsset(path));

        // Compares references: a text read again from disk would be equal but not the same string.
        Assert.Same(text, Resources.Load<string>("Jsons/Level"));
        Assert.NotSame(asset, Resources.Load<FakeAsset>("Atlas/ItemAtlas:key"));
    }

    [Fact]
    public void Each_host_reads_its_own_folder_and_none_sees_the_other_ones_assets()
    {
        using var other = new TempFolder();
        Directory.CreateDirectory(other.File("Jsons"));
        File.WriteAllText(other.File("Jsons/Level.json"), "[\"other\"]");
        // Taken while the first host is current, to be compared with the store seen after another
        // host has come and gone.
        var mine = Resources.Store;
        Assert.Equal("[\"bom\"]", Resources.Load<string>("Jsons/Level"));

        using (var otherHost = new HeadlessHost(new GameHostOptions { ResourcesRoot = other.Path }))
        {
            // The newest host is the current one, although the first is still alive.
            Assert.Equal(Path.GetFullPath(other.Path), Resources.Root);
            Assert.Equal("[\"other\"]", Resources.Load<string>("Jsons/Level"));
        }

        // A second host of the same folder shares the folder's store (and what it loaded).
        using var again = new HeadlessHost(new GameHostOptions { ResourcesRoot = _root.Path });
        Assert.Same(mine, Resources.Store);
        Assert.Equal("[\"bom\"]", Resources.Load<string>("Jsons/Level"));
    }

    /// <summary>An atlas rebuilt while the game runs: what already holds its sprites draws their new rectangles once the atlases are read again.</summary>
    [Fact]
    public void Reloading_the_atlases_reshapes_the_sprites_in_use_and_adds_the_new_ones()
    {
        // Builds an index with one 64-pixel-high page. Only the page width and the sprite list
        // vary, so the test can change both between loads.
        static byte[] Index(int width, string sprites) => Encoding.UTF8.GetBytes(
            $$"""{ "version": 2, "pages": [ { "file": "Kit.png", "width": {{width}}, "height": 64 } ], "sprites": [ {{sprites}} ] }""");
        Write("Atlas/Kit.atlas.json", Index(64, """{ "name": "cat", "rect": [0, 0, 16, 16] }, { "name": "gone", "rect": [0, 16, 8, 8] }"""));
        var cat = Resources.Load<Sprite>("Atlas/Kit:cat")!;
        var gone = Resources.Load<Sprite>("Atlas/Kit:gone")!;
        var canvas = new SceneObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var image = new SceneObject("Picture", typeof(RectTransform)).AddComponent<Image>();
        image.Transform.SetParent(canvas.Transform, false);
        image.Sprite = cat;
        // One frame builds the picture's mesh, which is read next.
        _host.Step();
        // The coordinates are in page pixels, not 0 to 1: the right edge of [0, 0, 16, 16] is 0 +
        // 16 = 16, at height 0.
        Assert.Equal(new Vector2(16f, 0f), image.Mesh.Vertices[2].Uv);

        // Moves and resizes "cat", drops "gone", adds "dog" and doubles the page width, so one
        // reload covers a changed, a missing and a new sprite.
        Write("Atlas/Kit.atlas.json", Index(128, """{ "name": "cat", "rect": [32, 8, 24, 20], "pivot": [0, 0] }, { "name": "dog", "rect": [64, 0, 16, 16] }"""));
        // Counts the sprites in the new index, cat and dog; "gone" is not among them.
        Assert.Equal(2, Resources.ReloadAtlases().Sprites);

        // The same objects, reshaped: the sprite, its page (now twice as wide) and the picture's geometry.
        Assert.Same(cat, Resources.Load<Sprite>("Atlas/Kit:cat"));
        Assert.Equal((new Rect(32, 8, 24, 20), Vector2.Zero, 128), (cat.Rect, cat.Pivot, cat.Texture.Width));
        // The new rectangle starts at x 32 and is 24 wide, so its right edge is 56, at height 8.
        // No frame is stepped after the reload, so the mesh must already be current when it is
        // read.
        Assert.Equal(new Vector2(56f, 8f), image.Mesh.Vertices[2].Uv);
        Assert.Equal(new Rect(64, 0, 16, 16), Resources.Load<Sprite>("Atlas/Kit:dog")!.Rect);
        Assert.Equal(new Rect(0, 16, 8, 8), gone.Rect); // left out of the new index: kept as it was

        // A damaged index keeps the atlas as it is.
        Write("Atlas/Kit.atlas.json", Encoding.UTF8.GetBytes("{ half written"));
        using var log = Log.Capture();
        // A failed parse counts no sprites and logs an error naming the index, but does not throw
        // into the running game.
        Assert.Equal(0, Resources.ReloadAtlases().Sprites);
        Assert.Equal(new Rect(32, 8, 24, 20), cat.Rect);
        Assert.Contains(log.Messages(LogLevel.Error), e => e.Contains("Kit.atlas.json", StringComparison.Ordinal));
    }

    /// <summary>
    /// Creates the parent folders too, as paths such as "Jsons/Level.json" lie in folders that do
    /// not exist yet.
    /// </summary>
    private void Write(string relative, byte[] bytes)
    {
        string full = _root.File(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    private sealed record FakeAsset(string Path);
}
