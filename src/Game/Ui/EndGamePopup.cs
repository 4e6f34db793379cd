using System.Globalization;
using TowerBlade.Game.Ads;
using TowerBlade.Game.Analytics;
using TowerBlade.Game.Audio;
using TowerBlade.Game.Content;
using TowerBlade.Game.Core;
using TowerBlade.Game.Tower;
using TowerBlade.Game.Ui.PopupSystem;

namespace TowerBlade.Game.Ui;

/// <summary>
/// The popup that closes every level: it counts up the gold the level earned, offers to double it
/// for a rewarded video, pays it into the player's gold and reloads the scene "Tower" for the next
/// level. Opened after an ordinary level with <see cref="Show"/> and after a bonus level with
/// <see cref="ShownEndBonus"/>; each opening is a fresh copy of its template.
/// </summary>
/// <remarks>
/// The level's gold reaches the store exactly once per popup, in <see cref="ClosePopup"/>, and the
/// store has it before the scene reload is even asked for. Every way of closing ends there — the
/// continue button (with or without an interstitial), the end of a video, the end of the doubling —
/// and a second arrival (a late ad callback) is ignored. While the doubled amount counts up, both
/// buttons are locked, so a press cannot close the popup with the undoubled amount the player just
/// watched a video to double; while an interstitial is up, Continue waits for its close.
/// </remarks>
public sealed class EndGamePopup : SingletonPopup<EndGamePopup>
{
    /// <summary>Seconds the count-up (and the doubling) takes.</summary>
    public const float CountTime = 0.5f;

    /// <summary>Seconds after opening at which the continue button shows.</summary>
    public const float ContinueDelay = 3f;

    /// <summary>Name of the delayed call that shows the continue button.</summary>
    public const string ContinueCall = "EnableButtonContinue";

    public GameObject? vPanel;
    public GameObject? lPanel;
    public GameObject? bPanel;
    public UiButton? btnDouble;
    public UiButton? btnContinue;
    public UiText? tvGold;
    public bool isRewarded;
    public bool isBonusLevel;
    public int gold;
    public Tween? tween1;

    private bool _closed;
    private bool _doubling;
    private bool _interShowing;

    /// <summary>The popup has paid its gold and asked for the next level.</summary>
    public bool IsClosed => _closed;

    /// <summary>Opens the popup after an ordinary level, won or lost, with the level's gold.</summary>
    public void Show(bool isWin, int _gold)
    {
        isBonusLevel = false;
        vPanel?.SetActive(isWin);
        lPanel?.SetActive(!isWin);
        bPanel?.SetActive(false);
        Open(_gold, isWin ? "won" : "lost");
    }

    /// <summary>Opens the popup after a bonus level with the gold its balloons brought.</summary>
    public void ShownEndBonus(int totalGoldCollected)
    {
        isBonusLevel = true;
        vPanel?.SetActive(false);
        lPanel?.SetActive(false);
        bPanel?.SetActive(true);
        Open(totalGoldCollected, "bonus over");
    }

    public override void Hide() => base.Hide();

    private void Open(int _gold, string outcome)
    {
        Runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"[Level] {outcome}: {_gold} gold collected"));
        isRewarded = false;
        btnDouble?.GameObject.SetActive(false);
        btnContinue?.GameObject.SetActive(false);
        if (tvGold is not null) tvGold.Text = "";
        gold = _gold;

        Show(null, true, null);
        SoundManager.Instance.PlayPopupOpen();

        tween1?.Kill(false);
        tween1 = Count(0, gold, () =>
        {
            if (btnDouble is null) return;
            btnDouble.GameObject.SetActive(true);
            btnDouble.Interactable = AdsManager.Instance.CheckVideo();
        });
        Invoke(ContinueCall, EnableButtonContinue, ContinueDelay);
    }

    /// <summary>The double button: watch a rewarded video to double the level's gold.</summary>
    public void DoubleReward()
    {
        if (_closed || _doubling) return;
        isRewarded = false;
        // One video per popup: a second press while the first one loads would show another.
        if (btnDouble is not null) btnDouble.Interactable = false;
        GlobalEventManager.Instance.OnClickAdsX3();
        AdsManager.Instance.ShowVideo(HandleRewarded, HandleClose);
    }

    /// <summary>The continue button: through an interstitial when one is ready, then on to the next level.</summary>
    public void Continue()
    {
        // While the interstitial is up, its close goes on to the next level; another press must not.
        if (_closed || _doubling || _interShowing) return;
        var ads = AdsManager.Instance;
        Runtime.Log.Info("Check Inter: " + (ads.CheckInter() ? "True" : "False"));
        if (!ads.CheckInter())
        {
            ClosePopup();
            return;
        }
        GlobalEventManager.Instance.OnWatchInterAds();
        // An interstitial that does not show after all leaves the popup as it was: Continue again.
        _interShowing = ads.ShowInter(() =>
        {
            _interShowing = false;
            GlobalEventManager.Instance.OnFinishInterAds();
            ClosePopup();
        });
    }

    private void EnableButtonContinue() => btnContinue?.GameObject.SetActive(true);

    private void HandleRewarded() => isRewarded = true;

    private void HandleClose()
    {
        if (_closed) return;
        GlobalEventManager.Instance.OnShowAdsX3();
        if (!isRewarded)
        {
            // A video closed before its end forfeits the level's gold.
            gold = 0;
            ClosePopup();
            return;
        }
        GlobalEventManager.Instance.OnFinishAdsX3();
        _doubling = true;
        if (btnContinue is not null) btnContinue.Interactable = false;
        if (btnDouble is not null) btnDouble.Interactable = false;
        int to = isBonusLevel ? gold : gold * 2;
        tween1?.Kill(false);
        tween1 = Count(gold, to, () =>
        {
            if (!isBonusLevel) gold *= 2;
            ClosePopup();
        });
    }

    /// <summary>Pays the gold (once), hides the popup, closes the chest and loads the next level.</summary>
    private void ClosePopup()
    {
        if (_closed) return;
        _closed = true;
        CancelInvoke(ContinueCall);
        // The HUD's flag decides, as it is the one that set the level up; without a HUD, the popup's own.
        bool bonus = UIManager.Existing?.isBonusLevel ?? isBonusLevel;
        if (!bonus) GameTowerEvent.Instance.OnCollectEnemy();
        // The setter stores the total at once, so the payout is safe before the reload is asked for.
        PlayerData.Instance.GOLD = PlayerData.Instance.GOLD + gold;
        Hide();
        SoundManager.Instance.PlayPopupClose();
        if (TowerManager.Existing is { chestAnim: { } chest }) chest.SetTrigger(TowerModels.ChestCloseTrigger);
        Runtime.LoadScene(TowerScene.Name);
    }

    private Tween Count(int from, int to, Action done) =>
        Runtime.Tweens.Int(from, to, CountTime, v =>
        {
            if (tvGold is not null) tvGold.Text = v.ToString(CultureInfo.InvariantCulture);
        }).SetEase(Ease.Linear).SetTarget(this).OnComplete(done);
}
