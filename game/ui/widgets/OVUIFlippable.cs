/*
 * Reflects each mesh vertex across the rectangle's centre on the chosen axes; the property setters
 * store a flag and mark the graphic's vertices dirty, so that ModifyMesh can apply it to a rebuilt
 * mesh.
 */
using KnottyDays.Platform.Core;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>Mirrors the interface graphic on its object about its rectangle's centre lines.</summary>
public class OVUIFlippable : Behaviour, IMeshModifier
{
    [SerializeField]
    private bool m_Horizontal;

    [SerializeField]
    private bool m_Veritical;

    public bool horizontal
    {
        get => m_Horizontal;
        set
        {
            m_Horizontal = value;
            GetComponent<Graphic>()?.SetVerticesDirty();
        }
    }

    public bool vertical
    {
        get => m_Veritical;
        set
        {
            m_Veritical = value;
            GetComponent<Graphic>()?.SetVerticesDirty();
        }
    }

    public void ModifyMesh(UIMesh mesh)
    {
        if ((!m_Horizontal && !m_Veritical) || Transform is not RectTransform rt)
        {
            return;
        }

        // The centre comes from the rectangle's own bounds, so the mirrored image stays within
        // them wherever the pivot is.
        var rect = rt.Rect;
        var cx = rect.X + (rect.Width / 2f);
        var cy = rect.Y + (rect.Height / 2f);
        var vertices = mesh.Vertices;
        for (var i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            if (m_Horizontal)
            {
                // Equals 2 * cx - x: with cx = 50, a vertex at 20 moves to 80 and one at 50 stays.
                v.Position.X += (cx - v.Position.X) * 2f;
            }

            if (m_Veritical)
            {
                v.Position.Y += (cy - v.Position.Y) * 2f;
            }

            vertices[i] = v;
        }
    }
}
