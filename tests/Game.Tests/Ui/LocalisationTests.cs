/*
 * Checks how the text table is parsed, how a language is chosen and how labels follow it. The
 * parsing and locale tests call the static functions directly. The others build a runtime, make it
 * current and go through Start, which puts a GameLanguage component into that runtime; texts are
 * then read through the static GameLanguage.Get. The chosen code is kept in the store under
 * SETTING_LANG, so passing one store to two runtimes imitates a restart. The last two tests read
 * the real bundled table and fonts instead of inline text.
 */
using System.Text;
using TowerBlade.Game.Ui;

namespace TowerBlade.Game.Tests.Ui;

public class LocalisationTests
{
    private const string Codes = "EN;VI;ZH;JP;KR;RU;FR;DE;IT;ES;PT";

    private static Runtime NewRuntime(MemoryStore store) => new(new RuntimeOptions { Store = store });

    /// <summary>
    /// Builds the component on an inactive object and activates it only once the fields are set,
    /// because activation is what makes it choose a language from them. Setting a field afterwards
    /// does not repeat that choice. The offered codes become bare LanguageAsset records without
    /// fonts; with none given, the list is empty.
    /// </summary>
    private static GameLanguage Start(Runtime rt, string table, string system = "English", string? launch = null,
        params string[] offered)
    {
        var holder = rt.CreateObject("lang");
        holder.SetActive(false);
        var g = holder.AddComponent<GameLanguage>();
        g.asset = table;
        g.assetSource = "test.txt";
        g.systemLanguage = system;
        g.launchCode = launch;
        g.langs = offered.Select(c => new LanguageAsset { lang_code = c }).ToList();
        holder.SetActive(true);
        return g;
    }

    /// <summary>
    /// The first row of a repeated key wins, even when its text is empty: "play;;Spielen" followed
    /// by "play;Play" leaves EN with "". A row that ends in ';' stores an empty text for the last
    /// language. Only '\n' ends a line, so with "\r\n" the carriage return stays in the last header
    /// code and in the last text, giving the code "EN\r" and the text "Play\r".
    /// </summary>
    [Theory]
    [InlineData("KEY;EN;DE\nplay;Play;Spielen\nplay;Again;Nochmal\n", "DE", "play", "Spielen")]
    [InlineData("KEY;EN;DE\nplay;Play;Spielen\nplay;Again;Nochmal\n", "EN", "play", "Play")]
    [InlineData("KEY;EN;DE\n\nplay;Play;Spielen\n\n", "DE", "play", "Spielen")]
    [InlineData("KEY;EN;DE\ntitle;Title\n", "EN", "title", "Title")]
    [InlineData("KEY;EN;DE\ntitle;Title;\n", "DE", "title", "")]
    [InlineData("KEY;EN\r\nplay;Play\r\n", "EN\r", "play", "Play\r")]
    [InlineData("KEY;EN;DE\nplay;;Spielen\nplay;Play\n", "EN", "play", "")]
    public void The_table_follows_its_reading_rules(string text, string code, string key, string expected)
    {
        var tables = LanguageTable.Parse(text, "t.txt");
        Assert.Equal(expected, tables[code][key]);
    }

    [Fact]
    public void Empty_lines_and_a_final_line_feed_add_nothing_and_a_missing_language_lacks_the_key()
    {
        // The row "title;Title" has two fields under a header of three, so DE gets no entry at
        // all. This differs from "title;Title;", which stores an empty text.
        var tables = LanguageTable.Parse("KEY;EN;DE\n\ntitle;Title\n", "t.txt");
        Assert.Single(tables["EN"]);
        Assert.Empty(tables["DE"]);
        // A lone surrogate half is not valid Unicode and comes out of the parser as the
        // replacement character U+FFFD.
        Assert.Equal("\uFFFD", LanguageTable.Parse("K;EN\nx;\uD800\n", "t.txt")["EN"]["x"]);
    }

    [Theory]
    [InlineData("KEY;EN;EN\nplay;Play;Play\n", "t.txt: line 1: the language code 'EN' appears twice in the header")]
    [InlineData("KEY;EN\nplay;Play\nhi;Hi;Hallo\n", "t.txt: line 3: 3 fields, but the header has 2 (a text may not hold ';')")]
    public void A_malformed_table_is_named_with_its_line(string text, string message)
    {
        var e = Assert.Throws<LanguageFileException>(() => LanguageTable.Parse(text, "t.txt"));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// Each case checks two steps: locale to language name, then name to table code. The part after
    /// the dot does not affect the name. Traditional Chinese, by region TW or by script Hant, has
    /// no code of its own and gets the fallback "EN" passed to CodeOf, as do Thai and Unknown,
    /// while plain "zh" counts as ZH.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "German", "DE")]
    [InlineData("ja_JP.UTF-8", "Japanese", "JP")]
    [InlineData("ko_KR.UTF-8", "Korean", "KR")]
    [InlineData("vi_VN", "Vietnamese", "VI")]
    [InlineData("pt_BR.UTF-8", "Portuguese", "PT")]
    [InlineData("zh_CN.UTF-8", "ChineseSimplified", "ZH")]
    [InlineData("zh-Hans", "ChineseSimplified", "ZH")]
    [InlineData("zh_TW.UTF-8", "ChineseTraditional", "EN")]
    [InlineData("zh-Hant-HK", "ChineseTraditional", "EN")]
    [InlineData("zh", "Chinese", "ZH")]
    [InlineData("th_TH.UTF-8", "Thai", "EN")]
    [InlineData("C", "English", "EN")]
    [InlineData("sr@latin", "Unknown", "EN")]
    public void The_system_locale_picks_a_language(string locale, string name, string code)
    {
        Assert.Equal(name, DeviceLanguage.NameOfLocale(locale));
        Assert.Equal(code, DeviceLanguage.CodeOf(name, "EN"));
    }

    /// <summary>
    /// Accepts the table's own code or the ISO language code in either case, so "ja" and "JP" both
    /// give JP. A full name such as "english" or a language outside the catalogue gives null, not a
    /// fallback.
    /// </summary>
    [Theory]
    [InlineData("vi", "VI")]
    [InlineData("JP", "JP")]
    [InlineData("ja", "JP")]
    [InlineData("ko", "KR")]
    [InlineData("Kr", "KR")]
    [InlineData("zh", "ZH")]
    [InlineData("th", null)]
    [InlineData("english", null)]
    public void A_language_named_on_the_command_line_maps_to_the_tables_code(string name, string? code) =>
        Assert.Equal(code, LanguageCatalog.CodeFor(name));

    [Fact]
    public void Locale_variables_are_read_in_posix_order()
    {
        // Locale variables are not checked on Windows; there the test returns early and passes.
        if (OperatingSystem.IsWindows()) return;
        // An empty LC_ALL counts as unset, so LC_MESSAGES decides and beats LANG, giving Russian.
        // Once LC_ALL has a value it beats both, giving Italian.
        var env = new Dictionary<string, string?> { ["LANG"] = "fr_FR.UTF-8", ["LC_MESSAGES"] = "ru_RU.UTF-8", ["LC_ALL"] = "" };
        Assert.Equal("Russian", DeviceLanguage.Name(v => env.GetValueOrDefault(v)));
        env["LC_ALL"] = "it_IT";
        Assert.Equal("Italian", DeviceLanguage.Name(v => env.GetValueOrDefault(v)));
    }

    [Fact]
    public void A_german_system_selects_german_once_and_the_next_start_keeps_it_without_asking()
    {
        var store = new MemoryStore();
        const string table = "KEY;EN;DE\nplay;Play;Spielen\n";
        // The first runtime must be disposed before the second one starts; only the store carries
        // over between them.
        using (var rt = NewRuntime(store))
        using (rt.MakeCurrent())
        {
            Start(rt, table, system: "German", offered: ["EN", "DE"]);
            Assert.Equal("Spielen", GameLanguage.Get("play"));
            Assert.Equal("DE", store.GetString("SETTING_LANG"));
            Assert.Contains(rt.Log.Lines, l => l.Text == "System Language: German");
        }
        using (var rt = NewRuntime(store))
        using (rt.MakeCurrent())
        {
            // The system language is now English, yet German comes back from the store. The
            // missing log line shows that the system was not asked.
            Start(rt, table, system: "English", offered: ["EN", "DE"]);
            Assert.Equal("Spielen", GameLanguage.Get("play"));
            Assert.DoesNotContain(rt.Log.Lines, l => l.Text.StartsWith("System Language"));
        }
    }

    [Fact]
    public void A_language_without_a_table_or_not_offered_is_not_remembered()
    {
        var store = new MemoryStore();
        using var rt = NewRuntime(store);
        using var _ = rt.MakeCurrent();
        // Thai has no table code, so the start falls back to EN, and it is EN that gets stored.
        var g = Start(rt, "KEY;EN;DE\nplay;Play;Spielen\n", system: "Thai", offered: ["EN"]);
        Assert.Equal("EN", g.crr_lang_code);
        Assert.Equal("EN", store.GetString("SETTING_LANG"));
        g.SetLanguage("DE"); // has a table but is not offered: texts follow, nothing stored
        Assert.Equal("Spielen", GameLanguage.Get("play"));
        Assert.Equal("EN", store.GetString("SETTING_LANG"));
        g.SetLanguage("XX"); // no table: the texts stay, only the default flag follows
        Assert.Equal("Spielen", GameLanguage.Get("play"));
        Assert.False(GameLanguage.DefaultLanguage);
        Assert.Equal("empty!!", GameLanguage.Get("missing"));
        Assert.Contains(rt.Log.Lines, l => l.Text == "[GameLanguage]: key(missing) is empty value");
    }

    [Fact]
    public void A_launch_language_is_used_for_the_run_without_replacing_the_players_choice()
    {
        // The stored EN and the launch code DE disagree on purpose: the texts must follow DE while
        // the store still holds EN afterwards.
        var store = new MemoryStore();
        store.SetString("SETTING_LANG", "EN");
        using var rt = NewRuntime(store);
        using var _ = rt.MakeCurrent();
        Start(rt, "KEY;EN;DE\nplay;Play;Spielen\n", launch: "DE", offered: ["EN", "DE"]);
        Assert.Equal("Spielen", GameLanguage.Get("play"));
        Assert.Equal("EN", store.GetString("SETTING_LANG"));
    }

    [Fact]
    public void Labels_fill_themselves_follow_a_change_and_keep_their_fonts_in_the_default_language()
    {
        using var rt = NewRuntime(new MemoryStore());
        using var _ = rt.MakeCurrent();
        var g = Start(rt, "KEY;EN;DE\nplay;Play;Spielen\n", offered: ["EN", "DE"]);
        // The fonts are added after Start has already chosen English, so they reach the labels
        // only through a later SetLanguage call.
        g.langs[0].tm_font = "fonts/en-world.ttf";
        g.langs[1].font = "fonts/de.ttf";
        g.langs[1].tm_font = "fonts/de-world.ttf";

        var plain = rt.CreateObject("plain");
        var ui = plain.AddComponent<UiText>();
        ui.Font = "fonts/own.ttf";
        plain.AddComponent<AutoChangeText>().id_text = "play";
        var world = rt.CreateObject("world");
        var tm = world.AddComponent<TextMesh>();
        tm.Font = "fonts/own-world.ttf";
        world.AddComponent<AutoChangeFontTM>();
        // This object has no text component for AutoChangeText to fill, which must be logged as an
        // error naming the object instead of stopping the other labels.
        var bare = rt.CreateObject("bare");
        bare.AddComponent<AutoChangeText>().id_text = "play";
        g.SetLanguage("EN"); // makes the English record current with its world font
        // One frame has to run before the new label components have filled themselves. Later
        // language changes reach them inside SetLanguage, with no further step.
        rt.Step(Runtime.FrameTime);

        Assert.Equal("Play", ui.Text);
        Assert.Equal("fonts/own.ttf", ui.Font);
        Assert.Equal("fonts/en-world.ttf", tm.Font); // the world-text font of the default language replaces the label's own
        Assert.Contains(rt.Log.Lines, l => l.Level == LogLevel.Error && l.Text == "Object: bare not include text");

        g.SetLanguage("DE");
        Assert.Equal("Spielen", ui.Text);
        Assert.Equal("fonts/de.ttf", ui.Font);
        Assert.Equal("fonts/de-world.ttf", tm.Font);
        // Going back to the default language must restore the UI label's own font and not leave
        // the German one in place.
        g.SetLanguage("EN");
        Assert.Equal(("Play", "fonts/own.ttf"), (ui.Text, ui.Font));
    }

    private static string[] ShippedLines() =>
        File.ReadAllText(AssetLibrary.FindDefault().PathOf(LanguageTable.AssetName)).Split('\n');

    [Fact]
    public void The_shipped_table_gives_every_key_a_text_in_all_eleven_languages()
    {
        var lines = ShippedLines();
        Assert.Equal("KEY;" + Codes, lines[0]);
        var tables = LanguageTable.Load(AssetLibrary.FindDefault());
        var keys = tables["EN"].Keys.ToArray();
        Assert.NotEmpty(keys);
        // GetValueOrDefault makes a key that is absent from a language fail with the same message
        // as a blank text, instead of throwing.
        foreach (var code in Codes.Split(';'))
            foreach (var key in keys)
                Assert.False(string.IsNullOrWhiteSpace(tables[code].GetValueOrDefault(key)), $"{code} lacks a text for '{key}'");
        // The order is compared too, so the catalogue must offer the languages in the order of the
        // header columns.
        Assert.Equal(Codes.Split(';'), LanguageCatalog.Offered().Select(l => l.lang_code));
    }

    [Fact]
    public void Every_character_of_the_shipped_table_is_drawn_by_a_bundled_font()
    {
        var assets = AssetLibrary.FindDefault();
        var tables = LanguageTable.Load(assets);
        var text = new StringBuilder();
        foreach (var t in tables.Values) foreach (var v in t.Values) text.Append(v);
        foreach (var l in LanguageCatalog.Offered()) text.Append(l.name);
        // Control characters and the space (code 32 and below) need no glyph and are left out.
        var codepoints = Codepoints.Collect(text.ToString()).Where(c => c > 32).ToArray();
        // One chain per weight, regular and bold. A character counts as missing only if no font of
        // its chain covers it, so the fallback fonts may fill what the first one lacks.
        foreach (var chain in new[] { new[] { "NotoSans-Regular", "DroidSansFallbackFull", "NanumSquareRoundR" },
                                      new[] { "NotoSans-Bold", "DroidSansFallbackFull", "NanumSquareRoundB" } })
        {
            var fonts = chain.Select(f => FontCoverage.Read(assets.PathOf($"fonts/{f}.ttf"))).ToArray();
            var plan = FontPlan.Assign(codepoints, fonts);
            Assert.True(plan.Missing.Length == 0,
                $"{chain[0]}: no font draws {string.Join(", ", plan.Missing.Select(c => $"U+{c:X4}"))}");
        }
    }
}
