/*
 * Turns a tree of scene objects into YAML text by a recursive walk. Both public methods create a
 * Writer, whose constructor records the path of the objects in the tree before any text is
 * written, so a reference can point to an object that comes later. WriteObject then puts out an
 * object's own lines, its transform, its components and its children, in that order. Field values
 * pass from WriteFields, which drops those equal to a default instance, to WriteEntry, which uses
 * TryInline to choose between one line and an indented block. What TryInline cannot write is
 * reported and skipped, and the walk goes on.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Serialization;

/// <summary>
/// Writes object trees as scene or prefab files (docs/scene-format.md) that <see cref="SceneLoader"/>
/// reads back to the same objects. Defaults are left out: a field is written only when it differs
/// from a new component's value. References inside the tree become <c>{ ref: path }</c>; assets become
/// the resource path they were loaded by. What cannot be written (a reference outside the tree, an
/// asset that did not come from the resources) is left out and named in <c>problems</c>.
/// </summary>
public static partial class SceneWriter
{
    /// <summary>
    /// One default instance per type, shared by all writers of the process, so it is touched only
    /// under its lock and the instances must not be changed. A null value records that the type
    /// could not be constructed, which saves trying again.
    /// </summary>
    private static readonly Dictionary<Type, object?> s_defaults = [];

    /// <summary>A prefab file of the tree under <paramref name="root"/>.</summary>
    public static string WritePrefab(SceneObject root, ICollection<string>? problems = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        var writer = new Writer([root], problems);
        writer.Text.Append("format: ").Append(SceneFileReader.FormatVersion).Append("\nroot:\n");
        writer.WriteObject(root, "  ", listItem: false);
        return writer.Text.ToString();
    }

    /// <summary>A scene file of the given root objects, in order.</summary>
    public static string WriteScene(IEnumerable<SceneObject> roots, ICollection<string>? problems = null)
    {
        ArgumentNullException.ThrowIfNull(roots);
        // The sequence is walked twice, once to index paths and once to write, so it is copied
        // first. A lazy sequence could otherwise yield different objects the second time, and
        // WriteObject would not find their paths.
        var list = roots.ToList();
        var writer = new Writer(list, problems);
        writer.Text.Append("format: ").Append(SceneFileReader.FormatVersion).Append("\nobjects:\n");
        foreach (var root in list)
        {
            writer.WriteObject(root, "  ", listItem: true);
        }

        return writer.Text.ToString();
    }

    /// <summary>
    /// The first character must be a letter, an underscore or a slash, so "12" or "-x" is quoted
    /// and stays text. Commas, brackets, braces and '#' are not in the set because they have a
    /// meaning of their own in YAML, above all inside the one-line lists and references written
    /// here.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z_/][A-Za-z0-9_ ./:()+-]*$")]
    private static partial Regex PlainText();

    private sealed class Writer
    {
        /// <summary>
        /// Keyed by identity, so two objects that compare equal keep separate entries. Being in
        /// this table is also the test for whether a reference target lies inside the written tree.
        /// </summary>
        private readonly Dictionary<SceneObject, string> _paths = new(ReferenceEqualityComparer.Instance);
        private readonly ICollection<string>? _problems;
        /// <summary>
        /// Path of the object being written, put in front of each problem message.
        /// </summary>
        private string _where = string.Empty;

        public Writer(List<SceneObject> roots, ICollection<string>? problems)
        {
            _problems = problems;
            foreach (var root in roots)
            {
                Index(root.Transform, root.Name);
            }
        }

        public StringBuilder Text { get; } = new();

        /// <summary>
        /// The object must have been indexed by the constructor. A list item puts "- " before its
        /// name and moves its other lines two columns in to match: with an indent of two spaces the
        /// name follows "  - " and the rest starts at column four.
        /// </summary>
        public void WriteObject(SceneObject obj, string indent, bool listItem)
        {
            string first = listItem ? indent + "- " : indent;
            string inner = listItem ? indent + "  " : indent;
            _where = _paths[obj];
            Text.Append(first).Append("name: ").Append(Scalar(obj.Name)).Append('\n');
            if (obj.Tag != "Untagged")
            {
                Text.Append(inner).Append("tag: ").Append(Scalar(obj.Tag)).Append('\n');
            }

            if (!obj.ActiveSelf)
            {
                Text.Append(inner).Append("active: false\n");
            }

            WriteTransform(obj.Transform, inner);
            // The transform is itself a component but has its own block, so it is taken out here
            // to keep it from being written twice.
            var components = obj.Components.Where(c => c is not Transform).ToList();
            if (components.Count > 0)
            {
                Text.Append(inner).Append("components:\n");
                foreach (var component in components)
                {
                    Text.Append(inner).Append("  - type: ").Append(component.GetType().Name).Append('\n');
                    // Four more spaces line the fields up with "type", which stands after the four
                    // characters "  - ".
                    WriteFields(component, inner + "    ", skipDeclaredBy: null);
                }
            }

            if (obj.Transform.ChildCount > 0)
            {
                Text.Append(inner).Append("children:\n");
                foreach (var child in obj.Transform.Children)
                {
                    // The recursive call changes _where to the child's path and does not put it
                    // back. Whatever can report a problem for this object therefore has to be
                    // written before this loop.
                    WriteObject(child.SceneObject, inner + "  ", listItem: true);
                }
            }
        }

        private void Index(Transform transform, string path)
        {
            // The first path wins when an object is reached twice, for example when a root is also
            // the child of an earlier root: it keeps the longer path "A/B" and not "B".
            _paths.TryAdd(transform.SceneObject, path);
            foreach (var child in transform.Children)
            {
                Index(child, path + "/" + child.Name);
            }
        }

        private void WriteTransform(Transform transform, string indent)
        {
            var parts = new List<string>(3);
            if (transform.LocalPosition != Vector3.Zero)
            {
                parts.Add("position: " + Vector(transform.LocalPosition));
            }

            if (transform.LocalRotation != Quaternion.Identity)
            {
                parts.Add("rotation: " + Degrees(transform.LocalEulerAngles));
            }

            if (transform.LocalScale != Vector3.One)
            {
                parts.Add("scale: " + Vector(transform.LocalScale));
            }

            // A plain transform fits on one line, and with nothing but defaults it gets no line at
            // all. A subclass takes the block form below even when parts is empty, since its type
            // name would otherwise be lost.
            if (transform.GetType() == typeof(Transform))
            {
                if (parts.Count > 0)
                {
                    Text.Append(indent).Append("transform: { ").AppendJoin(", ", parts).Append(" }\n");
                }

                return;
            }

            Text.Append(indent).Append("transform:\n").Append(indent).Append("  type: ").Append(transform.GetType().Name).Append('\n');
            foreach (string part in parts)
            {
                Text.Append(indent).Append("  ").Append(part).Append('\n');
            }

            // Position, rotation and scale are already written from parts, so the fields declared
            // by Transform itself are passed over and only those of the subclasses follow.
            WriteFields(transform, indent + "  ", skipDeclaredBy: typeof(Transform));
        }

        private void WriteFields(object target, string indent, Type? skipDeclaredBy)
        {
            // Without a default instance there is nothing to compare with, and all fields are
            // written.
            object? defaults = DefaultOf(target.GetType());
            foreach (var member in SerializedMembers.All(target.GetType()))
            {
                if (member.Field.DeclaringType == skipDeclaredBy)
                {
                    continue;
                }

                object? value = member.Get(target);
                if (defaults != null && DeepEquals(value, member.Get(defaults)))
                {
                    continue;
                }

                // The declared type goes along, not the type of the value, because it decides the
                // element type of a list and whether a component reference needs a type name.
                WriteEntry(member.Name, value, member.Type, indent);
            }
        }

        private void WriteEntry(string key, object? value, Type type, string indent)
        {
            // TryInline has three results. True gives a line, false with null leads to one of the
            // block forms below, and false with "" matches no branch, so the key is left out
            // entirely.
            if (TryInline(value, type, out string? inline))
            {
                Text.Append(indent).Append(key).Append(": ").Append(inline).Append('\n');
            }
            else if (inline == null && value is IList list)
            {
                Text.Append(indent).Append(key).Append(":\n");
                var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
                foreach (object? item in list)
                {
                    // Items are tried one by one, so a list may mix one-line items with records.
                    // An item that yields "" has been reported and gets no line.
                    if (TryInline(item, elementType, out string? itemText))
                    {
                        Text.Append(indent).Append("  - ").Append(itemText).Append('\n');
                    }
                    else if (itemText == null)
                    {
                        // The dash is passed without a space because WriteRecord follows it either
                        // with " {}" or with a line break.
                        WriteRecord(item!, indent + "  -", indent + "    ");
                    }
                }
            }
            else if (inline == null && value != null)
            {
                WriteRecord(value, indent + key + ":", indent + "  ");
            }
        }

        /// <summary>A nested record: "head {}" when all its fields have their defaults, else "head" and its fields below.</summary>
        private void WriteRecord(object record, string head, string fieldIndent)
        {
            // The braces are needed: a key or dash with nothing after it would be read as an empty
            // value, not as a record with default fields. A type without a default instance never
            // matches here and has its fields listed.
            if (DeepEquals(record, DefaultOf(record.GetType())))
            {
                Text.Append(head).Append(" {}\n");
                return;
            }

            Text.Append(head).Append('\n');
            WriteFields(record, fieldIndent, skipDeclaredBy: null);
        }

        /// <summary>The one-line form of a value; false with a null text when it needs a block (a record or a list of records), false with "" when it cannot be written.</summary>
        private bool TryInline(object? value, Type type, out string? text)
        {
            // Null is the answer "needs a block" unless a case below replaces it.
            text = null;
            switch (value)
            {
                case null:
                    // A null is written out because the field's default may be something else, and
                    // because a list has to keep its null items in place.
                    text = "~";
                    return true;
                case string s:
                    text = Scalar(s);
                    return true;
                case bool b:
                    text = b ? "true" : "false";
                    return true;
                case float f:
                    // "R" gives text that parses back to the same number. The invariant culture
                    // keeps the decimal point a point; a decimal comma would split a value inside
                    // a flow list.
                    text = f.ToString("R", CultureInfo.InvariantCulture);
                    return true;
                case double d:
                    text = d.ToString("R", CultureInfo.InvariantCulture);
                    return true;
                case Enum e:
                    text = e.ToString();
                    return true;
                case Vector2 v:
                    text = $"[{N(v.X)}, {N(v.Y)}]";
                    return true;
                case Vector3 v:
                    text = Vector(v);
                    return true;
                case Vector4 v:
                    text = $"[{N(v.X)}, {N(v.Y)}, {N(v.Z)}, {N(v.W)}]";
                    return true;
                case Quaternion q:
                    text = Degrees(EulerMath.ToEuler(q));
                    return true;
                case Color c:
                    text = $"[{N(c.r)}, {N(c.g)}, {N(c.b)}, {N(c.a)}]";
                    return true;
                case EngineObject engineObject:
                    return TryReference(engineObject, type, out text);
                // Bool, float and double were taken above, so this serves the remaining primitives
                // and decimal.
                case IConvertible number when value.GetType().IsPrimitive || value is decimal:
                    text = number.ToString(CultureInfo.InvariantCulture);
                    return true;
                case IList list:
                {
                    var elementType = type.IsArray ? type.GetElementType()! : type.IsGenericType ? type.GetGenericArguments()[0] : typeof(object);
                    var items = new List<string>(list.Count);
                    foreach (object? item in list)
                    {
                        // One item that does not fit on a line sends the whole list to block form.
                        // The text stays null even when the item itself gave "", so WriteEntry
                        // still writes the other items.
                        if (!TryInline(item, elementType, out string? itemText))
                        {
                            return false;
                        }

                        items.Add(itemText!);
                    }

                    text = "[" + string.Join(", ", items) + "]";
                    return true;
                }
            }

            // Asked before the record test below, so an asset with a resource path is written as
            // that path even if its class is marked serializable.
            if (Resources.PathOf(value) is { } path)
            {
                text = Scalar(path);
                return true;
            }

            // Structs and classes that carry the attribute themselves are records, written field
            // by field by WriteRecord. An attribute on a base class does not count.
            if (value.GetType().IsValueType || value.GetType().IsDefined(typeof(SerializableAttribute), false))
            {
                return false;
            }

            Problem($"a {value.GetType().Name} that was not loaded from the resources cannot be written");
            text = string.Empty;
            return false;
        }

        private bool TryReference(EngineObject target, Type fieldType, out string? text)
        {
            var obj = target switch
            {
                SceneObject o => o,
                Component c => c.SceneObject,
                _ => null,
            };
            // The object is null for engine objects that are neither scene objects nor components;
            // they are reported like a target outside the tree.
            if (obj == null || !_paths.TryGetValue(obj, out string? path))
            {
                Problem($"a reference to '{target.Name}' points outside the written objects");
                text = string.Empty;
                return false;
            }

            // The component's type name is added only when the path and the field's type do not
            // lead back to it: the field is not typed as a component, or GetComponent for that
            // type finds another one first. An example is { ref: Root/Arm, component: Lamp }. A
            // transform is never named.
            bool named = target is Component component && component is not Transform
                && (!typeof(Component).IsAssignableFrom(fieldType) || !ReferenceEquals(obj.GetComponent(fieldType), component));
            text = named ? $"{{ ref: {Scalar(path)}, component: {target.GetType().Name} }}" : $"{{ ref: {Scalar(path)} }}";
            return true;
        }

        /// <summary>
        /// Without a collection from the caller the message is dropped; writing continues either
        /// way.
        /// </summary>
        private void Problem(string message) => _problems?.Add($"{_where}: {message}");
    }

    private static string Vector(Vector3 v) => $"[{N(v.X)}, {N(v.Y)}, {N(v.Z)}]";

    /// <summary>Euler angles to 1/10,000 of a degree, so that a rotation read and written again does not drift.</summary>
    private static string Degrees(Vector3 v) =>
        Vector(new Vector3(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4)));

    private static string N(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Plain text when YAML reads it back as the same text, else double-quoted.</summary>
    private static string Scalar(string text)
    {
        // Empty text, a trailing space, ": " and a final colon would each read back as something
        // else, and the listed words could be taken for a boolean or null. So Main Camera stays
        // plain, while on becomes "on" in quotes.
        bool plain = text.Length > 0 && PlainText().IsMatch(text) && !text.EndsWith(' ') && !text.Contains(": ", StringComparison.Ordinal)
            && !text.EndsWith(':') && text is not ("true" or "false" or "True" or "False" or "null" or "Null" or "NULL" or "y" or "n" or "yes" or "no" or "on" or "off");
        if (plain)
        {
            return text;
        }

        var sb = new StringBuilder("\"");
        foreach (char c in text)
        {
            _ = c switch
            {
                '"' => sb.Append("\\\""),
                '\\' => sb.Append("\\\\"),
                '\n' => sb.Append("\\n"),
                '\t' => sb.Append("\\t"),
                '\r' => sb.Append("\\r"),
                < ' ' => sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}"),
                _ => sb.Append(c),
            };
        }

        return sb.Append('"').ToString();
    }

    /// <summary>
    /// Null means that no default is known, and callers then treat the value as different from its
    /// default. Private constructors are accepted. The constructor runs inside the lock, so two
    /// threads cannot create the same default twice.
    /// </summary>
    private static object? DefaultOf(Type type)
    {
        lock (s_defaults)
        {
            if (!s_defaults.TryGetValue(type, out object? instance))
            {
                try
                {
                    instance = Activator.CreateInstance(type, nonPublic: true);
                }
                catch (Exception ex) when (ex is MissingMethodException or System.Reflection.TargetInvocationException or NotSupportedException)
                {
                    instance = null;
                }

                s_defaults[type] = instance;
            }

            return instance;
        }
    }

    /// <summary>
    /// Decides whether a value may be left out, so it compares content wherever content is what
    /// gets written. Null equals only null: an empty list over a null default counts as changed and
    /// is written as [].
    /// </summary>
    private static bool DeepEquals(object? a, object? b)
    {
        if (a is null || b is null)
        {
            return a is null && b is null;
        }

        // Engine objects are equal only when they are the same object, since a field holds a
        // reference to them and not their content.
        if (a is EngineObject || b is EngineObject || a is string)
        {
            return ReferenceEquals(a, b) || (a is string && a.Equals(b));
        }

        if (a is IList x && b is IList y)
        {
            if (x.Count != y.Count)
            {
                return false;
            }

            for (int i = 0; i < x.Count; i++)
            {
                if (!DeepEquals(x[i], y[i]))
                {
                    return false;
                }
            }

            return true;
        }

        var type = a.GetType();
        if (type != b.GetType())
        {
            return false;
        }

        if (type.IsPrimitive || type.IsEnum || a is decimal || a is Vector2 or Vector3 or Vector4 or Quaternion or Color)
        {
            return a.Equals(b);
        }

        if (type.IsValueType || type.IsDefined(typeof(SerializableAttribute), false))
        {
            // Only serialized members count; a difference in any other field would not reach the
            // file anyway.
            foreach (var member in SerializedMembers.All(type))
            {
                if (!DeepEquals(member.Get(a), member.Get(b)))
                {
                    return false;
                }
            }

            return true;
        }

        return ReferenceEquals(a, b);
    }
}
