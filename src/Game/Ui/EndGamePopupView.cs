using System.Numerics;
using TowerBlade.Game.Content;
using TowerBlade.Game.Ui.PopupSystem;

namespace TowerBlade.Game.Ui;

/// <summary>
/// The template "EndGamePopup": a card in the middle of the screen with a ribbon that names the
/// outcome (a green victory, a red defeat, a purple bonus result, one shown at a time), the gold
/// being counted beside a coin, and two buttons — the green "x2 Gold" offer with its "Watch video"
/// note and the blue "Continue" — both hidden until the popup shows them.
/// </summary>
public static class EndGamePopupView
{
    public const string TemplateName = "EndGamePopup";

    public static readonly Vector2 CardSize = new(880f, 900f);

    public static void Register(Runtime runtime) => runtime.Templates.Register(TemplateName, Build);

    public static GameObject Build(Runtime rt)
    {
        var root = rt.CreateObject(TemplateName);
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();

        var card = UiBuild.Panel(rt, root, "Card", new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), CardSize, UiLook.Card, 64f);
        var v = Ribbon(rt, card, "Victory", Palette.Green, "victory", "level_complete");
        var l = Ribbon(rt, card, "Defeat", Palette.Red, "defeat", "level_failed");
        var b = Ribbon(rt, card, "Bonus", Palette.Purple, "bonus_result", "balloon_gold");

        var goldRow = UiBuild.Panel(rt, card, "GoldRow", new Vector2(0.5f, 1f), new Vector2(0f, -380f), new Vector2(620f, 170f),
            Palette.Lighter(Palette.Gold, 0.78f), 85f);
        var coin = UiBuild.Panel(rt, goldRow, "Coin", new Vector2(0f, 0.5f), new Vector2(95f, 0f), new Vector2(120f, 120f), Palette.GoldDark, 60f);
        UiBuild.Panel(rt, coin, "Face", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(92f, 92f), Palette.Gold, 46f);
        var gold = UiLook.Caption(rt, goldRow, "GoldText", "", 104f, UiLook.TextDark, new Vector2(0.5f, 0.5f), new Vector2(60f, 0f),
            new Vector2(440f, 150f));

        var dbl = UiLook.Button(rt, card, "DoubleButton", new Vector2(0.5f, 0f), new Vector2(0f, 320f), new Vector2(600f, 170f),
            Palette.Green, "double_gold", "x2 Gold", 66f);
        // The offer's note sits inside the button, under its label.
        var face = dbl.GameObject.Transform.GetChild(0).GameObject;
        var label = face.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!;
        label.AnchoredPosition = new Vector2(0f, 22f);
        var note = UiLook.Caption(rt, face, "Note", "", 34f, Palette.Lighter(Palette.Green, 0.8f), new Vector2(0.5f, 0.5f), new Vector2(0f, -44f),
            new Vector2(560f, 46f));
        note.GameObject.AddComponent<AutoChangeText>().id_text = "watch_video";
        var cont = UiLook.Button(rt, card, "ContinueButton", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(480f, 130f),
            Palette.Blue, "continue", "Continue", 58f);

        var popup = root.AddComponent<EndGamePopup>();
        popup.vPanel = v;
        popup.lPanel = l;
        popup.bPanel = b;
        popup.btnDouble = dbl;
        popup.btnContinue = cont;
        popup.tvGold = gold;
        dbl.AddListener(popup.DoubleReward);
        cont.AddListener(popup.Continue);
        dbl.GameObject.SetActive(false);
        cont.GameObject.SetActive(false);
        PopupClips.Attach(popup);
        root.SetActive(true);
        return root;
    }

    /// <summary>The outcome's ribbon across the top of the card: a title and a line under it.</summary>
    private static GameObject Ribbon(Runtime rt, GameObject card, string name, Color color, string title, string line)
    {
        var group = rt.CreateObject(name, card.Transform);
        group.AddComponent<RectTransform>().Stretch();
        var ribbon = UiBuild.Panel(rt, group, "Ribbon", new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(CardSize.X, 190f), color, 64f);
        ribbon.GetComponent<UiImage>()!.RaycastTarget = false;
        var t = UiLook.Caption(rt, ribbon, "Title", "", 96f, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 150f),
            Palette.Darker(color, 0.45f));
        t.OutlineWidth = 5f;
        t.GameObject.AddComponent<AutoChangeText>().id_text = title;
        UiLook.Caption(rt, group, "Line", "", 50f, UiLook.TextDark, new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(800f, 70f))
            .GameObject.AddComponent<AutoChangeText>().id_text = line;
        group.SetActive(false);
        return group;
    }
}
