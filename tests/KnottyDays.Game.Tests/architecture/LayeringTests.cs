/*
 * Turns the layer rules into tests by reading the assemblies with reflection. One test compares
 * assembly references; the others use Dependencies, which lists every pair of types in an assembly
 * where the first uses the second, from signatures and from the instructions in method bodies.
 * MembersNamedIn decodes those instructions, and Outermost credits nested types to the type that
 * holds them. The forbidden pairs are then matched by namespace. The scan is cached for each
 * assembly because each theory case asks for it again.
 */
using System.Reflection;
using System.Reflection.Emit;
using KnottyDays.Game;
using KnottyDays.Platform.Core;
using Orvo;

namespace KnottyDays.Game.Tests.Architecture;

/// <summary>
/// Keeps the layers pointing one way: desktop → game → framework → platform, and inside the platform
/// the scene core below everything that builds on it. Reads what the compiled code really touches
/// (signatures and the members named in method bodies), so a `var` or a fully qualified name cannot
/// slip a reference past it the way it could past a look at the using lines.
/// </summary>
public class LayeringTests
{
    private static readonly Assembly PlatformAssembly = typeof(SceneObject).Assembly;
    private static readonly Assembly FrameworkAssembly = typeof(OVEventManager).Assembly;
    private static readonly Assembly GameAssembly = typeof(GameFacade).Assembly;

    [Fact]
    public void Lower_assemblies_do_not_reference_higher_ones()
    {
        string[] Refs(Assembly a) => a.GetReferencedAssemblies().Select(n => n.Name!).ToArray();
        Assert.DoesNotContain(FrameworkAssembly.GetName().Name, Refs(PlatformAssembly));
        Assert.DoesNotContain(GameAssembly.GetName().Name, Refs(PlatformAssembly));
        Assert.DoesNotContain(GameAssembly.GetName().Name, Refs(FrameworkAssembly));
    }

    /// <summary>
    /// Each row reads "the first must not use the second". The rule goes one way, so a use in the
    /// other direction is not checked unless it has a row of its own.
    /// </summary>
    public static TheoryData<string, string> ForbiddenEdges => new()
    {
        // The scene core knows nothing of what runs on it.
        { "KnottyDays.Platform.Core", "KnottyDays.Platform.Flowcharts" },
        { "KnottyDays.Platform.Core", "KnottyDays.Platform.Java" },
        { "KnottyDays.Platform.Core", "KnottyDays.Platform.UI" },
        { "KnottyDays.Platform.Core", "KnottyDays.Platform.Serialization" },
        // Drawing, contacts and motion do not reach into scripting or the phone stand-ins.
        { "KnottyDays.Platform.Rendering", "KnottyDays.Platform.Flowcharts" },
        { "KnottyDays.Platform.Physics", "KnottyDays.Platform.Flowcharts" },
        { "KnottyDays.Platform.Tweening", "KnottyDays.Platform.Flowcharts" },
        { "KnottyDays.Platform.Audio", "KnottyDays.Platform.Flowcharts" },
        { "KnottyDays.Platform.UI", "KnottyDays.Platform.Flowcharts" },
        { "KnottyDays.Platform.UI", "KnottyDays.Platform.Java" },
        // A host is built from its options: the phone stand-ins are an add-on the desktop passes in.
        { "KnottyDays.Platform.Hosting", "KnottyDays.Platform.Java" },
    };

    [Theory]
    [MemberData(nameof(ForbiddenEdges))]
    public void A_platform_area_does_not_use_a_higher_one(string from, string to)
    {
        // One use can be recorded many times, through a field, a local and several calls, so the
        // messages are made distinct before they are listed.
        var offences = Dependencies(PlatformAssembly)
            .Where(d => InNamespace(d.From, from) && InNamespace(d.To, to))
            .Select(d => $"{d.From.FullName} uses {d.To.FullName}")
            .Distinct()
            .ToList();
        Assert.True(offences.Count == 0, string.Join("\n", offences));
    }

    /// <summary>
    /// Guards the theory above: a scan that found nothing would pass every forbidden pair, so one
    /// edge known to exist must show up.
    /// </summary>
    [Fact]
    public void The_scan_sees_references_made_only_inside_method_bodies()
    {
        // The host builds the scene core; the edge must be visible even where no signature shows it.
        Assert.Contains(Dependencies(PlatformAssembly), d =>
            InNamespace(d.From, "KnottyDays.Platform.Hosting") && InNamespace(d.To, "KnottyDays.Platform.Core"));
    }

    /// <summary>
    /// The added dot keeps whole names apart: "KnottyDays.Platform.UI.X" is inside
    /// "KnottyDays.Platform.UI", but "KnottyDays.Platform.UIExtra" is not. A type without a
    /// namespace is in none.
    /// </summary>
    private static bool InNamespace(Type t, string ns) =>
        t.Namespace is { } n && (n == ns || n.StartsWith(ns + ".", StringComparison.Ordinal));

    /// <summary>
    /// Each instruction by its numeric value, taken from the runtime's own table, so the decoder
    /// can look up how long an operand is.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    private static readonly Dictionary<Assembly, List<(Type From, Type To)>> Cache = [];

    private static List<(Type From, Type To)> Dependencies(Assembly assembly)
    {
        // Held for the whole scan, so parallel callers wait for one result instead of scanning
        // twice, and the dictionary is never changed by two threads at once.
        lock (Cache)
        {
            if (Cache.TryGetValue(assembly, out var cached)) return cached;
            var found = new List<(Type, Type)>();
            foreach (var type in assembly.GetTypes())
            {
                // Closures and iterator state machines are nested types of their own; crediting
                // them to the outer type keeps code in a lambda from hiding and makes the message
                // name a type the reader can find.
                var owner = Outermost(type);
                void Add(Type? t)
                {
                    if (t is null) return;
                    // Arrays, by-reference types and pointers are unwrapped until the type inside
                    // is reached, so SceneObject[] counts as SceneObject.
                    if (t.HasElementType) { Add(t.GetElementType()); return; }
                    // Takes a closed generic apart: a List<SceneObject> adds SceneObject from its
                    // arguments, and then List<> itself, which the next check drops as foreign to
                    // the assembly.
                    if (t.IsGenericType && !t.IsGenericTypeDefinition)
                    {
                        foreach (var a in t.GetGenericArguments()) Add(a);
                        t = t.GetGenericTypeDefinition();
                    }
                    if (t.IsGenericParameter || t.Assembly != assembly) return;
                    found.Add((owner, Outermost(t)));
                }
                Add(type.BaseType);
                foreach (var i in type.GetInterfaces()) Add(i);
                // DeclaredOnly leaves inherited members to the type that declares them, so a
                // derived type is not blamed for its base's uses.
                const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
                foreach (var f in type.GetFields(all)) Add(f.FieldType);
                foreach (var p in type.GetProperties(all)) Add(p.PropertyType);
                // GetMethods does not return constructors, so they are added; the Static flag
                // brings in static constructors, where field initializers run.
                foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (m is MethodInfo mi) Add(mi.ReturnType);
                    foreach (var p in m.GetParameters()) Add(p.ParameterType);
                    var body = m.GetMethodBody();
                    // Abstract and extern methods have no body; their signatures have been
                    // recorded by now.
                    if (body is null) continue;
                    foreach (var local in body.LocalVariables) Add(local.LocalType);
                    foreach (var member in MembersNamedIn(m, body.GetILAsByteArray()!))
                    {
                        switch (member)
                        {
                            case Type t: Add(t); break;
                            // The return type is added too, because a value can be used in a chain
                            // of calls without ever being a local or a field.
                            case MethodBase mb: Add(mb.DeclaringType); if (mb is MethodInfo r) Add(r.ReturnType); break;
                            case FieldInfo fi: Add(fi.DeclaringType); Add(fi.FieldType); break;
                        }
                    }
                }
            }
            Cache[assembly] = found;
            return found;
        }
    }

    private static Type Outermost(Type t)
    {
        while (t.DeclaringType is not null) t = t.DeclaringType;
        return t;
    }

    /// <summary>
    /// Walks the instruction bytes from start to end and yields each member an instruction names.
    /// Every operand must be skipped by its exact length, since one wrong step would make the
    /// following bytes read as instructions.
    /// </summary>
    private static IEnumerable<MemberInfo> MembersNamedIn(MethodBase method, byte[] il)
    {
        var module = method.Module;
        // A token inside generic code may refer to T; the type and method arguments are needed to
        // resolve it.
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            // Two-byte instructions start with 0xFE, and the table keys them by both bytes as a
            // short: 0xFE 0x01 becomes 0xFE01, which is -511.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    // The operand is a four-byte metadata token, not the member itself; the module
                    // turns it into a type, method or field.
                    var token = BitConverter.ToInt32(il, i);
                    MemberInfo? member = null;
                    // A token that cannot be resolved is passed over, but its four bytes are still
                    // skipped below so the walk stays in step.
                    try { member = module.ResolveMember(token, typeArgs, methodArgs); }
                    catch (ArgumentException) { }
                    if (member is not null) yield return member;
                    i += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a four-byte count and then four bytes for each target: three
                    // targets take 4 + 4 * 3 = 16 bytes.
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: i += 8; break;
                // The remaining kinds take four bytes: strings, signatures, long branches, 32-bit
                // integers and also ShortInlineR, a 32-bit float.
                default: i += 4; break;
            }
        }
    }
}
