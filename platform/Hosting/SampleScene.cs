using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Platform.Hosting;

/// <summary>
/// A small scene built in code ("Sample"): a soft background, a few solid shapes and one "Button"
/// whose colour changes from <see cref="ButtonIdleColor"/> to <see cref="ButtonTappedColor"/> (and back)
/// when tapped. The window smoke test taps it and looks for both colours.
/// </summary>
public static class SampleScene
{
    public const string Name = "Sample";

    public static Color BackgroundColor => Color.FromBytes(250, 236, 214);

    public static Color ButtonIdleColor => Color.FromBytes(232, 120, 84);

    public static Color ButtonTappedColor => Color.FromBytes(88, 170, 120);

    /// <summary>The scene as a source a host can be given (<see cref="GameHostOptions.SceneSources"/>).</summary>
    public static ISceneSource Source { get; } = new CodeSceneSource(Name, Build);

    /// <summary>Fills a scene with the sample content.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 9.6f;
        camera.BackgroundColor = BackgroundColor;

        Quad("Backdrop", new Vector3(0f, 0f, 5f), new Vector3(9.6f, 17.2f, 1f), Color.FromBytes(255, 246, 232), -10);
        Quad("Sun", new Vector3(2.6f, 6.4f, 0f), new Vector3(2.2f, 2.2f, 1f), Color.FromBytes(250, 200, 90), 0);
        Quad("Hill", new Vector3(-1.5f, -6.5f, 0f), new Vector3(8f, 3f, 1f), Color.FromBytes(170, 205, 150), 0);
        var tilted = Quad("Kite", new Vector3(-2.4f, 4.2f, 0f), new Vector3(1.4f, 1.4f, 1f), Color.FromBytes(120, 170, 220), 1);
        tilted.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);

        var button = Quad("Button", new Vector3(0f, -1f, 0f), new Vector3(3.6f, 1.6f, 1f), ButtonIdleColor, 5);
        button.AddComponent<BoxCollider2D>();
        button.AddComponent<SampleButton>();
    }

    private static SceneObject Quad(string name, Vector3 position, Vector3 scale, Color color, int order)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite.CreateSolid(name);
        sr.Color = color;
        sr.SortingOrder = order;
        return obj;
    }
}
