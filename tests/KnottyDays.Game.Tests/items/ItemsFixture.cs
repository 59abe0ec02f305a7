using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Storage;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game.Tests.items;

/// <summary>
/// The real game scene, headless, with day 1 loaded and the tutorials already seen: the bar, the
/// picked item and the catalogue as the player meets them. Helpers store items, press slots and add
/// drop targets built in code.
/// </summary>
public sealed class ItemsFixture : IDisposable
{
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "knotty-items-" + Guid.NewGuid().ToString("N"));

    public ItemsFixture(int width = 1080, int height = 1920)
    {
        var settings = new SettingsStore(new PersistentData(dataFolder));
        settings.SetInt(TagTool.Prefs_FirstEnterLevel, 1);
        settings.SetInt(TagTool.Prefs_FirstEnterLevel2, 1);
        settings.Save();
        Host = new HeadlessHost(new GameHostOptions
        {
            StartScene = "Game",
            ResourcesRoot = RepositoryFolders.Resources,
            DataFolder = dataFolder,
            Settings = GameHostOptions.SettingsInDataFolder,
            DisplayWidth = width,
            DisplayHeight = height,
        });
        Host.Step(3);
        Facade.LoadLevel(Facade.LevelSystem.Levels[0]);
        Host.Step(2);
    }

    public HeadlessHost Host { get; }

    public GameFacade Facade => GameFacade.Instance;

    public InventoryManager Inventory => InventoryManager.Instance!;

    public ItemInventoryTab Bar => ItemInventoryTab.Instance!;

    public SceneObject Picked => Inventory.PickedItem!;

    public ItemBase? Held => Inventory.PickeUIItem?.Item;

    /// <summary>The amounts of the bar's slots, in order.</summary>
    public int[] Amounts => [.. Bar.SlotArry.Select(s => s.ItemView?.Amount ?? 0)];

    /// <summary>Stores the items and confirms the item-received panels they bring up.</summary>
    public void Store(params int[] ids)
    {
        foreach (var id in ids)
        {
            Assert.True(Bar.StoreItem(id), $"item {id} was not stored");
        }

        Host.Step(2);
        while (UIManager.Instance.Top is GetItem_Panel)
        {
            UIManager.Instance.PopPanel();
        }

        Host.Step();
    }

    /// <summary>A catalogue entry of its own (same picture as the battery), for a second id of one type.</summary>
    public ItemBase AddItem(int id, ItemType type, bool needShow = false)
    {
        var item = new ItemBase(id, "sfq_d1_dp", type, "test", needShow);
        Inventory.itemList.Add(item);
        return item;
    }

    public static Vector2 ScreenCentre(Component ui)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)ui.Transform).GetWorldCorners(corners);
        var c = (corners[0] + corners[2]) * 0.5f;
        return new Vector2(c.X, c.Y);
    }

    public void Press(int slotIndex) => Host.Tap(ScreenCentre(Bar.SlotArry[slotIndex]));

    /// <summary>A drop target in the level: a collider at <paramref name="world"/> and a flowchart whose block "Drop" the handler starts.</summary>
    public (PickItemDrag Handler, Block Block) AddTarget(Vector3 world, params ItemType[] accepts)
    {
        var level = Facade.LevelSystem.CurrLevel_Go!;
        var target = new SceneObject("Target");
        target.Transform.SetParent(level.Transform, false);
        target.Transform.Position = world;
        var collider = target.AddComponent<BoxCollider2D>();
        collider.Size = new Vector2(2f, 2f);
        var flowchart = target.AddComponent<Flowchart>();
        var block = flowchart.AddBlock("Drop");
        var handler = target.AddComponent<PickItemDrag>();
        handler.targetObject = collider;
        handler.itemTypes.AddRange(accepts);
        block.SetEventHandler(handler);
        Host.Step();
        return (handler, block);
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
