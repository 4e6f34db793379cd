using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Game.Tower;

/// <summary>
/// A level file's problems, on screen over the game, when the designers' reload found a bad file.
/// It stays until the files are reloaded again (or the scene changes).
/// </summary>
public static class LevelProblemBanner
{
    public const string ObjectName = "LevelProblems";

    public static void Show(Runtime rt, string problems)
    {
        rt.Destroy(rt.FindObject(ObjectName));
        var canvasGo = rt.CreateObject(ObjectName);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.SortingOrder = 100;
        canvasGo.AddComponent<RectTransform>().Stretch();
        var panel = UiBuild.Panel(rt, canvasGo, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 900f),
            new Color(0.35f, 0.05f, 0.05f, 0.88f), 24f);
        var text = UiBuild.Label(rt, panel, "Level files not reloaded (F5 after fixing):\n" + problems, 30f, Color.White, bold: false);
        text.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-60f, -60f);
        text.GetComponent<UiText>()!.Align = TextAlign.Left;
    }
}
