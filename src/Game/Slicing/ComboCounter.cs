using System.Globalization;
using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Game.Effects;

namespace TowerBlade.Game.Slicing;

/// <summary>
/// Two short chains and one level total. The kill chain counts enemies killed within
/// <see cref="comboAmountOfTime"/> of each other; three or more are a combo, paid one coin per kill
/// and shown as "COMBO x{n}". The hit chain counts hits on a boss ("HIT x{n}") until
/// <see cref="hitAmountOfTime"/> passes without one. <see cref="COMBO"/> is the number of kills that
/// were part of combos this level. Lifting the finger (the blade hides) closes both chains.
/// </summary>
public sealed class ComboCounter : SceneSingleton<ComboCounter>
{
    public const string ComboText = "COMBO x{0}";
    public const string HitText = "HIT x{0}";

    /// <summary>Length of the kill-chain window (s); while a chain runs, the time it has left.</summary>
    public float comboAmountOfTime = 0.5f;
    /// <summary>Length of the hit-chain window (s); while a hit chain runs, the time it has left.</summary>
    public float hitAmountOfTime = 5f;

    private float _internalComboTimerStartAmount = 0.5f;
    private float _internalHitTimerStartAmount = 5f;
    private bool _started;

    public int enemyKilledInTime;
    public int hit;
    public bool checking;
    private Vector3 _lastPos;
    public int comboCounter;
    public bool comboActive;
    public bool hitActive;

    /// <summary>Kills that were part of combos this level.</summary>
    public int COMBO => comboCounter;

    protected override void Awake()
    {
        if (Runtime.Count<ComboCounter>() >= 2)
        {
            Runtime.Destroy(GameObject);
            return;
        }
        GameObject.MarkSurvivesSceneLoads();
    }

    protected override void Start() => TakeStartAmounts();

    // A kill may arrive before the counter's first frame (made on demand by a dying enemy): the
    // window lengths are taken then, once.
    private void TakeStartAmounts()
    {
        if (_started) return;
        _started = true;
        _internalComboTimerStartAmount = comboAmountOfTime;
        _internalHitTimerStartAmount = hitAmountOfTime;
    }

    protected override void Update()
    {
        float dt = Runtime.Time.DeltaTime;
        if (comboActive)
        {
            if (comboAmountOfTime <= 0f) ResetComboTimer();
            else comboAmountOfTime -= dt;
        }
        if (hitActive)
        {
            if (hitAmountOfTime <= 0f) ResetHit();
            else hitAmountOfTime -= dt;
        }
    }

    /// <summary>A new level: the combo total starts again.</summary>
    public void HandleGameStart() => comboCounter = 0;

    /// <summary>An enemy died at <paramref name="pos"/>.</summary>
    public void CheckTimeAndRecordKilled(Vector3 pos)
    {
        TakeStartAmounts();
        if (enemyKilledInTime == 0) comboActive = true;
        // A kill in the frame the window has run out (before it is closed) is not counted.
        if (comboAmountOfTime > 0f)
        {
            enemyKilledInTime++;
            comboAmountOfTime = _internalComboTimerStartAmount;
            _lastPos = pos;
        }
    }

    /// <summary>Closes the kill chain, paying a combo of three kills or more.</summary>
    public void ResetComboTimer()
    {
        if (checking) return;
        checking = true;
        if (enemyKilledInTime >= 3)
        {
            EffectManager.Instance.SpawnGoldEffect(_lastPos, enemyKilledInTime, true);
            // Centred across the screen, above and in front of the last kill.
            _lastPos = new Vector3(0f, _lastPos.Y + 2f, _lastPos.Z - 2f);
            ShowCombo(TextOf(_comboTexts, ComboText, enemyKilledInTime), _lastPos);
            comboCounter += enemyKilledInTime;
        }
        enemyKilledInTime = 0;
        checking = false;
        comboActive = false;
        comboAmountOfTime = _internalComboTimerStartAmount;
    }

    /// <summary>A boss took a hit at <paramref name="pos"/>.</summary>
    public void CountHit(Vector3 pos)
    {
        TakeStartAmounts();
        if (hit == 0) hitActive = true;
        hit++;
        hitAmountOfTime = _internalHitTimerStartAmount;
        ShowCombo(TextOf(_hitTexts, HitText, hit), new Vector3(pos.X - 1f, pos.Y - 1f, pos.Z));
    }

    /// <summary>Clears the hit chain.</summary>
    public void ResetHit()
    {
        hit = 0;
        hitActive = false;
        hitAmountOfTime = _internalHitTimerStartAmount;
    }

    // The texts shown so far, by count: each is formatted the first time its count comes up, so a
    // boss's hits and the combos of a run format each text once.
    private readonly string?[] _comboTexts = new string?[16], _hitTexts = new string?[16];

    private static string TextOf(string?[] texts, string format, int count) =>
        (uint)count < (uint)texts.Length
            ? texts[count] ??= string.Format(CultureInfo.InvariantCulture, format, count)
            : string.Format(CultureInfo.InvariantCulture, format, count);

    /// <summary>The text of the last combo or hit shown (for the log and the tests).</summary>
    public string? LastShown { get; private set; }

    // The HUD shows these texts over the world; a scene without a HUD, the effect spawner's floating text.
    private void ShowCombo(string text, Vector3 pos)
    {
        LastShown = text;
        if (Ui.UIManager.Existing is { } ui) ui.ShowCombo(text, pos);
        else EffectManager.Instance.SpawnText(pos, text);
    }
}
