using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Game.Sandbox;

/// <summary>
/// A playground in front of the tower: drag to swing the blade over the tower face or the ground,
/// cut the training dummy, watch the pieces fall. "Reset" brings the dummy back.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    /// <summary>The vertical plane in front of the tower face that the blade slides on.</summary>
    public const float TowerFaceZ = -3.86f;
    /// <summary>Height of the horizontal plane the blade slides on over the ground.</summary>
    public const float GroundBladeY = 0.5f;

    public static Vector3 CameraPosition => CameraViews.PlayPosition;
    public static Vector3 CameraEuler => CameraViews.PlayEuler;

    /// <summary>Where the dummy stands: its feet on the ground, its body across the blade's plane.</summary>
    public static readonly Vector3 DummyPosition = new(0f, 0f, TowerFaceZ - 0.3f);

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, Build);

    public static void Build(Runtime rt)
    {
        var camera = rt.CreateObject("Main Camera");
        camera.Transform.Position = CameraPosition;
        camera.Transform.EulerAngles = CameraEuler;
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = CameraViews.FieldOfView;
        cam.Background = new Color(0.56f, 0.78f, 0.96f);

        var sun = rt.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<Light>();

        SandboxProps.BuildGround(rt);
        SandboxProps.BuildTower(rt);
        BuildHitAreas(rt);

        var blade = SandboxProps.BuildBlade(rt);

        rt.CreateObject("EventSystem").AddComponent<EventSystem>();
        var hud = BuildHud(rt, out var goldText, out var reset);
        var sandbox = rt.CreateObject("Sandbox").AddComponent<SandboxController>();
        sandbox.Init(cam, blade, DummyPosition, goldText, reset);
        _ = hud;
    }

    /// <summary>Two invisible triggers on the "HitArea" layer: the tower face and the ground in front of it.</summary>
    private static void BuildHitAreas(Runtime rt)
    {
        var face = rt.CreateObject("TowerHitArea");
        face.Tag = "HitArea";
        face.Layer = Layers.HitArea;
        face.Transform.Position = new Vector3(0f, 7f, TowerFaceZ);
        var fc = face.AddComponent<BoxCollider>();
        fc.Size = new Vector3(9f, 14f, 0.02f);
        fc.IsTrigger = true;

        var ground = rt.CreateObject("GroundHitArea");
        ground.Tag = "BotHitArea";
        ground.Layer = Layers.HitArea;
        ground.Transform.Position = new Vector3(0f, GroundBladeY, -9f);
        var gc = ground.AddComponent<BoxCollider>();
        gc.Size = new Vector3(14f, 0.02f, 10f);
        gc.IsTrigger = true;
    }

    private static GameObject BuildHud(Runtime rt, out UiText gold, out UiButton reset)
    {
        var canvasGo = rt.CreateObject("HUD");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.SortingOrder = 10;
        canvasGo.AddComponent<RectTransform>().Stretch();

        var pill = UiBuild.Panel(rt, canvasGo, "GoldPill", new Vector2(0f, 1f), new Vector2(40f, -60f), new Vector2(380f, 110f),
            new Color(0.12f, 0.14f, 0.22f, 0.72f), 55f, pivot: new Vector2(0f, 1f));
        UiBuild.Panel(rt, pill, "CoinIcon", new Vector2(0f, 0.5f), new Vector2(58f, 0f), new Vector2(76f, 76f), new Color(1f, 0.78f, 0.18f), 38f);

        var text = UiBuild.Label(rt, pill, "0", 64f, Color.White);
        text.Name = "GoldText";
        var tr = text.GetComponent<RectTransform>()!;
        tr.SizeDelta = new Vector2(-120f, 0f);
        tr.Pivot = new Vector2(0f, 0.5f); // a punch grows the number from its left edge, away from the coin
        tr.AnchoredPosition = new Vector2(110f, 0f);
        gold = text.GetComponent<UiText>()!;
        gold.Align = TextAlign.Left;

        var button = UiBuild.Panel(rt, canvasGo, "ResetButton", new Vector2(1f, 1f), new Vector2(-40f, -60f), new Vector2(300f, 110f),
            new Color(0.98f, 0.55f, 0.16f), 55f, pivot: new Vector2(1f, 1f));
        reset = button.AddComponent<UiButton>();
        var label = UiBuild.Label(rt, button, "Reset", 56f, Color.White);
        label.GetComponent<UiText>()!.Outline = new Color(0.55f, 0.25f, 0.05f);
        return canvasGo;
    }
}
