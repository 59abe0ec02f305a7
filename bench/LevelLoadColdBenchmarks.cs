using BenchmarkDotNet.Attributes;
using KnottyDays.Game;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;
using Raylib_cs;
namespace KnottyDays.Bench;

/// <summary>
/// Opening day 1 the first time, headless: the resource caches emptied first, so the level file is
/// read and parsed and its atlas indexes with it, one frame stepped, and every page its pictures use
/// decoded from PNG with the desktop renderer's decoder (the half-size copies the default window
/// draws, or the full pages). Files come from the operating system's cache; the GPU upload is not
/// part of it (headless).
/// </summary>
[MemoryDiagnoser]
public class LevelLoadColdBenchmarks
{
    private GameSceneFixture? _game;
    private HeadlessHost? _host;
    private Level _level = null!;

    [Params(true, false)]
    public bool HalfPages { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _game = GameSceneFixture.Start("Loading");
        _host = _game.Host;
        _level = GameFacade.Instance.LevelSystem.Levels[0];
    }

    [Benchmark]
    public int LoadLevelCold()
    {
        Resources.ClearCache();
        GameFacade.Instance.LoadLevel(_level);
        _host!.Step();
        var go = GameFacade.Instance.LevelSystem.CurrLevel_Go!;
        var pages = go.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)
            .Select(r => r.Sprite?.Texture.ResourcePath)
            .OfType<string>()
            .Distinct(StringComparer.Ordinal)
            .ToList();
        foreach (var page in pages)
        {
            var half = HalfPages ? Resources.FindFile(page[..^4] + ".half.png", [string.Empty]) : null;
            var image = Raylib.LoadImage(half ?? Resources.FindFile(page, [string.Empty])!);
            Raylib.UnloadImage(image);
        }

        GameFacade.Instance.RemoveLevelGo();
        return pages.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _game?.Dispose();
}
