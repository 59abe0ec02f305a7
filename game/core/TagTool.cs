namespace KnottyDays.Game;

/// <summary>Resource paths and settings keys the game uses.</summary>
public static class TagTool
{
    public static string Res_UI1 = "Sprites/Main/UI1";
    public static string Res_UI3 = "Sprites/Main/UI3";
    public static string Res_Zjm1 = "Sprites/Main/zjm1";
    public static string Res_JieShuTu = "Sprites/Main/JieShuTu";
    public static string Res_AchieveSprites1 = "Sprites/Achievement/AchieveSprites01";
    public static string Res_AchieveAtlas = "Sprites/Achievement/Atlas";
    public static string Prefs_FirstEnterLevel = "_FirstEnterLevel";
    public static string FirstPlayOpeningAni = "_FirstPlayOpeningAni";
    public static string Prefs_FirstEnterLevel2 = "_FirstEnterLevel2";
    public static string FirstPlayOpeningAni2 = "_FirstPlayOpeningAni2";
    public static string Res_Atlas = "Atlas/";
    public static string Res_Atlas_ItemAtlas = "Atlas/ItemAtlas";
    public static string Res_Atlas_JieSuTu = "Atlas/GOAtlas";
    public static string Res_Atlas_AchieveAtlas = "Atlas/AchieveAtlas";
    public static string Res_Atlas_SetAtlas = "Atlas/SetAtlas";
    public static string Res_Atlas_MainAtlas = "Atlas/MainAtlas";
    public static string MoreGame = "moreGame";
    public static string MoreGame_Zjm_Btn = "moreGame_zjm_Btn";
    public static string DianZan_Btn = "dianZan_Btn";
    public static string Ad = "ad";
}
