/*
 * Looks up fixed lists of sprite names in the built atlases. For each atlas the test starts a
 * headless host on the repository's resources folder, loads the index as text, parses it with
 * `SpriteAtlas.FromJson` and asks for each name. It also checks that the atlas page image can be
 * loaded.
 */
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Storage;
namespace KnottyDays.Tools.Tests.Content;

/// <summary>
/// The sprite and sound names that game code and scenes look up must resolve in the built
/// resources, read through the engine's own resource and atlas readers.
/// </summary>
public sealed class NamedResourcesTests
{
    /// <summary>
    /// Each string goes to `GetSprite` as it stands, so spellings such as `zjm_bianti_zh-HK` and
    /// `zjm_biaoti_EN` are keys; tidying one here would look for a different sprite.
    /// </summary>
    public static TheoryData<string, string[]> Sprites => new()
    {
        {
            "MainAtlas",
            [
                "yxcg_clear_zh", "yxcg_clear_en", "yxsb_gameover_zh", "yxsb_gameover_en",
                "zjm_start_zh", "zjm_start_en", "zjm_start_zh1", "zjm_start_zh2", "zjm_start_en1", "zjm_start_en2",
                "zjm_biaoti_zh", "zjm_bianti_zh-HK", "zjm_biaoti_jp", "zjm_biaoti_ko", "zjm_biaoti_EN",
                "tsjm_hdts_zh", "tsjm_hdts_jp", "tsjm_hdda_zh", "tsjm_hdda_jp", "tsjm_ckwzda_zh", "tsjm_ckwzda_jp",
                "tsjm_bt_zh", "tsjm_bt_jp", "tsjm_xts_zh", "tsjm_xts_jp",
                "cj_biaoti_zh", "cj_biaoti_ft", "cj_biaoti_jp", "cj_biaoti_ko", "cj_biaoti_en",
                "yxcg_next_zh", "daojiu_ok1_zh", "daojiu_ltems_zh",
                "xszd_yxsm_zh", "xszd_drag_zh", "xszd_yxts_zh", "xszd_xygcj_zh", "xszd_close_zh",
                "xzgq_gq_zh", "xzgq_gq_en",

                // English pictures that scenes show by default where a language has no picture of its own.
                "tsjm_hdts_en", "tsjm_hdda_en", "tsjm_ckwzda_en", "tsjm_bt_en", "tsjm_xts_en",
                "yxcg_next_en", "daojiu_ok1_en", "daojiu_ltems_en",
                "xszd_yxsm_en", "xszd_drag_en", "xszd_yxts_en", "xszd_xygcj_en", "xszd_close_en",
            ]
        },
        { "SetAtlas", ["shezi_ckts_zh", "shezi_ckts_jp", "shezi_ckts_en"] },
    };

    [Theory]
    [MemberData(nameof(Sprites))]
    public void Localized_pictures_are_in_their_atlas(string atlas, string[] names)
    {
        // Created before the first load because `Resources` is static and needs the root given in
        // the host's options.
        using var host = new HeadlessHost(new GameHostOptions { ResourcesRoot = RepositoryFolders.Resources });
        // The index is loaded without its .json ending, while the page below keeps its .png.
        var json = Resources.Load<string>($"Atlas/{atlas}.atlas");
        Assert.NotNull(json);
        // Capturing starts before parsing, so that when `FromJson` returns null the logged
        // messages appear in the failure text.
        using var log = Log.Capture();
        var loaded = SpriteAtlas.FromJson(json, "Atlas", atlas);
        Assert.True(loaded != null, string.Join("\n", log.Entries.Select(e => e.Message)));
        Assert.True(Resources.Load<byte[]>($"Atlas/{atlas}.png") != null, $"the page of {atlas} is missing");
        // Gathers the missing names first, so one run shows the full list.
        var missing = names.Where(n => loaded.GetSprite(n) == null).ToArray();
        Assert.True(missing.Length == 0, $"{atlas} lacks: {string.Join(", ", missing)}");
    }
}
