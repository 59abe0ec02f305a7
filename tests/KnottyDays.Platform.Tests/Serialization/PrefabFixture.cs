using KnottyDays.Platform.Core;
using KnottyDays.Platform.Serialization;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Tests.Serialization;

/// <summary>Prefab texts of the tests, loaded as the engine loads prefab resources.</summary>
internal static class PrefabFixture
{
    /// <summary>
    /// The template of <paramref name="yaml"/>, read through the test's engine from a folder that holds it
    /// as <paramref name="file"/> ("Prefabs/Test.prefab.yaml"); unless <paramref name="expectIssues"/>, the
    /// text must first validate clean.
    /// </summary>
    public static SceneObject Load(string yaml, string file, bool expectIssues = false)
    {
        if (!expectIssues)
        {
            var issues = SceneLoader.Validate(yaml, file, prefab: true);
            Assert.True(issues.Count == 0, string.Join("\n", issues) + "\n" + yaml);
        }

        using var folder = new Storage.TempFolder();
        // The template belongs to the test's engine: read it from the folder through that engine.
        var engine = Engine.Current;
        var previous = Resources.Store;
        engine.SetService(ResourceStore.ForFolder(folder.Path));
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(folder.File(file))!);
            File.WriteAllText(folder.File(file), yaml);
            return SceneLoader.LoadPrefab(file[..^SceneLoader.PrefabExtension.Length]) ?? throw new InvalidOperationException("no template");
        }
        finally
        {
            engine.SetService(previous);
        }
    }
}
