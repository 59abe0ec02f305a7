/*
 * Loads a UI prefab from YAML in a temporary resources folder, puts it under a canvas and checks
 * its layout, opacity, text language and click binding. The constructor writes the prefab and
 * copies the fonts into that folder before the test starts a host on it. Names in the YAML must
 * match the code: the button's onClick calls Hit on the HitReceiver component.
 */
using System.Numerics;
using KnottyDays.Platform.Tests.Storage;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Serialization;
using KnottyDays.Platform.Storage;
using KnottyDays.Platform.Typography;
using KnottyDays.Platform.UI;

namespace KnottyDays.Platform.Tests.UI;

/// <summary>UI written in a prefab file: rectangles, layout settings, event bindings and texts load and work.</summary>
[Collection(FontLibraryCollection.Name)]
public sealed class UiSceneFileTests : IDisposable
{
    /// <summary>
    /// The argument "7" is text here, while Hit takes an int, so the binding has to convert it.
    /// </summary>
    private const string Prefab = """
        format: 1
        root:
          name: Panel
          transform: { type: RectTransform, anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [-40, -40] }
          components:
            - type: CanvasGroup
              alpha: 0.5
          children:
            - name: Start
              transform: { type: RectTransform, anchorMin: [0.5, 0], anchorMax: [0.5, 0], pivot: [0.5, 0], anchoredPosition: [0, 100], sizeDelta: [300, 120] }
              components:
                - type: Image
                  color: "#E87854FF"
                - type: Button
                  transition: None
                  onClick:
                    PersistentCalls:
                      - { Target: { ref: Panel/Receiver }, MethodName: Hit, Argument: "7" }
              children:
                - name: Label
                  transform: { type: RectTransform, anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [0, 0] }
                  components:
                    - type: Text
                      text: "第 12 天"
                      fontSize: 40
                      alignment: MiddleCenter
                      language: SimplifiedChinese
            - name: Grid
              transform: { type: RectTransform, sizeDelta: [400, 400] }
              components:
                - type: GridLayoutGroup
                  cellSize: [100, 50]
                  constraintCount: 2
                  padding: { Left: 10, Top: 5 }
            - name: Receiver
              components:
                - type: HitReceiver
        """;

    private readonly TempFolder _root = new();

    public UiSceneFileTests()
    {
        Directory.CreateDirectory(Path.Combine(_root.Path, "Prefabs"));
        // Loaded below as "Prefabs/Panel": the path is relative to the resources root and leaves
        // out ".prefab.yaml".
        File.WriteAllText(Path.Combine(_root.Path, "Prefabs", "Panel.prefab.yaml"), Prefab);
        Directory.CreateDirectory(Path.Combine(_root.Path, "Fonts"));
        // The host sees only the temporary folder as its resources, so the fonts for the Chinese
        // label have to be there as well.
        foreach (var font in Directory.GetFiles(Path.Combine(RepositoryFolders.Resources, "Fonts"), "NotoSansSC-*.ttf"))
        {
            File.Copy(font, Path.Combine(_root.Path, "Fonts", Path.GetFileName(font)));
        }

        FontLibrary.Reset();
    }

    public void Dispose()
    {
        // The static library is reset before the folder its fonts came from is deleted.
        FontLibrary.Reset();
        _root.Dispose();
    }

    [Fact]
    public void A_ui_prefab_loads_lays_out_and_clicks()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost(new GameHostOptions { ResourcesRoot = _root.Path });
        var canvas = UiFixture.Canvas();
        var template = SceneLoader.LoadPrefab("Prefabs/Panel");
        Assert.NotNull(template);
        // Also covers settings the test does not look at again, such as those of the Grid's layout
        // group.
        Assert.Empty(log.Messages(LogLevel.Error));
        // The loaded prefab is only a template; the copy made here under the canvas is what gets
        // laid out and clicked.
        var panel = EngineObject.Instantiate(template, canvas.Transform);
        host.Step();

        var start = (RectTransform)panel.Transform.Find("Start")!;
        // The panel stretches over the 1080x1920 canvas and its size delta takes 40 off each
        // dimension.
        Assert.Equal(new Vector2(1040f, 1880f), ((RectTransform)panel.Transform).Size);
        var bottomLeft = start.GetWorldCorners()[0];
        Assert.Equal(new Vector3(540f - 150f, 20f + 100f, 0f), bottomLeft); // 100 above the inset panel's bottom
        // The image's own alpha is FF, so the half comes from the CanvasGroup on the parent panel.
        Assert.Equal(0.5f, host.LastRenderList!.Items[0].Color.a, 3);
        Assert.Equal(TextLanguage.SimplifiedChinese, panel.Transform.Find("Start/Label")!.SceneObject.GetComponent<Text>()!.EffectiveLanguage);

        // The button spans y 120 to 240, so 180 is its middle.
        host.Tap(new Vector2(540f, 180f));
        Assert.Equal(7, panel.Transform.Find("Receiver")!.SceneObject.GetComponent<HitReceiver>()!.Total);
    }

    /// <summary>
    /// The prefab names this type and its method as text, so renaming either here means changing
    /// the YAML too.
    /// </summary>
    private sealed class HitReceiver : Behaviour
    {
        public int Total { get; private set; }

        /// <summary>
        /// Adds instead of storing, so a click delivered twice would show as 14.
        /// </summary>
        public void Hit(int amount) => Total += amount;
    }
}
