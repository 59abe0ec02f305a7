using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using KnottyDays.Platform;

namespace KnottyDays.Bench;

/// <summary>Loading a 1,000-object level template from YAML (budget: under 30 ms).</summary>
[MemoryDiagnoser]
public class SceneLoadBenchmarks
{
    private string _folder = string.Empty;
    private string _previousRoot = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetConsoleEnabled(false);
        _previousRoot = Resources.Root;
        _folder = Path.Combine(Path.GetTempPath(), "kd-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(_folder, "Prefabs", "Levels"));
        File.WriteAllText(Path.Combine(_folder, "Prefabs", "Levels", "Big.prefab.yaml"), BigPrefab(groups: 20, perGroup: 49));
        Resources.Root = _folder;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Resources.Root = _previousRoot;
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

    /// <summary>A root, <paramref name="groups"/> groups and <paramref name="perGroup"/> sprites with colliders in each: 1 + 20 + 980 = 1,001 objects.</summary>
    internal static string BigPrefab(int groups, int perGroup)
    {
        var sb = new StringBuilder("# generated: one level-sized template\nformat: 1\nroot:\n  name: Big\n  children:\n");
        for (int g = 0; g < groups; g++)
        {
            sb.Append(CultureInfo.InvariantCulture, $"    - name: Group{g}\n      transform: {{ position: [{g}, 0, 0] }}\n      children:\n");
            for (int i = 0; i < perGroup; i++)
            {
                sb.Append(CultureInfo.InvariantCulture, $"        - name: Thing{i}\n")
                    .Append("          tag: Item\n")
                    .Append(CultureInfo.InvariantCulture, $"          transform: {{ position: [{i * 0.1}, {g * 0.2}, 0], rotation: [0, 0, {i}], scale: [1, 1, 1] }}\n")
                    .Append("          components:\n")
                    .Append("            - type: SpriteRenderer\n")
                    .Append("              color: [1, 1, 1, 0.5]\n")
                    .Append(CultureInfo.InvariantCulture, $"              sortingOrder: {i}\n")
                    .Append("            - type: BoxCollider2D\n")
                    .Append("              size: [1.5, 0.5]\n")
                    .Append("              offset: [0, 0.25]\n");
            }
        }

        return sb.ToString();
    }
}
