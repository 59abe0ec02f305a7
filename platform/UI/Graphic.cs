using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Platform.UI;

/// <summary>
/// Base of everything a canvas draws: a colour, a material, whether the pointer can hit it, and the
/// geometry it builds into a <see cref="UIMesh"/>. The geometry is rebuilt only when it is marked dirty
/// or the rectangle's size changes; colour, alpha and placement changes cost no rebuild. Components on
/// the same object implementing <see cref="IMeshModifier"/> get the geometry after each rebuild.
/// Graphics are drawn in hierarchy order (children over their parent, later siblings over earlier ones).
/// </summary>
public abstract class Graphic : Behaviour
{
    // A scratch list for the mesh modifiers of the graphic being rebuilt. One per thread: engines of
    // parallel tests (and tools) rebuild meshes on their own threads at the same time.
    [ThreadStatic]
    private static List<IMeshModifier>? s_modifiers;

    [SerializeField]
    private Color color = Color.white;

    [SerializeField]
    private Material? material;

    [SerializeField]
    private bool raycastTarget = true;

    private readonly UIMesh _mesh = new();
    private bool _verticesDirty = true;
    private int _rectVersion = -1;

    // Transition tint (buttons): multiplied with the colour, faded over time.
    private Color _tint = Color.white;
    private Color _tintFrom = Color.white;
    private Color _tintTo = Color.white;
    private float _tintElapsed;
    private float _tintDuration;
    private bool _tintUnscaled;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>The material; null draws with the engine's shared normal material (the grey one greys the picture).</summary>
    public Material? Material
    {
        get => material;
        set => material = value;
    }

    /// <summary>The material actually used.</summary>
    public Material SharedMaterial => material ?? Engine.Materials.Normal;

    /// <summary>False: the pointer passes through this graphic.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The nearest enabled canvas at or above this graphic.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>The tint of the current transition (white without one).</summary>
    public Color TransitionTint => _tint;

    /// <summary>The texture the geometry samples (the white pixel for solid graphics).</summary>
    public virtual Texture? MainTexture => Texture.White;

    /// <summary>Asks for the geometry to be built again before the next frame is drawn.</summary>
    public void SetVerticesDirty() => _verticesDirty = true;

    /// <summary>Same as <see cref="SetVerticesDirty"/> (materials need no rebuild).</summary>
    public void SetAllDirty() => _verticesDirty = true;

    /// <summary>
    /// Fades the transition tint to <paramref name="target"/> over <paramref name="duration"/> seconds
    /// (game time, or real time with <paramref name="ignoreTimeScale"/>); without <paramref name="useAlpha"/>
    /// the tint's alpha stays as it is.
    /// </summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha)
        {
            target.a = _tint.a;
        }

        _tintFrom = _tint;
        _tintTo = target;
        _tintElapsed = 0f;
        _tintDuration = MathF.Max(0f, duration);
        _tintUnscaled = ignoreTimeScale;
        if (_tintDuration == 0f)
        {
            _tint = target;
        }
    }

    /// <summary>True when what the geometry was built from changed under it (a sprite reshaped by an atlas read again).</summary>
    protected virtual bool IsGeometryStale => false;

    /// <summary>Builds the geometry: by default one quad over the whole rectangle.</summary>
    protected virtual void OnPopulateMesh(UIMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.AddQuad(RectTransform.Rect, new Rect(0f, 0f, 1f, 1f), Color.white);
    }

    /// <summary>
    /// Whether a screen point hits this graphic: inside its rectangle and accepted by every raycast
    /// filter on its object. Override to replace the rectangle by another shape.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!RectTransform.ContainsScreenPoint(screenPoint, eventCamera))
        {
            return false;
        }

        var components = SceneObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ICanvasRaycastFilter filter && (components[i] is not Behaviour b || b.IsActiveAndEnabled) &&
                !filter.IsRaycastLocationValid(screenPoint, eventCamera))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The current geometry, rebuilt first when needed.</summary>
    public UIMesh Mesh
    {
        get
        {
            var rt = RectTransform;
            if (_verticesDirty || _rectVersion != rt.RectVersion || IsGeometryStale)
            {
                _verticesDirty = false;
                _rectVersion = rt.RectVersion;
                _mesh.Clear();
                OnPopulateMesh(_mesh);
                var modifiers = s_modifiers ??= new List<IMeshModifier>(4);
                SceneObject.GetComponents(modifiers);
                try
                {
                    for (var i = 0; i < modifiers.Count; i++)
                    {
                        if (modifiers[i] is not Behaviour b || b.IsActiveAndEnabled)
                        {
                            modifiers[i].ModifyMesh(_mesh);
                        }
                    }
                }
                finally
                {
                    modifiers.Clear();
                }
            }

            return _mesh;
        }
    }

    internal void AdvanceTint(float scaledDelta, float unscaledDelta)
    {
        if (_tintElapsed >= _tintDuration)
        {
            return;
        }

        _tintElapsed += _tintUnscaled ? unscaledDelta : scaledDelta;
        var t = _tintDuration <= 0f ? 1f : Math.Clamp(_tintElapsed / _tintDuration, 0f, 1f);
        _tint = Color.Lerp(_tintFrom, _tintTo, t);
    }

    /// <summary>The colour drawn before the canvas groups' alpha: colour × transition tint × material tint.</summary>
    internal Color DrawColor => color * _tint * SharedMaterial.Color;

    /// <summary>Appends this graphic's quads to the render list.</summary>
    internal virtual void Emit(RenderList list, in Matrix3x2 worldToDraw, float alpha, bool hasClip, in Rect clip)
    {
        var tint = DrawColor;
        tint.a *= alpha;
        if (tint.a <= 0f)
        {
            return;
        }

        var mesh = Mesh;
        var vertices = mesh.Vertices;
        if (vertices.Count < 4)
        {
            return;
        }

        var texture = MainTexture;
        var kind = texture is null || ReferenceEquals(texture, Texture.White) ? RenderItemKind.SolidRect : ItemKind;
        var toDraw = LocalToDraw(worldToDraw);
        var mat = SharedMaterial.Kind;
        for (var q = 0; q + 3 < vertices.Count; q += 4)
        {
            var bl = Vector2.Transform(vertices[q].Position, toDraw);
            var tl = Vector2.Transform(vertices[q + 1].Position, toDraw);
            var tr = Vector2.Transform(vertices[q + 2].Position, toDraw);
            if (hasClip && OutsideClip(bl, tl, tr, tr + (bl - tl), clip))
            {
                continue; // scrolled out of its mask: nothing to draw
            }

            var uvTopLeft = vertices[q + 1].Uv;
            var uvBottomRight = vertices[q + 3].Uv;
            list.Add(new RenderItem
            {
                Kind = kind,
                Texture = kind == RenderItemKind.SolidRect ? null : texture,
                Source = new Rect(uvTopLeft.X, uvTopLeft.Y, uvBottomRight.X - uvTopLeft.X, uvBottomRight.Y - uvTopLeft.Y),
                Transform = new Matrix3x2(tr.X - tl.X, tr.Y - tl.Y, bl.X - tl.X, bl.Y - tl.Y, tl.X, tl.Y),
                Color = tint * vertices[q].Color,
                Material = mat,
                HasClip = hasClip,
                Clip = clip,
                Owner = this,
            });
        }
    }

    private static bool OutsideClip(Vector2 a, Vector2 b, Vector2 c, Vector2 d, in Rect clip)
    {
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return max.X <= clip.XMin || min.X >= clip.XMax || max.Y <= clip.YMin || min.Y >= clip.YMax;
    }

    /// <summary>The kind of item a textured quad of this graphic is.</summary>
    private protected virtual RenderItemKind ItemKind => RenderItemKind.Sprite;

    /// <summary>This graphic's local x/y (canvas units, y up) to draw space.</summary>
    internal Matrix3x2 LocalToDraw(in Matrix3x2 worldToDraw)
    {
        var m = Transform.LocalToWorldMatrix;
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42) * worldToDraw;
    }

    internal override void Attach(SceneObject owner)
    {
        base.Attach(owner);
        RectTransform.EnsureOn(owner);
    }
}
