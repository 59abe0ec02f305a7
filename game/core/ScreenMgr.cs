using System.Collections;
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>
/// Fits the user interface and the camera to the display once, when the game scene starts: the
/// canvas scales with the display's width or its height, whichever keeps the reference layout whole,
/// and the camera's view follows the canvas height (100 canvas units per world unit).
/// </summary>
public sealed class ScreenMgr : Behaviour
{
    public static ScreenMgr Instance
    {
        get => SceneSingleton<ScreenMgr>.Current!;
        private set => SceneSingleton<ScreenMgr>.Set(value);
    }

    public CanvasScaler CanvasScaler = null!;

    [SerializeField]
    private ScreenAdaptationEnum mScreenAdaptationEnum;

    private float m_MatchWidthOrHeight;
    private float m_CameraSize;
    private float m_UIScale;

    public float CanvasWidth;

    public Vector2 LevelBgResolution;

    /// <summary>Canvas units per display pixel.</summary>
    public float UIScale => m_UIScale;

    internal float CameraSize => m_CameraSize;

    /// <summary>The adaptation mode (the scene file sets it; tests too).</summary>
    internal ScreenAdaptationEnum Mode
    {
        get => mScreenAdaptationEnum;
        set => mScreenAdaptationEnum = value;
    }

    public float DeviceHeight() => Display.Height;

    public float DeviceWidth() => Display.Width;

    public float GetMatchWidthOrHeight() => CanvasScaler.MatchWidthOrHeight;

    protected override void OnCreate()
    {
        Instance = this;
        CanvasScaler = GetComponent<CanvasScaler>()!;
        ScreenAdapte();
        StartCoroutine(GetMaxMovePoint());
    }

    private void ScreenAdapte()
    {
        var h = DeviceHeight();
        var w = DeviceWidth();
        var r = h / w;
        var reference = CanvasScaler.ReferenceResolution;
        var matchHeight = mScreenAdaptationEnum == ScreenAdaptationEnum.FixHeight
            ? reference.Y / r >= reference.X
            : reference.X / r > reference.Y;
        m_MatchWidthOrHeight = matchHeight ? 1f : 0f;
        float canvasHeight;
        if (matchHeight)
        {
            m_UIScale = reference.Y / h;
            canvasHeight = reference.Y;
        }
        else
        {
            m_UIScale = reference.X / w;
            canvasHeight = r * reference.X;
        }

        m_CameraSize = canvasHeight / 200f;
        if (Camera.Main is { } camera)
        {
            camera.OrthographicSize = m_CameraSize;
        }

        CanvasScaler.MatchWidthOrHeight = m_MatchWidthOrHeight;
    }

    private IEnumerator GetMaxMovePoint()
    {
        yield return WaitForEndOfFrame.Instance;
        if (Transform is RectTransform rect)
        {
            CanvasWidth = rect.Rect.Width;
        }
    }
}
