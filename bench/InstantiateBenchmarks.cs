/*
 * Measures copying a whole object tree and removing it again. Setup builds the template once after
 * creating the host, and each run copies it and destroys that copy in the same call, so copies do
 * not pile up from one run to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Rendering;
namespace KnottyDays.Bench;

/// <summary>Copying a 1,000-object template (sprite and collider on each) into the running scene, then removing it.</summary>
[MemoryDiagnoser]
public class InstantiateBenchmarks
{
    private HeadlessHost _host = null!;
    private SceneObject _template = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetConsoleEnabled(false);
        _host = new HeadlessHost(seed: 1);
        _template = SceneObject.CreateTemplate("Level");
        var sprite = Sprite.CreateSolid();
        // 100 groups of 9 things under one root give 1 + 100 + 900 = 1,001 objects; the sprite and
        // collider sit on the 900 leaves only.
        for (var p = 0; p < 100; p++)
        {
            var group = SceneObject.Create($"Group{p}", _template.Transform);
            for (var c = 0; c < 9; c++)
            {
                var obj = SceneObject.Create($"Thing{p}_{c}", group.Transform);
                obj.Transform.LocalPosition = new Vector3(c, p, 0);
                obj.AddComponent<SpriteRenderer>().Sprite = sprite;
                obj.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void InstantiateAndDestroy()
    {
        var copy = SceneObject.Instantiate(_template);
        SceneObject.DestroyImmediate(copy);
    }
}
