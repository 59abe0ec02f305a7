/*
 * Checks how a type name from a scene file is resolved to a class. The theory feeds each row of
 * Cases to one shared index and checks both the type found and the reason given. The fact then
 * starts headless hosts with different assembly lists and asks TypeIndex.Current, which follows
 * the running host. The two Twin classes at the end exist only to share a simple name.
 */
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Serialization;

namespace KnottyDays.Platform.Tests.Serialization
{
    public sealed class TypeIndexTests
    {
        /// <summary>
        /// Names only this test assembly, yet the engine's BoxCollider2D must resolve from it too.
        /// </summary>
        private static readonly TypeIndex Index = TypeIndex.Of([typeof(TypeIndexTests).Assembly]);

        public static TheoryData<string, Type, Type?, string?> Cases => new()
        {
            // An engine class by simple and by full name.
            { "BoxCollider2D", typeof(Component), typeof(BoxCollider2D), null },
            { "KnottyDays.Platform.Physics.BoxCollider2D", typeof(Component), typeof(BoxCollider2D), null },
            // Two of ours under one name: the full name is needed.
            { "Twin", typeof(Component), null, "component class 'Twin' is ambiguous" },
            { "KnottyDays.Platform.Tests.Serialization.TypeIndexFixtures.A.Twin", typeof(Component), typeof(TypeIndexFixtures.A.Twin), null },
            // The kind the file expects at that place filters: a component is no command.
            { "Twin", typeof(Command), null, "unknown command class 'Twin'" },
            { "Nothing", typeof(Component), null, "unknown component class 'Nothing'" },
        };

        [Theory]
        [MemberData(nameof(Cases))]
        public void Names_resolve_by_one_rule(string name, Type kind, Type? expected, string? problem)
        {
            // Only words the message; the filtering is done by the type passed as kind.
            var what = kind == typeof(Command) ? "command" : "component";
            Assert.Equal(expected, Index.Resolve(name, kind, what, out var reason));
            if (problem is null)
            {
                Assert.Null(reason);
            }
            else
            {
                Assert.StartsWith(problem, reason);
            }
        }

        [Fact]
        public void A_host_knows_only_the_assemblies_it_names()
        {
            using (new HeadlessHost(new GameHostOptions { SceneAssemblies = [] }))
            {
                // Twin lives in the test assembly, so with an empty list it is unknown, while
                // engine classes still resolve.
                Assert.Null(TypeIndex.Current.Resolve("Twin", typeof(Component), "component", out _));
                Assert.Equal(typeof(SpriteRenderer), TypeIndex.Current.Resolve("SpriteRenderer", typeof(Component), "component", out _));
            }

            using (new HeadlessHost(new GameHostOptions { SceneAssemblies = [typeof(TypeIndexTests).Assembly] }))
            {
                // Same instance, not merely an equal one: an index is shared between callers that
                // name the same assemblies.
                Assert.Same(Index, TypeIndex.Current);
            }
        }
    }
}

namespace KnottyDays.Platform.Tests.Serialization.TypeIndexFixtures.A
{
    public sealed class Twin : Component
    {
    }
}

namespace KnottyDays.Platform.Tests.Serialization.TypeIndexFixtures.B
{
    /// <summary>
    /// Shares its simple name with the class in namespace A; renaming either one breaks the
    /// ambiguity case.
    /// </summary>
    public sealed class Twin : Component
    {
    }
}
