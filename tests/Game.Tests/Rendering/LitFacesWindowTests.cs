using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Engine.Desktop;
using EngineMesh = TowerBlade.Engine.Meshes.Mesh;
using Raylib = Raylib_cs.Raylib;

namespace TowerBlade.Game.Tests.Rendering;

/// <summary>
/// The real renderer lights each face by the face's own normal, taken on the GPU from how the
/// surface's position changes across the pixels: checked on a picture of a lit box and a
/// double-sided card, by which side of each the sun reaches.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LitFacesWindowTests
{
    [WindowFact]
    public void Faces_turned_to_the_sun_are_lit_evenly_and_a_double_sided_card_is_lit_on_the_side_the_sun_reaches()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 12 });
        GameSetup.Register(runtime);
        string shot = Path.Combine(Path.GetTempPath(), $"towerblade-lit-faces-{Environment.ProcessId}.png");
        File.Delete(shot);
        var points = new Dictionary<string, Vector2[]>();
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
                cam.Transform.Position = new Vector3(0f, 2.5f, -10f);
                cam.Transform.Rotation = Euler.ToQuaternion(20f, 0f, 0f);
                cam.Background = new Color(0.1f, 0.1f, 0.1f);
                // The sun shines along +x: faces turned towards −x are lit, faces turned towards +x are not.
                var sun = rt.CreateObject("Sun").AddComponent<Light>();
                sun.Transform.Rotation = Euler.ToQuaternion(0f, 90f, 0f);
                sun.Color = Color.White;
                sun.Intensity = 1f;
                sun.Ambient = new Color(0.3f, 0.3f, 0.3f);
                sun.FogStart = 500f;
                sun.FogEnd = 900f;

                // A box turned 45°: of the two side faces the camera sees, the left one is turned towards the sun.
                var box = rt.CreateObject("Box");
                box.Transform.Rotation = Euler.ToQuaternion(0f, 45f, 0f);
                box.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(new Vector3(2f));
                box.AddComponent<MeshRenderer>().Material = new Material("white", Color.White);

                // A card whose own front looks along +x, away from the sun; the camera sees its back, which the sun reaches.
                var card = rt.CreateObject("Card");
                card.Transform.Position = new Vector3(2.6f, 0f, 0.5f);
                var mesh = new EngineMesh("card");
                mesh.SetVertices([new(0f, -1f, -1f), new(0f, 1f, -1f), new(0f, 1f, 1f), new(0f, -1f, 1f)]);
                mesh.SetTriangles([0, 1, 2, 0, 2, 3]); // (b−a)×(c−a) along +x
                card.AddComponent<MeshFilter>().Mesh = mesh;
                card.AddComponent<MeshRenderer>().Material = new Material("card", Color.White) { DoubleSided = true };

                rt.Profile.FrameEnded += _ =>
                {
                    if (++frame != 6) return;
                    using var scope = rt.MakeCurrent();
                    var size = rt.Screen.Size;
                    Vector2[] At(Vector3 centre) => new[] { -0.4f, 0f, 0.4f }.Select(dy =>
                    {
                        var p = cam.WorldToScreenPoint(centre + new Vector3(0f, dy, 0f), size);
                        return new Vector2(p.X, size.Y - 1f - p.Y);
                    }).ToArray();
                    float h = MathF.Sqrt(0.5f);
                    points["lit"] = At(new Vector3(-h, 0f, -h));
                    points["shade"] = At(new Vector3(h, 0f, -h));
                    points["card"] = At(card.Transform.Position);
                    session.Renderer.RequestScreenshot(shot);
                };
            },
        });

        Assert.Equal(0, rc);
        Assert.True(File.Exists(shot), "no screenshot was written");
        var image = Raylib.LoadImage(shot);
        try
        {
            float Brightness(Vector2 p)
            {
                var c = Raylib.GetImageColor(image, (int)p.X, (int)p.Y);
                return (c.R + c.G + c.B) / 3f;
            }
            var lit = points["lit"].Select(Brightness).ToArray();
            var shade = points["shade"].Select(Brightness).ToArray();
            var card = points["card"].Select(Brightness).ToArray();
            // One even shade per face (flat), whatever the distance to the camera.
            foreach (var face in new[] { lit, shade, card }) Assert.True(face.Max() - face.Min() <= 2f, $"uneven face: {string.Join(", ", face)}");
            // Lit: ambient plus most of the sun; in shade: ambient only.
            Assert.True(lit[0] > 200f && shade[0] < 110f, $"lit face {lit[0]}, face in shade {shade[0]}");
            Assert.True(card[0] > 200f, $"the card's back, turned to the sun, is {card[0]}");
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }
}
