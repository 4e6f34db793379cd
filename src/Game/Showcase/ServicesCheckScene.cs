using System.Numerics;
using TowerBlade.Game.Ads;
using static TowerBlade.Engine.Ui.UiBuild;

namespace TowerBlade.Game.Showcase;

/// <summary>
/// A page of buttons to try the game's services by hand in the window: the banner on and off, an
/// interstitial, a rewarded video, with a readout of the last callbacks the game received and of
/// what is ready. The provider and the network come from the command line (<c>--ad-provider</c>,
/// <c>--offline</c>). The environment variable TOWERBLADE_SERVICES_AD (rewarded, interstitial or
/// banner) shows that ad as soon as it is ready, for a screenshot run:
/// <c>TOWERBLADE_SERVICES_AD=rewarded dotnet run --project src/App -- --scene services-check --seed 1 --frames 200 --screenshot shot.png</c>.
/// </summary>
public static class ServicesCheckScene
{
    public const string Name = "services-check";

    public const string StartVariable = "TOWERBLADE_SERVICES_AD";

    /// <summary>The values <see cref="StartVariable"/> takes.</summary>
    public static readonly string[] StartChoices = ["rewarded", "interstitial", "banner"];

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, Build);

    public static void Build(Runtime rt)
    {
        var camera = rt.CreateObject("Main Camera").AddComponent<Camera>();
        camera.Background = Palette.Charcoal;
        rt.CreateObject("EventSystem").AddComponent<EventSystem>();

        var canvas = rt.CreateObject("Canvas");
        canvas.Layer = Layers.UI;
        canvas.AddComponent<Canvas>().SortingOrder = 10;
        canvas.AddComponent<RectTransform>().Stretch();
        var panel = canvas.AddComponent<ServicesCheckPanel>();

        var title = Panel(rt, canvas, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(960f, 120f), Palette.Ink, 40f);
        Label(rt, title, "Services check", 64f, Palette.Snow);
        var status = Panel(rt, canvas, "Status", new Vector2(0.5f, 1f), new Vector2(0f, -240f), new Vector2(960f, 90f), Palette.Slate, 30f);
        panel.Status = Label(rt, status, "", 34f, Palette.Snow, bold: false).GetComponent<UiText>()!;

        float y = -390f;
        Button(rt, canvas, "Banner on", Palette.Green, y, panel.BannerOn);
        Button(rt, canvas, "Banner off", Palette.Slate, y -= 150f, panel.BannerOff);
        Button(rt, canvas, "Interstitial", Palette.Orange, y -= 150f, panel.Interstitial);
        Button(rt, canvas, "Rewarded video", Palette.Gold, y -= 150f, panel.RewardedVideo);
        panel.NextButtonY = y - 150f;
        panel.ButtonParent = canvas;

        var readout = Panel(rt, canvas, "Readout", new Vector2(0.5f, 0f), new Vector2(0f, 230f), new Vector2(960f, 420f), Palette.Ink.WithAlpha(0.85f), 30f, pivot: new Vector2(0.5f, 0f));
        var text = Label(rt, readout, "", 32f, Palette.Cloud, bold: false);
        var tr = text.GetComponent<RectTransform>()!;
        tr.SizeDelta = new Vector2(-60f, -40f);
        panel.Readout = text.GetComponent<UiText>()!;
        panel.Readout.Align = TextAlign.Left;

        _ = AdsManager.Instance;
        panel.StartWith = StartChoice(rt);
    }

    /// <summary>Adds a full-width button under the last one (sections added later use it too).</summary>
    public static UiButton Button(Runtime rt, GameObject canvas, string text, Color color, float y, Action onClick)
    {
        var face = Panel(rt, canvas, text, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(760f, 120f), color, 56f);
        var label = Label(rt, face, text, 50f, Palette.Snow);
        label.GetComponent<UiText>()!.Outline = Palette.Ink.WithAlpha(0.6f);
        var button = face.AddComponent<UiButton>();
        button.AddListener(onClick);
        return button;
    }

    private static string? StartChoice(Runtime rt)
    {
        var value = System.Environment.GetEnvironmentVariable(StartVariable);
        if (string.IsNullOrWhiteSpace(value)) return null;
        value = value.Trim().ToLowerInvariant();
        if (Array.IndexOf(StartChoices, value) >= 0) return value;
        rt.Log.Warning($"{StartVariable}='{value}' is not one of {string.Join(", ", StartChoices)}; nothing is shown by itself.");
        return null;
    }
}
