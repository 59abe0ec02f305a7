/*
 * Checks where player data is kept and how files in that folder are written, read and refused. The
 * folder choice is tested as a pure function of environment variables, while the other tests build
 * a PersistentData over a temporary folder on the real disk. Failures are reported through return
 * values and the log, not exceptions.
 */
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Tests.Storage;

public class PersistentDataTests
{
    [Theory]
    [InlineData("/xdg/data", "/home/ann", "/xdg/data/knotty-days")]
    [InlineData("relative/data", "/home/ann", "/home/ann/.local/share/knotty-days")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/knotty-days")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/knotty-days")]
    public void The_data_folder_follows_XDG_DATA_HOME_only_when_it_is_absolute(string? xdg, string home, string expected)
    {
        // Stands in for the process environment, so the cases neither depend on nor change the
        // variables of the machine running them.
        string? Env(string name) => name == "XDG_DATA_HOME" ? xdg : name == "HOME" ? home : null;

        Assert.Equal(expected, PersistentData.DefaultFolder(Env));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_data_folder_is_created_owner_only_and_cleared_of_leftover_temporaries()
    {
        using var temp = new TempFolder();
        string root = Path.Combine(temp.Path, "share", "knotty-days");
        // The constructor has to create both missing levels, or the write below would fail for
        // want of a folder.
        var data = new PersistentData(root);
        File.WriteAllText(Path.Combine(root, "Level.json.0123456789ab.saving"), "half");

        // Cleaning happens during construction, so a second instance over the same root is what
        // removes the leftover.
        _ = new PersistentData(root);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data.Root));
        Assert.Empty(Directory.GetFiles(root));
    }

    [Fact]
    public void Files_round_trip_as_utf8_with_a_byte_order_mark_inside_new_folders()
    {
        using var temp = new TempFolder();
        var data = new PersistentData(temp.Path);

        Assert.False(data.Exists("saves/Card.json"));
        Assert.True(data.WriteAllText("saves/Card.json", "[\"卡片\"]"));
        Assert.True(data.Exists("saves/Card.json"));
        Assert.Equal("[\"卡片\"]", data.ReadAllText("saves/Card.json"));
        // ReadAllText has to drop these three bytes again: the text compared above starts directly
        // with the bracket.
        Assert.Equal([0xEF, 0xBB, 0xBF], File.ReadAllBytes(temp.File("saves/Card.json"))[..3]);

        // Overwrites an existing file before deleting it; the null read afterwards shows that
        // Delete leaves no older copy for the reader to fall back to.
        Assert.True(data.WriteAllText("saves/Card.json", "[]"));
        Assert.True(data.Delete("saves/Card.json"));
        Assert.False(data.Exists("saves/Card.json"));
        Assert.Null(data.ReadAllText("saves/Card.json"));
    }

    [Theory]
    [InlineData("../escape.json")]
    [InlineData("saves/../../escape.json")]
    [InlineData("/etc/passwd")]
    [InlineData("~/escape.json")]
    [InlineData("")]
    [InlineData("a\0b")]
    public void Paths_that_leave_the_data_folder_are_refused(string path)
    {
        using var temp = new TempFolder();
        // The root sits one level down, so "../escape.json" would land in temp.Path, where the
        // last assertion looks for it.
        var data = new PersistentData(Path.Combine(temp.Path, "inner"));
        using var log = Log.Capture();

        Assert.False(data.WriteAllText(path, "x"));
        Assert.Null(data.ReadAllText(path));
        Assert.False(data.Exists(path));
        Assert.False(data.Delete(path));
        Assert.False(data.CreateFolder(path));

        // Five calls, five errors: each operation refuses the path by itself and logs it exactly
        // as given.
        Assert.Equal(5, log.Messages(LogLevel.Error).Count(m => m == $"Refused data path outside the data folder: \"{path}\""));
        Assert.False(File.Exists(Path.Combine(temp.Path, "escape.json")));
    }
}
