/*
 * Checks that the cipher key is taken from the environment setting, then the resource text, then
 * the built-in default, skipping values that do not qualify.
 */
using KnottyDays.Platform.Diagnostics;
using Orvo;

namespace KnottyDays.Framework.Tests.Encrypt;

public sealed class OVCipherKeyTests
{
    /// <summary>
    /// The trailing newline in the second case must be trimmed to leave sixteen characters. In the
    /// last case a blank environment value counts as unset, so only the overlong resource is
    /// logged.
    /// </summary>
    [Theory]
    // environment, resource, chosen, errors logged
    [InlineData(null, null, "9k7m5p3r1t8v6x4z", 0)]
    [InlineData(null, "resourcekey16byt\n", "resourcekey16byt", 0)]
    [InlineData("environmentkey16", "resourcekey16byt", "environmentkey16", 0)]
    [InlineData("too short", "resourcekey16byt", "resourcekey16byt", 1)]
    [InlineData("  ", "way too long for an aes-128 key", "9k7m5p3r1t8v6x4z", 1)]
    public void Key_comes_from_the_first_valid_setting(string? environment, string? resource, string chosen, int errors)
    {
        using var log = Log.Capture();

        Assert.Equal(chosen, OVCipherKey.Resolve(environment, resource));

        var lines = log.Messages(LogLevel.Error).ToList();
        Assert.Equal(errors, lines.Count);
        // A rejected setting must not be echoed in the log.
        Assert.All(lines, l => Assert.DoesNotContain(environment ?? "\0", l, StringComparison.Ordinal));
    }

    [Fact]
    public void Shipped_resource_holds_the_default_key()
    {
        var root = RepositoryFolders.Resources;
        var text = File.ReadAllText(Path.Combine(root, OVCipherKey.ResourcePath + ".txt"));

        Assert.Equal(OVCipherKey.DefaultKey, OVCipherKey.Resolve(null, text));
    }
}
