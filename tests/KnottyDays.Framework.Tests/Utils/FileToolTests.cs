/*
 * Pins how FileTool cuts a name and a suffix out of a path string, and which bytes SaveFile leaves
 * on disk.
 */
using Orvo;

namespace KnottyDays.Framework.Tests.Utils;

public sealed class FileToolTests
{
    /// <summary>
    /// The suffix is the text between the first and second dot of the whole path, so a dot in a
    /// folder name counts: "dir.d/file.json" gives "d/file".
    /// </summary>
    [Theory]
    [InlineData("Audios/win.ogg", "win", "ogg")]
    [InlineData("a/b/name.v2.txt", "name", "v2")]
    [InlineData("plain", "plain", "")]
    [InlineData("dir.d/file.json", "file", "d/file")]
    [InlineData("", "", "")]
    public void File_name_and_suffix(string path, string name, string suffix)
    {
        Assert.Equal(name, FileTool.GetFileName(path));
        Assert.Equal(suffix, FileTool.GetFileSuffix(path));
    }

    [Fact]
    public void SaveFile_replaces_the_content_as_utf8_without_a_byte_order_mark()
    {
        var folder = Directory.CreateTempSubdirectory("orvo-file-").FullName;
        try
        {
            var path = Path.Combine(folder, "note.txt");

            Assert.True(FileTool.SaveFile("first", path));
            Assert.True(FileTool.SaveFile("第二", path));

            // Compares raw bytes, because reading the file as text would hide a byte order mark.
            Assert.Equal("第二"u8.ToArray(), File.ReadAllBytes(path));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
