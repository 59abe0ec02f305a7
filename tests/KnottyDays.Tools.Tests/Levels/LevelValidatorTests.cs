using KnottyDays.Platform.Hosting;
using KnottyDays.Tools.LevelValidator;
namespace KnottyDays.Tools.Tests.Levels;

public sealed class LevelValidatorTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "knotty-validator-" + Guid.NewGuid().ToString("N"));

    public LevelValidatorTests() => Directory.CreateDirectory(Path.Combine(root, "Prefabs"));

    public void Dispose() => Directory.Delete(root, recursive: true);

    private List<string> Check(string yaml, params string[] sceneObjects)
    {
        var file = Path.Combine(root, "Prefabs", "Bad.prefab.yaml");
        File.WriteAllText(file, yaml);
        using var host = new HeadlessHost(new GameHostOptions { ResourcesRoot = root });
        _ = typeof(Game.GameFacade).Assembly;
        return LevelFileCheck.Check(host, file, "Prefabs/Bad.prefab.yaml", new HashSet<string>(sceneObjects));
    }

    [Fact]
    public void Each_authoring_error_is_reported_at_its_line_with_the_object_path()
    {
        var lines = Check("""
            format: 1
            root:
              name: Bad
              children:
                - name: Wardrobe
                  components:
                    - type: BoxCollider2D
                    - type: Clickable2D
                - name: Route
                  components:
                    - { type: TweenPath, PathName: Flight }
              components:
                - type: Flowchart
                  blocks:
                    - name: Tap
                      commands:
                        - { type: MoveToByCustom, Y: 2 }
                        - { type: MoveTo, TargetObjectByName: Bird, PathName: FLIGHT }
                        - { type: MoveToBySpeed, TargetObjectByName: Bird, PathName: Landing, _spped: 2 }
                        - { type: GzOrCtClickComponent, Target: { ref: Bad/Wardrobe, component: Clickable2D }, boxCountType: DanKai, needArea: false }
                        - { type: Jump, _targetLabel: nowhere }
                        - { type: JumpByLanguage, CnIndex: 1, HkIndex: 6, EnIndex: 7, JpIndex: 2, KrIndex: 3 }
                    - name: Ui
                      eventHandler: { type: ButtonClickedCustom, mButtonName: Go_Bt }
                    - name: Menu
                      eventHandler: { type: ButtonClickedCustom, mButtonName: RMove_Bt }
            """, "RMove_Bt");
        Assert.Equal(
            [
                "Prefabs/Bad.prefab.yaml:17: Bad: block 'Tap' command 0 (MoveToByCustom): no target: set _targetObject or TargetObjectByName",
                "Prefabs/Bad.prefab.yaml:19: Bad: block 'Tap' command 2 (Move To BySpeed): PathName: the level has no path named 'Landing'",
                "Prefabs/Bad.prefab.yaml:20: Bad: block 'Tap' command 3 (GzOrCtClick): Target 'Wardrobe': a Gz needs a picture among its sprite renderers",
                "Prefabs/Bad.prefab.yaml:21: Bad: block 'Tap' command 4 (Jump): label 'nowhere' not found in this block",
                "Prefabs/Bad.prefab.yaml:22: Bad: block 'Tap' command 5 (JumpByLanguage): EnIndex 7 is out of range (the block has 6 commands)",
                "Prefabs/Bad.prefab.yaml:23: Bad: block 'Ui': ButtonCustom Clicked: mButtonName 'Go_Bt' matches no object of this level or of the game's scenes",
            ],
            lines);
    }

    /// <summary>The whole game as CI checks it: every scene, prefab and the level list, and the exit status.</summary>
    [Fact]
    public void The_shipped_game_validates_clean()
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var status = GameValidator.Run(RepositoryFolders.Resources, [], output, errors);
        Assert.Equal(string.Empty, errors.ToString());
        Assert.True(status == 0, output.ToString());
        Assert.EndsWith(": no problems", output.ToString().Trim(), StringComparison.Ordinal);
    }

    [Fact]
    public void Item_authoring_errors_are_reported_at_their_lines()
    {
        Directory.CreateDirectory(Path.Combine(root, "Jsons"));
        File.WriteAllText(Path.Combine(root, "Jsons", "Item.json"), """[{"ID": 59, "Name": "sfq_d29_ys", "ItemType": "sfq_d29_ys", "Description": "key", "NeedShow": true}]""");
        var lines = Check("""
            format: 1
            root:
              name: Bad
              children:
                - name: Key
                  components:
                    - { type: StoreItem, Id: 59 }
                - name: Ghost
                  components:
                    - { type: StoreItem, Id: 404 }
              components:
                - type: Flowchart
                  blocks:
                    - name: Drop
                      eventHandler: { type: PickItemDrag }
                    - name: Use
                      commands:
                        - { type: ItemInteractionByFlow, itemType: sfq_d29_ys, IsMultiple: true, SpecialIndex: 5 }
            """);
        Assert.Equal(
            [
                "Prefabs/Bad.prefab.yaml:14: Bad: block 'Drop': PickItemDrag: no itemTypes: the target never lights up and takes no item",
                "Prefabs/Bad.prefab.yaml:14: Bad: block 'Drop': PickItemDrag: no targetObject collider: every drag is ignored",
                "Prefabs/Bad.prefab.yaml:18: Bad: block 'Use' command 0 (ItemInteraction): SpecialIndex 5 is out of range (the block has 1 commands)",
                "Prefabs/Bad.prefab.yaml:8: Bad/Ghost: StoreItem.Id 404 is not in the item table (Jsons/Item); a tap would store nothing",
            ],
            lines.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_item_table_is_checked_row_by_row_and_every_item_needs_its_picture()
    {
        using var host = new HeadlessHost(new GameHostOptions { ResourcesRoot = Path.Combine(RepositoryFolders.Root, "resources") });
        var lines = ItemTableCheck.Check("""
            [
              {"ID": 1, "Name": "d_sdt", "ItemType": "d_sdt", "Description": "torch", "NeedShow": true},
              {"ID": 2, "Name": "no_such_picture", "ItemType": "sfq_d1_dp", "Description": "battery", "NeedShow": true},
              {"ID": "3", "Name": "sfq_d1_tz1", "ItemType": "sfq_d1_tz1", "Description": "ladder", "NeedShow": true}
            ]
            """, "Jsons/Item.json");
        Assert.Equal(
            [
                "Jsons/Item.json:4: row 3: \"ID\" is \"3\", not a whole number; this row and the rest of the table are not read",
                "Jsons/Item.json:3: item 2 'no_such_picture': no picture of that name in Atlas/ItemAtlas",
            ],
            lines);
    }
}
