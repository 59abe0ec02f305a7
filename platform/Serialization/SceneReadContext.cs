using System.Collections;
using System.Globalization;
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Serialization;

/// <summary>
/// The state of reading one scene or prefab file: where the reader is (file, object path), the
/// problems found so far, and the conversion of YAML values into field values. Custom
/// <see cref="FieldConverter"/>s receive it to convert nested values and report problems.
/// </summary>
public sealed class SceneReadContext
{
    private readonly List<SceneLoadError> _issues = [];
    private readonly List<Action> _afterLoad = [];

    // The member being read ("Component", "field", [index], "inner"), joined only when a message needs it.
    private readonly List<MemberPart> _member = [];

    // Taken when the read starts: the converters of the engine that reads the file.
    private readonly SceneValueConverters.Lookup _converters = SceneValueConverters.ForCurrentEngine();

    internal SceneReadContext(string file) => File = file;

    /// <summary>The file being read, as a resource path with extension (for messages).</summary>
    public string File { get; }

    /// <summary>Path of the object being read ("Level1/Drawer/Door"), empty outside objects.</summary>
    public string ObjectPath { get; internal set; } = string.Empty;

    /// <summary>The object whose transform or component is being filled; null outside objects.</summary>
    public SceneObject? CurrentObject { get; internal set; }

    public IReadOnlyList<SceneLoadError> Issues => _issues;

    /// <summary>Finds an object of this file by its path ("Level1/Drawer/Door"); set by the object builder.</summary>
    internal Func<string, SceneObject?>? ObjectFinder { get; set; }

    /// <summary>Resolves a <c>{ ref: path, component: Type }</c> mapping for a field of the given type; set by the object builder.</summary>
    internal Func<SceneNode, Type, SceneReadContext, (bool Ok, object? Value)>? ResolveReference { get; set; }

    /// <summary>Records an error at the node (the field or component is then skipped).</summary>
    public void Error(SceneNode node, string message) => Add(node, message, warning: false);

    /// <summary>Records a warning at the node (the value stays empty, loading goes on).</summary>
    public void Warning(SceneNode node, string message) => Add(node, message, warning: true);

    /// <summary>The object of this file at the path ("Level1/Drawer/Door"), or null.</summary>
    public SceneObject? FindObject(string path) => ObjectFinder?.Invoke(path);

    /// <summary>
    /// Runs <paramref name="action"/> once every object and field of the file is in place (before the
    /// objects start), e.g. to bind variables by name. The node names the place in messages if it fails.
    /// </summary>
    public void AfterLoad(SceneNode node, Action action)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(action);
        string path = ObjectPath;
        var member = _member.ToArray();
        _afterLoad.Add(() =>
        {
            try
            {
                action();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                ObjectPath = path;
                _member.Clear();
                _member.AddRange(member);
                Error(node, $"finishing the value failed: {ex.Message}");
                _member.Clear();
            }
        });
    }

    internal void RunAfterLoad()
    {
        foreach (var action in _afterLoad)
        {
            action();
        }

        ObjectPath = string.Empty;
    }

    /// <summary>Converts a node into a value of the type; false (with an error recorded) when it does not fit.</summary>
    public bool TryConvert(SceneNode node, Type type, out object? value)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(type);
        value = null;
        if (node.IsNull)
        {
            if (!type.IsValueType || Nullable.GetUnderlyingType(type) != null)
            {
                return true;
            }

            Error(node, $"expected {Describe(type)}, got null");
            return false;
        }

        if (_converters.Find(type) is { } custom)
        {
            try
            {
                return custom(node, type, this, out value);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // A converter's own fault must not stop the level from loading.
                Error(node, $"reading a {type.Name} failed: {ex.Message}");
                value = null;
                return false;
            }
        }

        type = Nullable.GetUnderlyingType(type) ?? type;
        if (node.Kind == SceneNodeKind.Scalar)
        {
            return TryConvertScalar(node, type, out value);
        }

        if (type.IsArray && node.Kind == SceneNodeKind.Sequence)
        {
            return TryConvertList(node, type.GetElementType()!, asArray: true, out value);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && node.Kind == SceneNodeKind.Sequence)
        {
            return TryConvertList(node, type.GetGenericArguments()[0], asArray: false, out value);
        }

        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Color))
        {
            return TryConvertNumbers(node, type, out value);
        }

        if (node.Kind == SceneNodeKind.Mapping && node.TryGetValue("ref", out _))
        {
            if (ResolveReference != null && typeof(EngineObject).IsAssignableFrom(type))
            {
                (bool ok, value) = ResolveReference(node, type, this);
                return ok;
            }

            Error(node, $"a reference cannot fill this field (it expects {Describe(type)})");
            return false;
        }

        if (node.Kind == SceneNodeKind.Mapping && IsNestedRecord(type))
        {
            try
            {
                value = Activator.CreateInstance(type)!;
            }
            catch (System.Reflection.TargetInvocationException ex)
            {
                Error(node, $"{type.Name} could not be created: {ex.InnerException?.Message ?? ex.Message}");
                return false;
            }

            SetMembers(value, node, skipKey: null);
            return true;
        }

        Error(node, node.Kind == SceneNodeKind.Mapping && type.IsClass && !IsMarkedSerializable(type)
            ? $"{type.Name} is not marked [Serializable], so it cannot be read from a mapping"
            : $"expected {Describe(type)}, got {DescribeNode(node)}");
        return false;
    }

    /// <summary>Sets the members named by the mapping's keys on <paramref name="target"/>; unknown names and bad values are recorded and skipped.</summary>
    internal void SetMembers(object target, SceneNode fields, string? skipKey)
    {
        var type = target.GetType();
        foreach (var entry in fields.EntryList)
        {
            string name = entry.Key;
            if (skipKey != null && string.Equals(name, skipKey, StringComparison.Ordinal))
            {
                continue;
            }

            _member.Add(new MemberPart(name, -1));
            SetMember(target, type, entry);
            _member.RemoveAt(_member.Count - 1);
        }
    }

    /// <summary>Sets one entry's member on <paramref name="target"/>; unknown names and bad values are recorded and skipped.</summary>
    internal void SetMember(object target, Type type, SceneNodeEntry entry)
    {
        var member = SerializedMembers.Find(type, entry.Key);
        if (member == null)
        {
            ErrorAtLine(entry.KeyLine, WithMember(SerializedMembers.HasProperty(type, entry.Key)
                ? $"'{entry.Key}' is a property of {type.Name}; files set saved fields only (public, or marked [SerializeField])"
                : $"unknown field '{entry.Key}' on {type.Name}"));
            return;
        }

        if (TryConvert(entry.Value, member.Type, out object? value))
        {
            try
            {
                member.Set(target, value);
            }
            catch (System.Reflection.TargetInvocationException ex)
            {
                Error(entry.Value, $"setting the field failed: {ex.InnerException?.Message ?? ex.Message}");
            }
        }
    }

    internal void PushMember(string name) => _member.Add(new MemberPart(name, -1));

    internal void PopMember() => _member.RemoveAt(_member.Count - 1);

    internal static string DescribeNode(SceneNode node) => node.Kind switch
    {
        SceneNodeKind.Scalar => $"'{node.Value}'",
        SceneNodeKind.Sequence => "a list",
        _ => "a mapping",
    };

    internal static string Describe(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        return type switch
        {
            _ when type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
                || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(sbyte) => "an integer",
            _ when type == typeof(float) || type == typeof(double) || type == typeof(decimal) => "a number",
            _ when type == typeof(bool) => "true or false",
            _ when type == typeof(string) => "a text",
            _ when type == typeof(Vector2) => "a vector [x, y]",
            _ when type == typeof(Vector3) => "a vector [x, y, z]",
            _ when type == typeof(Vector4) => "a vector [x, y, z, w]",
            _ when type == typeof(Quaternion) => "a rotation [x, y, z] in degrees",
            _ when type == typeof(Color) => "a colour [r, g, b, a] or \"#RRGGBBAA\"",
            _ when type.IsEnum => $"one of {string.Join(", ", Enum.GetNames(type))}",
            _ when type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) => "a list",
            _ when typeof(EngineObject).IsAssignableFrom(type) => $"a reference {{ ref: path }} to a {type.Name}",
            _ => $"a {type.Name}",
        };
    }

    internal void ErrorAtLine(int line, string message) => _issues.Add(new SceneLoadError(File, line, ObjectPath, message));

    private void Add(SceneNode node, string message, bool warning) =>
        _issues.Add(new SceneLoadError(File, node.Line, ObjectPath, WithMember(message), warning));

    /// <summary>"Component.field[2].inner: message" for the member being read.</summary>
    private string WithMember(string message)
    {
        if (_member.Count == 0)
        {
            return message;
        }

        var sb = new System.Text.StringBuilder();
        foreach (var part in _member)
        {
            if (part.Index >= 0)
            {
                sb.Append(CultureInfo.InvariantCulture, $"[{part.Index}]");
            }
            else
            {
                sb.Append(sb.Length == 0 ? string.Empty : ".").Append(part.Name);
            }
        }

        return sb.Append(": ").Append(message).ToString();
    }

    private bool TryConvertScalar(SceneNode scalar, Type type, out object? value)
    {
        string text = scalar.Value ?? string.Empty;
        value = null;
        if (type == typeof(string))
        {
            value = text;
            return true;
        }

        if (type == typeof(bool))
        {
            if (bool.TryParse(text, out bool flag))
            {
                value = flag;
                return true;
            }
        }
        else if (type.IsEnum)
        {
            // By member name only: numbers would silently break when members are reordered. Names may
            // hold digits (sfq_d1_dp) but never start with one; a list of flags is no single member either.
            var number = text.Length == 0 || char.IsAsciiDigit(text[0]) || text[0] is '-' or '+' || text.Contains(',');
            if (!number && Enum.TryParse(type, text, ignoreCase: false, out object? member))
            {
                value = member;
                return true;
            }
        }
        else if (IsInteger(type))
        {
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long number))
            {
                return TryFit(scalar, number, finite: true, type, out value);
            }
        }
        else if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double number))
            {
                return TryFit(scalar, number, double.IsFinite(number), type, out value);
            }
        }
        else if (type == typeof(Color) && text.StartsWith('#'))
        {
            if (TryParseHexColor(text, out var color))
            {
                value = color;
                return true;
            }
        }
        else if (!type.IsValueType && HasAssetLoader(type))
        {
            // An asset by resource path ("Atlas/ItemAtlas:key", "Audios/win").
            value = Resources.Load(type, text);
            if (value == null)
            {
                Warning(scalar, $"missing asset '{text}' ({type.Name})");
            }

            return true;
        }

        Error(scalar, $"expected {Describe(type)}, got '{text}'");
        return false;
    }

    /// <summary>
    /// A number read from the file as the field's numeric type; an error when it does not fit, a finite
    /// number that a float can only hold as infinity included (an infinity written as such is kept).
    /// </summary>
    private bool TryFit<T>(SceneNode scalar, T number, bool finite, Type type, out object? value)
        where T : IConvertible
    {
        try
        {
            value = System.Convert.ChangeType(number, type, CultureInfo.InvariantCulture);
            if (value is not float f || float.IsFinite(f) || !finite)
            {
                return true;
            }
        }
        catch (OverflowException)
        {
        }

        value = null;
        Error(scalar, $"{scalar.Value} is out of range for {type.Name}");
        return false;
    }

    private bool TryConvertList(SceneNode items, Type elementType, bool asArray, out object? value)
    {
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), items.ItemList.Count)!;
        bool ok = true;
        for (int i = 0; i < items.ItemList.Count; i++)
        {
            _member.Add(new MemberPart(null, i));
            if (TryConvert(items.ItemList[i], elementType, out object? element))
            {
                list.Add(element);
            }
            else
            {
                ok = false;
            }

            _member.RemoveAt(_member.Count - 1);
        }

        if (!ok)
        {
            value = null;
            return false;
        }

        if (asArray)
        {
            var array = Array.CreateInstance(elementType, list.Count);
            list.CopyTo(array, 0);
            value = array;
        }
        else
        {
            value = list;
        }

        return true;
    }

    private bool TryConvertNumbers(SceneNode node, Type type, out object? value)
    {
        value = null;
        Span<float> n = stackalloc float[4];
        int count = 0;
        // A missing z (or w) is 0: [x, y] is a fine position in a 2D game.
        int min = type == typeof(Quaternion) || type == typeof(Color) ? 3 : 2;
        int max = type == typeof(Vector2) ? 2 : type == typeof(Vector3) || type == typeof(Quaternion) ? 3 : 4;
        if (node.Kind == SceneNodeKind.Sequence && node.ItemList.Count >= min && node.ItemList.Count <= max)
        {
            foreach (var item in node.ItemList)
            {
                if (item.Kind != SceneNodeKind.Scalar
                    || !float.TryParse(item.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out n[count++]))
                {
                    Error(item, $"expected a number, got {DescribeNode(item)}");
                    return false;
                }
            }
        }
        else if (node.Kind == SceneNodeKind.Mapping && type != typeof(Color))
        {
            const string Names = "xyzw";
            foreach (var entry in node.EntryList)
            {
                int index = entry.Key.Length == 1 ? Names.IndexOf(entry.Key[0], StringComparison.Ordinal) : -1;
                if (index < 0 || index >= max || entry.Value.Kind != SceneNodeKind.Scalar
                    || !float.TryParse(entry.Value.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out n[index]))
                {
                    Error(entry.Value, $"expected {Describe(type)}, got {DescribeNode(node)}");
                    return false;
                }

                count = Math.Max(count, index + 1);
            }
        }
        else
        {
            Error(node, $"expected {Describe(type)}, got {DescribeNode(node)}");
            return false;
        }

        if (type == typeof(Color) && count == 3)
        {
            n[3] = 1f;
        }

        value = type switch
        {
            _ when type == typeof(Vector2) => new Vector2(n[0], n[1]),
            _ when type == typeof(Vector3) => new Vector3(n[0], n[1], n[2]),
            _ when type == typeof(Vector4) => new Vector4(n[0], n[1], n[2], n[3]),
            _ when type == typeof(Quaternion) => EulerDegrees(new Vector3(n[0], n[1], n[2])),
            _ => new Color(n[0], n[1], n[2], n[3]),
        };
        return true;
    }

    /// <summary>Rotation from Euler angles in degrees, applied about z, then x, then y.</summary>
    internal static Quaternion EulerDegrees(Vector3 degrees)
    {
        return EulerMath.FromEuler(degrees);
    }

    private static bool TryParseHexColor(string text, out Color color)
    {
        color = default;
        if ((text.Length != 7 && text.Length != 9)
            || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgba))
        {
            return false;
        }

        if (text.Length == 7)
        {
            rgba = (rgba << 8) | 0xFF;
        }

        color = Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
        return true;
    }

    private static bool IsInteger(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
        || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(sbyte);

    /// <summary>True when assets of the type load through <see cref="Resources"/>; asset types may register their loader in their static constructor, so run it first.</summary>
    private static bool HasAssetLoader(Type type)
    {
        if (Resources.HasLoader(type))
        {
            return true;
        }

        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        return Resources.HasLoader(type);
    }

    private static bool IsMarkedSerializable(Type type) => type.IsDefined(typeof(SerializableAttribute), inherit: false);

    private static bool IsNestedRecord(Type type) =>
        !type.IsAbstract && !type.IsInterface && !typeof(EngineObject).IsAssignableFrom(type)
        && type != typeof(string) && !type.IsPrimitive && !type.IsEnum
        && (type.IsValueType || (IsMarkedSerializable(type) && type.GetConstructor(Type.EmptyTypes) != null));

    private readonly record struct MemberPart(string? Name, int Index);
}
