/*
 * Tests the bridge that lets C# call Java-style classes by name and signature, with the classes
 * themselves implemented in C#. The constructor registers test.Calc, whose members cover
 * overloads, typed fields, faulty implementations and callbacks. Tests reach it through JavaClass
 * and JavaObject, which look up members in the registry and check types in both directions.
 * Callbacks run the other way: an implementation invokes a method on a JavaProxy object that the
 * test passed in.
 */
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Java;
namespace KnottyDays.Platform.Tests.Java;

public sealed class JavaBridgeTests
{
    private const string ListenerInterface = "test.Listener";

    private readonly JavaRegistry _registry = new();

    public JavaBridgeTests()
    {
        var calc = new JavaClassDefinition("test.Calc");
        calc.StaticField("LIMIT", "I", 7)
            .StaticField("Owner", "Ljava/lang/String;", "desk")
            .StaticMethod("add", "(II)I", a => (int)a[0]! + (int)a[1]!)
            .StaticMethod("add", "(FF)F", a => (float)a[0]! + (float)a[1]!)
            .StaticMethod("describe", "(Ljava/lang/Object;)Ljava/lang/String;", a => a[0] is null ? "null" : _registry.ClassOf(a[0]!))
            .StaticMethod("lie", "()I", _ => "not an int")
            .StaticMethod("fail", "()V", _ => throw new InvalidOperationException("boom"))
            .StaticMethod("fire", "(Ltest/Listener;Ljava/lang/String;F)V", a =>
            {
                // Calls back into the listener by method name; the declared result is void, so the
                // lambda returns null.
                _registry.Invoke(a[0]!, "onEvent", a[1], a[2]);
                return null;
            });
        _registry.Register(calc);
    }

    /// <summary>
    /// Both overloads share the name "add", so only the argument types tell them apart. For 2 and 3
    /// the int call gives 5, while the float call with 2 and 3.5 gives 5.5.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 5)]
    [InlineData(-4, 4, 0)]
    public void Static_call_picks_the_overload_by_argument_types(int a, int b, int sum)
    {
        var calc = new JavaClass(_registry, "test.Calc");

        Assert.Equal(sum, calc.CallStatic<int>("add", a, b));
        Assert.Equal(a + b + 0.5f, calc.CallStatic<float>("add", (float)a, b + 0.5f));
    }

    [Fact]
    public void Static_fields_read_and_write_with_their_declared_type()
    {
        var calc = new JavaClass(_registry, "test.Calc");

        Assert.Equal(7, calc.GetStatic<int>("LIMIT"));
        calc.SetStatic("Owner", "phone");
        Assert.Equal("phone", calc.GetStatic<string>("Owner"));
        // Types must match exactly: text cannot go into an int field, and reading that int as a
        // float is refused too, not converted.
        Assert.Throws<JavaException>(() => calc.SetStatic("LIMIT", "seven"));
        Assert.Throws<JavaException>(() => calc.GetStatic<float>("LIMIT"));
        Assert.Throws<JavaException>(() => calc.GetStatic<int>("Missing"));
    }

    /// <summary>
    /// Each action takes the registry as a parameter because this property is static and cannot
    /// reach the instance field. "(II" is malformed, whereas "(JJ)J" is well formed but matches no
    /// declared overload.
    /// </summary>
    public static TheoryData<string, Action<JavaRegistry>> Faults => new()
    {
        { "unknown class", r => _ = new JavaClass(r, "no.Such") },
        { "unknown method", r => new JavaClass(r, "test.Calc").CallStatic("nothing") },
        { "no overload for the arguments", r => new JavaClass(r, "test.Calc").CallStatic<int>("add", 1, 2.0) },
        { "result of another type", r => new JavaClass(r, "test.Calc").CallStatic<string>("add", 1, 2) },
        { "implementation returns the wrong type", r => new JavaClass(r, "test.Calc").CallStatic<int>("lie") },
        { "implementation throws", r => new JavaClass(r, "test.Calc").CallStatic("fail") },
        { "value that cannot cross", r => new JavaClass(r, "test.Calc").CallStatic("describe", 1.5m) },
        { "bad signature", r => new JavaClass(r, "test.Calc").GetStaticMethodID("add", "(II") },
        { "signature not declared", r => new JavaClass(r, "test.Calc").GetStaticMethodID("add", "(JJ)J") },
    };

    /// <summary>
    /// The fault's name serves only as the message shown when the exception text is empty.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Faults_surface_as_JavaException(string what, Action<JavaRegistry> call)
    {
        var ex = Assert.Throws<JavaException>(() => call(_registry));
        Assert.False(string.IsNullOrEmpty(ex.Message), what);
    }

    [Fact]
    public void Implementation_exception_is_kept_as_the_inner_exception()
    {
        var ex = Assert.Throws<JavaException>(() => new JavaClass(_registry, "test.Calc").CallStatic("fail"));
        Assert.IsType<InvalidOperationException>(ex.InnerException);
    }

    [Fact]
    public void Handles_and_strings_cross_as_their_java_objects()
    {
        var calc = new JavaClass(_registry, "test.Calc");
        var map = new JavaObject(_registry, "java.util.HashMap");

        Assert.Equal("java.util.HashMap", calc.CallStatic<string>("describe", map));
        Assert.Equal("java.lang.String", calc.CallStatic<string>("describe", "text"));
        // The cast makes null a single argument; a bare null would be taken as the whole argument
        // array.
        Assert.Equal("null", calc.CallStatic<string>("describe", (object?)null));
    }

    /// <summary>
    /// Three puts leave two entries, because a wrapped Java string and a plain C# string with the
    /// text "level" are the same key. The second put returns the value it replaced, 3.0.
    /// </summary>
    [Fact]
    public void HashMap_built_through_a_method_looked_up_by_signature()
    {
        var map = new JavaObject(_registry, "java.util.HashMap", 2);
        var put = map.GetMethodID("put", "(Ljava/lang/Object;Ljava/lang/Object;)Ljava/lang/Object;");

        map.Call(put, new JavaObject(_registry, "java.lang.String", "level"), new JavaObject(_registry, "java.lang.Double", "3"));
        var previous = map.Call<JavaObject>(put, "level", new JavaObject(_registry, "java.lang.Double", "4.5"));
        map.Call(put, "name", new JavaObject(_registry, "java.lang.String", "Day 1"));

        Assert.Equal("3.0", previous.Call<string>("toString"));
        Assert.Equal(2, map.Call<int>("size"));
        // Reads the map from the implementation side, through the object behind the handle, where
        // string keys and values appear as plain C# strings.
        var entries = JavaCollections.HashMapEntries(map.Reference);
        Assert.Equal(4.5, JavaCollections.DoubleValue(entries.Single(e => Equals(e.Key, "level")).Value));
        Assert.Equal("Day 1", entries.Single(e => Equals(e.Key, "name")).Value);
        Assert.Throws<JavaException>(() => new JavaObject(_registry, "java.lang.Double", "three"));
        Assert.Throws<JavaException>(() => map.GetMethodID("put", "(Ljava/lang/String;)V"));
    }

    /// <summary>
    /// Java prints whole doubles with a trailing ".0" and switches to scientific notation from ten
    /// million upwards, so 1e10 becomes "1.0E10".
    /// </summary>
    [Theory]
    [InlineData("3", "3.0")]
    [InlineData("0.25", "0.25")]
    [InlineData("-12.5", "-12.5")]
    [InlineData("1e10", "1.0E10")]
    public void Double_parses_text_and_prints_like_java(string text, string printed) =>
        Assert.Equal(printed, new JavaObject(_registry, "java.lang.Double", text).Call<string>("toString"));

    /// <summary>
    /// The call passes through "fire", which invokes onEvent on the proxy with the values it was
    /// given.
    /// </summary>
    [Fact]
    public void Proxy_receives_interface_calls_with_java_values_mapped_back()
    {
        var listener = new RecordingListener();

        new JavaClass(_registry, "test.Calc").CallStatic("fire", listener, "loaded", 2.5f);

        Assert.Equal(("loaded", 2.5f), Assert.Single(listener.Events));
    }

    /// <summary>
    /// The two cases fail at different points. JavaRunnable implements another interface, so it
    /// does not fit the parameter of "fire". SilentListener fits, but the callback finds no
    /// onEvent, and the error must name that method.
    /// </summary>
    [Fact]
    public void Proxy_of_another_interface_or_without_the_method_is_refused()
    {
        var calc = new JavaClass(_registry, "test.Calc");

        Assert.Throws<JavaException>(() => calc.CallStatic("fire", new JavaRunnable(() => { }), "x", 1f));
        var ex = Assert.Throws<JavaException>(() => calc.CallStatic("fire", new SilentListener(), "x", 1f));
        Assert.Contains("onEvent", ex.Message, StringComparison.Ordinal);
    }

    private sealed class RecordingListener() : JavaProxy(ListenerInterface)
    {
        public List<(string, float)> Events { get; } = [];

        /// <summary>
        /// Found by its name, so the spelling has to match the Java method exactly, lower-case
        /// first letter included.
        /// </summary>
        public void onEvent(string what, float amount) => Events.Add((what, amount));
    }

    private sealed class SilentListener() : JavaProxy(ListenerInterface);
}
