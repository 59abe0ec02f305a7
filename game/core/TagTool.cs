/*
 * Gathers compile-time strings that other classes pass to Resources.Load or join into longer
 * paths; it has no state and runs no code.
 */
namespace KnottyDays.Game;

/// <summary>Resource paths and settings keys the game uses (fixed texts: nothing may change them at run time).</summary>
public static class TagTool
{
    public const string Res_UI1 = "Sprites/Main/UI1";
    public const string Res_UI3 = "Sprites/Main/UI3";
    public const string Res_Zjm1 = "Sprites/Main/zjm1";
    public const string Res_JieShuTu = "Sprites/Main/JieShuTu";
    public const string Res_AchieveSprites1 = "Sprites/Achievement/AchieveSprites01";
    public const string Res_AchieveAtlas = "Sprites/Achievement/Atlas";
    public const string Prefs_FirstEnterLevel = "_FirstEnterLevel";
    public const string FirstPlayOpeningAni = "_FirstPlayOpeningAni";
    public const string Prefs_FirstEnterLevel2 = "_FirstEnterLevel2";
    public const string FirstPlayOpeningAni2 = "_FirstPlayOpeningAni2";
    /// <summary>
    /// Has no trailing slash, so the caller supplies one: Inventory forms "Prefabs/Slot" from it.
    /// </summary>
    public const string Res_Prefabs = "Prefabs";
    /// <summary>
    /// Ends in a slash because TipMgr appends a hint's AtlasPath directly; dropping it would break
    /// those loads.
    /// </summary>
    public const string Res_Atlas = "Atlas/";
    public const string Res_Atlas_ItemAtlas = "Atlas/ItemAtlas";
    /// <summary>
    /// The value ends in GOAtlas, unlike the name; UICanvasMessageCheck quotes it when a result
    /// picture is missing.
    /// </summary>
    public const string Res_Atlas_JieSuTu = "Atlas/GOAtlas";
    public const string Res_Atlas_AchieveAtlas = "Atlas/AchieveAtlas";
    public const string Res_Atlas_SetAtlas = "Atlas/SetAtlas";
    public const string Res_Atlas_MainAtlas = "Atlas/MainAtlas";
    public const string MoreGame = "moreGame";
    public const string MoreGame_Zjm_Btn = "moreGame_zjm_Btn";
    public const string DianZan_Btn = "dianZan_Btn";
    public const string Ad = "ad";
}
