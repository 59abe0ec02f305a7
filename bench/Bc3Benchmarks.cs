using BenchmarkDotNet.Attributes;
using KnottyDays.Platform.Rendering;
using Raylib_cs;
namespace KnottyDays.Bench;

/// <summary>
/// Compressing an atlas page to BC3 blocks on the decoding worker, after its PNG is decoded: the
/// half-size pages the default window draws (a 1024x1024 page of the home panel, a 512x2048 strip of
/// the level kit). The PNG decoding itself is measured beside it for scale.
/// </summary>
[MemoryDiagnoser]
public class Bc3Benchmarks
{
    private byte[] _rgba = [];
    private byte[] _blocks = [];
    private string _file = string.Empty;
    private (int Width, int Height) _size;

    [Params("MainAtlas.half.png", "LevelKit.half.png")]
    public string Page { get; set; } = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _file = Path.Combine(RepositoryFolders.Resources, "Atlas", Page);
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(_file), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        _size = (image.Width, image.Height);
        _rgba = image.Data;
        _blocks = new byte[Bc3Encoder.CompressedSize(_size.Width, _size.Height)];
    }

    [Benchmark]
    public void Compress() => Bc3Encoder.Encode(_rgba, _size.Width, _size.Height, _blocks);

    [Benchmark]
    public void DecodePng() => Raylib.UnloadImage(Raylib.LoadImage(_file));
}
