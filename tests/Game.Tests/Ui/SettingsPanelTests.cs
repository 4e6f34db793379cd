/*
 * Drives the settings panel as built in a small "Menu" scene and checks the toggles, the slide and
 * the language row. Rig owns the store, the runtime and its current scope; its constructor loads
 * the scene and runs one frame, so a test starts with a ready panel. A press is followed through
 * to the stored number, the on and off objects and the mixer level in decibels.
 */
using TowerBlade.Game.Audio;
using TowerBlade.Game.Ui;

namespace TowerBlade.Game.Tests.Ui;

public class SettingsPanelTests
{
    private sealed class Rig : IDisposable
    {
        public readonly Runtime Rt;
        public readonly MemoryStore Store = new();
        private readonly IDisposable _scope;
        public SettingManager Panel = null!;

        public Rig(Action<MemoryStore>? stored = null)
        {
            // Stored values must be written before the runtime exists, so the scene's components
            // find them when they start.
            stored?.Invoke(Store);
            Rt = new Runtime(new RuntimeOptions { Store = Store });
            _scope = Rt.MakeCurrent();
            Rt.Scenes.Register("Menu", r =>
            {
                r.CreateObject("sound").AddComponent<SoundManager>();
                var canvas = r.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                canvas.AddComponent<RectTransform>().Stretch();
                var lang = LanguageCatalog.Create(r);
                lang.systemLanguage = "English";
                Panel = SettingsPanelView.Build(r, canvas);
            });
            Rt.LoadSceneNow("Menu");
            Rt.Step(Runtime.FrameTime);
        }

        /// <summary>
        /// NaN stands for a parameter the mixer does not know, so comparing it with a real level
        /// fails.
        /// </summary>
        public float Db(string p) => Rt.Audio.Mixer.GetFloat(p, out var db) ? db : float.NaN;

        /// <summary>
        /// The scope ends before the runtime it refers to is disposed.
        /// </summary>
        public void Dispose() { _scope.Dispose(); Rt.Dispose(); }
    }

    [Fact]
    public void A_stored_music_off_shows_off_and_pressing_it_stores_on_and_turns_the_music_up()
    {
        using var rig = new Rig(s => s.SetInt("setting_music", 0));
        var music = rig.Panel.btnMusic!;
        Assert.False(music.onObj!.ActiveSelf);
        Assert.True(music.offObj!.ActiveSelf);
        music.GameObject.GetComponent<UiButton>()!.Click();
        Assert.Equal(1, rig.Store.GetInt("setting_music"));
        Assert.True(music.onObj.ActiveSelf);
        // Music that is on sits at -1 dB; a channel that is off sits at -80 dB, as the sound check
        // below shows.
        Assert.Equal(-1f, rig.Db("music"));
        rig.Panel.btnSound!.Change();
        Assert.Equal((0, -80f), (rig.Store.GetInt("setting_sound"), rig.Db("sfx")));
    }

    [Fact]
    public void Vibration_and_the_comfort_switches_change_only_their_own_setting()
    {
        using var rig = new Rig();
        // The levels are taken before the presses, so the test proves that these switches leave
        // the mixer alone without fixing the values.
        float music = rig.Db("music"), sfx = rig.Db("sfx");
        rig.Panel.btnVibrate!.Change();
        rig.Panel.btnShake!.Change();
        rig.Panel.btnFlash!.Change();
        // With an empty store the switches start on, so one press stores 0.
        Assert.Equal((0, 0, 0), (rig.Store.GetInt("setting_vibrate"), rig.Store.GetInt("setting_shake"), rig.Store.GetInt("setting_flash")));
        Assert.Equal((1, 1), (rig.Store.GetInt("setting_sound"), rig.Store.GetInt("setting_music")));
        Assert.Equal((music, sfx), (rig.Db("music"), rig.Db("sfx")));
        Assert.False(SettingData.Instance.VIBRATE || SettingData.Instance.SHAKE || SettingData.Instance.FLASH);
    }

    [Fact]
    public void Setting_up_the_toggles_reports_nothing()
    {
        int calls = 0;
        using var rt = new Runtime();
        using var _ = rt.MakeCurrent();
        var t = rt.CreateObject("t").AddComponent<SettingButton>();
        t.onObj = rt.CreateObject("on");
        t.offObj = rt.CreateObject("off");
        // Init sets the visible state without calling back; a call here would look like a press by
        // the player.
        t.Init(true, _ => calls++);
        Assert.Equal(0, calls);
        Assert.True(t.onObj.ActiveSelf && !t.offObj.ActiveSelf);
    }

    [Fact]
    public void Two_quick_clicks_leave_the_panel_hidden_and_the_button_in_its_hidden_tint()
    {
        using var rig = new Rig();
        var panel = rig.Panel;
        panel.ChangeSate();
        // The second click lands while the panel is still sliding in. The hide must win over the
        // unfinished show, both in position and in tint, once 0.7 s more have passed.
        rig.Rt.RunSeconds(0.2f);
        panel.ChangeSate();
        rig.Rt.RunSeconds(0.7f);
        Assert.False(panel.isShow);
        Assert.Equal(panel.xHide, panel.mPanel!.AnchoredPosition.X, 3);
        Assert.Equal(panel.hColor, panel.btnSetting!.GameObject.GetComponent<UiImage>()!.Color);
        panel.ChangeSate();
        rig.Rt.RunSeconds(0.6f);
        Assert.Equal(panel.xShow, panel.mPanel.AnchoredPosition.X, 3);
        Assert.Equal(panel.sColor, panel.btnSetting.GameObject.GetComponent<UiImage>()!.Color);
    }

    [Fact]
    public void The_language_choice_steps_through_the_languages_and_relabels_at_once()
    {
        using var rig = new Rig();
        // The row and the sound label are looked up once and kept, so the later checks prove that
        // the same objects were relabelled, with no frame run in between.
        var row = rig.Rt.FindAll<LanguageButton>().Single();
        Assert.Equal("English", row.label!.Text);
        var soundLabel = rig.Rt.FindAll<AutoChangeText>().First(t => t.id_text == "sound").text!;
        Assert.Equal("Sound", soundLabel.Text);
        row.Next();
        Assert.Equal("Tiếng Việt", row.label.Text);
        Assert.Equal("Âm thanh", soundLabel.Text);
        Assert.Equal("VI", rig.Store.GetString("SETTING_LANG"));
    }
}
