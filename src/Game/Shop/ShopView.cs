/*
 * Builds the blade shop's object tree in one pass and wires it to a ShopManager, which does the
 * work when something is pressed. Build adds the manager to the root first, then creates the menu
 * button, the popup with its panel, tabs and slots, and the unlock card, storing the widgets in
 * the manager's fields as it goes. Container, Unlock, Amount and Coins each build one part;
 * Caption and Button are the small helpers they share. The popup, the unlock card and the reward
 * coins are left inactive, so a freshly built shop shows just its menu button.
 */
using System.Numerics;
using TowerBlade.Game.Audio;
using TowerBlade.Game.Ui;

namespace TowerBlade.Game.Shop;

/// <summary>
/// Builds the shop on its own canvas of the 1080×1920 reference, above the HUD: the shop button
/// on the menu (lower left), and the panel — a title, three tab buttons, each tab's grid of two by
/// two slots, the buy button with the tab's price, the video button with its reward, a close
/// button — with the unlock panel that presents a new blade and the coins of a video's reward.
/// </summary>
public static class ShopView
{
    /// <summary>Draws above the HUD (10) and below the popups (50).</summary>
    public const int SortingOrder = 20;
    /// <summary>
    /// Tied to the two-column, two-row layout in Container: a fifth slot would land at y = (0.5 -
    /// 2) * 390 = -585, below the grid's lower edge at -370.
    /// </summary>
    public const int SlotsPerTab = 4;
    /// <summary>
    /// Side of a slot in canvas units. The grid, the slot's back (24 less) and its picture (50
    /// less) are sized from it, so they follow a change; the panel around them does not.
    /// </summary>
    public const float SlotSize = 350f;

    private static readonly Color PanelColor = new(0.13f, 0.15f, 0.24f, 0.97f);
    private static readonly Color SlotBack = new(0.2f, 0.23f, 0.34f, 1f);
    private static readonly Color Backdrop = new(0f, 0f, 0f, 0.55f);
    private static readonly Color Frame = Color.Hex("#5C6378");
    /// <summary>
    /// Besides the selected slot's frame, this gold colours the menu button, the titles, the glow
    /// and the selected tab.
    /// </summary>
    private static readonly Color FrameSelected = Color.Hex("#FFD54A");
    private static readonly Color TabColor = Color.Hex("#3F82E0");

    /// <summary>
    /// Text keys in tab order. The length sets how many tabs and containers are built, but the tab
    /// positions in Build are centred for exactly three.
    /// </summary>
    public static readonly string[] TabKeys = ["tab_swords", "tab_axes", "tab_special"];

    /// <summary>Builds the shop; <paramref name="gold"/> is the panel's gold counter, for the HUD to keep up to date.</summary>
    public static ShopManager Build(Runtime rt, out UiText gold)
    {
        var root = rt.CreateObject("Shop");
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        root.AddComponent<RectTransform>().Stretch();
        // Has to exist before the widgets, because the button handlers below are bound to its
        // methods.
        var shop = root.AddComponent<ShopManager>();

        var open = UiBuild.Panel(rt, root, "ShopButton", new Vector2(0f, 0f), new Vector2(150f, 560f), new Vector2(200f, 200f), FrameSelected, 100f);
        var openIcon = UiBuild.Panel(rt, open, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0f, 18f), new Vector2(150f, 150f), Color.White, 0f);
        // ShopSetup registers the blade pictures before it calls Build, so the first blade's
        // sprite can serve as the icon.
        openIcon.GetComponent<UiImage>()!.Sprite = BladeModels.Sprite(BladeModels.All[0]);
        // The icon lies over the button and must not catch the press meant for it.
        openIcon.GetComponent<UiImage>()!.RaycastTarget = false;
        Caption(rt, open, "shop", 40f, Palette.Ink, new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(200f, 56f));
        // ShowShop is also the close button's handler, so it works as a toggle; ShopShowcase
        // checks isShow before calling it for that reason.
        shop.btnShop = Button(open, shop.ShowShop);

        // The menu button stays outside this object, so hiding the popup does not hide the way to
        // open it.
        var popup = rt.CreateObject("ShopPopup", root.Transform);
        popup.AddComponent<RectTransform>().Stretch();
        popup.AddComponent<UiImage>().Color = Backdrop; // takes the presses that miss the panel
        shop.popup = popup;

        var panel = UiBuild.Panel(rt, popup, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(960f, 1440f), PanelColor, 48f);
        Caption(rt, panel, "shop", 76f, FrameSelected, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(600f, 100f));

        // The pivot pins the box by the middle of its left edge, 50 in from the panel's side.
        var wallet = UiBuild.Panel(rt, panel, "Gold", new Vector2(0f, 1f), new Vector2(50f, -80f), new Vector2(250f, 80f), new Color(0f, 0f, 0f, 0.3f), 40f, pivot: new Vector2(0f, 0.5f));
        UiBuild.Panel(rt, wallet, "Coin", new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(56f, 56f), Palette.Gold, 28f)
            .GetComponent<UiImage>()!.RaycastTarget = false;
        // Not localised: an AutoChangeText here would treat the amount as a text to look up.
        gold = Caption(rt, wallet, "", 44f, Color.White, new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(180f, 70f), localised: false);
        // The amount at build time; ShopSetup then hands the counter to the HUD, if there is one.
        gold.Text = PlayerData.Instance.GOLD.ToString(System.Globalization.CultureInfo.InvariantCulture);

        var close = UiBuild.Panel(rt, panel, "Close", new Vector2(1f, 1f), new Vector2(-80f, -80f), new Vector2(100f, 100f), Palette.Red, 50f);
        UiBuild.Label(rt, close, "X", 56f, Color.White);
        shop.btnClose = Button(close, shop.ShowShop);

        // Tabs, containers and TabKeys share one index, which is also the number passed to
        // SelectTab.
        shop.tabs = new UiButton[TabKeys.Length];
        shop.containers = new BladeContainer[TabKeys.Length];
        for (int t = 0; t < TabKeys.Length; t++)
        {
            // Centres fall at -300, 0 and 300, leaving 20 between tabs 280 wide. The face is white
            // so that the button's tints set its colour.
            var tab = UiBuild.Panel(rt, panel, "Tab" + t, new Vector2(0.5f, 1f), new Vector2((t - 1) * 300f, -210f), new Vector2(280f, 100f), Color.White, 30f);
            Caption(rt, tab, TabKeys[t], 44f, Palette.Ink, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(270f, 90f));
            // The handler needs its own copy: a lambda captures the loop variable itself, which
            // would be 3 by the time a tab is pressed.
            int tabIndex = t;
            var button = Button(tab, () => shop.SelectTab(tabIndex));
            // The selected tab is the one that cannot be pressed: it shows gold, the others blue.
            button.DisabledTint = FrameSelected;
            button.NormalTint = TabColor;
            button.PressedTint = Palette.Darker(TabColor, 0.2f);
            shop.tabs[t] = button;
            // The containers all lie on the same spot and are left active here, so one of them
            // must be picked before the panel is readable.
            shop.containers[t] = Container(rt, panel, t);
        }

        var buy = UiBuild.Panel(rt, panel, "Buy", new Vector2(0.5f, 0f), new Vector2(-215f, 170f), new Vector2(410f, 190f), Palette.Green, 40f);
        Caption(rt, buy, "unlock_random", 40f, Color.White, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(390f, 60f));
        shop.tvPrice = Amount(rt, buy);
        shop.btnBuy = Button(buy, shop.BuyBlade);

        var video = UiBuild.Panel(rt, panel, "WatchVideo", new Vector2(0.5f, 0f), new Vector2(215f, 170f), new Vector2(410f, 190f), Palette.Purple, 40f);
        Caption(rt, video, "free_gold", 40f, Color.White, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(390f, 60f));
        shop.tvReward = Amount(rt, video);
        shop.btnWatchAds = Button(video, shop.WatchAds);
        shop.goldEffect = Coins(rt, video);

        // Built after the panel and beside it in the popup, so the card covers the panel and
        // disappears along with the popup.
        Unlock(rt, popup, shop);

        popup.SetActive(false);
        return shop;
    }

    /// <summary>
    /// Builds one tab's grid. Slots run left to right, then top to bottom, and the index in items
    /// is the slot's place in that order.
    /// </summary>
    private static BladeContainer Container(Runtime rt, GameObject panel, int tab)
    {
        var grid = rt.CreateObject("Container" + tab, panel.Transform);
        UiBuild.Place(grid, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(2f * SlotSize + 40f, 2f * SlotSize + 40f));
        var container = grid.AddComponent<BladeContainer>();
        container.items = new BladeItem[SlotsPerTab];
        for (int i = 0; i < SlotsPerTab; i++)
        {
            // With a pitch of 390 the centres are ±195: slot 0 is at (-195, 195), slot 1 at (195,
            // 195), slot 2 at (-195, -195). The integer division i / 2 gives the row.
            var at = new Vector2((i % 2 - 0.5f) * (SlotSize + 40f), (0.5f - i / 2) * (SlotSize + 40f));
            // The back laid over it leaves a rim 12 wide, so recolouring this image changes the
            // slot's border alone.
            var frame = UiBuild.Panel(rt, grid, "Slot" + i, new Vector2(0.5f, 0.5f), at, new Vector2(SlotSize, SlotSize), Frame, 36f);
            var back = UiBuild.Panel(rt, frame, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(SlotSize - 24f, SlotSize - 24f), SlotBack, 28f);
            back.GetComponent<UiImage>()!.RaycastTarget = false;
            var picture = UiBuild.Panel(rt, frame, "Blade", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(SlotSize - 50f, SlotSize - 50f), Color.White, 0f);
            picture.GetComponent<UiImage>()!.RaycastTarget = false;
            var quest = UiBuild.Panel(rt, frame, "Quest", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160f, 160f), Palette.Slate, 80f);
            quest.GetComponent<UiImage>()!.RaycastTarget = false;
            UiBuild.Label(rt, quest, "?", 110f, Palette.Cloud);
            // Sits on the frame beside the button, and is added first because the button's handler
            // is its Selected method.
            var item = frame.AddComponent<BladeItem>();
            item.highLight = frame.GetComponent<UiImage>();
            item.imageBlade = picture.GetComponent<UiImage>();
            item.imgQuest = quest.GetComponent<UiImage>();
            item.nColor = Frame;
            item.sColor = FrameSelected;
            var button = Button(frame, item.Selected);
            button.DisabledTint = Color.White; // a locked slot looks locked by its question mark, not greyed
            item.btnItem = button;
            container.items[i] = item;
        }
        return container;
    }

    /// <summary>
    /// Builds the card that presents a new blade. Its own full-size backdrop takes the presses, so
    /// the shop beneath cannot be used until the card is closed.
    /// </summary>
    private static void Unlock(Runtime rt, GameObject popup, ShopManager shop)
    {
        var cover = rt.CreateObject("Unlock", popup.Transform);
        cover.AddComponent<RectTransform>().Stretch();
        cover.AddComponent<UiImage>().Color = Backdrop;
        var card = UiBuild.Panel(rt, cover, "Card", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(760f, 900f), PanelColor, 48f);
        Caption(rt, card, "new_blade", 70f, FrameSelected, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(700f, 100f));
        // A corner radius of half the size makes a disc, 20 wider than the picture on each side.
        var glow = UiBuild.Panel(rt, card, "Glow", new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(500f, 500f), FrameSelected.WithAlpha(0.25f), 250f);
        glow.GetComponent<UiImage>()!.RaycastTarget = false;
        var picture = UiBuild.Panel(rt, card, "Blade", new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(460f, 460f), Color.White, 0f);
        picture.GetComponent<UiImage>()!.RaycastTarget = false;
        // Has no sprite yet; the manager holds the image so that the unlocked blade's picture can
        // be put in.
        shop.itemUnlock = picture.GetComponent<UiImage>();
        var ok = UiBuild.Panel(rt, card, "CloseUnlock", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(360f, 120f), Palette.Green, 40f);
        Caption(rt, ok, "close", 48f, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340f, 100f));
        shop.btnCloseUnlockItem = Button(ok, shop.CloseUnlockPopup);
        shop.unlockObject = cover;
        // Hidden on its own account, so opening the popup does not bring the card up with it.
        cover.SetActive(false);
    }

    /// <summary>A coin and an amount along the bottom of a button.</summary>
    private static UiText Amount(Runtime rt, GameObject button)
    {
        var coin = UiBuild.Panel(rt, button, "Coin", new Vector2(0.5f, 0f), new Vector2(-90f, 60f), new Vector2(60f, 60f), Palette.Gold, 30f);
        coin.GetComponent<UiImage>()!.RaycastTarget = false;
        var text = Caption(rt, button, "", 58f, Color.White, new Vector2(0.5f, 0f), new Vector2(40f, 60f), new Vector2(220f, 70f), localised: false);
        text.Outline = Palette.Ink;
        return text;
    }

    /// <summary>The coins that jump up over the video button while its reward is paid.</summary>
    private static GameObject Coins(Runtime rt, GameObject button)
    {
        var group = rt.CreateObject("GoldEffect", button.Transform);
        UiBuild.Place(group, new Vector2(0.5f, 1f), new Vector2(0f, 80f), new Vector2(300f, 160f));
        for (int i = 0; i < 5; i++)
        {
            // The coins form an arch: the middle one is at y = 20, its neighbours at -2 and the
            // outer ones at -24. At 60 apart and 70 wide they overlap slightly.
            var c = UiBuild.Panel(rt, group, "Coin" + i, new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 60f, MathF.Abs(i - 2) * -22f + 20f), new Vector2(70f, 70f), Palette.Gold, 35f);
            c.GetComponent<UiImage>()!.RaycastTarget = false;
            UiBuild.Panel(rt, c, "Shine", new Vector2(0.5f, 0.5f), new Vector2(-8f, 8f), new Vector2(30f, 30f), Palette.GoldLight, 15f)
                .GetComponent<UiImage>()!.RaycastTarget = false;
        }
        group.SetActive(false);
        return group;
    }

    /// <summary>
    /// Puts a label in a box of its own under the parent. With localised set, the key is both the
    /// first text and the id given to AutoChangeText; otherwise it is shown as it stands.
    /// </summary>
    private static UiText Caption(Runtime rt, GameObject parent, string key, float size, Color color, Vector2 anchor, Vector2 at, Vector2 box, bool localised = true)
    {
        var holder = rt.CreateObject("Caption", parent.Transform);
        UiBuild.Place(holder, anchor, at, box);
        var o = UiBuild.Label(rt, holder, key, size, color);
        if (localised) o.AddComponent<AutoChangeText>().id_text = key;
        var text = o.GetComponent<UiText>()!;
        return text;
    }

    private static UiButton Button(GameObject o, Action onClick)
    {
        var b = o.AddComponent<UiButton>();
        b.AddListener(onClick);
        // The sound manager is looked up at each click, so it need not exist while the shop is
        // being built.
        b.ClickSound = () => SoundManager.Instance.PlayUIButtonClick();
        return b;
    }
}
