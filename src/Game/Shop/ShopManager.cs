using System.Collections;
using System.Globalization;
using TowerBlade.Game.Ads;
using TowerBlade.Game.Analytics;
using TowerBlade.Game.Slicing;
using TowerBlade.Game.Ui;

namespace TowerBlade.Game.Shop;

/// <summary>
/// The blade shop of the start menu: three tabs of slots, a price per tab, a random unlock among
/// the tab's locked blades, choosing an owned blade to play with, and a rewarded video that pays
/// gold. While it is open the blade does not follow drags (<see cref="GlobalSetting.isShowPopup"/>).
/// </summary>
/// <remarks>
/// A purchase is decided and saved the moment the player presses buy: the blade is drawn from the
/// tab's locked blades, and the price taken and the blade stored in one saved-data batch, so a
/// purchase is never half made — whatever happens next (the game killed, the shop closed) the
/// player has either the gold or the blade. The roulette that follows only shows the result; the
/// shop's controls wait for it. A tab with nothing left to unlock, or too little gold, cannot be
/// bought in. It belongs to its level, with the menu. Main thread only.
/// </remarks>
public sealed class ShopManager : SceneSingleton<ShopManager>
{
    /// <summary>Name of the delayed call that lets the unlock panel be closed.</summary>
    public const string EnableCloseCall = "EnableCloseUnlockPopup";
    /// <summary>Seconds the unlock panel stays before it can be closed.</summary>
    public const float UnlockPanelLock = 1f;
    /// <summary>Seconds from the video's close to the coins, and from the coins to the gold.</summary>
    public const float RewardDelay = 0.2f, RewardShow = 1.1f;

    public UiButton? btnShop;
    public GameObject? popup;
    public UiButton[] tabs = [];
    public BladeContainer[] containers = [];
    public UiButton? btnBuy;
    public UiButton? btnCloseUnlockItem;
    public UiButton? btnWatchAds;
    /// <summary>The panel's own close button (it closes the shop as the shop button opens it).</summary>
    public UiButton? btnClose;
    public UiText? tvPrice;
    public UiText? tvReward;
    public GameObject? unlockObject;
    public GameObject? goldEffect;
    public UiImage? itemUnlock;
    public int unlockCost = 500;
    public int adsReward = 150;
    public bool isShow;
    public Blade? _con;
    public int price;
    private int _tab;
    public bool isReward;

    private bool _buying;
    private bool _subscribed;

    /// <summary>The selected tab.</summary>
    public int Tab => _tab;

    /// <summary>A purchase is being shown (the controls wait for it).</summary>
    public bool IsBuying => _buying;

    protected override bool KeepAcrossScenes => false;

    protected override void Start()
    {
        Init();
        // The shop goes away when play starts, however it is started.
        var hub = GameTowerEvent.Instance;
        hub.GameStart += Close;
        hub.BonusGameStart += Close;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        // A level reloaded with the shop open (a restart) must not leave the blade locked for good.
        if (isShow && GlobalSetting.Existing is { } setting) setting.isShowPopup = false;
        if (!_subscribed) return;
        var hub = GameTowerEvent.Existing;
        if (hub is null) return;
        hub.GameStart -= Close;
        hub.BonusGameStart -= Close;
    }

    /// <summary>The price of tab <paramref name="tab"/>: 1, 3 and 5 times the base price.</summary>
    public int PriceOf(int tab) => tab switch { 0 => unlockCost, 1 => 3 * unlockCost, _ => 5 * unlockCost };

    /// <summary>Redraws the whole shop and goes back to the first tab.</summary>
    private void Init()
    {
        goldEffect?.SetActive(false);
        isReward = false;
        SelectTab(0);
        foreach (var c in containers) c.Prepare();
        var blades = BladeManager.Instance.blades;
        int capacity = containers.Sum(c => c.items.Length);
        if (blades.Count > capacity)
            Runtime.Log.Warning(string.Create(CultureInfo.InvariantCulture, $"[ShopManager] {blades.Count} blades but {capacity} slots; the last are not shown"));
        for (int id = 0; id < blades.Count; id++)
        {
            int slot = id;
            for (int c = 0; c < containers.Length; c++)
            {
                if (slot < containers[c].items.Length)
                {
                    containers[c].Init(slot, id, blades[id].img);
                    break;
                }
                slot -= containers[c].items.Length;
            }
        }
        if (tvReward is not null) tvReward.Text = adsReward.ToString(CultureInfo.InvariantCulture);
        // Dealing the slots may have changed what the tab offers.
        SelectTab(0);
    }

    /// <summary>Shows tab <paramref name="id"/> with its price.</summary>
    public void SelectTab(int id)
    {
        if (_buying) return;
        for (int i = 0; i < containers.Length; i++) containers[i].GameObject.SetActive(i == id);
        _tab = id;
        price = PriceOf(id);
        if (tvPrice is not null) tvPrice.Text = string.Format(CultureInfo.InvariantCulture, "{0}", price);
        RefreshButtons();
    }

    /// <summary>Opens the shop, or closes it when it is open.</summary>
    public void ShowShop()
    {
        if (_buying) return;
        isShow = !isShow;
        btnShop?.GameObject.SetActive(!isShow);
        popup?.SetActive(isShow);
        GlobalSetting.Instance.isShowPopup = isShow;
        if (isShow) Init();
    }

    /// <summary>Puts the shop away for the level (play starts). An open shop lets go of the blade too.</summary>
    public void Close()
    {
        btnShop?.GameObject.SetActive(false);
        popup?.SetActive(false);
        if (isShow)
        {
            isShow = false;
            GlobalSetting.Instance.isShowPopup = false;
        }
        _buying = false;
    }

    /// <summary>
    /// Buys a random locked blade of the selected tab: refused (nothing taken) when the tab has
    /// none left or the gold is short; otherwise the price and the blade are saved together and
    /// the roulette shows which one it is.
    /// </summary>
    public void BuyBlade()
    {
        if (_buying || _tab < 0 || _tab >= containers.Length) return;
        var player = PlayerData.Instance;
        int cost = price;
        if (player.GOLD < cost)
        {
            Runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"[ShopManager] not enough gold: {player.GOLD} of {cost}"));
            RefreshButtons();
            return;
        }
        var container = containers[_tab];
        var available = container.LockedSlots();
        if (available.Count == 0)
        {
            Runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"[ShopManager] tab {_tab} has no locked blade left"));
            RefreshButtons();
            return;
        }
        var chosen = available[Runtime.Random.Range(0, available.Count)];
        int gold = player.GOLD - cost;
        Runtime.Store.Batch(s =>
        {
            s.SetInt(Const.GOLD, gold);
            s.SetInt(BladeItem.KeyOf(chosen.GetID()), 1);
        });
        player.GOLD = gold; // the value saved above; this tells the counters
        _buying = true;
        RefreshButtons();
        container.Buy(chosen, RefreshButtons);
    }

    /// <summary>Presents the newly unlocked blade and makes it the current one.</summary>
    public void UnlockBlade(BladeItem blade)
    {
        _buying = false;
        if (itemUnlock is not null) itemUnlock.Sprite = blade.imageBlade?.Sprite;
        unlockObject?.SetActive(true);
        SelectBlade(blade);
        if (btnCloseUnlockItem is not null) btnCloseUnlockItem.Interactable = false;
        Invoke(EnableCloseCall, EnableCloseUnlockPopup, UnlockPanelLock);
    }

    /// <summary>Plays with the slot's blade from now on.</summary>
    public void SelectBlade(BladeItem blade)
    {
        BladeManager.Instance.ChangeBlade(blade.GetID());
        Init();
    }

    public void CloseUnlockPopup() => unlockObject?.SetActive(false);

    /// <summary>Shows a rewarded video; the gold is paid only when the video granted its reward.</summary>
    public void WatchAds()
    {
        if (_buying) return;
        GlobalEventManager.Instance.OnClickAdsAddGold();
        isReward = false;
        AdsManager.Instance.ShowVideo(() => isReward = true, HandleCloseAds);
    }

    private void EnableCloseUnlockPopup()
    {
        if (btnCloseUnlockItem is not null) btnCloseUnlockItem.Interactable = true;
    }

    private void HandleCloseAds()
    {
        GlobalEventManager.Instance.OnShowAdsAddGold();
        if (!isReward) return;
        // Taken at once: a second close of the same video pays nothing more.
        isReward = false;
        GlobalEventManager.Instance.OnFinishAdsAddGold();
        StartRoutine(GetReward());
    }

    private IEnumerator GetReward()
    {
        yield return Wait.Seconds(RewardDelay);
        goldEffect?.SetActive(true);
        yield return Wait.Seconds(RewardShow);
        var player = PlayerData.Instance;
        player.GOLD = player.GOLD + adsReward;
        // A purchase on show keeps its screen; the shop is redrawn after it.
        while (_buying) yield return null;
        Init();
    }

    /// <summary>What can be pressed: buy with the gold and a locked blade in the tab, the video when one is ready, nothing during a purchase.</summary>
    private void RefreshButtons()
    {
        // The tabs keep their look during a purchase (the selected one is the one not pressable);
        // a press on another tab then does nothing until the purchase has been shown.
        for (int i = 0; i < tabs.Length; i++) tabs[i].Interactable = i != _tab;
        bool lockedLeft = _tab >= 0 && _tab < containers.Length && containers[_tab].LockedSlots().Count > 0;
        if (btnBuy is not null) btnBuy.Interactable = !_buying && lockedLeft && PlayerData.Instance.GOLD >= price;
        if (btnWatchAds is not null) btnWatchAds.Interactable = !_buying && AdsManager.Instance.CheckVideo();
        if (btnClose is not null) btnClose.Interactable = !_buying;
    }
}
