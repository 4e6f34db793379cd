using TowerBlade.Engine;
using TowerBlade.Engine.Desktop;
using TowerBlade.Game.Ui;

namespace TowerBlade.App;

/// <summary>
/// Keeps the window's fonts one step ahead of the game's language. The window opens with the glyphs
/// of the texts every scene shows (<see cref="TowerBlade.Game.GameSetup.DisplayTexts"/>); once a scene
/// brings the language in (at once for the scene loaded while the window opened), every text of the
/// current language is asked for, and again at each change of language. The fonts add what they lack before the next frame is drawn, so the frame that first
/// shows a language already has its glyphs (a language never seen in a run costs nothing).
/// </summary>
public static class LanguageGlyphs
{
    public static void Follow(Runtime runtime, GameFonts fonts)
    {
        GameLanguage? followed = null;
        void Require()
        {
            if (GameLanguage.dict is { } table)
                foreach (var text in table.Values) fonts.Require(text);
            if (GameLanguage.lang is { } language) fonts.Require(language.name);
        }
        void Changed()
        {
            using var scope = runtime.MakeCurrent();
            Require();
        }
        void SceneLoaded(string _)
        {
            using var scope = runtime.MakeCurrent();
            var language = GameLanguage.Instance;
            if (ReferenceEquals(language, followed)) return;
            if (followed.IsAlive()) followed!.evtChangeFont -= Changed;
            followed = language;
            if (language is null) return;
            language.evtChangeFont += Changed;
            Require();
        }
        runtime.SceneLoaded += SceneLoaded;
        // A scene loaded before the fonts existed has brought its language in already.
        if (runtime.CurrentScene is { } loaded) SceneLoaded(loaded);
    }
}
