using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Storage;
namespace KnottyDays.Game.Tests;

/// <summary>
/// A fresh headless engine with its own resource folder and data folder (settings kept in its file) in a
/// temporary directory, removed on dispose. Tests write the resource files they need.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public GameFixture(string? language = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "knotty-game-" + Guid.NewGuid().ToString("N"));
        ResourceFolder = Path.Combine(Folder, "resources");
        DataFolder = Path.Combine(Folder, "data");
        Directory.CreateDirectory(ResourceFolder);
        Directory.CreateDirectory(DataFolder);
        Host = new HeadlessHost(new GameHostOptions { ResourcesRoot = ResourceFolder, DataFolder = DataFolder, Settings = GameHostOptions.SettingsInDataFolder, Language = language, SceneAssemblies = [typeof(GameFacade).Assembly, typeof(Orvo.OVEventManager).Assembly] });
    }

    public string Folder { get; }

    public string ResourceFolder { get; }

    public string DataFolder { get; }

    public HeadlessHost Host { get; }

    public void WriteResource(string relativePath, string text)
    {
        var path = Path.Combine(ResourceFolder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public string DataFile(string name) => Path.Combine(DataFolder, name);

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
