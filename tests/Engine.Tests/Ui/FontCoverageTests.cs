/*
 * Checks how FontPlan shares characters out among a chain of fonts, using the character maps that
 * FontCoverage reads from the shipped font files. Codepoints.Collect supplies the characters; the
 * plan gives each to the first font in the chain that has it and lists the rest as missing. It
 * also checks the bold fonts, the refusal of bad font data and the licence texts.
 */
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Ui;

public class FontCoverageTests
{
    private static readonly AssetLibrary Assets = AssetLibrary.FindDefault();
    /// <summary>
    /// The order is the priority, and the tests refer to fonts by their index here. Lazy reads the
    /// files once, at first use, for all the tests.
    /// </summary>
    private static readonly Lazy<FontCoverage[]> Chain = new(() => new[]
    {
        FontCoverage.Read(Assets.PathOf("fonts/NotoSans-Regular.ttf")),
        FontCoverage.Read(Assets.PathOf("fonts/DroidSansFallbackFull.ttf")),
        FontCoverage.Read(Assets.PathOf("fonts/NanumSquareRoundR.ttf")),
    });

    [Theory]
    // text, index of the font in the chain that must draw every letter of it
    [InlineData("Tiếng Việt: Ơ ư ạ ỹ đ", 0)]
    [InlineData("Русский язык", 0)]
    [InlineData("你好世界 这座塔", 1)]
    [InlineData("こんにちは カタナ", 1)]
    [InlineData("안녕하세요 탑", 2)]
    public void Each_script_goes_to_the_font_that_has_it(string text, int font)
    {
        // Collect adds ASCII to every text and the first font would take it, so it is removed to
        // let a row belong wholly to one font.
        var letters = Codepoints.Collect(text).Where(c => c > 0x7F && c != 0xB7).ToArray();
        var plan = FontPlan.Assign(letters, Chain.Value);
        Assert.Empty(plan.Missing);
        Assert.Equal(letters, plan.PerFont[font]);
    }

    [Theory]
    // text, the fonts of the chain whose character maps the plan reads
    [InlineData("Level 7: PLAY +5", new[] { 0 })]
    [InlineData("Русский язык", new[] { 0 })]
    [InlineData("PLAY 你好", new[] { 0, 1 })]
    [InlineData("PLAY 안녕", new[] { 0, 1, 2 })]
    public void A_font_is_read_only_once_a_character_gets_past_every_font_before_it(string text, int[] read)
    {
        var asked = new List<int>();
        // The callback notes each font the plan asks for, so the comparison below checks order and
        // repeats too. Korean letters reach font 2 only after font 1 has turned them down, hence
        // 0, 1, 2.
        var plan = FontPlan.Assign(Codepoints.Collect(text), Chain.Value.Length, i => { asked.Add(i); return Chain.Value[i]; });
        Assert.Equal(read, asked);
        // Loading fonts on demand must not change which font gets which character.
        Assert.Equal(FontPlan.Assign(Codepoints.Collect(text), Chain.Value).PerFont, plan.PerFont);
    }

    [Fact]
    public void Characters_no_font_has_are_named_as_missing()
    {
        var plan = FontPlan.Assign(new[] { 'A', 0x10FFFD, 0xE0001 }, Chain.Value);
        // Missing characters keep the order of the input, here the higher code point first.
        Assert.Equal(new[] { 0x10FFFD, 0xE0001 }, plan.Missing);
        Assert.Equal(new[] { (int)'A' }, plan.PerFont[0]);
    }

    [Fact]
    public void Bold_latin_covers_what_regular_covers_for_the_game_scripts()
    {
        var bold = FontCoverage.Read(Assets.PathOf("fonts/NotoSans-Bold.ttf"));
        var koreanBold = FontCoverage.Read(Assets.PathOf("fonts/NanumSquareRoundB.ttf"));
        foreach (int c in Codepoints.Collect("Tiếng Việt Русский"))
            Assert.True(bold.Has(c), $"U+{c:X4}");
        Assert.True(koreanBold.Has(0xD55C));
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { (byte)'P', (byte)'K', 3, 4, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void A_file_that_is_no_font_is_refused(byte[] data)
    {
        // Even empty data must end in InvalidDataException, not in an index error.
        Assert.Throws<InvalidDataException>(() => FontCoverage.Read(data));
    }

    [Fact]
    public void Every_shipped_font_has_its_licence_beside_it()
    {
        var files = Assets.List("fonts");
        var licences = files.Where(f => f.EndsWith(".txt", StringComparison.Ordinal)).Select(f => File.ReadAllText(Assets.PathOf(f))).ToArray();
        foreach (var font in files.Where(f => f.EndsWith(".ttf", StringComparison.Ordinal) || f.EndsWith(".otf", StringComparison.Ordinal)))
        {
            var family = Path.GetFileNameWithoutExtension(font).Split('-')[0];
            // Maps a file name to the word its licence must contain: NotoSans-Bold gives NotoSans,
            // then Noto. Names that start with neither Nanum nor Droid are looked up as Noto, so a
            // font of another family needs its own case here.
            var stem = family.StartsWith("Nanum", StringComparison.Ordinal) ? "Nanum" : family.StartsWith("Droid", StringComparison.Ordinal) ? "Droid" : "Noto";
            // The family word and the licence name must stand in the same text file.
            Assert.Contains(licences, l => l.Contains(stem, StringComparison.Ordinal) && (l.Contains("Open Font License", StringComparison.Ordinal) || l.Contains("Apache", StringComparison.Ordinal)));
        }
    }
}
