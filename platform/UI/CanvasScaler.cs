using System.Numerics;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.UI;

/// <summary>
/// Decides the scale of the root canvas on its object. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/>
/// the canvas is laid out for <see cref="ReferenceResolution"/>: <see cref="MatchWidthOrHeight"/> 0 scales
/// with the display width, 1 with its height, and values between blend the two logarithmically (so 0.5
/// is the geometric mean of the width and height ratios).
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    [SerializeField]
    private CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;

    [SerializeField]
    private Vector2 referenceResolution = new(1080f, 1920f);

    [SerializeField]
    private float matchWidthOrHeight;

    [SerializeField]
    private float constantScaleFactor = 1f;

    [SerializeField]
    private float referencePixelsPerUnit = 100f;

    private float _scaleFactor = 1f;

    public CanvasScaleMode UiScaleMode
    {
        get => uiScaleMode;
        set => uiScaleMode = value;
    }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = new Vector2(MathF.Max(value.X, 1e-3f), MathF.Max(value.Y, 1e-3f));
    }

    /// <summary>0: match the width; 1: match the height; clamped to 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The scale used with <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor
    {
        get => constantScaleFactor;
        set => constantScaleFactor = value > 0f ? value : constantScaleFactor;
    }

    /// <summary>Sprite pixels per canvas unit at scale 1 for native sizes (100, like the scene).</summary>
    public float ReferencePixelsPerUnit
    {
        get => referencePixelsPerUnit;
        set => referencePixelsPerUnit = value > 0f ? value : referencePixelsPerUnit;
    }

    /// <summary>The resulting scale: display pixels per canvas unit (at the latest size of the canvas's area).</summary>
    public float ScaleFactor
    {
        get
        {
            if (SceneObject is not null && Engine.HasCurrent)
            {
                var area = GetComponent<Canvas>() is { } canvas ? canvas.ScreenArea : Engine.GameArea;
                UpdateScale(area.Width, area.Height);
            }

            return _scaleFactor;
        }
    }

    /// <summary>The scale for a display size, as <see cref="ScaleFactor"/> computes it.</summary>
    public float ComputeScale(float displayWidth, float displayHeight)
    {
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return constantScaleFactor;
        }

        var logWidth = MathF.Log2(displayWidth / referenceResolution.X);
        var logHeight = MathF.Log2(displayHeight / referenceResolution.Y);
        var blended = logWidth + ((logHeight - logWidth) * Math.Clamp(matchWidthOrHeight, 0f, 1f));
        var scale = MathF.Pow(2f, blended);
        return float.IsFinite(scale) && scale > 0f ? scale : 1f;
    }

    internal void UpdateScale(float displayWidth, float displayHeight) => _scaleFactor = ComputeScale(displayWidth, displayHeight);

    protected internal override void OnDeserialized()
    {
        matchWidthOrHeight = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        referenceResolution = new Vector2(MathF.Max(referenceResolution.X, 1e-3f), MathF.Max(referenceResolution.Y, 1e-3f));
    }
}
