using BenchmarkDotNet.Attributes;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Video;

namespace KnottyDays.Bench;

/// <summary>
/// Video clips at 540x960: one Motion-JPEG frame decoded into the player's reused buffers by
/// JpegLibrary (the worker's work per frame; at 30 frames per second the budget of a quarter of a
/// core is 8.3 ms a frame), the same with StbImageSharp (the decoder used before, which returns a new
/// 2 MB picture each time), and one headless frame of a playing clip on the main thread (the swap of
/// the due frame into the texture; budget: under 1 ms, 0 B).
/// </summary>
[MemoryDiagnoser]
public class VideoBenchmarks
{
    private AviFile? _file;
    private byte[] _pixels = [];
    private int _next;
    private HeadlessHost? _host;
    private VideoPlayer? _player;

    [GlobalSetup]
    public void Setup()
    {
        var bytes = File.ReadAllBytes(VideoRig.ClipFile("cat_home"));
        _file = AviFile.Parse(bytes);
        _pixels = new byte[_file.Width * _file.Height * 4];
        (_host, _player) = VideoRig.Start(withPicture: true);
        _player.Clip = new VideoClip("cat_home", bytes);
        _player.Play();
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    private readonly JpegFrameReader _reader = new();

    [Benchmark(Baseline = true)]
    public void DecodeFrame()
    {
        _reader.Decode(_file!.Bytes(_file.Frames[_next]), _file.Width, _file.Height, _pixels);
        _next = (_next + 1) % _file.Frames.Count;
    }

    [Benchmark]
    public void DecodeFrameStbImageSharp()
    {
        var chunk = _file!.Bytes(_file.Frames[_next]);
        using var stream = new MemoryStreamView(chunk);
        var image = StbImageSharp.ImageResult.FromStream(stream, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        image.Data.CopyTo(_pixels, 0);
        _next = (_next + 1) % _file.Frames.Count;
    }

    [Benchmark]
    public void PlayingFrame()
    {
        if (!_player!.IsPlaying)
        {
            _player.Play();
        }

        _host!.Step();
    }
}
