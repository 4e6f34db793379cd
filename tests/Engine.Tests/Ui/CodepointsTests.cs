/*
 * Checks that Codepoints.Collect turns texts into one sorted set of code points, with letters
 * composed, invisible characters left out and printable ASCII included.
 */
using System.Text;
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Ui;

public class CodepointsTests
{
    /// <summary>
    /// Decomposed rows must give the same letters as composed ones: e with U+0302 and U+0301
    /// becomes U+1EBF, and three jamo become the syllable U+AC01.
    /// </summary>
    [Theory]
    // language, text, code points that must be in the set
    [InlineData("vi composed", "Tiếng Việt", new[] { 0x1EBF, 0x1EC7 })]
    [InlineData("vi decomposed", "Tie\u0302\u0301ng Vie\u0323\u0302t", new[] { 0x1EBF, 0x1EC7 })]
    [InlineData("vi Latin Extended-B", "Ơ ư", new[] { 0x01A0, 0x01B0 })]
    [InlineData("ru", "Привет, мир", new[] { 0x041F, 0x0440, 0x043C })]
    [InlineData("zh", "你好世界", new[] { 0x4F60, 0x597D, 0x4E16, 0x754C })]
    [InlineData("ja", "こんにちは、カタナ", new[] { 0x3053, 0x3093, 0x3001, 0x30AB })]
    [InlineData("ko jamo", "\u1100\u1161\u11A8", new[] { 0xAC01 })]
    [InlineData("ko", "안녕하세요", new[] { 0xC548, 0xB155, 0xD558 })]
    public void Collects_every_letter_in_its_composed_form(string language, string text, int[] expected)
    {
        var set = Codepoints.Collect(text);
        // BinarySearch relies on the set being in ascending order and returns a negative number
        // for a missing value.
        foreach (int cp in expected) Assert.True(Array.BinarySearch(set, cp) >= 0, $"{language}: U+{cp:X4} missing");
        // Combining marks never survive on their own when a composed letter exists.
        Assert.DoesNotContain(0x0301, set);
        Assert.DoesNotContain(0x0323, set);
    }

    [Fact]
    public void Always_has_printable_ascii_and_nothing_invisible_sorted_once()
    {
        var set = Codepoints.Collect(new[] { "A\tB\n\u0085C", null, "", "AAA" });
        // Exactly the 95 characters from 0x20 to 0x7E: tab, newline and U+0085 are dropped, and
        // null or empty texts add nothing.
        Assert.Equal(Enumerable.Range(0x20, 0x5F), set);
        Assert.Equal(set.Order().Distinct(), set);
    }

    [Fact]
    public void Characters_outside_the_basic_plane_are_kept_whole()
    {
        // This character is a surrogate pair in UTF-16, so its two halves must be joined into one
        // code point.
        var set = Codepoints.Collect("𠀋");
        Assert.Contains(0x2000B, set);
        Assert.DoesNotContain(set, c => c is >= 0xD800 and <= 0xDFFF);
    }
}
