using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Engine.Desktop;
using EngineMesh = TowerBlade.Engine.Meshes.Mesh;
using Raylib = Raylib_cs.Raylib;

namespace TowerBlade.Game.Tests.Rendering;

/// <summary>
/// The lit draws keep the program, texture and face culling bound from one draw to the next, and
/// send a colour only when it changes: checked on a picture of cards drawn in a row, each of which
/// shows a different way that kept state could go stale.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LitDrawStateWindowTests
{
    [WindowFact]
    public void Cards_drawn_in_a_row_each_keep_their_own_colour_texture_and_facing()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 12 });
        GameSetup.Register(runtime);
        // A plain blue picture: drawn white unless the texture is bound for its draw.
        TextureLibrary.Of(runtime).Register("blue", new TextureImage(2, 2, Enumerable.Repeat(new byte[] { 0, 0, 255, 255 }, 4).SelectMany(b => b).ToArray()));
        string shot = Path.Combine(Path.GetTempPath(), $"towerblade-lit-state-{Environment.ProcessId}.png");
        File.Delete(shot);
        var points = new Dictionary<string, Vector2>();
        int frame = 0;
        int rc = DesktopHost.Run(runtime, new WindowedOptions
        {
            Width = 540,
            Height = 960,
            Fullscreen = false,
            Frames = 12,
            Audio = false,
            Texts = GameSetup.DisplayTexts(runtime),
            OnStart = (rt, session) =>
            {
                var cam = rt.CreateObject("Camera").AddComponent<Camera>();
                cam.Transform.Position = new Vector3(0f, 0f, -10f);
                cam.Background = new Color(0f, 0f, 0f);
                var sun = rt.CreateObject("Sun").AddComponent<Light>();
                sun.FogStart = 500f;
                sun.FogEnd = 900f;

                // A unit card in the z plane facing the camera (its back is culled).
                var card = new EngineMesh("card");
                card.SetVertices([new(-0.5f, -0.5f, 0f), new(-0.5f, 0.5f, 0f), new(0.5f, 0.5f, 0f), new(0.5f, -0.5f, 0f)],
                    uvs: [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)]);
                card.SetTriangles([0, 1, 2, 0, 2, 3]);
                var away = new EngineMesh("card turned away");
                away.SetVertices([new(-0.5f, -0.5f, 0f), new(-0.5f, 0.5f, 0f), new(0.5f, 0.5f, 0f), new(0.5f, -0.5f, 0f)]);
                away.SetTriangles([0, 2, 1, 0, 3, 2]);

                void Card(string name, EngineMesh mesh, Vector3 at, Material material, Vector3? scale = null)
                {
                    var o = rt.CreateObject(name);
                    o.Transform.Position = at;
                    if (scale is { } s) o.Transform.LocalScale = s;
                    o.AddComponent<MeshFilter>().Mesh = mesh;
                    o.AddComponent<MeshRenderer>().Material = material;
                }
                Material Unlit(string name, Color c) => new(name, c) { Unlit = true };
                Card("red", card, new Vector3(-1.5f, 1.5f, 0f), Unlit("red", new Color(1f, 0f, 0f)));
                Card("green", card, new Vector3(0f, 1.5f, 0f), Unlit("green", new Color(0f, 1f, 0f)));
                Card("textured", card, new Vector3(1.5f, 1.5f, 0f), new Material("picture", Color.White) { Unlit = true, Texture = "blue" });
                Card("yellow", card, new Vector3(-1.5f, 0f, 0f), Unlit("yellow", new Color(1f, 1f, 0f)));
                // Mirrored, a card still shows the side it shows unmirrored (its corners wind the other way
                // round on the screen); the card turned away beside it stays culled.
                Card("mirrored", card, new Vector3(0f, 0f, 0f), Unlit("cyan", new Color(0f, 1f, 1f)), new Vector3(-1f, 1f, 1f));
                Card("culled", away, new Vector3(1.5f, 0f, 0f), Unlit("white", Color.White));
                Card("double-sided", away, new Vector3(-1.5f, -1.5f, 0f), new Material("magenta", new Color(1f, 0f, 1f)) { Unlit = true, DoubleSided = true });
                // Drawn after the opaque pass and rlgl's own batches (shadows, particles).
                Card("see-through", card, new Vector3(0f, -1.5f, 0f), new Material("half white", new Color(1f, 1f, 1f, 0.5f)) { Unlit = true, Transparent = true });

                rt.Profile.FrameEnded += _ =>
                {
                    if (++frame != 6) return;
                    using var scope = rt.MakeCurrent();
                    var size = rt.Screen.Size;
                    foreach (var o in new[] { "red", "green", "textured", "yellow", "mirrored", "culled", "double-sided", "see-through" })
                    {
                        var p = cam.WorldToScreenPoint(rt.FindObject(o)!.Transform.Position, size);
                        points[o] = new Vector2(p.X, size.Y - 1f - p.Y);
                    }
                    session.Renderer.RequestScreenshot(shot);
                };
            },
        });

        Assert.Equal(0, rc);
        Assert.True(File.Exists(shot), "no screenshot was written");
        var image = Raylib.LoadImage(shot);
        try
        {
            (int R, int G, int B) At(string name)
            {
                var c = Raylib.GetImageColor(image, (int)points[name].X, (int)points[name].Y);
                return (c.R, c.G, c.B);
            }
            var expected = new Dictionary<string, (int R, int G, int B)>
            {
                ["red"] = (255, 0, 0),
                ["green"] = (0, 255, 0),
                ["textured"] = (0, 0, 255),
                ["yellow"] = (255, 255, 0),
                ["mirrored"] = (0, 255, 255),
                ["culled"] = (0, 0, 0),
                ["double-sided"] = (255, 0, 255),
                ["see-through"] = (128, 128, 128),
            };
            foreach (var (name, want) in expected)
            {
                var got = At(name);
                Assert.True(Math.Abs(got.R - want.R) <= 3 && Math.Abs(got.G - want.G) <= 3 && Math.Abs(got.B - want.B) <= 3,
                    $"{name}: {got}, expected {want}");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }
}
