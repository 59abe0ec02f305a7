using System.Numerics;
using BenchmarkDotNet.Attributes;
using KnottyDays.Game;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.UI;
namespace KnottyDays.Bench;

/// <summary>
/// The real game scene, day 1, with 100 drop targets added over the room (every third one takes the
/// key). <see cref="DragFrame"/> is one frame of a drag in progress: the picked key follows the
/// pointer, which sweeps back and forth across the targets, entering and leaving them and lighting
/// the key up over those that take it. Budget: under 0.2 ms a frame, 0 B allocated.
/// <see cref="StoreAndUseFrame"/> stores one more key into its slot and uses it up again, then runs a
/// frame. Budget: 0 B once the slot exists.
/// </summary>
[MemoryDiagnoser]
public class ItemDragBenchmarks
{
    private const int KeyId = 59;
    private const int PathSteps = 240;

    private GameSceneFixture game = null!;
    private HeadlessHost host = null!;
    private readonly Vector2[] path = new Vector2[PathSteps];
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        game = GameSceneFixture.Start("Game");
        host = game.Host;
        AddTargets(game.LoadDay(1, 30));
        ItemInventoryTab.Instance!.StoreItem(KeyId);
        host.Step(3);
        UIManager.Instance.PopPanel(); // the item-received panel
        host.Step(3);

        // Press on the key's slot and pull it past the drag threshold: the drag is under way.
        var slot = ItemInventoryTab.Instance.SlotArry[0];
        var start = Centre((RectTransform)slot.Transform);
        host.PointerDown(start);
        host.Step();
        host.PointerMove(start + new Vector2(0f, 40f));
        host.Step();

        // A sweep over the room and back, one pointer move a frame.
        var from = HeadlessHost.WorldToScreen(new Vector3(-4.5f, -6f, 0f));
        var to = HeadlessHost.WorldToScreen(new Vector3(4.5f, 6f, 0f));
        for (var i = 0; i < PathSteps; i++)
        {
            var t = i < PathSteps / 2 ? i / (PathSteps / 2f) : 2f - (i / (PathSteps / 2f));
            path[i] = Vector2.Lerp(from, to, t) + new Vector2(0f, 120f * MathF.Sin(i * 0.2f));
        }

        var lit = 0;
        for (var i = 0; i < PathSteps * 2; i++)
        {
            DragFrame(); // warm: every contact, highlight tween and listener list exists
            lit += InventoryManager.Instance!.HighlightGlow!.ActiveSelf ? 1 : 0;
        }

        if (InventoryManager.Instance!.PickedItem!.GetComponent<Draggable2D>() is not { IsDragging: true } || lit == 0)
        {
            throw new InvalidOperationException($"the key is not being dragged over the targets (lit in {lit} frames)");
        }
    }

    /// <summary>Ten by ten targets of 0.8 units across the room, each with its flowchart and drop handler.</summary>
    private static void AddTargets(SceneObject level)
    {
        for (var i = 0; i < 100; i++)
        {
            var target = new SceneObject("Target" + i);
            target.Transform.SetParent(level.Transform, false);
            target.Transform.Position = new Vector3(-4.5f + (i % 10), -6f + (1.3f * (i / 10)), 0f);
            var collider = target.AddComponent<BoxCollider2D>();
            collider.Size = new Vector2(0.8f, 0.8f);
            var flowchart = target.AddComponent<Flowchart>();
            var block = flowchart.AddBlock("Drop");
            var handler = target.AddComponent<PickItemDrag>();
            handler.targetObject = collider;
            handler.itemTypes.Add(i % 3 == 0 ? ItemType.sfq_d29_ys : ItemType.sfq_d1_dp);
            block.SetEventHandler(handler);
        }
    }

    private static Vector2 Centre(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var c = (corners[0] + corners[2]) * 0.5f;
        return new Vector2(c.X, c.Y);
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark]
    public void DragFrame()
    {
        host.PointerMove(path[step]);
        step = (step + 1) % PathSteps;
        host.Step();
    }

    [Benchmark]
    public void StoreAndUseFrame()
    {
        var bar = ItemInventoryTab.Instance!;
        bar.StoreItem(KeyId);
        bar.RemoveItem(bar.SlotArry[0].ItemView);
        host.Step();
    }
}
