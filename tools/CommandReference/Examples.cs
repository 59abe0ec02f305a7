/*
 * Holds the YAML snippets that the generated command reference prints under its entries.
 * ReferenceWriter finds a class by reflection, asks For for the snippet under the class name and
 * kind, and puts the text unchanged, apart from trailing space, into a yaml block. The three
 * dictionaries are filled once and only read afterwards. Because the snippets are part of the
 * generated Markdown, changing one makes the tool's --check report the document as out of date
 * until it is written again.
 */
namespace KnottyDays.Tools.CommandReference;

/// <summary>
/// One short example for each of the game's commands, event handlers and touch components, as a
/// level file writes it: a command as an entry of a block's <c>commands:</c>, an event handler as a
/// block's <c>eventHandler:</c>, a component as an entry of an object's <c>components:</c>. References
/// point into a level named "Room". A test loads every example, so none can drift from the code.
/// </summary>
internal static class Examples
{
    /// <summary>
    /// Tells For which dictionary to search, and tells ReferenceWriter.WriteEntry which extra lines
    /// an entry gets.
    /// </summary>
    public enum Kind
    {
        /// <summary>
        /// Headed by its menu name and given a button colour line. Its category is not repeated in
        /// the entry, since commands are already grouped under category headings.
        /// </summary>
        Command,
        /// <summary>
        /// Headed by its menu name too, but with a category line when the category is not empty,
        /// and no colour.
        /// </summary>
        EventHandler,
        /// <summary>
        /// Headed by the class name, followed by the one-line text from ReferenceWriter.Summary,
        /// which must have a case for the name or the line is left out.
        /// </summary>
        Component,
    }

    /// <summary>
    /// Keys are class names, matched with regard to case, and must equal the snippet's type. A
    /// command without a key still appears in the reference, only without an example. Where a game
    /// class replaces an engine class of the same name, the snippet is printed for the game's class
    /// alone, so it must show that one's settings. The initialiser assigns through the indexer, so
    /// a repeated key silently replaces the earlier snippet instead of throwing. Text after # is a
    /// YAML comment and reaches the reader; the ratio in the ScreenProperty one is 1920 / 1080 =
    /// 1.7777778.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Commands = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["CallMethodByName"] = "- { type: CallMethodByName, targetObjectName: UICanvas, methodName: ShowJieSuan_PanelInfo, value: win }",
        ["PopPanelByFlow"] = "- { type: PopPanelByFlow, IsPopAll: true }",
        ["PushPanelByFlow"] = "- { type: PushPanelByFlow, PanelName: TiShi_Mall_Panel }",
        ["ChangeBGMusic"] = "- { type: ChangeBGMusic, soundClip: Audios/reel_spin, needRevert: true }",
        ["ControlPlayAnim"] = "- { type: ControlPlayAnim, animator: { ref: Room/Cat, component: Animator }, IsPlay: false }",
        ["PlaySound"] = "- { type: PlaySound, soundClip: Audios/win, Duration: 0.5 }            # half a second later, at \"Volume\"",
        ["PlayRandomSound"] = "- { type: PlayRandomSound, soundClip: [Audios/coin, Audios/Get] }",
        ["SetAudioVolume"] = "- { type: SetAudioVolume, volume: 0.3, fadeDuration: 2, waitUntilFinished: false }",
        ["MoveTo"] = "- { type: MoveTo, TargetObjectByName: Cat, _toTransform: { ref: Room/Sofa }, _duration: 1.5, easeType: easeOutQuad }",
        ["MoveToByCustom"] = "- { type: MoveToByCustom, _targetObject: { ref: Room/Drawer }, Y: -2.5, _duration: 0.4, isLocal: false }   # x stays",
        ["MoveToBySpeed"] = "- { type: MoveToBySpeed, _targetObject: { ref: Room/Bird }, PathName: flight, _spped: 3, GetPathReversed: { var: goingHome } }",
        ["RotateBy"] = "- { type: RotateBy, _targetObject: { ref: Room/Clock/Hand }, _offset: [0, 0, -1], _duration: 12, waitUntilFinished: false }",
        ["RandomMove"] = "- { type: RandomMove, _targetObject: { ref: Room/Fly }, X_Min: -3, X_Max: 3, Y_Min: 1, Y_Max: 4, _duration: 0.8, isLocal: true }",
        ["ColorToByCustom"] = "- { type: ColorToByCustom, _targetObject: { ref: Room/Ghost }, _duration: 1 }         # the defaults fade it out",
        ["CircleMove"] = "- { type: CircleMove, TargetTransform: { ref: Room/Moth }, CenterGO: { ref: Room/Lamp }, R: 1.2, Speed: 2, isCanMove: { var: lampOn } }",
        ["StopTween"] = "- { type: StopTween, TargetObjectName: Fly }",
        ["GzOrCtClickComponent"] = "- { type: GzOrCtClickComponent, Target: { ref: Room/Cupboard, component: Clickable2D }, jiaJuType: Gz, boxCountType: DanKai, ItemArrys: [{ ref: Room/Cupboard/Key, component: BoxCollider2D }] }",
        ["Change2DSprite"] = "- { type: Change2DSprite, SpriteRenderer: { ref: Room/Lamp, component: SpriteRenderer }, Sprite: \"Atlas/LevelKit:lamp_on\" }",
        ["ChangeSprite"] = "- { type: ChangeSprite, Img: { ref: Room/Canvas/Note, component: Image }, SpritePath: \"Atlas/LevelKit:keypad_ok\" }",
        ["ChangeTransform"] = "- { type: ChangeTransform, Transform: { ref: Room/Picture }, EulerAngles: [0, 0, 12] }   # tilt it; position and scale stay",
        ["SkipVideoCommand"] = "- { type: SkipVideoCommand }                  # after a restart, jumps over the next two commands",
        ["CtrlPlayVideo"] = "- { type: CtrlPlayVideo, videoClip: Videos/cat_home, needFadeOut: true }   # waits for the end (or the skip button)",
        ["StopPlayVideo"] = "- { type: StopPlayVideo, needFadeOut: false }",
        ["SetActives"] = "- { type: SetActives, targetObjects: [{ ref: Room/Key }, { ref: Room/Note }], activeState: true }",
        ["HideOrShowParticleSystem"] = "- { type: HideOrShowParticleSystem, UI: { ref: Room/Canvas/Hint }, IsShow: true }",
        ["SetColliderArea"] = "- { type: SetColliderArea, Target: { ref: Room/Door, component: BoxCollider2D }, boxArea: { ref: Room/Door/Opened, component: BoxCollider2D } }",
        ["SetPolygonColliderArea"] = "- { type: SetPolygonColliderArea, Target: { ref: Room/Rug, component: PolygonCollider2D }, polygonArea: { ref: Room/Rug/Folded, component: PolygonCollider2D } }",
        ["GetPosValue"] = "- { type: GetPosValue, TargetObjectName: Cat, Pos: x, TargetVariable: { var: catX } }",
        ["FloatVarToV3"] = "- { type: FloatVarToV3, floatVar: { var: catX }, vector3Data: { var: offset }, axis: X }",
        ["ScreenProperty"] = "- { type: ScreenProperty, property: WidthHightRatio, inOutVar: { var: ratio } }     # 1.7777778 on 1080 x 1920",
        ["RadomPos"] = "- { type: RadomPos, mTransform: { ref: Room/Coin }, X_Min: -2, X_Max: 2, Y_Min: 0, Y_Max: 1 }",
        ["ItemInteractionByFlow"] = "- { type: ItemInteractionByFlow, itemType: sfq_d1_dp }       # the rest of the block runs when the held item is this one",
        ["ItemShowPanel"] = "- { type: ItemShowPanel, itemType: sfq_d1_tz1 }",
        ["JudgeSlot"] = "- JudgeSlot",
        ["SetPickItemPos"] = "- SetPickItemPos",
        ["JumpByLanguage"] = "- { type: JumpByLanguage, CnIndex: 2, HkIndex: 4, EnIndex: 6, JpIndex: 8, KrIndex: 10 }",
        ["RadomV3"] = "- { type: RadomV3, v3: { var: spot }, X_Min: -2, X_Max: 2, Y_Min: -1, Y_Max: 1 }",
    };

    /// <summary>
    /// These snippets are a mapping that starts with eventHandler:, not a list entry with a dash,
    /// because a block has one handler while it can have many commands. Keys follow the same rule
    /// as in Commands: the class name, with the same case.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> EventHandlers = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["ButtonClickedCustom"] = "eventHandler: { type: ButtonClickedCustom, mButtonName: RMove_Bt }   # a button of the game's interface, by name",
        ["PickItemDrag"] = "eventHandler: { type: PickItemDrag, targetObject: { ref: Room/Lock, component: BoxCollider2D }, itemTypes: [sfq_d1_dp] }",
    };

    /// <summary>
    /// Besides giving examples, the keys decide which components are documented at all:
    /// ReferenceWriter lists a public class in this section only if its name is a key here.
    /// Removing an entry therefore drops the whole component from the reference, and adding one
    /// calls for a matching case in ReferenceWriter.Summary. In the multi-line snippets the
    /// indentation of the closing quotes is stripped from each line, so the dash lands in the first
    /// column; moving those quotes changes the output. The path name flight in the TweenPath
    /// snippet is the one that the MoveToBySpeed command example follows.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Components = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["ContinueClickDownEventTrigger"] = """
            - type: ContinueClickDownEventTrigger          # hold the tap to keep pumping
              durationThreshold: 0.2
              onContinuePress:
                PersistentCalls:
                  - { Target: { ref: Room, component: Flowchart }, MethodName: ExecuteBlock, Argument: Pump }
            """,
        ["LongPressOrClickEventTrigger"] = """
            - type: LongPressOrClickEventTrigger
              onLongPress:
                PersistentCalls:
                  - { Target: { ref: Room, component: Flowchart }, MethodName: ExecuteBlock, Argument: Peek }
              onClick:
                PersistentCalls:
                  - { Target: { ref: Room, component: Flowchart }, MethodName: ExecuteBlock, Argument: Knock }
            """,
        ["HitSecondTimeEvent"] = """
            - type: HitSecondTimeEvent
              OnHitSecondTime:
                PersistentCalls:
                  - { Target: { ref: Room, component: Flowchart }, MethodName: ExecuteBlock, Argument: Wake }
            """,
        ["HideSceneObjectScript"] = "- type: HideSceneObjectScript      # hidden (and its images see-through) from the first frame",
        ["HideRaycastScript"] = "- type: HideRaycastScript          # a label over a button lets taps through",
        ["PlaySoundByAni"] = "- type: PlaySoundByAni             # an animation event calls PlaySoundByIE with \"chouti-0.3\"",
        ["TweenPath"] = """
            - type: TweenPath                  # a path for Move To and Move To BySpeed: PathName: flight
              PathName: flight
              Nodes: [{ ref: Room/Path/P1 }, { ref: Room/Path/P2 }, { ref: Room/Path/P3 }]
            """,
    };

    /// <summary>
    /// Returns null when the chosen dictionary lacks the name, and WriteEntry then leaves out the
    /// example block. The kind matters as much as the name: MoveTo gives a snippet as a Command and
    /// null as a Component. The last arm takes whatever is neither Command nor EventHandler, so a
    /// new kind would be looked up among the components until it gets an arm of its own.
    /// </summary>
    public static string? For(string typeName, Kind kind) =>
        (kind switch { Kind.Command => Commands, Kind.EventHandler => EventHandlers, _ => Components }).GetValueOrDefault(typeName);
}
