/*
 * Runs DataFolder.Check on a real folder that already exists with group and other access, once as
 * the standard folder and once as a named one. The folder under test sits inside a temporary one
 * made for the case, which Dispose removes.
 */
using System.Runtime.Versioning;

namespace KnottyDays.Desktop.Tests;

[UnsupportedOSPlatform("windows")]
public sealed class DataFolderTests : IDisposable
{
    private const UnixFileMode Shared = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    private readonly string _folder = Directory.CreateTempSubdirectory("knotty-datafolder-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>The game's own folder is narrowed to owner-only; a folder the player named keeps its mode.</summary>
    [Theory]
    [InlineData(true, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute)]
    [InlineData(false, Shared)]
    public void An_existing_folder_is_made_owner_only_only_when_it_is_the_standard_one(bool standard, UnixFileMode expected)
    {
        string path = Path.Combine(_folder, "knotty-days");
        Directory.CreateDirectory(path);
        // Set explicitly because the process umask can strip bits from a newly created folder, and
        // the kept-mode case compares against exactly Shared.
        File.SetUnixFileMode(path, Shared);

        // Null is the accepting answer.
        Assert.Null(DataFolder.Check(path, standard));
        Assert.Equal(expected, File.GetUnixFileMode(path));
        Assert.Empty(Directory.GetFileSystemEntries(path)); // the write probe leaves nothing behind
    }
}
