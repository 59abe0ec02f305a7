/*
 * Tests delivery of a call by method name to the components of a scene object. The Cases table
 * runs NamedCalls.Deliver against Overloads, whose methods write what they were called with into
 * Heard, and checks both the chosen overload and the log. The tests with Ear, Leaver, Relay and
 * Adder cover what happens when a receiver changes the scene or sends another message during the
 * call. Send then drives the same Hear("x") through each kind of caller, so that all of them are
 * held to one behaviour for disabled components and inactive objects.
 */
using KnottyDays.Platform.Animation;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Tweening;
using KnottyDays.Platform.UI;
namespace KnottyDays.Platform.Tests.Core;

/// <summary>
/// The one rule of calls by name (docs/calls-by-name.md), checked once on the core with a table of
/// overloads and argument kinds, then through each caller: scene messages, scene-file listeners of
/// UI events, animation events and tween callbacks must all reach the same receivers.
/// </summary>
public sealed class NamedCallTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every row of a theory gets a
    /// fresh host.
    /// </summary>
    private readonly HeadlessHost host = new() { FrameTime = 0.1 };

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A type with no conversion to text, number or boolean, so it fits an object parameter and
    /// nothing else in Overloads.
    /// </summary>
    private sealed class Marker;

    private class Base : Behaviour
    {
        public List<string> Heard { get; } = [];

        /// <summary>
        /// .NET reflection on a derived type does not return the private methods of its base
        /// classes, so finding this one takes a walk up the base types.
        /// </summary>
        private void Inherited(string s) => Heard.Add($"Inherited({s})");

        public virtual void Virtual() => Heard.Add("Base.Virtual()");
    }

    private sealed class Overloads : Base
    {
        public void Plain() => Heard.Add("Plain()");

        public void Text() => Heard.Add("Text()");

        public void Text(string s) => Heard.Add($"Text({s})");

        /// <summary>
        /// Three overloads of one name show the preference: text goes to string, a number to float
        /// ahead of int, and a boolean, which none takes directly, ends up as the string "True".
        /// </summary>
        public void Count(int n) => Heard.Add($"Count(int {n})");

        public void Count(float f) => Heard.Add($"Count(float {f})");

        public void Count(string s) => Heard.Add($"Count(string {s})");

        public void Whole(int n) => Heard.Add($"Whole({n})");

        private void Flag(bool b) => Heard.Add($"Flag({b})");

        /// <summary>
        /// Writes the runtime type, which shows that a number arrives as a float (Single) and that
        /// a missing argument arrives as null.
        /// </summary>
        public void Any(object? o) => Heard.Add($"Any({o?.GetType().Name ?? "null"})");

        public void Two(string a, string b) => Heard.Add("Two");

        /// <summary>
        /// Base declares this method too, yet one call must leave one entry: the override runs and
        /// the base version does not run beside it.
        /// </summary>
        public override void Virtual() => Heard.Add("Overloads.Virtual()");

        public void Boom(string s) => throw new InvalidOperationException("boom " + s);
    }

    /// <summary>
    /// A null in the third column means that no method ran to its end, and a null in the fourth
    /// that nothing was logged. The "Missing" row has both: a name nobody has is passed over in
    /// silence, while a known name with an unfit argument gives a warning.
    /// </summary>
    public static TheoryData<string, string, string?, LogLevel?> Cases() => new()
    {
        // method, argument (kind:value), what the component heard, what was logged
        { "Plain", "none", "Plain()", null },
        { "Plain", "text:x", "Plain()", null },                 // an argument nobody takes falls back to no parameters
        { "Text", "text:a", "Text(a)", null },
        { "Text", "none", "Text()", null },
        { "Count", "text:3", "Count(string 3)", null },         // the argument as it is before any conversion
        { "Count", "number:3", "Count(float 3)", null },
        { "Whole", "number:3", "Whole(3)", null },
        { "Whole", "text:7", "Whole(7)", null },
        { "Whole", "number:2.5", null, LogLevel.Warning },       // a fraction is not cut off
        { "Whole", "text:seven", null, LogLevel.Warning },
        { "Whole", "none", null, LogLevel.Warning },             // a number cannot be left empty
        { "Flag", "text:true", "Flag(True)", null },
        { "Flag", "bool:false", "Flag(False)", null },
        { "Any", "value", "Any(Marker)", null },
        { "Any", "number:1", "Any(Single)", null },
        { "Any", "none", "Any(null)", null },
        { "Text", "value", "Text()", null },                    // an object is no text: the parameterless one runs
        { "Count", "bool:true", "Count(string True)", null },
        { "Inherited", "text:b", "Inherited(b)", null },        // private methods of base classes count
        { "Virtual", "none", "Overloads.Virtual()", null },
        { "Two", "text:x", null, LogLevel.Warning },             // two parameters: never a candidate
        { "Missing", "text:x", null, null },                     // no method of that name: no error
        { "Boom", "text:x", null, LogLevel.Error },
    };

    /// <summary>
    /// The split stops at two parts, so a text may itself contain a colon. Numbers are parsed with
    /// the invariant culture, so "2.5" reads the same on every machine.
    /// </summary>
    private static CallArgument Argument(string spec) => spec.Split(':', 2) switch
    {
        ["none"] => CallArgument.None,
        ["value"] => CallArgument.Value(new Marker()),
        ["text", var t] => CallArgument.Text(t),
        ["number", var n] => CallArgument.Number(float.Parse(n, System.Globalization.CultureInfo.InvariantCulture)),
        ["bool", var b] => CallArgument.Boolean(bool.Parse(b)),
        _ => throw new ArgumentException(spec),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void One_rule_picks_the_overload_binds_the_argument_and_reports_misfits_and_failures(string method, string argument, string? heard, LogLevel? logged)
    {
        var parent = new SceneObject("Room");
        var obj = SceneObject.Create("Receiver", parent.Transform);
        // Two components of the same type show that the call goes on to the next one after a
        // misfit or an exception.
        var first = obj.AddComponent<Overloads>();
        var second = obj.AddComponent<Overloads>();
        using var log = Log.Capture();

        NamedCalls.Deliver(obj, method, Argument(argument), NamedCalls.Message);

        // Every component gets the same call, even after the first one's method threw.
        Assert.Equal(heard is null ? [] : [heard], first.Heard);
        Assert.Equal(first.Heard, second.Heard);
        var levels = new[] { LogLevel.Warning, LogLevel.Error };
        // Each of the two components reports for itself, so a logged case gives two entries.
        // Warnings and errors are summed, so an extra entry of the other level fails the test as
        // well.
        Assert.Equal(logged is { } l ? 2 : 0, levels.Sum(x => log.Messages(x).Count()));
        if (logged == LogLevel.Error)
        {
            // The report names the caller, the method, the component type and the object's full
            // path, followed by the exception the method itself threw, not a reflection wrapper
            // around it.
            Assert.All(log.Messages(LogLevel.Error), m => Assert.StartsWith("SendMessage Boom on Overloads of 'Room/Receiver' failed: System.InvalidOperationException: boom x", m));
        }
        else if (logged == LogLevel.Warning)
        {
            Assert.All(log.Messages(LogLevel.Warning), m => Assert.StartsWith($"SendMessage {method} on Overloads of 'Room/Receiver': no {method} takes ", m));
        }
    }

    /// <summary>
    /// Deactivates its own object halfway through a delivery.
    /// </summary>
    private sealed class Leaver : Behaviour
    {
        public void Hear(string s) => SceneObject.SetActive(false);
    }

    /// <summary>
    /// Components are called in the order they were added: early hears the knock, Leaver switches
    /// the object off, and late, though next in line, must get nothing.
    /// </summary>
    [Fact]
    public void Components_added_during_a_call_or_after_the_object_was_deactivated_by_it_get_nothing()
    {
        var obj = new SceneObject("Door");
        var early = obj.AddComponent<Ear>();
        obj.AddComponent<Leaver>();
        var late = obj.AddComponent<Ear>();
        obj.SendMessage("Hear", "knock");
        Assert.Equal(["knock"], early.Heard);
        Assert.Empty(late.Heard);

        obj.SetActive(true);
        var adder = new SceneObject("Adder").AddComponent<Adder>();
        // Adder attaches an Ear while handling this message. The new Ear has a matching method but
        // must not join the delivery already under way.
        adder.SceneObject.SendMessage("Hear", "x");
        Assert.Empty(adder.Added!.Heard);
    }

    /// <summary>
    /// Sends a second message to another object while the first is still being delivered. The added
    /// "&gt;" tells the two apart.
    /// </summary>
    private sealed class Relay : Behaviour
    {
        public SceneObject? Next;

        public void Hear(string s) => Next?.SendMessage("Hear", s + ">");
    }

    [Fact]
    public void A_message_sent_from_inside_a_call_leaves_the_outer_call_intact()
    {
        var far = new SceneObject("Far");
        var farEars = new[] { far.AddComponent<Ear>(), far.AddComponent<Ear>() };
        var near = new SceneObject("Near");
        // The relay comes before the near ears, so the nested delivery finishes before they are
        // called. If both deliveries shared one working list, the near ears would be skipped or
        // would hear "x>".
        near.AddComponent<Relay>().Next = far;
        var nearEars = new[] { near.AddComponent<Ear>(), near.AddComponent<Ear>() };

        near.SendMessage("Hear", "x");

        Assert.All(nearEars, e => Assert.Equal(["x"], e.Heard));
        Assert.All(farEars, e => Assert.Equal(["x>"], e.Heard));
    }

    private sealed class Adder : Behaviour
    {
        public Ear? Added { get; private set; }

        public void Hear(string s) => Added = SceneObject.AddComponent<Ear>();
    }

    private sealed class Ear : Behaviour
    {
        public List<string> Heard { get; } = [];

        public void Hear(string s) => Heard.Add(s);
    }

    /// <summary>
    /// One state plays a 0.2 s clip whose event at 0.1 s calls Hear. The constant scale track
    /// leaves the object at its normal size.
    /// </summary>
    private const string Clip = """
        version: 1
        layers:
          - name: Base
            default: Ping
            states:
              - { name: Ping }
        clips:
          - name: Ping
            length: 0.2
            tracks:
              - { path: "", property: scale, keys: [[0, 1, 1, 1]] }
            events:
              - { time: 0.1, function: Hear, text: "x" }
        """;

    /// <summary>Each caller, sending Hear("x") to <paramref name="target"/> (an event's own object for the animator).</summary>
    private void Send(string caller, SceneObject target, Ear ear)
    {
        switch (caller)
        {
            case "message":
                target.SendMessage("Hear", "x");
                break;
            case "listener on the object":
            case "listener on the component":
                var ev = new UIEvent();
                // The two listener cases differ in their target alone: one names the object, the
                // other the component directly.
                ev.PersistentCalls.Add(caller.EndsWith("object", StringComparison.Ordinal) ? new PersistentCall(target, "Hear", "x") : new PersistentCall(ear, "Hear", "x"));
                ev.Invoke();
                break;
            case "slider listener":
                var slider = new UIEvent<string>();
                // This listener stores no argument, so the value passed to Invoke has to reach the
                // method.
                slider.PersistentCalls.Add(new PersistentCall(target, "Hear"));
                slider.Invoke("x");
                break;
            case "animation event":
                target.AddComponent<Animator>().RuntimeController = AnimationFile.Parse(Clip, "ping")!;
                // Three frames of 0.1 s carry the clip past its event and its end, and the event
                // must still be heard exactly once.
                host.Step(3);
                break;
            case "tween callback":
                // A tween of zero length has to call back within this statement, as no frame is
                // stepped afterwards.
                Tweens.MoveTo(new SceneObject("Mover"), new TweenArgs { X = 1f, Time = 0f, OnComplete = "Hear", OnCompleteTarget = target, OnCompleteParams = "x" });
                break;
        }
    }

    public static TheoryData<string> Callers() => ["message", "listener on the object", "listener on the component", "slider listener", "animation event", "tween callback"];

    [Theory]
    [MemberData(nameof(Callers))]
    public void Every_caller_reaches_disabled_components_and_never_an_inactive_object(string caller)
    {
        var obj = new SceneObject("Target");
        var ear = obj.AddComponent<Ear>();
        // Disabling stops the frame callbacks but not calls by name.
        ear.Enabled = false;
        Send(caller, obj, ear);
        Assert.Equal(["x"], ear.Heard);

        if (caller == "animation event")
        {
            return; // an inactive object's animator does not run, so it fires no events to test
        }

        var parent = new SceneObject("Parent");
        var inactive = SceneObject.Create("Child", parent.Transform);
        var unheard = inactive.AddComponent<Ear>();
        // The child is switched off through its parent, so its own active flag is still set: what
        // counts is whether it is active in the hierarchy.
        parent.SetActive(false);
        Send(caller, inactive, unheard);
        Assert.Empty(unheard.Heard);
    }
}
