using System.Numerics;

namespace TowerBlade.Game.Ui.PopupSystem;

/// <summary>
/// The template "PopupManager": a canvas over the game's own UI, a full-screen parent for the
/// popups, and the dimmer (a translucent dark sheet, hidden until a popup shows).
/// </summary>
public static class PopupManagerTemplate
{
    /// <summary>Above the HUD and menu; the ads' full-screen cards draw higher still.</summary>
    public const int SortingOrder = 50;

    public static void Register(Runtime runtime, IReadOnlyList<PopupPrefab> prefabs) =>
        runtime.Templates.Register(PopupManager.TemplateName, rt => Build(rt, prefabs));

    public static GameObject Build(Runtime rt, IReadOnlyList<PopupPrefab> prefabs)
    {
        var root = rt.CreateObject(PopupManager.TemplateName);
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        canvas.MatchWidthOrHeight = 0.5f;
        root.AddComponent<CanvasAutoScale>().canvas = canvas; // fitted like the game's own canvas
        root.AddComponent<RectTransform>().Stretch();
        var parent = rt.CreateObject("Popups", root.Transform);
        parent.AddComponent<RectTransform>().Stretch();
        var dimmer = rt.CreateObject("Dimmer", parent.Transform);
        dimmer.AddComponent<RectTransform>().Stretch();
        var image = dimmer.AddComponent<UiImage>();
        image.Color = new Color(0.03f, 0.04f, 0.09f, 0.62f);
        dimmer.SetActive(false);
        var manager = root.AddComponent<PopupManager>();
        manager.canvas = canvas;
        manager.parent = parent.Transform;
        manager.transparent = image;
        manager.prefabs = prefabs.ToList();
        root.SetActive(true);
        return root;
    }
}
