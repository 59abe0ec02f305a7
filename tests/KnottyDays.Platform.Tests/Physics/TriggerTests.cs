/*
 * Checks when trigger enter and exit calls reach the behaviours on both sides of a contact, by
 * stepping a headless host and looking at what the handlers recorded. The small cases build boxes
 * with Body, which puts a Listener beside each collider. The listeners of one test write into one
 * shared list, so an assertion on it fixes the order between the two sides as well as the count.
 * The last case scatters many shapes at random and, after each step, compares the set every Tally
 * holds with a pair-by-pair overlap test.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Physics;

namespace KnottyDays.Platform.Tests.Physics;

public sealed class TriggerTests
{
    private sealed class Listener : Behaviour, ITriggerEnter2DHandler, ITriggerExit2DHandler
    {
        public List<string> Journal { get; set; } = [];

        /// <summary>
        /// When set, the object is switched off from inside its own enter call, so the contact is
        /// removed while enters are still being delivered.
        /// </summary>
        public bool DeactivateOnEnter { get; set; }

        public void OnTriggerEnter2D(Collider2D other)
        {
            // Recorded before the deactivation below, so this entry stands ahead of any exit that
            // the deactivation causes.
            Journal.Add($"{Name} enter {other.Name}");
            if (DeactivateOnEnter)
            {
                SceneObject.SetActive(false);
            }
        }

        public void OnTriggerExit2D(Collider2D other) => Journal.Add($"{Name} exit {other.Name}");
    }

    /// <summary>
    /// Boxes keep their default size and lie on the x axis, so only the distance in x decides a
    /// contact: 0.5 apart they overlap, 3 apart they do not.
    /// </summary>
    private static (BoxCollider2D Box, Listener Listener) Body(string name, float x, bool trigger, List<string> journal)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(x, 0, 0);
        var box = obj.AddComponent<BoxCollider2D>();
        box.IsTrigger = trigger;
        var listener = obj.AddComponent<Listener>();
        // Set before the first step, so that no event goes to the listener's own default list.
        listener.Journal = journal;
        return (box, listener);
    }

    [Fact]
    public void Enter_and_exit_come_once_per_contact_to_both_sides()
    {
        using var host = new HeadlessHost { FrameTime = 0.02 };
        var journal = new List<string>();
        var (bullet, _) = Body("bullet", -3, trigger: true, journal);
        Body("enemy", 0, trigger: false, journal);
        host.Step();
        Assert.Empty(journal);

        bullet.Transform.Position = new Vector3(-0.5f, 0, 0);
        // Three steps in contact must still give one enter per side: a lasting contact is not
        // reported again.
        host.Step(3);
        Assert.Equal(["bullet enter enemy", "enemy enter bullet"], journal);
        journal.Clear();

        bullet.Transform.Position = new Vector3(3, 0, 0);
        host.Step();
        Assert.Equal(["bullet exit enemy", "enemy exit bullet"], journal);
    }

    [Fact]
    public void Two_solid_colliders_report_nothing()
    {
        using var host = new HeadlessHost { FrameTime = 0.02 };
        var journal = new List<string>();
        Body("a", 0, trigger: false, journal);
        Body("b", 0.5f, trigger: false, journal);
        host.Step(2);
        Assert.Empty(journal);
    }

    [Fact]
    public void Disabling_or_destroying_mid_contact_sends_exits_at_once()
    {
        using var host = new HeadlessHost { FrameTime = 0.02 };
        var journal = new List<string>();
        var (a, _) = Body("a", 0, trigger: true, journal);
        var (b, _) = Body("b", 0.5f, trigger: false, journal);
        // Touches a but not b's trigger rules: b and c are both solid, so the first step makes
        // just the contacts a-b and a-c.
        Body("c", -0.5f, trigger: false, journal);
        host.Step();
        journal.Clear();

        // No step follows before the assertion, so the exits have to be sent while the collider is
        // being disabled.
        b.Enabled = false;
        Assert.Equal(["a exit b", "b exit a"], journal);
        journal.Clear();

        // The contact with b has already ended, so only the pair with c is left to close.
        SceneObject.Destroy(a.SceneObject);
        host.Step();
        Assert.Equal(["a exit c", "c exit a"], journal);
    }

    [Fact]
    public void A_handler_that_deactivates_its_object_during_enter_gets_a_clean_exit()
    {
        using var host = new HeadlessHost { FrameTime = 0.02 };
        var journal = new List<string>();
        var (_, bulletListener) = Body("bullet", 0, trigger: true, journal);
        bulletListener.DeactivateOnEnter = true;
        Body("enemy", 0.5f, trigger: false, journal);
        host.Step(2);
        // Both sides get the enter, then the removal made inside the handler ends the contact on both sides.
        Assert.Equal(["bullet enter enemy", "enemy enter bullet", "bullet exit enemy", "enemy exit bullet"], journal);
        // The pair must also be gone from the engine's own count, not just reported as ended.
        Assert.Equal(0, host.Engine.Physics.ContactCount);
    }

    [Fact]
    public void No_contacts_while_time_is_frozen()
    {
        using var host = new HeadlessHost { FrameTime = 0.02 };
        var journal = new List<string>();
        GameTime.TimeScale = 0f;
        Body("a", 0, trigger: true, journal);
        Body("b", 0.5f, trigger: false, journal);
        host.Step(5);
        Assert.Empty(journal);
        // The boxes have not moved, so the overlap ignored during five frozen steps is reported by
        // the first running one: two entries, one for each side.
        GameTime.TimeScale = 1f;
        host.Step();
        Assert.Equal(2, journal.Count);
    }

    private sealed class Tally : Behaviour, ITriggerEnter2DHandler, ITriggerExit2DHandler
    {
        /// <summary>
        /// Mirrors the contacts as the events tell them. Add returns false for a collider already
        /// in the set and Remove for one that is absent, so a doubled enter or an unmatched exit
        /// fails an assertion in the handler.
        /// </summary>
        public HashSet<Collider2D> Touching { get; } = [];

        public void OnTriggerEnter2D(Collider2D other) => Assert.True(Touching.Add(other), $"second enter for {Name} and {other.Name}");

        public void OnTriggerExit2D(Collider2D other) => Assert.True(Touching.Remove(other), $"exit without enter for {Name} and {other.Name}");
    }

    [Fact]
    public void Many_moving_colliders_report_exactly_the_overlapping_pairs()
    {
        using var host = new HeadlessHost(seed: 5) { FrameTime = 0.02 };
        // A fixed seed repeats the same layout on each run, so a failing step can be reproduced.
        var random = new Random(11);
        var colliders = new List<Collider2D>();
        for (var i = 0; i < 60; i++)
        {
            var obj = new SceneObject($"c{i}");
            Collider2D c = (i % 3) switch
            {
                0 => obj.AddComponent<CircleCollider2D>(),
                1 => obj.AddComponent<BoxCollider2D>(),
                _ => obj.AddComponent<PolygonCollider2D>(),
            };
            // The shape repeats every three and the trigger flag every two, so six neighbours
            // cover each combination: 0 is a trigger circle, 3 a solid one.
            c.IsTrigger = i % 2 == 0;
            obj.AddComponent<Tally>();
            colliders.Add(c);
        }

        for (var step = 0; step < 30; step++)
        {
            foreach (var c in colliders)
            {
                // Everything jumps to a new place in a crowded 10 by 10 square, so old contacts
                // end and new ones begin within the same step.
                c.Transform.Position = new Vector3((float)(random.NextDouble() * 10), (float)(random.NextDouble() * 10), 0);
                c.Transform.LocalEulerAngles = new Vector3(0, 0, (float)(random.NextDouble() * 360));
            }

            host.Step();
            foreach (var c in colliders)
            {
                // The pair rule written out directly: another collider, at least one trigger of
                // the two, and shapes that touch. Both sides are checked, as each collider takes
                // its turn as c.
                var expected = colliders.Where(o => !ReferenceEquals(o, c) && (o.IsTrigger || c.IsTrigger) && c.IsTouching(o)).ToHashSet();
                Assert.True(expected.SetEquals(c.GetComponent<Tally>()!.Touching), $"step {step}: contacts of {c.Name} differ");
            }
        }
    }
}
