/*
 * Creates the HUD's object tree in one pass and leaves its later changes to the UIManager it
 * returns. Build makes an inactive root, has a private helper assemble each composite part, and
 * gets back just the handles play needs: texts to write, images to recolour or fill, and roots to
 * switch. The helpers keep no state; they add children to the parent they are given, so the order
 * of calls decides what is drawn over what. Fixed labels are created empty and carry an
 * AutoChangeText key, so their words come from the current language's table.
 */
using System.Numerics;
using TowerBlade.Game.Content;

namespace TowerBlade.Game.Ui;

/// <summary>
/// Builds the menu and the in-game HUD on a canvas of the 1080×1920 reference and hands every
/// piece to a new <see cref="UIManager"/>: the top bar (gold, top left; the strip of the group's
/// five levels with its progress fill), the hearts, the wave caption, the boss's health bar, the
/// bonus panel with its countdown, the level's title and the how-to-play hint in the sky above the tower,
/// and the combo caption that follows the world.
/// </summary>
public static class HudView
{
    /// <summary>Distance between two markers of the level strip; the fill spans four of them.</summary>
    public const float StepSpacing = 150f;

    /// <summary>
    /// Diameter of a marker without its ring. The ring adds 12, so with centres 150 apart, 150 −
    /// 108 = 42 units of track stay visible between neighbours.
    /// </summary>
    public const float MarkerSize = 96f;

    public static UIManager Build(Runtime rt, GameObject canvas)
    {
        var root = rt.CreateObject("HUD", canvas.Transform);
        // The tree stays inactive until the manager's fields are all assigned, so it never becomes
        // active with a half-filled UIManager.
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();

        // The combo caption first: it sits under the bars it might pass behind.
        var combo = rt.CreateObject("Combo", root.Transform);
        // Anchored to the bottom-left corner, so the position is a plain canvas coordinate; (540,
        // 960) is the middle of the 1080×1920 reference. The manager gets this holder and the text
        // inside it separately, so the caption can be moved without touching the text's own
        // transform.
        UiBuild.Place(combo, Vector2.Zero, new Vector2(540f, 960f), new Vector2(640f, 130f));
        var tvCombo = UiLook.Caption(rt, combo, "ComboText", "", 86f, Palette.Gold, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(640f, 130f), UiLook.Outline);
        tvCombo.OutlineWidth = 6f;
        tvCombo.Enabled = false;

        // Groups the gold and the level strip so that one switch, topUI, covers both. The hearts,
        // wave caption, boss bar and bonus panel hang from the root and do not follow it.
        var top = rt.CreateObject("TopBar", root.Transform);
        top.AddComponent<RectTransform>().Stretch();
        var tvGold = GoldPill(rt, top);
        var (steps, levels, prg) = LevelStrip(rt, top);

        var health = rt.CreateObject("HealthBar", root.Transform);
        UiBuild.Place(health, new Vector2(0.5f, 1f), new Vector2(0f, -350f), new Vector2(330f, 100f));
        var hearts = new UiImage[3];
        for (int i = 0; i < hearts.Length; i++)
        {
            // Centres land at −104, 0 and 104, which leaves 16 units between hearts 88 wide. The
            // slot is a dark heart of the same size behind the red one; only the red one goes into
            // the array, so a lost heart can vanish and leave its empty outline.
            var slot = UiBuild.Panel(rt, health, "HeartSlot" + i, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 104f, 0f),
                new Vector2(88f, 88f), UiLook.Track, 0f);
            var slotImage = slot.GetComponent<UiImage>()!;
            slotImage.Sprite = UiSprites.Heart;
            slotImage.RaycastTarget = false;
            var heart = UiBuild.Panel(rt, slot, "Heart", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(88f, 88f), Palette.Red, 0f);
            hearts[i] = heart.GetComponent<UiImage>()!;
            hearts[i].Sprite = UiSprites.Heart;
            hearts[i].RaycastTarget = false;
        }

        var cWave = UiLook.Caption(rt, root, "WaveText", "", 66f, Color.White, new Vector2(0.5f, 1f), new Vector2(0f, -455f),
            new Vector2(700f, 90f), UiLook.Outline);

        var (bossObj, bossFill) = BossBar(rt, root);
        var (bonus, tvTime) = BonusPanel(rt, root);
        var (hint, title) = HowToPlay(rt, root);

        var ui = root.AddComponent<UIManager>();
        ui.tvGold = tvGold;
        ui.cWave = cWave;
        ui.steps = steps;
        ui.levels = levels;
        ui.prg = prg;
        ui.activeColor = Palette.Gold;
        // The same colour the markers are built with, so the strip already looks inactive before
        // its first refresh.
        ui.inactiveColor = Palette.Slate;
        // Full width of the fill, 600. It must equal the track's width in LevelStrip, or a full
        // strip would stop short of the last marker or run past it.
        ui.maxPrgSize = StepSpacing * 4f;
        ui.healthBar = health;
        ui.bossHPObj = bossObj;
        ui.topUI = top;
        ui.bonusPanel = bonus;
        ui.how2Play = hint;
        ui.levelTitle = title;
        ui.bossHP = bossFill;
        ui.hearts = hearts;
        ui.comTrans = combo.GetComponent<RectTransform>();
        ui.tvCombo = tvCombo;
        ui.tvTime = tvTime;
        root.SetActive(true);
        return ui;
    }

    private static UiText GoldPill(Runtime rt, GameObject top)
    {
        var pill = UiBuild.Panel(rt, top, "GoldPill", new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(360f, 110f),
            UiLook.Pill, 55f, pivot: new Vector2(0f, 1f));
        pill.GetComponent<UiImage>()!.RaycastTarget = false;
        var coin = UiBuild.Panel(rt, pill, "Coin", new Vector2(0f, 0.5f), new Vector2(58f, 0f), new Vector2(78f, 78f), Palette.GoldDark, 39f);
        coin.GetComponent<UiImage>()!.RaycastTarget = false;
        var inner = UiBuild.Panel(rt, coin, "Face", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(58f, 58f), Palette.Gold, 29f);
        inner.GetComponent<UiImage>()!.RaycastTarget = false;
        var text = UiBuild.Label(rt, pill, "0", 60f, Color.White);
        text.Name = "GoldText";
        var rect = text.GetComponent<RectTransform>()!;
        // On a label stretched over the 360-wide pill, −124 leaves 236 units; starting at 112, the
        // number clears the coin and ends 12 short of the pill's right edge.
        rect.SizeDelta = new Vector2(-124f, 0f);
        rect.Pivot = new Vector2(0f, 0.5f); // a punch grows the number from its left edge, away from the coin
        rect.AnchoredPosition = new Vector2(112f, 0f);
        var t = text.GetComponent<UiText>()!;
        t.Align = TextAlign.Left;
        return t;
    }

    private static (UiImage[] Steps, UiText[] Levels, RectTransform Fill) LevelStrip(Runtime rt, GameObject top)
    {
        // 600 between the outer markers, plus one marker and a margin: 736. Half of what the
        // spacing leaves over, 68, is the first marker's centre, so the five sit at 68, 218, 368,
        // 518 and 668, symmetrical in the strip.
        float width = StepSpacing * 4f + MarkerSize + 40f;
        var strip = rt.CreateObject("LevelStrip", top.Transform);
        UiBuild.Place(strip, new Vector2(0.5f, 1f), new Vector2(0f, -235f), new Vector2(width, 120f));
        float first = (width - StepSpacing * 4f) * 0.5f;

        var track = UiBuild.Panel(rt, strip, "Track", new Vector2(0f, 0.5f), new Vector2(first, 0f), new Vector2(StepSpacing * 4f, 25f),
            UiLook.Track, 12.5f, pivot: new Vector2(0f, 0.5f));
        track.GetComponent<UiImage>()!.RaycastTarget = false;
        // Starts at zero width over the track. The left pivot makes it grow rightwards from the
        // first marker's centre when its width is set.
        var fill = UiBuild.Panel(rt, strip, "Progress", new Vector2(0f, 0.5f), new Vector2(first, 0f), new Vector2(0f, 25f),
            Palette.Gold, 12.5f, pivot: new Vector2(0f, 0.5f));
        fill.GetComponent<UiImage>()!.RaycastTarget = false;

        var steps = new UiImage[5];
        var levels = new UiText[5];
        // Rings are added after the track and fill, so they cover both and the bar seems to run
        // from marker to marker. Index i means the same step in both arrays.
        for (int i = 0; i < steps.Length; i++)
        {
            var ring = UiBuild.Panel(rt, strip, "Step" + i, new Vector2(0f, 0.5f), new Vector2(first + i * StepSpacing, 0f),
                new Vector2(MarkerSize + 12f, MarkerSize + 12f), Palette.Snow, (MarkerSize + 12f) * 0.5f);
            ring.GetComponent<UiImage>()!.RaycastTarget = false;
            var marker = UiBuild.Panel(rt, ring, "Marker", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(MarkerSize, MarkerSize),
                Palette.Slate, MarkerSize * 0.5f);
            steps[i] = marker.GetComponent<UiImage>()!;
            steps[i].RaycastTarget = false;
            var number = UiBuild.Label(rt, marker, "", 44f, Color.White);
            var t = number.GetComponent<UiText>()!;
            t.Outline = UiLook.Outline;
            levels[i] = t;
        }
        return (steps, levels, fill.GetComponent<RectTransform>()!);
    }

    private static (GameObject Root, UiImage Fill) BossBar(Runtime rt, GameObject root)
    {
        var boss = rt.CreateObject("BossHP", root.Transform);
        UiBuild.Place(boss, new Vector2(0.5f, 1f), new Vector2(0f, -560f), new Vector2(640f, 110f));
        UiLook.Caption(rt, boss, "BossLabel", "", 44f, Palette.Red, new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(640f, 50f),
            UiLook.Outline).GameObject.AddComponent<AutoChangeText>().id_text = "boss";
        var back = UiBuild.Panel(rt, boss, "Back", new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(600f, 46f), UiLook.Shade, 23f);
        back.GetComponent<UiImage>()!.RaycastTarget = false;
        // Inset by 8 at the sides and 7 above and below, so the backing shows as a frame. Health
        // is shown through FillAmount, from 1 when full, not by resizing as the level strip does.
        var fill = UiBuild.Panel(rt, back, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(584f, 32f), Palette.Red, 16f);
        var image = fill.GetComponent<UiImage>()!;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 1f;
        image.RaycastTarget = false;
        // Hidden through its root, so the label and the bar appear and disappear together.
        boss.SetActive(false);
        return (boss, image);
    }

    /// <summary>
    /// Returns the root for switching the panel and the text for the countdown; the panel starts
    /// hidden.
    /// </summary>
    private static (GameObject Root, UiText Time) BonusPanel(Runtime rt, GameObject root)
    {
        var panel = UiBuild.Panel(rt, root, "BonusPanel", new Vector2(0.5f, 1f), new Vector2(0f, -420f), new Vector2(460f, 190f),
            UiLook.Pill, 48f);
        panel.GetComponent<UiImage>()!.RaycastTarget = false;
        UiLook.Caption(rt, panel, "BonusLabel", "", 46f, Palette.Gold, new Vector2(0.5f, 1f), new Vector2(0f, -42f), new Vector2(440f, 60f))
            .GameObject.AddComponent<AutoChangeText>().id_text = "bonus";
        var time = UiLook.Caption(rt, panel, "TimeText", "", 84f, Color.White, new Vector2(0.5f, 0f), new Vector2(0f, 62f),
            new Vector2(440f, 100f), UiLook.Outline);
        panel.SetActive(false);
        return (panel, time);
    }

    /// <summary>The menu's own part: the level's title and, under it, the hint to swipe (both go when the level starts).</summary>
    private static (GameObject Root, LevelCaption Title) HowToPlay(Runtime rt, GameObject root)
    {
        // Unlike the boss bar and bonus panel, this group is left active, so the menu shows as
        // soon as the root does.
        var menu = rt.CreateObject("How2Play", root.Transform);
        menu.AddComponent<RectTransform>().Stretch();
        var title = UiLook.Caption(rt, menu, "LevelTitle", "", 84f, Color.White, new Vector2(0.5f, 1f), new Vector2(0f, -370f),
            new Vector2(800f, 110f), UiLook.Outline);
        title.OutlineWidth = 6f;
        var caption = title.GameObject.AddComponent<LevelCaption>();
        var hint = UiBuild.Panel(rt, menu, "Hint", new Vector2(0.5f, 1f), new Vector2(0f, -500f), new Vector2(720f, 120f), UiLook.Pill, 60f);
        hint.GetComponent<UiImage>()!.RaycastTarget = false;
        var text = UiBuild.Label(rt, hint, "", 56f, Color.White);
        text.AddComponent<AutoChangeText>().id_text = "play_hint";
        // Sits on the panel, so pill and text swell together, to about 749 wide at the peak. It
        // rewrites the scale every frame, so any other scaling of this object would be
        // overwritten.
        hint.AddComponent<HintPulse>();
        return (menu, caption);
    }
}
