using TowerBlade.Game.Core;

namespace TowerBlade.Game.Ui;

/// <summary>
/// Translates the fixed labels. At creation it reads the language table once, picks the language
/// (a stored choice, else the system's, else <see cref="default_code"/>) and publishes its texts
/// and fonts; label components (<see cref="AutoChangeText"/> and its kin) fill themselves from it
/// and follow <see cref="evtChangeFont"/>. It survives scene loads; a copy arriving with a reloaded
/// scene destroys itself and the first one stays.
///
/// The tables and the current language belong to the runtime (one game per runtime, so tests side
/// by side never share them) and are read through the static members.
/// </summary>
public sealed class GameLanguage : Component
{
    /// <summary>The language table's text (null: read <see cref="LanguageTable.AssetName"/> from the assets folder).</summary>
    public string? asset;

    /// <summary>Where <see cref="asset"/> came from, for error messages.</summary>
    public string assetSource = "assets/" + LanguageTable.AssetName;

    /// <summary>The languages the game offers, with their fonts.</summary>
    public List<LanguageAsset> langs = new();

    public string default_code = "EN";
    public string crr_lang_code = "";

    /// <summary>Raised when a language the game offers becomes current.</summary>
    public ActionEvent.NoParam? evtChangeFont;

    /// <summary>The system's language name (as <see cref="DeviceLanguage.Name"/> gives it); null asks the system.</summary>
    public string? systemLanguage;

    /// <summary>The language a launch asks for (the command line's --lang), used for this run without being stored.</summary>
    public string? launchCode;

    /// <summary>The runtime-wide part: every table, the current one and the current language.</summary>
    private sealed class Shared
    {
        public Dictionary<string, Dictionary<string, string>> Dictionary = new(StringComparer.Ordinal);
        public Dictionary<string, string>? Dict;
        public LanguageAsset? Lang;
        public bool DefaultLanguage;
        public GameLanguage? Instance;
    }

    private static Shared State
    {
        get
        {
            var runtime = Runtime.Current;
            var s = runtime.Service<Shared>();
            if (s is null) runtime.SetService(s = new Shared());
            return s;
        }
    }

    /// <summary>The live component; never creates one.</summary>
    public static GameLanguage? Instance => State.Instance.IsAlive() ? State.Instance : null;

    public static IReadOnlyDictionary<string, Dictionary<string, string>> dictionary => State.Dictionary;
    public static IReadOnlyDictionary<string, string>? dict => State.Dict;
    public static LanguageAsset? lang => State.Lang;
    public static bool DefaultLanguage => State.DefaultLanguage;

    /// <summary>The current language's font for plain UI texts, or null.</summary>
    public static string? Font => State.Lang?.font;

    /// <summary>The current language's font for texts in the world, or null.</summary>
    public static string? TMFont => State.Lang?.tm_font;

    /// <summary>The current language's text for <paramref name="key"/>; "empty!!" (logged) when it has none.</summary>
    public static string Get(string key)
    {
        var table = State.Dict;
        if (table is not null && table.TryGetValue(key, out var text)) return text;
        Runtime.Current.Log.Info($"[GameLanguage]: key({key}) is empty value");
        return "empty!!";
    }

    protected override void Awake()
    {
        var state = State;
        if (state.Instance.IsAlive() && !ReferenceEquals(state.Instance, this))
        {
            Runtime.Destroy(GameObject);
            return;
        }
        state.Instance = this;
        try
        {
            state.Dictionary = asset is null
                ? LanguageTable.Load(Runtime.Assets)
                : LanguageTable.Parse(asset, assetSource);
        }
        catch (LanguageFileException e)
        {
            // The start-up check refuses to play on a malformed table; a scene built without it
            // (a test, a tool) still runs, with every label showing "empty!!".
            Runtime.Log.Error(e.Message);
            state.Dictionary = new(StringComparer.Ordinal);
        }

        string stored = Runtime.Store.GetString(Const.SETTING_LANG, "") ?? "";
        crr_lang_code = stored;
        if (!string.IsNullOrEmpty(launchCode))
        {
            crr_lang_code = launchCode;
        }
        else if (string.IsNullOrEmpty(stored))
        {
            string system = systemLanguage ?? DeviceLanguage.Name();
            Runtime.Log.Info("System Language: " + system);
            crr_lang_code = DeviceLanguage.CodeOf(system, default_code);
        }
        SetLanguage(crr_lang_code, store: string.IsNullOrEmpty(launchCode));
        GameObject.MarkSurvivesSceneLoads();
    }

    protected override void OnDestroy()
    {
        var state = State;
        if (ReferenceEquals(state.Instance, this)) state.Instance = null;
    }

    /// <summary>Makes <paramref name="lang_code"/> current; remembered only for a language the game offers.</summary>
    public void SetLanguage(string lang_code) => SetLanguage(lang_code, store: true);

    private void SetLanguage(string lang_code, bool store)
    {
        var state = State;
        crr_lang_code = lang_code;
        state.DefaultLanguage = lang_code == default_code;
        if (!state.Dictionary.TryGetValue(lang_code, out var table)) return;
        state.Dict = table;
        var offered = langs.FirstOrDefault(l => l.lang_code == lang_code);
        if (offered is null) return;
        state.Lang = offered;
        if (store) Runtime.Store.SetString(Const.SETTING_LANG, lang_code);
        evtChangeFont?.Invoke();
    }
}
