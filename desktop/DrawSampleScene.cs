using System.Numerics;
using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;
using KnottyDays.Platform.Typography;
using KnottyDays.Platform.UI;
using GameColor = KnottyDays.Platform.Core.Color;

namespace KnottyDays.Desktop;

/// <summary>
/// "DrawSample": texts in the five languages on an overlay canvas and atlas pictures in the normal
/// and the grey material, to look at how the window draws them (the window test checks its pixels).
/// "DrawSampleTyped" is the same with every text typed a character a frame, so each frame's new
/// characters join glyph textures already made; once typed it must look exactly like "DrawSample".
/// </summary>
internal static class DrawSampleScene
{
    public const string Name = "DrawSample";

    public const string TypedName = "DrawSampleTyped";

    public static readonly GameColor Paper = GameColor.FromBytes(250, 236, 214);

    public static readonly GameColor Ink = GameColor.FromBytes(70, 52, 44);

    /// <summary>The lines, each with its language and its rectangle's centre from the canvas centre (canvas units = logical pixels).</summary>
    public static readonly (string Name, string Text, TextLanguage Language, Vector2 Centre)[] Lines =
    [
        ("Simplified", "谜趣日常 第 12 天", TextLanguage.SimplifiedChinese, new Vector2(0, 600)),
        ("Traditional", "謎趣日常 第 12 天", TextLanguage.TraditionalChinese, new Vector2(0, 400)),
        ("English", "12 DAY", TextLanguage.English, new Vector2(0, 200)),
        ("Japanese", "ナゾトキ・デイズ", TextLanguage.Japanese, new Vector2(0, 0)),
        ("Korean", "알쏭달쏭 데이즈 업적", TextLanguage.Korean, new Vector2(0, -200)),
    ];

    /// <summary>Where the in-memory picture sits, from the canvas centre; it is 200x100 canvas units.</summary>
    public static readonly Vector2 RawCentre = new(0, 800);

    /// <summary>The scene as a source the desktop's host is given.</summary>
    public static ISceneSource Source { get; } = new CodeSceneSource(Name, scene => Build(scene, typed: false));

    /// <summary>The typed version as a source.</summary>
    public static ISceneSource TypedSource { get; } = new CodeSceneSource(TypedName, scene => Build(scene, typed: true));

    private static void Build(Scene scene, bool typed)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 9.6f;
        camera.BackgroundColor = Paper;

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        foreach (var (name, text, language, centre) in Lines)
        {
            var obj = new SceneObject(name);
            var rect = obj.AddComponent<RectTransform>();
            rect.SetParent(canvas.Transform, false);
            rect.AnchoredPosition = centre;
            rect.SizeDelta = new Vector2(900, 140);
            var label = obj.AddComponent<Text>();
            label.Language = language;
            label.FontSize = 72;
            label.Alignment = TextAnchor.MiddleCenter;
            label.Color = Ink;
            label.Value = text;
        }

        // Wrapping in a narrow box: a long sentence over several lines.
        var wrapped = new SceneObject("Wrapped");
        var wrappedRect = wrapped.AddComponent<RectTransform>();
        wrappedRect.SetParent(canvas.Transform, false);
        wrappedRect.AnchoredPosition = new Vector2(0, -540);
        wrappedRect.SizeDelta = new Vector2(440, 400);
        var body = wrapped.AddComponent<Text>();
        body.Language = TextLanguage.SimplifiedChinese;
        body.FontSize = 44;
        body.Alignment = TextAnchor.UpperLeft;
        body.Color = Ink;
        body.Value = "卡关了？点提示按钮看看。把道具拖到场景里使用。Drag items into the scene to use them.";
        if (typed)
        {
            canvas.SceneObject.AddComponent<Typewriter>();
        }

        // A picture made in memory (as video frames are): red on the left half, blue on the right.
        var picture = Texture.CreateDynamic(4, 2, "Pixels");
        var pixels = new byte[4 * 2 * 4];
        for (var i = 0; i < 8; i++)
        {
            var left = i % 4 < 2;
            pixels[(i * 4) + 0] = left ? (byte)200 : (byte)40;
            pixels[(i * 4) + 1] = 40;
            pixels[(i * 4) + 2] = left ? (byte)40 : (byte)200;
            pixels[(i * 4) + 3] = 255;
        }

        picture.SetPixels(pixels);
        var raw = new SceneObject("Raw");
        var rawRect = raw.AddComponent<RectTransform>();
        rawRect.SetParent(canvas.Transform, false);
        rawRect.AnchoredPosition = RawCentre;
        rawRect.SizeDelta = new Vector2(200, 100);
        raw.AddComponent<RawImage>().Texture = picture;

        // Background music, so the sound device has something to mix.
        var music = new SceneObject("Music").AddComponent<AudioSource>();
        music.Clip = Resources.Load<AudioClip>("Audios/bg");
        music.Loop = true;
        music.Volume = 0.5f;
        music.Play();

        // Atlas pictures along the bottom: a button in colour and the same one locked (grey), a key.
        var main = LoadAtlas("MainAtlas");
        var kit = LoadAtlas("LevelKit");
        Picture("Hint", main?.GetSprite("btn_hint"), new Vector3(-3f, -8.2f, 0f), null);
        Picture("HintLocked", main?.GetSprite("btn_hint"), new Vector3(-1f, -8.2f, 0f), Material.Grey);
        Picture("Key", kit?.GetSprite("key_gold"), new Vector3(1.2f, -8.2f, 0f), null);
        Picture("KeyLocked", kit?.GetSprite("key_gold"), new Vector3(3.2f, -8.2f, 0f), Material.Grey);
    }

    public static SpriteAtlas? LoadAtlas(string name) =>
        Resources.LoadText($"Atlas/{name}.atlas") is { } json ? SpriteAtlas.FromJson(json, "Atlas", name) : null;

    private static void Picture(string name, Sprite? sprite, Vector3 position, Material? material)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.Material = material;
    }

    /// <summary>Types every text under its object from the first character, one more a frame.</summary>
    private sealed class Typewriter : Behaviour
    {
        private (Text Label, string Full)[] _texts = [];
        private int _typed;

        protected override void OnStart()
        {
            _texts = [.. SceneObject.GetComponentsInChildren<Text>().Select(t => (t, t.Value ?? string.Empty))];
        }

        protected override void OnUpdate()
        {
            _typed++;
            foreach (var (label, full) in _texts)
            {
                label.Value = full[..Math.Min(_typed, full.Length)];
            }
        }
    }
}
