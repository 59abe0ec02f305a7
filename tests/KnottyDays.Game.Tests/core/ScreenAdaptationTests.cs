/*
 * Checks how ScreenMgr fits canvas and camera to a display size, and how the two background movers
 * advance and wrap. Each test creates a HeadlessHost first, builds its few objects, and lets
 * activation or host steps run the code.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game.Tests.core;

public sealed class ScreenAdaptationTests
{
    /// <summary>
    /// UI scale is the reference size divided by the display size along the matched side, and
    /// camera size is display height times that scale divided by 200. For 540 x 960 by width: 1080
    /// / 540 = 2, and 960 * 2 / 200 = 9.6. FixHeight still matches the width (0) on 1080 x 2340,
    /// which is taller than the reference shape.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, ScreenAdaptationEnum.FixHeight, 0f, 1.0f, 11.7f)]
    [InlineData(1440, 1920, ScreenAdaptationEnum.FixHeight, 1f, 1.0f, 9.6f)]
    [InlineData(1080, 1920, ScreenAdaptationEnum.FixHeight, 1f, 1.0f, 9.6f)]
    [InlineData(540, 960, ScreenAdaptationEnum.FixWidth, 0f, 2.0f, 9.6f)]
    [InlineData(1440, 1920, ScreenAdaptationEnum.FixWidth, 0f, 0.75f, 7.2f)]
    public void The_canvas_matches_width_or_height_and_the_camera_follows(int w, int h, ScreenAdaptationEnum mode, float match, float uiScale, float cameraSize)
    {
        _ = new HeadlessHost(displayWidth: w, displayHeight: h);
        var cam = new SceneObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        var canvas = new SceneObject("UICanvas");
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        // Mode must be set before ScreenMgr wakes up, so the canvas is off until then.
        canvas.SetActive(false);
        var mgr = canvas.AddComponent<ScreenMgr>();
        mgr.Mode = mode;
        canvas.SetActive(true);
        Assert.Equal(match, mgr.GetMatchWidthOrHeight());
        Assert.Equal(uiScale, mgr.UIScale, 3);
        Assert.Equal(cameraSize, mgr.CameraSize, 2);
        Assert.Equal(cameraSize, camera.OrthographicSize, 2);
    }

    [Fact]
    public void A_leftward_background_piece_wraps_carrying_its_overshoot()
    {
        var host = new HeadlessHost();
        var holder = new SceneObject("bg");
        var mover = holder.AddComponent<BGMove>();
        var piece = new SceneObject("piece");
        // One frame moves the piece by 3 * 0.02 = 0.06, from -20.44 to -20.5. That is 0.5 past the
        // end at -20, so it reappears at 20 - 0.5 = 19.5; dropping the overshoot would open a gap
        // between pieces.
        piece.Transform.LocalPosition = new Vector3(-20.5f + (3f * 0.02f), 0f, 0f);
        mover.BG1 = piece.Transform;
        mover.Direction = new Vector2(-1f, 0f);
        mover.StartPos = new Vector3(20f, 0f, 0f);
        mover.EndPos = new Vector3(-20f, 0f, 0f);
        host.FrameTime = 0.02;
        host.Step();
        Assert.Equal(19.5f, piece.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_diagonal_interface_background_never_wraps()
    {
        var host = new HeadlessHost { FrameTime = 0.02 };
        var holder = new SceneObject("bg");
        var mover = holder.AddComponent<UiBGMove>();
        var piece = new SceneObject("piece");
        mover.BG1 = piece.AddComponent<RectTransform>();
        mover.Direction = new Vector2(0.7f, 0.7f);
        // The end lies so close that X passes it almost at once. X still grows beyond 0.2 in ten
        // frames, because movement on both axes switches wrapping off.
        mover.EndPos = new Vector3(0.01f, 0f, 0f);
        host.Step(10);
        Assert.True(piece.Transform.LocalPosition.X > 0.2f);
    }
}
