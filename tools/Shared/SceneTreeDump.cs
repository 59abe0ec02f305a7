using System.Text;
using KnottyDays.Platform.Serialization;
namespace KnottyDays;

/// <summary>
/// A scene file's tree as text: kinds, values, plain or quoted, and every line number. Two readers
/// of the same file must give the same text; the scene reader's tests and the scene fuzz target
/// compare them this way (one source file, linked into both).
/// </summary>
internal static class SceneTreeDump
{
    public static string Of(SceneNode node)
    {
        var sb = new StringBuilder();
        Write(node);
        return sb.ToString();

        void Write(SceneNode n)
        {
            sb.Append('@').Append(n.Line).Append(' ');
            switch (n.Kind)
            {
                case SceneNodeKind.Scalar:
                    sb.Append(n.IsPlain ? "plain:" : "quoted:").Append(n.Value).Append(';');
                    break;
                case SceneNodeKind.Sequence:
                    sb.Append('[');
                    foreach (var item in n.Items)
                    {
                        Write(item);
                    }

                    sb.Append(']');
                    break;
                default:
                    sb.Append('{');
                    foreach (var entry in n.Entries)
                    {
                        sb.Append(entry.Key).Append('@').Append(entry.KeyLine).Append('=');
                        Write(entry.Value);
                    }

                    sb.Append('}');
                    break;
            }
        }
    }
}
