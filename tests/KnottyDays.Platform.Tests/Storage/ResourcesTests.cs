using System.Text;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Tests.Storage;

public sealed class ResourcesTests : IDisposable
{
    private readonly TempFolder _root = new();
    private readonly HeadlessHost _host;

    public ResourcesTests()
    {
        _host = new HeadlessHost(new GameHostOptions { ResourcesRoot = _root.Path });
        Write("Jsons/Level.json", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("[\"bom\"]")]);
        Write("Jsons/Level.txt", Encoding.UTF8.GetBytes("shadowed by .json"));
        Write("Jsons/Item.txt", Encoding.UTF8.GetBytes("[\"plain\"]"));
        Write("OVADSCfg", [1, 2, 3]);
        Write("Bin/blob.bytes", [0xC3, 0x28]);
    }

    public void Dispose()
    {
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
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_root.Path)!, "outside.json"), "secret");
        try
        {
            Assert.Equal(expected, Resources.LoadText(path));
            Assert.Equal(expected, Resources.Load<string>(path));
        }
        finally
        {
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
        int calls = 0;
        Resources.RegisterLoader(path =>
        {
            calls++;
            return path.StartsWith("Atlas/", StringComparison.Ordinal) ? new FakeAsset(path) : null;
        });

        var first = Resources.Load<FakeAsset>("Atlas/ItemAtlas:key");
        Assert.Same(first, Resources.Load<FakeAsset>("Atlas/ItemAtlas:key"));
        Assert.NotSame(first, Resources.Load<FakeAsset>("Atlas/ItemAtlas:other"));
        Assert.Null(Resources.Load<FakeAsset>("Nope"));
        Assert.Null(Resources.Load<FakeAsset>("Nope"));
        Assert.Equal(4, calls);
        Assert.Null(Resources.Load<Uri>("Atlas/ItemAtlas"));

        // Forgetting one asset reloads only it.
        var other = Resources.Load<FakeAsset>("Atlas/ItemAtlas:other");
        Resources.Forget<FakeAsset>("Atlas/ItemAtlas:key");
        var reloaded = Resources.Load<FakeAsset>("Atlas/ItemAtlas:key");
        Assert.NotSame(first, reloaded);
        Assert.Same(other, Resources.Load<FakeAsset>("Atlas/ItemAtlas:other"));

        Resources.ClearCache();
        Assert.NotSame(reloaded, Resources.Load<FakeAsset>("Atlas/ItemAtlas:key"));
    }

    [Fact]
    public void Registering_a_loader_forgets_only_assets_of_its_own_type()
    {
        // Game code registers loaders while scenes load (an animation type's first use): the atlases
        // and texts read before must stay cached, or their pages are read and decoded a second time.
        Resources.RegisterLoader(path => new FakeAsset(path));
        var text = Resources.Load<string>("Jsons/Level");
        var asset = Resources.Load<FakeAsset>("Atlas/ItemAtlas:key");

        Resources.RegisterLoader(path => new FakeAsset(path));

        Assert.Same(text, Resources.Load<string>("Jsons/Level"));
        Assert.NotSame(asset, Resources.Load<FakeAsset>("Atlas/ItemAtlas:key"));
    }

    [Fact]
    public void Each_host_reads_its_own_folder_and_none_sees_the_other_ones_assets()
    {
        using var other = new TempFolder();
        Directory.CreateDirectory(other.File("Jsons"));
        File.WriteAllText(other.File("Jsons/Level.json"), "[\"other\"]");
        var mine = Resources.Store;
        Assert.Equal("[\"bom\"]", Resources.Load<string>("Jsons/Level"));

        using (var otherHost = new HeadlessHost(new GameHostOptions { ResourcesRoot = other.Path }))
        {
            Assert.Equal(Path.GetFullPath(other.Path), Resources.Root);
            Assert.Equal("[\"other\"]", Resources.Load<string>("Jsons/Level"));
        }

        // A second host of the same folder shares the folder's store (and what it loaded).
        using var again = new HeadlessHost(new GameHostOptions { ResourcesRoot = _root.Path });
        Assert.Same(mine, Resources.Store);
        Assert.Equal("[\"bom\"]", Resources.Load<string>("Jsons/Level"));
    }

    private void Write(string relative, byte[] bytes)
    {
        string full = _root.File(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    private sealed record FakeAsset(string Path);
}
