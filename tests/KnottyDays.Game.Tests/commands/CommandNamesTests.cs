/*
 * Looks up sound commands by their short names in an index built from the game assembly alone, and
 * expects a type from that assembly with no problem reported.
 */
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Serialization;

namespace KnottyDays.Game.Tests.commands;

public sealed class CommandNamesTests
{
    [Theory]
    [InlineData("PlaySound")]
    [InlineData("PlayRandomSound")]
    [InlineData("SetAudioVolume")]
    public void The_games_form_of_an_engine_command_is_the_one_files_mean(string name)
    {
        var index = TypeIndex.Of([typeof(GameFacade).Assembly]);
        var type = index.Resolve(name, typeof(Command), "command", out var problem);
        Assert.Null(problem);
        Assert.Equal(typeof(GameFacade).Assembly, type!.Assembly);
    }
}
