using KnottyDays.Tools.ContentBuilder;
using SkiaSharp;

namespace KnottyDays.Tools.Tests.Pictures;

public sealed class TextLayoutTests
{
    private static readonly SKTypeface s_face = SKTypeface.FromFile(RepositoryFolders.PathOf("resources/Fonts/NotoSansSC-Bold.ttf"));

    public static TheoryData<string, string[]> Breaks => new()
    {
        // Latin breaks only at spaces; the space stays with the word before it.
        { "Tap the arrows", ["Tap ", "the ", "arrows"] },
        // Han and kana break between any two characters ...
        { "把道具拖到", ["把", "道", "具", "拖", "到"] },
        // ... but closing punctuation and small kana never start a line, opening marks never end one.
        { "卡关了？点", ["卡", "关", "了？", "点"] },
        { "「ヒント」を見る", ["「ヒ", "ン", "ト」", "を", "見", "る"] },
        { "ちょっと", ["ちょっ", "と"] },
        // Hangul, like Latin, breaks at spaces.
        { "알쏭달쏭 데이즈", ["알쏭달쏭 ", "데이즈"] },
        // Latin words inside CJK text stay whole.
        { "点OK键", ["点", "OK", "键"] },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Lines_break_where_the_script_allows(string text, string[] tokens)
    {
        Assert.Equal(tokens, TextLayout.Tokens(text));
    }

    [Fact]
    public void Text_wraps_before_it_shrinks_and_shrinks_until_it_fits()
    {
        var wrapped = TextLayout.Fit(s_face, "Drag items into the scene to use them", 48, 600, 130, wrap: true);
        Assert.Equal(48, wrapped.Size);
        Assert.Equal(2, wrapped.Lines.Count);

        var shrunk = TextLayout.Fit(s_face, "See the Full Answer", 60, 300, 80, wrap: false);
        Assert.True(shrunk.Size < 60);
        using var font = TextLayout.Font(s_face, shrunk.Size);
        Assert.True(font.MeasureText(Assert.Single(shrunk.Lines)) <= 300.5f);
    }
}
