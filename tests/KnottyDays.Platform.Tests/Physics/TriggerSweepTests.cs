using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Physics;

namespace KnottyDays.Platform.Tests.Physics;

/// <summary>
/// The sweep keeps its order between steps and removes in place; whatever it does, a step must report
/// exactly the enters and exits that comparing every pair with every other pair reports. A table of
/// moving boxes and circles (crossing, overtaking, standing, teleporting, switched off and on, made
/// triggers and plain) is stepped and checked against that brute-force reference, step by step.
/// </summary>
public sealed class TriggerSweepTests
{
    private sealed class Journal : Behaviour, ITriggerEnter2DHandler, ITriggerExit2DHandler
    {
        public List<string> Events { get; set; } = [];

        public void OnTriggerEnter2D(Collider2D other) => Events.Add($"enter {Name}>{other.Name}");

        public void OnTriggerExit2D(Collider2D other) => Events.Add($"exit {Name}>{other.Name}");
    }

    /// <summary>A moving shape: start x, speed in x per step, y lane, box or circle, trigger or not.</summary>
    public sealed record Mover(string Name, float X, float Speed, float Y, bool Circle, bool Trigger);

    public static TheoryData<string, Mover[]> Tables => new()
    {
        {
            "head-on and overtaking in one lane",
            [new("a", -6, 0.5f, 0, false, true), new("b", 6, -0.5f, 0, false, false), new("c", -9, 0.9f, 0, true, false), new("d", 0, 0, 0, true, true)]
        },
        {
            "two lanes touching at their edges",
            [new("a", -5, 0.3f, 0, false, true), new("b", 5, -0.3f, 1, false, true), new("c", 0, 0, 0.5f, true, false), new("d", 3, -0.7f, 1, true, false)]
        },
        {
            "a crowd on one spot, some leaving fast",
            [.. Enumerable.Range(0, 12).Select(i => new Mover($"m{i}", (i % 3) * 0.2f, (i % 4) - 1.5f, (i % 2) * 0.3f, i % 3 == 0, i % 2 == 0))]
        },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Each_step_reports_the_contacts_every_pair_compared_would(string what, Mover[] table)
    {
        _ = what;
        using var host = new HeadlessHost { FrameTime = 0.02 };
        var events = new List<string>();
        var colliders = new List<Collider2D>();
        foreach (var m in table)
        {
            var obj = new SceneObject(m.Name);
            obj.Transform.Position = new Vector3(m.X, m.Y, 0);
            Collider2D c = m.Circle ? obj.AddComponent<CircleCollider2D>() : obj.AddComponent<BoxCollider2D>();
            c.IsTrigger = m.Trigger;
            obj.AddComponent<Journal>().Events = events;
            colliders.Add(c);
        }

        var standing = new HashSet<(string, string)>();
        for (var step = 0; step < 40; step++)
        {
            events.Clear(); // switching a collider off sends its exits at once: they count with this step's
            for (var i = 0; i < table.Length; i++)
            {
                var t = colliders[i].Transform;
                t.Position += new Vector3(table[i].Speed, 0, 0);
                if (step == 15 && i % 3 == 1)
                {
                    t.Position = new Vector3(-table[i].X, table[i].Y, 0); // a jump across the row
                }
            }

            // Switched off for a while, made (not) a trigger, back on: both paths of the sweep's bookkeeping.
            if (step == 10)
            {
                colliders[0].Enabled = false;
            }

            if (step == 13)
            {
                colliders[0].Enabled = true;
                colliders[^1].IsTrigger = !colliders[^1].IsTrigger;
            }

            if (step == 25)
            {
                colliders[1].SceneObject.SetActive(false);
            }

            host.Step();
            var now = Reference(colliders);
            var expected = standing.Except(now).SelectMany(p => new[] { $"exit {p.Item1}>{p.Item2}", $"exit {p.Item2}>{p.Item1}" })
                .Order(StringComparer.Ordinal)
                .Concat(now.Except(standing).SelectMany(p => new[] { $"enter {p.Item1}>{p.Item2}", $"enter {p.Item2}>{p.Item1}" }).Order(StringComparer.Ordinal));
            var exits = events.Where(e => e.StartsWith("exit", StringComparison.Ordinal)).Order(StringComparer.Ordinal);
            var enters = events.Where(e => e.StartsWith("enter", StringComparison.Ordinal)).Order(StringComparer.Ordinal);
            Assert.Equal([.. expected], [.. exits.Concat(enters)]);
            Assert.True(events.TakeWhile(e => e.StartsWith("exit", StringComparison.Ordinal)).Count() == exits.Count(), $"step {step}: exits come before enters");
            standing = now;
        }
    }

    /// <summary>Every pair of taking-part colliders, at least one a trigger, on different objects, whose shapes share a point.</summary>
    private static HashSet<(string, string)> Reference(List<Collider2D> colliders)
    {
        var live = colliders.Where(c => c.IsActiveAndEnabled).ToList();
        var pairs = new HashSet<(string, string)>();
        for (var i = 0; i < live.Count; i++)
        {
            for (var j = i + 1; j < live.Count; j++)
            {
                var (a, b) = (live[i], live[j]);
                if ((a.IsTrigger || b.IsTrigger) && a.IsTouching(b))
                {
                    pairs.Add(string.CompareOrdinal(a.Name, b.Name) < 0 ? (a.Name, b.Name) : (b.Name, a.Name));
                }
            }
        }

        return pairs;
    }

    [Fact]
    public void Many_removals_and_re_adds_in_a_world_without_triggers_keep_hit_tests_right()
    {
        using var host = new HeadlessHost { FrameTime = 0.02 };
        var boxes = Enumerable.Range(0, 300).Select(i =>
        {
            var obj = new SceneObject($"b{i}");
            obj.Transform.Position = new Vector3(i * 2f, 0, 0);
            return obj.AddComponent<BoxCollider2D>();
        }).ToList();
        for (var round = 0; round < 5; round++)
        {
            foreach (var b in boxes)
            {
                b.Enabled = false;
                b.Enabled = true;
            }

            host.Step();
        }

        boxes[150].Enabled = false;
        Assert.Null(Physics2D.HitTest(new Vector2(300, 0)));
        Assert.Same(boxes[151], Physics2D.HitTest(new Vector2(302, 0)));
        Assert.Equal(299, host.Engine.Physics.ColliderCount);
    }
}
