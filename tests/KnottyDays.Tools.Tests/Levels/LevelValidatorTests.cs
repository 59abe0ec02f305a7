/*
 * Runs the level, item table and whole-game checks and compares their reports word for word,
 * including line numbers, object paths and block and command indexes. Most tests pass YAML to
 * Check, which writes it as a prefab in a temporary resources folder, starts a headless host there
 * and returns the problem lines. CheckAmongShippedResources first links the real resource folders
 * beside that prefab, so references to atlases, sounds or scenes resolve against real data.
 * Reported line numbers count from the first line of the YAML text, so adding or removing a line
 * in a sample shifts the expected ones.
 */
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Hosting;
using KnottyDays.Tools.LevelValidator;
namespace KnottyDays.Tools.Tests.Levels;

public sealed class LevelValidatorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the GUID gives every test its own
    /// folder and tests cannot see each other's files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "knotty-validator-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Check writes its file into Prefabs, which must therefore exist beforehand.
    /// </summary>
    public LevelValidatorTests() => Directory.CreateDirectory(Path.Combine(root, "Prefabs"));

    /// <summary>
    /// A recursive delete removes symbolic links themselves without following them, so the shipped
    /// resources linked into the folder stay intact.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// The names in sceneObjects stand for objects outside the level: a reference by name is
    /// accepted when it matches one of them or an object of the YAML itself. With none given, only
    /// the level's own objects count.
    /// </summary>
    private List<string> Check(string yaml, params string[] sceneObjects)
    {
        // Touching a type of the game makes sure its assembly is loaded before the host starts and
        // the check looks at the level's types.
        _ = typeof(Game.GameFacade).Assembly;
        var file = Path.Combine(root, "Prefabs", "Bad.prefab.yaml");
        File.WriteAllText(file, yaml);
        using var host = new HeadlessHost(new GameHostOptions { ResourcesRoot = root });
        // The third argument is the path as it appears at the start of each reported line, which
        // keeps the temporary folder's random name out of the expected texts.
        return LevelFileCheck.Check(host, file, "Prefabs/Bad.prefab.yaml", new HashSet<string>(sceneObjects));
    }

    /// <summary>Checks a prefab placed beside links to every other folder of the shipped resources.</summary>
    private List<string> CheckAmongShippedResources(string yaml)
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(RepositoryFolders.Resources))
        {
            var name = Path.GetFileName(entry);
            // Prefabs is left out because the test's own folder of that name already exists, and
            // linking over it would fail. It also keeps the shipped prefabs out of this resources
            // folder.
            if (name != "Prefabs")
            {
                File.CreateSymbolicLink(Path.Combine(root, name), entry);
            }
        }

        // Scene object names are read through the links just made, so this must come after the
        // loop. They are what lets a command target UICanvas, which the sample levels do not
        // define.
        return Check(yaml, LevelFileCheck.SceneObjectNames(Path.Combine(root, "Scenes")).ToArray());
    }

    [Fact]
    public void Each_authoring_error_is_reported_at_its_line_with_the_object_path()
    {
        // The valid entries matter as much as the broken ones. FLIGHT must match the path Flight
        // whatever the case, and RMove_Bt, passed as a scene object, must satisfy the Menu block,
        // while Go_Bt is known nowhere.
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
                "Prefabs/Bad.prefab.yaml:18: Bad: block 'Tap' command 1 (Move To): TargetObjectByName 'Bird' matches no object of this level or of the game's scenes",
                "Prefabs/Bad.prefab.yaml:19: Bad: block 'Tap' command 2 (Move To BySpeed): TargetObjectByName 'Bird' matches no object of this level or of the game's scenes",
                "Prefabs/Bad.prefab.yaml:23: Bad: block 'Ui': ButtonCustom Clicked: mButtonName 'Go_Bt' matches no object of this level or of the game's scenes",
            ],
            lines);
    }

    /// <summary>
    /// One broken reference a row, in a level that sits among the shipped resources (the game scene,
    /// atlases, tables, sounds and animation files are the real ones): the problem is reported at the
    /// command's line, with its block and index.
    /// </summary>
    [Theory]
    [InlineData("level block", "{ type: Call, targetBlock: Elsewhere }", "Call: block 'Elsewhere' not found")]
    [InlineData("level variable", "{ type: SetVariable, variable: { var: Flga } }", "variable: variable 'Flga' not found")]
    [InlineData("sprite", "{ type: ChangeSprite, Img: { ref: Bad/Sign, component: Image }, SpritePath: \"Atlas/LevelKit:no_such_sprite\" }", "SpritePath: no sprite 'Atlas/LevelKit:no_such_sprite' (a path such as Atlas/LevelKit:door)")]
    [InlineData("sound not chosen", "{ type: PlaySound }", "No sound clip selected")]
    [InlineData("video clip", "{ type: CtrlPlayVideo }", "no videoClip (a clip such as Videos/cat_home)")]
    [InlineData("animation state", "{ type: PlayAnimState, _animator: { ref: Bad/Dog, component: Animator }, _stateName: Jump }", "the animator 'Dog' (Animations/JieSuanAni) has no state 'Jump'")]
    [InlineData("animation state on a layer", "{ type: PlayAnimState, _animator: { ref: Bad/Dog, component: Animator }, _stateName: Bounce, _layer: 1 }", "the animator 'Dog' (Animations/JieSuanAni) has no state 'Bounce' on layer 1")]
    [InlineData("animation parameter", "{ type: SetAnimBool, _animator: { ref: Bad/Dog, component: Animator }, _parameterName: Open }", "the animator 'Dog' (Animations/JieSuanAni) has no parameter 'Open'")]
    [InlineData("command index", "{ type: SkipVideoCommand, SkipIndex: 4 }", "SkipIndex 4: command 4 is out of range (the block has 1 commands)")]
    [InlineData("object name", "{ type: CallMethodByName, targetObjectName: Doog, methodName: Bark }", "targetObjectName 'Doog' matches no object of this level or of the game's scenes")]
    public void A_broken_reference_is_reported_at_its_command(string kind, string command, string message) =>
        AssertReportedAtItsCommand(kind, command, message);

    /// <summary>Likewise for the argument of a call to the game canvas (an item, a card, a block or variable of the data flowchart, a result picture, a tune).</summary>
    [Theory]
    [InlineData("item id", "StoreItem", "\"4040\"", "Jsons/Item has no item 4040")]
    [InlineData("card key", "UpdateCardInfo", "\"999\"", "no card of Jsons/Card has the key '999'")]
    [InlineData("data block", "BlockStartExecution", "NoSuchBlock", "the data flowchart of the Game scene has no block 'NoSuchBlock'")]
    [InlineData("data variable", "SetDataFCVar", "\"Volum-1-f\"", "the data flowchart of the Game scene has no variable 'Volum'")]
    [InlineData("data variable kind", "SetDataFCVar", "\"Volume-1-b\"", "the data flowchart's variable 'Volume' is not a Boolean variable")]
    [InlineData("data variable text", "SetDataFCVar", "\"Volume-loud-f\"", "'Volume-loud-f' is not \"KEY-NUMBER-f\", \"KEY-WHOLE-i\" or \"KEY-0|1-b\"")]
    [InlineData("result picture", "ShowJieSuan_PanelInfo", "\"win-Level99-null\"", "Atlas/GOAtlas has no picture 'Level99'")]
    [InlineData("result state", "ShowJieSuan_PanelInfo", "\"win-Dance-ani\"", "the result picture's animations (Animations/JieSuanAni) have no state 'Dance'")]
    [InlineData("result kind", "ShowJieSuan_PanelInfo", "\"win-Level1-gif\"", "'win-Level1-gif' is not \"win-PICTURE-null\", \"lose-PICTURE-null\" or \"win-STATE-ani\"")]
    [InlineData("music clip", "ChangeBGAC", "Audios/no_such_tune", "no sound 'Audios/no_such_tune' (a path such as Audios/bg)")]
    public void A_broken_argument_of_a_call_to_the_game_canvas_is_reported_at_its_command(string kind, string method, string value, string message) =>
        AssertReportedAtItsCommand(kind, $"{{ type: CallMethodByName, targetObjectName: UICanvas, methodName: {method}, value: {value} }}", $"{method}: {message}");

    /// <summary>The level around the one command gives exactly one problem, at the command's line, with its block, index and menu name.</summary>
    private void AssertReportedAtItsCommand(string kind, string command, string message)
    {
        var lines = CheckAmongShippedResources($$"""
            format: 1
            root:
              name: Bad
              children:
                - name: Dog
                  components:
                    - { type: Animator, Controller: Animations/JieSuanAni }
                - name: Sign
                  transform: { type: RectTransform }
                  components:
                    - type: Image
              components:
                - type: Flowchart
                  variables:
                    - { type: Boolean, key: Flag }
                  blocks:
                    - name: Tap
                      commands:
                        - {{command}}
            """);
        // Takes the class name out of the row's text: "{ type: Call, targetBlock: Elsewhere }" is
        // cut at the first comma and gives Call, and "{ type: PlaySound }", having no comma, loses
        // its closing brace in the Trim. Rows must therefore begin with exactly "{ type: ".
        var className = command.Split(',')[0].Replace("{ type: ", string.Empty, StringComparison.Ordinal).Trim(' ', '}');
        // The game's types are searched before the platform's. The test for Command passes over
        // other classes of the same name, and First throws when a row names no command at all.
        var commandType = typeof(Game.GameFacade).Assembly.GetTypes().Concat(typeof(Command).Assembly.GetTypes())
            .First(t => t.Name == className && t.IsAssignableTo(typeof(Command)));
        // Reports show a command's menu name, which can differ from its class name, as with MoveTo
        // and "Move To", so it is looked up in the metadata instead of being repeated in each row.
        var expected = $"Prefabs/Bad.prefab.yaml:19: Bad: block 'Tap' command 0 ({CommandMetadata.Of(commandType).MenuName}): {message}";
        // Comparing the whole sequence also fails on extra problems, so a row proves that nothing
        // else in the level is reported. The kind serves only to name the row in the failure
        // message.
        Assert.True(lines.SequenceEqual([expected]), $"{kind}: expected\n{expected}\ngot\n{string.Join('\n', lines)}");
    }

    /// <summary>The same references spelled right, and an animator without its file, next to each other.</summary>
    [Fact]
    public void References_that_exist_pass_and_an_animator_without_its_file_is_reported_at_its_object()
    {
        // The values mirror the forms that the broken rows get wrong: an item id and a card key
        // that exist, a data variable written as key, value and kind letter, and result pictures
        // for both a win and a loss. Dog is found in the level itself and UICanvas among the scene
        // objects.
        var lines = CheckAmongShippedResources("""
            format: 1
            root:
              name: Bad
              children:
                - name: Dog
                  components:
                    - { type: Animator, Controller: Animations/JieSuanAni }
                - name: Ghost
                  components:
                    - { type: Animator, Controller: Animations/NoSuchFile }
              components:
                - type: Flowchart
                  blocks:
                    - name: Tap
                      commands:
                        - { type: CallMethodByName, targetObjectName: UICanvas, methodName: StoreItem, value: "1" }
                        - { type: CallMethodByName, targetObjectName: UICanvas, methodName: UpdateCardInfo, value: "1" }
                        - { type: CallMethodByName, targetObjectName: UICanvas, methodName: BlockStartExecution, value: ResetDataAndPopAll }
                        - { type: CallMethodByName, targetObjectName: UICanvas, methodName: SetDataFCVar, value: "IsTest-1-b" }
                        - { type: CallMethodByName, targetObjectName: UICanvas, methodName: ShowJieSuan_PanelInfo, value: "win-Bounce-ani" }
                        - { type: CallMethodByName, targetObjectName: UICanvas, methodName: ShowJieSuan_PanelInfo, value: "lose-Level1_lose-null" }
                        - { type: CallMethodByName, targetObjectName: UICanvas, methodName: ChangeBGAC, value: Audios/bg }
                        - { type: CallMethodByName, targetObjectName: Dog, methodName: Bark }
                        - { type: PlayAnimState, _animator: { ref: Bad/Dog, component: Animator }, _stateName: Bounce }
                        - { type: PlaySound, soundClip: Audios/win }
                        - { type: CtrlPlayVideo, videoClip: Videos/cat_home }
                        - { type: SkipVideoCommand, SkipIndex: 1 }
            """);
        Assert.Equal(["Prefabs/Bad.prefab.yaml:8: Bad/Ghost: Animator.Controller: no animation file 'Animations/NoSuchFile' (resources/Animations/NoSuchFile.anim.yaml)"], lines);
    }

    /// <summary>The whole game as CI checks it: every scene, prefab and the level list, and the exit status.</summary>
    [Fact]
    public void The_shipped_game_validates_clean()
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        // Output and errors go to separate writers, so the test can tell a failure to run from
        // problems found in the data.
        var status = GameValidator.Run(RepositoryFolders.Resources, [], output, errors);
        // Checked first, so that an error text is shown as such before the status is looked at; if
        // the status then is not 0, the assertion prints the full report.
        Assert.Equal(string.Empty, errors.ToString());
        Assert.True(status == 0, output.ToString());
        // Trim removes the line break at the end of the report, which would otherwise hide the
        // closing words from EndsWith.
        Assert.EndsWith(": no problems", output.ToString().Trim(), StringComparison.Ordinal);
    }

    [Fact]
    public void Item_authoring_errors_are_reported_at_their_lines()
    {
        // This test does not link the shipped resources; it writes its own item table, in which 59
        // is the only ID. That makes 404 unknown whatever items the game has, and leaves the
        // object Key without a problem.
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
        // The host runs on the shipped resources here, since the pictures named by the rows are
        // looked up in the real Atlas/ItemAtlas.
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
