using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Serialization;
using KnottyDays.Platform.Storage;
namespace KnottyDays.Bench;

/// <summary>Loading a 1,000-object level template from YAML (budget: under 30 ms).</summary>
[MemoryDiagnoser]
public class SceneLoadBenchmarks
{
    private string _folder = string.Empty;
    private HeadlessHost? _host;

    /// <summary>"level": written as level files are, defaults left out; "verbose": every field of every object written out.</summary>
    [Params("level", "verbose")]
    public string Style { get; set; } = "level";

    [GlobalSetup]
    public void Setup()
    {
        Log.SetConsoleEnabled(false);
        _folder = Path.Combine(Path.GetTempPath(), "kd-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(_folder, "Prefabs", "Levels"));
        File.WriteAllText(Path.Combine(_folder, "Prefabs", "Levels", "Big.prefab.yaml"), BigPrefab(groups: 20, perGroup: 49, verbose: Style == "verbose"));
        _host = new HeadlessHost(new GameHostOptions { ResourcesRoot = _folder });

        // Sprites come from atlases that are loaded once and then looked up by name.
        var sprites = new Dictionary<string, Sprite>();
        Resources.RegisterLoader(path =>
        {
            lock (sprites)
            {
                return sprites.TryGetValue(path, out var s) ? s : sprites[path] = Sprite.CreateSolid(path);
            }
        });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public int Load1000ObjectPrefab()
    {
        var template = SceneLoader.LoadPrefab("Prefabs/Levels/Big")!;
        int count = template.Transform.ChildCount;
        EngineObject.DestroyImmediate(template);
        return count;
    }

    /// <summary>
    /// A level-sized template, by default written the way level files are (defaults left out): a root,
    /// <paramref name="groups"/> groups of <paramref name="perGroup"/> pictures each (1 + 20 + 980 =
    /// 1,001 objects). Every picture has a position and a sprite renderer with sprite and sorting
    /// order; every other one a box collider, every fourth a rotation and a colour, every eighth a scale.
    /// </summary>
    internal static string BigPrefab(int groups, int perGroup, bool verbose)
    {
        var sb = new StringBuilder("# generated: one level-sized template\nformat: 1\nroot:\n  name: Big\n  children:\n");
        for (int g = 0; g < groups; g++)
        {
            sb.Append(CultureInfo.InvariantCulture, $"    - name: Group{g}\n      transform: {{ position: [{g}, 0] }}\n      children:\n");
            for (int i = 0; i < perGroup; i++)
            {
                if (verbose)
                {
                    sb.Append(CultureInfo.InvariantCulture, $"        - name: Thing{i}\n          tag: Item\n          active: true\n")
                        .Append(CultureInfo.InvariantCulture, $"          transform: {{ position: [{i * 0.1}, {g * 0.2}, 0], rotation: [0, 0, {i}], scale: [1, 1, 1] }}\n")
                        .Append("          components:\n            - type: SpriteRenderer\n")
                        .Append(CultureInfo.InvariantCulture, $"              sprite: Atlas/GOAtlas:thing{i % 20}\n              color: [1, 1, 1, 1]\n              sortingOrder: {i}\n              flipX: false\n")
                        .Append("            - type: BoxCollider2D\n              size: [1.5, 0.5]\n              offset: [0, 0]\n              isTrigger: false\n");
                    continue;
                }

                sb.Append(CultureInfo.InvariantCulture, $"        - name: Thing{i}\n")
                    .Append(CultureInfo.InvariantCulture, $"          transform: {{ position: [{i * 0.1}, {g * 0.2}]")
                    .Append(i % 4 == 0 ? ", rotation: [0, 0, 15]" : string.Empty)
                    .Append(i % 8 == 0 ? ", scale: [1.5, 1.5, 1]" : string.Empty)
                    .Append(" }\n          components:\n            - type: SpriteRenderer\n")
                    .Append(CultureInfo.InvariantCulture, $"              sprite: Atlas/GOAtlas:thing{i % 20}\n")
                    .Append(CultureInfo.InvariantCulture, $"              sortingOrder: {i}\n")
                    .Append(i % 4 == 0 ? "              color: [1, 0.9, 0.8, 0.5]\n" : string.Empty)
                    .Append(i % 2 == 0 ? "            - type: BoxCollider2D\n              size: [1.5, 0.5]\n" : string.Empty);
            }
        }

        return sb.ToString();
    }
}
