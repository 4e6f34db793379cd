using System.Numerics;
using TowerBlade.Game.Ads;
using TowerBlade.Game.Audio;
using TowerBlade.Sdk.Haptics;
using static TowerBlade.Engine.Ui.UiBuild;

namespace TowerBlade.Game.Showcase;

/// <summary>
/// A page of buttons to try the game's services by hand in the window: the banner on and off, an
/// interstitial, a rewarded video, each sound style, each haptic kind (a jolt of the camera, seen on
/// the chest), with a readout of the last callbacks the game received and of what is ready. The
/// provider and whether there is a network come from the launch settings
/// (<see cref="GameConfig.UseAdmob"/>, <see cref="GameConfig.Offline"/>). The environment variable TOWERBLADE_SERVICES_AD (rewarded, interstitial or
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

        // Ads on the left, sound styles on the right, the haptic kinds in a row under both.
        const float left = -255f, right = 255f, width = 480f, step = 130f;
        float y = -380f;
        Button(rt, canvas, "Banner on", Palette.Green, left, y, width, panel.BannerOn);
        Button(rt, canvas, "Banner off", Palette.Slate, left, y - step, width, panel.BannerOff);
        Button(rt, canvas, "Interstitial", Palette.Orange, left, y - 2 * step, width, panel.Interstitial);
        Button(rt, canvas, "Rewarded video", Palette.Gold, left, y - 3 * step, width, panel.RewardedVideo);
        Button(rt, canvas, "Sound: rewind", Palette.Sky, right, y, width, () => panel.PlaySound(SFX_PLAY_STYLE.REWIND));
        Button(rt, canvas, "Sound: no rewind", Palette.Sky, right, y - step, width, () => panel.PlaySound(SFX_PLAY_STYLE.DONT_REWIND));
        Button(rt, canvas, "Sound: override", Palette.Sky, right, y - 2 * step, width, () => panel.PlaySound(SFX_PLAY_STYLE.OVERRIDE));
        Button(rt, canvas, "Sound: loop", Palette.Sky, right, y - 3 * step, width, panel.ToggleLoop);
        y -= 4 * step;
        Button(rt, canvas, "Light", Palette.Lime, -340f, y, 320f, () => panel.Haptic(HapticPattern.LightImpact));
        Button(rt, canvas, "Medium", Palette.Lime, 0f, y, 320f, () => panel.Haptic(HapticPattern.MediumImpact));
        Button(rt, canvas, "Failure", Palette.Red, 340f, y, 320f, () => panel.Haptic(HapticPattern.Failure));

        // Something in the world, so that a haptic's camera jolt can be seen.
        var sun = rt.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<Light>();
        var chest = TowerModels.Chest(rt);
        chest.Transform.Position = new Vector3(0f, -1.3f, 14f);
        chest.Transform.EulerAngles = new Vector3(0f, 200f, 0f);

        var readout = Panel(rt, canvas, "Readout", new Vector2(0.5f, 0f), new Vector2(0f, 230f), new Vector2(960f, 420f), Palette.Ink.WithAlpha(0.85f), 30f, pivot: new Vector2(0.5f, 0f));
        var text = Label(rt, readout, "", 32f, Palette.Cloud, bold: false);
        var tr = text.GetComponent<RectTransform>()!;
        tr.SizeDelta = new Vector2(-60f, -40f);
        panel.Readout = text.GetComponent<UiText>()!;
        panel.Readout.Align = TextAlign.Left;

        if (rt.Templates.Contains(SoundManager.Template)) rt.Instantiate(SoundManager.Template);
        _ = AdsManager.Instance;
        panel.StartWith = StartChoice(rt);
    }

    /// <summary>A button hung from the top of the canvas, its centre at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static UiButton Button(Runtime rt, GameObject canvas, string text, Color color, float x, float y, float width, Action onClick)
    {
        var face = Panel(rt, canvas, text, new Vector2(0.5f, 1f), new Vector2(x, y), new Vector2(width, 110f), color, 55f);
        var label = Label(rt, face, text, 44f, Palette.Snow);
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
