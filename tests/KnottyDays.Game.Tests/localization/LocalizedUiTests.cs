/*
 * Runs UILocalizedConfig in a headless host on the repository's resources, once per device
 * language, and reads back the pictures and the skip label. The host comes first because it
 * carries the language, then the component's fields are filled, and only then does a frame run, in
 * which the pictures are swapped.
 */
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Devices;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game.Tests.localization;

public sealed class LocalizedUiTests
{


    /// <summary>
    /// "scene" in the last column means the picture is left as it was: only the Chinese rows
    /// replace the next button, while the other languages still get an English start button.
    /// </summary>
    [Theory]
    [InlineData("zh-Hant", "zh-hk", "zjm_bianti_zh-HK", "zjm_start_zh", "跳過", "yxcg_next_zh")]
    [InlineData("zh-Hans", "zh-cn", "zjm_biaoti_zh", "zjm_start_zh", "跳过", "yxcg_next_zh")]
    [InlineData("zh", "zh-cn", "zjm_biaoti_zh", "zjm_start_zh", "跳过", "yxcg_next_zh")]
    [InlineData("ko", "ko", "zjm_biaoti_ko", "zjm_start_en", "Skip", "scene")]
    [InlineData("ja", "jp", "zjm_biaoti_jp", "zjm_start_en", "Skip", "scene")]
    [InlineData("fr", "en", "zjm_biaoti_EN", "zjm_start_en", "Skip", "scene")]
    public void Pictures_follow_the_device_language(string culture, string code, string title, string start, string skip, string next)
    {
        using var host = new HeadlessHost(new GameHostOptions { ResourcesRoot = RepositoryFolders.Resources, Language = culture });
        var config = new SceneObject("Localized").AddComponent<UILocalizedConfig>();
        // The solid sprite is named "scene", so an image that was not replaced can be recognised
        // by its name.
        Image Make(string name)
        {
            var obj = new SceneObject(name);
            obj.AddComponent<RectTransform>();
            var image = obj.AddComponent<Image>();
            image.Sprite = Sprite.CreateSolid("scene");
            return image;
        }

        config.LogoImg = Make("Logo");
        config.StartBt = Make("Start");
        config.jieSuan_Next = Make("Next");
        config.VideoSkip_Text = new SceneObject("Skip").AddComponent<Text>();
        host.Step();
        Assert.Equal(code, EXHelpUtils.SystemLanguage);
        Assert.Equal(title, config.LogoImg.Sprite!.Name);
        Assert.Equal(start, config.StartBt.Sprite!.Name);
        Assert.Equal(next, config.jieSuan_Next.Sprite!.Name);
        Assert.Equal(skip, config.VideoSkip_Text.Value);
    }
}
