using System.Globalization;
using System.Numerics;
using TowerBlade.Game.Ads;
using TowerBlade.Game.Core;
using TowerBlade.Game.Shop;
using TowerBlade.Game.Slicing;
using TowerBlade.Game.Tower;

namespace TowerBlade.Game.Ui;

/// <summary>
/// The screen over the level: the start menu (the how-to-play hint, the strip of the five levels of
/// the current group, the gold) and, during play, the gold counter, hearts, progress, the wave
/// caption, the combo caption, the boss's health bar and the bonus countdown. On its first frame it
/// subscribes to the hub and prepares the scene for the level about to be played (an ordinary level
/// or a bonus level); <see cref="PlayGame"/> starts it. It lives one level, with its scene.
/// </summary>
public sealed class UIManager : SceneSingleton<UIManager>
{
    /// <summary>Name of the delayed call that hides the combo caption.</summary>
    public const string HideComboCall = "HideCombo";

    /// <summary>Seconds a combo caption stays after the last one shown.</summary>
    public const float ComboStay = 1.5f;

    /// <summary>Seconds the gold counter takes to reach a new total.</summary>
    public const float GoldTweenTime = 2f;

    public UiText? tvGold;
    public UiText? tvGoldInShop;
    public UiText? cWave;
    public UiImage[] steps = [];
    public UiText[] levels = [];
    public RectTransform? prg;
    public Color activeColor = Color.White;
    public Color inactiveColor = Color.Gray;
    public float maxPrgSize = 170f;
    public GameObject? healthBar;
    public GameObject? bossHPObj;
    public GameObject? topUI;
    public GameObject? bonusPanel;
    public GameObject? how2Play;
    public UiImage? bossHP;
    public UiImage[] hearts = [];
    public RectTransform? comTrans;
    public UiText? tvCombo;
    public UiText? tvTime;

    /// <summary>The blade shop of the menu; the scene's own when left unset.</summary>
    public ShopManager? shopManager;

    /// <summary>The menu's "Level 7" title (shown with the hint).</summary>
    public LevelCaption? levelTitle;

    /// <summary>The level about to be played is a bonus level (the end popup reads it).</summary>
    public bool isBonusLevel;

    /// <summary>Index of the current group of five levels.</summary>
    public int crew;

    /// <summary>Position of the current level in its group, 0–4.</summary>
    public int index;

    public Tween? cbTween;
    public bool isShowTop = true;
    public Tween? tween1;
    public Tween? tween2;

    // The combo caption's shake and the boss bar's fill are run again at every hit on kept tweens.
    private readonly ShakeScaleTween _comboShake = new();
    private readonly FillAmountTween _bossFill = new();
    private readonly Action _hideCombo;

    public UIManager() => _hideCombo = HideCombo;

    private bool _subscribed;
    private bool _started;

    /// <summary>The level has been started by <see cref="PlayGame"/>.</summary>
    public bool IsPlaying => _started;

    /// <summary>The HUD belongs to its level: one made on demand goes with the next load.</summary>
    protected override bool KeepAcrossScenes => false;

    protected override void Start()
    {
        var hub = GameTowerEvent.Instance;
        hub.GoldChange += ChangeGold;
        hub.HealthChange += ChangeHealth;
        hub.ProgressChange += ProgressChange;
        hub.ChangeWave += HandleChangeWave;
        hub.BossAppear += HandleBossAppear;
        hub.BossDie += HandleBossDie;
        hub.BossChangeHP += HandleBossChangeHP;
        hub.BossOnTop += HandleBossOnTop;
        hub.TimeChange += HandleTimeChange;
        _subscribed = true;
        InitUI();
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        // The hub may already be gone with the scene; never make one just to leave it.
        if (GameTowerEvent.Existing is not { } hub) return;
        hub.GoldChange -= ChangeGold;
        hub.HealthChange -= ChangeHealth;
        hub.ProgressChange -= ProgressChange;
        hub.ChangeWave -= HandleChangeWave;
        hub.BossAppear -= HandleBossAppear;
        hub.BossDie -= HandleBossDie;
        hub.BossChangeHP -= HandleBossChangeHP;
        hub.BossOnTop -= HandleBossOnTop;
        hub.TimeChange -= HandleTimeChange;
    }

    /// <summary>
    /// The level played next, 1-based: the pinned level when one is pinned, else the stored one. A
    /// number below 1 (a pin of 0, an edited save) is played as level 1, and shown so, rather than
    /// giving the strip a negative place.
    /// </summary>
    public static int PlayedLevel() => Math.Max(1, EnemyManager.CurrentLevelNumber());

    /// <summary>Sets the scene up for the next level: menu state, the level strip, the hint, the banner.</summary>
    public void InitUI()
    {
        string gold = Format(PlayerData.Instance.GOLD);
        SetText(tvGold, gold);
        SetText(tvGoldInShop, gold);

        int level = PlayedLevel();
        crew = (level - 1) / 5;
        index = (level - 1) % 5;
        Runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Level : {level} Crew: {crew} Index: {index}"));
        levelTitle?.Show(level);

        for (int i = 0; i < levels.Length; i++)
        {
            SetText(levels[i], Format(crew * 5 + i + 1));
            if (i < steps.Length) steps[i].Color = i > index ? inactiveColor : activeColor;
        }

        SetText(cWave, "");
        if (prg is not null) prg.SizeDelta = new Vector2(0f, 25f);
        SetProgress(0f);
        SetHealth(0);
        healthBar?.SetActive(false);

        InputManager.Instance.input?.Active();

        // C#'s % keeps the dividend's sign, so levels 1 and 2 give −2 and −1: not bonus levels.
        isBonusLevel = (level - 3) % 5 == 0;
        var director = EnemyManager.Instance;
        if (!isBonusLevel)
        {
            director.bonusText?.SetActive(false);
            director.PrepareNewLevel();
        }
        else
        {
            director.bonusText?.SetActive(true);
            if (TowerManager.Existing is { } tower) tower.ShowUIObject();
            else Runtime.Log.Info("TowerManager is null");
        }

        bossHPObj?.SetActive(false);
        bonusPanel?.SetActive(isBonusLevel);
        SetText(tvTime, "");
        how2Play?.SetActive(true);
        AdsManager.Instance.ShowBanner(true);
    }

    /// <summary>Starts the level: called when the player cuts the play object.</summary>
    public void PlayGame()
    {
        // A second cut of the play object (or a second press) must not start the level twice.
        if (_started) return;
        _started = true;
        PlayerData.Instance.CLICK_PLAY = PlayerData.Instance.CLICK_PLAY + 1;
        how2Play?.SetActive(false);
        (shopManager.IsAlive() ? shopManager : ShopManager.Existing)?.Close();
        if (isBonusLevel)
        {
            GameTowerEvent.Instance.OnBonusGameStart();
        }
        else
        {
            GameTowerEvent.Instance.OnGameStart();
            healthBar?.SetActive(true);
        }
    }

    /// <summary>Shows <paramref name="text"/> (a "COMBO x3" or "HIT x2" caption) over a world position for 1.5 s.</summary>
    public void ShowCombo(string text, Vector3 _pos)
    {
        if (comTrans is not null) comTrans.AnchoredPosition = CanvasPointOf(_pos);
        if (tvCombo is not null)
        {
            tvCombo.Enabled = true;
            tvCombo.Text = text;
        }
        cbTween?.Kill(true);
        cbTween = comTrans is null ? null : comTrans.Transform.DoShakeScale(0.3f, 1f, 10, _comboShake);
        CancelInvoke(HideComboCall);
        Invoke(HideComboCall, _hideCombo, ComboStay);
    }

    /// <summary>Shows or hides the top bar; the first call hides it.</summary>
    public void HideTopUI()
    {
        isShowTop = !isShowTop;
        topUI?.SetActive(isShowTop);
    }

    public void ChangeGold(object? value)
    {
        int total = (int)value!;
        tween1?.Kill(true);
        tween2?.Kill(true);
        if (tvGold is not null)
        {
            tween1 = tvGold.DoReplaceText(Format(total), GoldTweenTime);
            tween2 = tvGold.Transform.DoPunchScale(new Vector3(0.2f, 0.2f, 0f), GoldTweenTime, 10, 1f);
        }
        SetText(tvGoldInShop, Format(total));
    }

    public void ChangeHealth(object? value) => SetHealth((int)value!);

    public void ProgressChange(float value) => SetProgress(value);

    public void HandleChangeWave(object? _wave) =>
        SetText(cWave, string.Format(CultureInfo.InvariantCulture, "WAVE {0}", (int)_wave!));

    public void HandleBossChangeHP(float _hp)
    {
        if (bossHP is null) return;
        bossHP.DoKill();
        bossHP.DoFillAmount(_hp, 0.3f, _bossFill);
    }

    public void HandleBossAppear()
    {
        bossHPObj?.SetActive(true);
        HandleBossChangeHP(1.0f);
    }

    public void HandleBossDie() => bossHPObj?.SetActive(false);

    public void HandleBossOnTop() => bossHPObj?.SetActive(false);

    public void HandleTimeChange(object? _time)
    {
        int t = (int)_time!;
        SetText(tvTime, string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", t / 60, t % 60));
    }

    private void SetHealth(int hp)
    {
        for (int i = 0; i < hearts.Length; i++) hearts[i].Enabled = i < hp;
    }

    private void SetProgress(float _prg)
    {
        if (prg is not null)
            prg.SizeDelta = new Vector2(Math.Clamp(maxPrgSize * 0.25f * (index + _prg), 0f, maxPrgSize), prg.SizeDelta.Y);
        if (index < steps.Length - 1) steps[index + 1].Color = _prg == 1f ? activeColor : inactiveColor;
        else if (index < steps.Length) steps[index].Color = activeColor;
    }

    private void HideCombo()
    {
        if (tvCombo is not null) tvCombo.Enabled = false;
    }

    /// <summary>Where a world point is on this canvas, in canvas units from its bottom-left corner.</summary>
    private Vector2 CanvasPointOf(Vector3 world)
    {
        var camera = Camera.Main(Runtime);
        var canvas = comTrans?.GameObject.GetComponentInParent<Canvas>();
        if (camera is null || canvas is null) return Vector2.Zero;
        var screen = camera.WorldToScreenPoint(world);
        float scale = canvas.ScaleFor(Runtime.Screen.Size);
        return scale > 0f ? new Vector2(screen.X, screen.Y) / scale : Vector2.Zero;
    }

    private static void SetText(UiText? text, string value)
    {
        if (text is not null) text.Text = value;
    }

    private static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);
}
