/*
 * Keeps the command reference and its examples in step with the code, using reflection over the
 * platform and game assemblies. One test compares the committed document with freshly generated
 * text, one matches example names against class names in both directions, and one assembles the
 * examples into a single prefab and validates it.
 */
using System.Reflection;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Serialization;
using KnottyDays.Tools.CommandReference;
namespace KnottyDays.Tools.Tests.Levels;

public sealed class CommandReferenceTests
{
    private static readonly Assembly[] s_assemblies = [typeof(Command).Assembly, typeof(Game.GameFacade).Assembly];

    [Fact]
    public void The_committed_reference_is_the_generated_one()
    {
        var committed = File.ReadAllText(RepositoryFolders.PathOf("docs/flowchart-commands.md"));
        // The comparison is exact, down to line breaks. Assert.True is used so that a failure
        // prints the command to run instead of a text diff.
        Assert.True(committed == ReferenceWriter.Write(s_assemblies), "docs/flowchart-commands.md is out of date: run `dotnet run --project tools/CommandReference`");
    }

    [Fact]
    public void Every_command_and_handler_of_the_game_has_an_example_and_every_example_names_a_real_class()
    {
        // Only public, concrete types of the game need examples; commands of the platform assembly
        // are not required to have one.
        var game = typeof(Game.GameFacade).Assembly.GetTypes().Where(t => t.IsPublic && !t.IsAbstract).ToList();
        var commands = game.Where(t => typeof(Command).IsAssignableFrom(t)).Select(t => t.Name);
        var handlers = game.Where(t => typeof(BlockEventHandler).IsAssignableFrom(t)).Select(t => t.Name);
        // A new command of the game needs its example in tools/CommandReference/Examples.cs.
        Assert.Empty(commands.Except(Examples.Commands.Keys));
        Assert.Empty(handlers.Except(Examples.EventHandlers.Keys));
        // Types of both assemblies count here, public or not, so an example may also name a
        // platform class.
        var known = s_assemblies.SelectMany(a => a.GetTypes()).Select(t => t.Name).ToHashSet();
        var unknown = Examples.Commands.Keys.Concat(Examples.EventHandlers.Keys).Concat(Examples.Components.Keys).Except(known).ToList();
        Assert.Empty(unknown);
        // Components have no general rule that each needs an example, so the required ones are
        // listed by name.
        foreach (var trigger in new[] { "ContinueClickDownEventTrigger", "LongPressOrClickEventTrigger", "HitSecondTimeEvent", "HideSceneObjectScript", "HideRaycastScript", "PlaySoundByAni" })
        {
            Assert.Contains(trigger, Examples.Components.Keys);
        }
    }

    [Fact]
    public void Every_example_loads_without_a_problem_beyond_references_into_a_level_it_does_not_have()
    {
        using var host = new HeadlessHost(new GameHostOptions { ResourcesRoot = RepositoryFolders.Resources });
        // Text inserted through a hole of a raw string does not take on the indentation around it,
        // so each line of an example must be given its full depth: 12 spaces for commands, 10 for
        // handler bodies, 4 for components.
        static string Indent(string text, int spaces) => string.Join('\n', text.TrimEnd().Split('\n').Select(l => new string(' ', spaces) + l));
        var commands = string.Join('\n', Examples.Commands.Values.Select(e => Indent(e, 12)));
        // Each handler gets a block of its own, named after its class, while the commands share
        // the block All.
        var handlers = string.Join('\n', Examples.EventHandlers.Select(e => $"        - name: {e.Key}\n" + Indent(e.Value, 10)));
        var components = string.Join('\n', Examples.Components.Values.Select(e => Indent(e, 4)));
        // A single brace opens a hole in this string, so the literal braces of the YAML are
        // themselves written as holes.
        var yaml = $"""
            format: 1
            root:
              name: Room
              components:
            {components}
                - type: Flowchart
                  variables:
                    - {"{"} type: Boolean, key: goingHome {"}"}
                    - {"{"} type: Boolean, key: lampOn {"}"}
                    - {"{"} type: Float, key: catX {"}"}
                    - {"{"} type: Float, key: ratio {"}"}
                    - {"{"} type: Vector3, key: offset {"}"}
                    - {"{"} type: Vector3, key: spot {"}"}
                  blocks:
            {handlers}
                    - name: All
                      commands:
            {commands}
            """;
        // Examples may point at objects this small prefab lacks, so dangling references are
        // dropped by their message text; rewording that message would make this test fail.
        var problems = SceneLoader.Validate(yaml, "examples.yaml", prefab: true)
            .Where(p => !p.Message.Contains("dangling reference", StringComparison.Ordinal))
            .Select(p => p.ToString())
            .ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
