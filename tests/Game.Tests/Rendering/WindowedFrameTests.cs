/*
 * Runs the game in a real window for a fixed number of frames and checks what the renderer, the
 * fonts and the log show. Each test makes a registered runtime with NewRuntime, passes it to
 * DesktopHost.Run with the options from Window, and shares captured locals with the callbacks.
 * OnStart or FirstScene builds the scene, and where single frames matter a FrameEnded handler
 * counts them and samples at chosen numbers. DesktopHost.Run returns only when the window is done,
 * so the sampled locals are asserted after it. A frame number used in a handler must therefore
 * stay within the frame count given to Window.
 */
using System.Globalization;
using TowerBlade.Engine;
using TowerBlade.Engine.Desktop;

namespace TowerBlade.Game.Tests.Rendering;

/// <summary>The real renderer in a window: what a steady frame allocates, texts in scripts loaded after start, and a change of language.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowedFrameTests
{
    /// <summary>
    /// The caller owns the runtime and disposes it with using. Registration is done here, so it
    /// comes before Window reads the display texts from the same runtime.
    /// </summary>
    private static Runtime NewRuntime()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 12 });
        GameSetup.Register(runtime);
        return runtime;
    }

    /// <summary>
    /// Shared options for a window that closes by itself after the given number of frames. A test
    /// that needs another size, first scene or text list changes the result through a with
    /// expression, which leaves the other settings as they are here.
    /// </summary>
    private static WindowedOptions Window(Runtime runtime, int frames, Action<Runtime, DesktopSession> onStart) => new()
    {
        Width = 540,
        Height = 960,
        Fullscreen = false,
        Frames = frames,
        Audio = false,
        Texts = GameSetup.DisplayTexts(runtime),
        OnStart = onStart,
    };

    /// <summary>
    /// Samples the set of meshes not yet on the GPU twice, after frame 1 and after frame 89 of 90.
    /// The first sample must not be empty, or the second would prove nothing about uploads spread
    /// over later frames.
    /// </summary>
    [WindowFact]
    public void The_menu_uploads_its_hidden_meshes_in_its_first_frames_after_the_first()
    {
        using var runtime = NewRuntime();
        RaylibRenderer? renderer = null;
        List<string>? missingAfterFirst = null, missingLater = null;
        int frame = 0;
        // Inactive objects are included because the hidden meshes are the point of the test. A
        // filter without a mesh, or with a mesh of no sub-meshes, has nothing to upload and is
        // left out. The renderer is set in OnStart before Ended is subscribed, so it is not null
        // when this runs.
        List<string> Missing() => runtime.FindAll<MeshFilter>(includeInactive: true)
            .Where(f => f.Mesh is { SubMeshCount: > 0 } m && !renderer!.HasOnGpu(m)).Select(f => f.GameObject.Name).ToList();
        void Ended(FrameProfile p)
        {
            frame++;
            if (frame == 1) missingAfterFirst = Missing();
            // The last sample is one frame short of the 90 the window runs, so it is taken even if
            // nothing happens after the final frame.
            if (frame == 89) missingLater = Missing();
        }
        int rc = DesktopHost.Run(runtime, Window(runtime, 90, (rt, session) =>
        {
            renderer = session.Renderer;
            rt.LoadSceneNow(GameSetup.DefaultScene(rt));
            rt.Profile.FrameEnded += Ended;
        }));

        Assert.Equal(0, rc);
        // The first frame leaves out what it does not draw (the scene's hidden effects, at least) ...
        Assert.NotNull(missingAfterFirst);
        Assert.NotEmpty(missingAfterFirst);
        // ... and a second and a half later every mesh of the scene, hidden or not, is on the GPU.
        Assert.NotNull(missingLater);
        Assert.True(missingLater.Count == 0, "not uploaded after 89 frames: " + string.Join(", ", missingLater.Take(10)));
    }

    /// <summary>
    /// Frames 1 to 120 are warm-up and frames 121 to 240 are judged. A frame that allocated is kept
    /// with its bytes split by phase, so a failure says which part of the frame to look at.
    /// </summary>
    [WindowFact]
    public void A_steady_frame_of_the_stress_scene_allocates_nothing_in_Render()
    {
        using var runtime = NewRuntime();
        var perFrame = new List<(int Frame, long Bytes, string Phases)>();
        int frame = 0;
        void Ended(FrameProfile p)
        {
            frame++;
            // From the third second on: every pool, cache and upload has had its first use.
            if (frame <= 120 || p.RenderAllocatedBytes == 0) return;
            var phases = string.Join(", ", Enum.GetValues<FramePhase>().Where(f => p.BytesOf(f) != 0).Select(f => $"{f} {p.BytesOf(f)} B"));
            perFrame.Add((frame, p.RenderAllocatedBytes, phases));
        }
        int rc = DesktopHost.Run(runtime, Window(runtime, 240, (rt, _) =>
        {
            rt.LoadSceneNow(StressScene.Name);
            rt.Profile.FrameEnded += Ended;
        }));

        Assert.Equal(0, rc);
        // An empty list also results when too few frames ran, so the count is checked before the
        // list is.
        Assert.True(frame >= 240, $"only {frame} frames ran");
        Assert.True(perFrame.Count == 0, "Render() allocated in steady frames: " +
            string.Join("; ", perFrame.Take(8).Select(f => string.Create(CultureInfo.InvariantCulture, $"frame {f.Frame}: {f.Bytes} B ({f.Phases})"))));
    }

    /// <summary>
    /// Refills one mesh at the end of every frame, so that the next frame has new contents to
    /// upload, and checks two things after frame 120: the uploads did happen, and Render()
    /// allocated nothing for them.
    /// </summary>
    [WindowFact]
    public void A_mesh_refilled_every_frame_as_a_pooled_cut_piece_is_goes_to_the_GPU_without_allocating_in_Render()
    {
        using var runtime = NewRuntime();
        var perFrame = new List<(int Frame, long Bytes, string Phases)>();
        int frame = 0, uploadsBefore = 0;
        RaylibRenderer? renderer = null;
        int rc = DesktopHost.Run(runtime, Window(runtime, 240, (rt, session) =>
        {
            renderer = session.Renderer;
            var cam = rt.CreateObject("Camera").AddComponent<Camera>();
            cam.Transform.Position = new System.Numerics.Vector3(0f, 0f, -6f);
            // A piece as a cut leaves it: its skin and its cap, two sub-meshes with two materials.
            var ball = MeshBuilder.Sphere(1f, 12, 8);
            var piece = new Mesh("piece");
            var at = ball.Positions.AsSpan(0, ball.VertexCount).ToArray();
            var tris = ball.Triangles(0).ToArray();
            piece.SetVertices(at);
            // The cut point is rounded down to a whole triangle. With 7 triangles, 21 / 3 / 2 * 3
            // gives 9, so the first sub-mesh gets 3 triangles and the second the other 4; cutting
            // at 21 / 2 = 10 would split a triangle.
            piece.SetSubMeshes([tris[..(tris.Length / 3 / 2 * 3)], tris[(tris.Length / 3 / 2 * 3)..]]);
            var o = rt.CreateObject("piece");
            o.AddComponent<MeshFilter>().Mesh = piece;
            o.AddComponent<MeshRenderer>().Materials = [new Material("skin", Color.White), new Material("cap", new Color(1f, 0.3f, 0.3f))];
            rt.Profile.FrameEnded += p =>
            {
                // The figures in p are read before the refill below, whose range slices create two
                // new arrays each frame; that work belongs to the test and not to the frame being
                // judged.
                frame++;
                // Counted from the third second on, as the stress scene's steady frames are: a stray
                // frame of 7 KB in the first second was seen once in CI, most likely the runtime's own
                // work while it still compiles the frame's code anew.
                if (frame == 120) uploadsBefore = session.Renderer.MeshUploads;
                if (frame > 120 && p.RenderAllocatedBytes != 0)
                    perFrame.Add((frame, p.RenderAllocatedBytes, string.Join(", ", Enum.GetValues<FramePhase>().Where(f => p.BytesOf(f) != 0).Select(f => $"{f} {p.BytesOf(f)} B"))));
                // Refilled in place for the next frame, corners moved, as the slicer refills a pooled mesh.
                for (int i = 0; i < at.Length; i++) at[i] *= frame % 2 == 0 ? 1.01f : 1f / 1.01f;
                // The corners were scaled by 1/1.01 on an odd frame and by 1.01 on an even one, so
                // the radius goes between about 0.99 and 1. The contents change each time, yet the
                // ball does not grow or shrink over 240 frames.
                piece.SetVertices(at);
                piece.SetSubMeshes([tris[..(tris.Length / 3 / 2 * 3)], tris[(tris.Length / 3 / 2 * 3)..]]);
            };
        }));

        Assert.Equal(0, rc);
        // Without this the allocation check would pass for a renderer that skipped the refilled
        // mesh. The baseline is taken at frame 120, which leaves 120 frames for at least 100
        // uploads.
        Assert.True(renderer!.MeshUploads - uploadsBefore >= 100, $"the piece was uploaded {renderer.MeshUploads - uploadsBefore} times after frame 120");
        Assert.True(perFrame.Count == 0, "Render() allocated while uploading the refilled piece: " +
            string.Join("; ", perFrame.Take(8).Select(f => string.Create(CultureInfo.InvariantCulture, $"frame {f.Frame}: {f.Bytes} B ({f.Phases})"))));
    }

    /// <summary>
    /// Adds a canvas label and a world-space text after the window has opened, then asks both font
    /// chains at frame 10 for each character. The three strings cover Cyrillic, Chinese and
    /// accented Latin.
    /// </summary>
    [WindowFact]
    public void Texts_in_a_script_not_loaded_at_start_are_drawn_with_their_own_glyphs()
    {
        using var runtime = NewRuntime();
        const string russian = "Золото";
        const string chinese = "金币";
        const string vietnamese = "Vàng ơi";
        var missing = new List<string>();
        int frame = 0;
        int rc = DesktopHost.Run(runtime, Window(runtime, 20, (rt, session) =>
        {
            rt.LoadSceneNow(StressScene.Name);
            var hud = rt.FindObject("HUD")!;
            UiBuild.Label(rt, UiBuild.Panel(rt, hud, "Late", new System.Numerics.Vector2(0.5f, 0.5f), default, new System.Numerics.Vector2(600f, 200f), Color.Black, 0f), russian + " " + chinese, 48f, Color.White);
            var text = rt.CreateObject("Late text").AddComponent<TextMesh>();
            text.Text = vietnamese;
            text.Transform.Position = new System.Numerics.Vector3(0f, 5f, -6f);
            // A few frames after the texts were first drawn, while the fonts are still open.
            rt.Profile.FrameEnded += _ =>
            {
                if (++frame != 10) return;
                // Runes are whole code points, so a character stored as two UTF-16 units would be
                // looked up once and not as two halves.
                foreach (var rune in (russian + chinese + vietnamese).EnumerateRunes())
                {
                    if (rune.Value == ' ') continue;
                    foreach (var chain in new[] { session.Fonts.Regular, session.Fonts.Bold })
                        if (!chain.TryResolve(rune.Value, out GlyphRef _)) missing.Add($"U+{rune.Value:X4} '{rune}'");
                }
            };
        }));

        Assert.Equal(0, rc);
        // Holds when at least 10 frames ran: 20 gives 10, while 7 stays 7 and fails. With fewer
        // frames the glyph check would not have run and the empty list would mean nothing.
        Assert.Equal(10, Math.Min(frame, 10));
        // A character lacking in both the regular and the bold chain is recorded twice with the
        // same text; Distinct shows it once.
        Assert.True(missing.Count == 0, "drawn as '?': " + string.Join(", ", missing.Distinct()));
        Assert.DoesNotContain(runtime.Log.Lines, l => l.Text.Contains("No font has a glyph", StringComparison.Ordinal));
    }

    /// <summary>
    /// Changes the language every third frame and checks the glyphs at the end of the very next
    /// one: JP is set after frame 3 and checked after frame 4, EN is set after frame 18 and checked
    /// after frame 19. The window runs 10 + 6 * 3 = 28 frames, which leaves room for the last
    /// check.
    /// </summary>
    [WindowFact]
    public void The_window_opens_with_the_latin_faces_only_and_each_new_language_is_drawn_with_its_own_glyphs_from_its_first_frame()
    {
        using var runtime = NewRuntime();
        // A script of each fallback face and two of the first: each change must reach a face not loaded yet.
        string[] languages = { "JP", "KR", "RU", "VI", "ZH", "EN" };
        var unloadedAtStart = new List<string>();
        var problems = new List<string>();
        int frame = 0, next = 0;
        // The language set at the end of the previous frame and not yet checked; null when there
        // is nothing to check.
        string? checkNow = null;
        int rc = DesktopHost.Run(runtime, Window(runtime, 10 + languages.Length * 3, (rt, session) =>
        {
            TowerBlade.App.LanguageGlyphs.Follow(rt, session.Fonts);
            rt.LoadSceneNow(TowerBlade.Game.Tower.TowerScene.Name); // in English: no stored choice, and the test machine's language is not asked for
            // Taken before any change of language. Regular faces come first and Distinct keeps the
            // first of equal names, which fixes the order the assertion below expects.
            unloadedAtStart.AddRange(session.Fonts.Regular.Faces.Concat(session.Fonts.Bold.Faces).Where(f => !f.IsLoaded).Select(f => f.Asset).Distinct());
            rt.Profile.FrameEnded += _ =>
            {
                frame++;
                using var scope = rt.MakeCurrent();
                // The check stands before the change of language in this handler. The other way
                // round, a new language would be checked before a frame had been drawn with it.
                if (checkNow is { } code)
                {
                    // The frame just drawn is the first with the new language's labels.
                    checkNow = null;
                    var texts = TowerBlade.Game.Ui.GameLanguage.dict!.Values.Append(TowerBlade.Game.Ui.GameLanguage.lang!.name);
                    // Form C joins a letter and its combining mark into one code point where one
                    // exists, such as a and U+0300 into U+00E0, so the joined character is the one
                    // looked up.
                    foreach (var rune in string.Concat(texts).Normalize(System.Text.NormalizationForm.FormC).EnumerateRunes())
                    {
                        // Control characters such as line breaks, and spaces, are not looked up.
                        if (rune.Value < 0x20 || rune.Value == ' ') continue;
                        foreach (var chain in new[] { session.Fonts.Regular, session.Fonts.Bold })
                            if (!chain.TryResolve(rune.Value, out GlyphRef _)) problems.Add($"{code}: U+{rune.Value:X4} '{rune}'");
                    }
                }
                if (frame % 3 == 0 && next < languages.Length)
                {
                    checkNow = languages[next++];
                    TowerBlade.Game.Ui.GameLanguage.Instance!.SetLanguage(checkNow);
                }
            };
        }));

        Assert.Equal(0, rc);
        Assert.Equal(languages.Length, next);
        // Null shows that the last language was checked too, and not merely set.
        Assert.Null(checkNow);
        Assert.Equal(new[] { "fonts/DroidSansFallbackFull.ttf", "fonts/NanumSquareRoundR.ttf", "fonts/NanumSquareRoundB.ttf" }, unloadedAtStart);
        Assert.True(problems.Count == 0, "not loaded when first drawn: " + string.Join(", ", problems.Distinct().Take(20)));
        Assert.DoesNotContain(runtime.Log.Lines, l => l.Text.Contains("No font has a glyph", StringComparison.Ordinal));
    }

    /// <summary>
    /// FirstScene records the screen size the scene is built for, and the handler records size,
    /// language and glyphs at the end of frame 1. The config service is set before the run so that
    /// the scene can start in Russian.
    /// </summary>
    [WindowFact]
    public void A_first_scene_built_while_the_window_opens_sees_its_game_area_and_is_drawn_in_its_language_from_the_first_frame()
    {
        using var runtime = NewRuntime();
        // Russian: in the first face, but not among the glyphs the window opens with.
        runtime.SetService(new TowerBlade.Game.Core.GameConfig { Language = "RU", Headless = false });
        (int W, int H) builtFor = default, firstFrame = default;
        string? language = null;
        var problems = new List<string>();
        int frame = 0;
        int rc = DesktopHost.Run(runtime, Window(runtime, 2, (rt, session) =>
        {
            rt.Profile.FrameEnded += _ =>
            {
                if (++frame != 1) return;
                firstFrame = (rt.Screen.Width, rt.Screen.Height);
                using var scope = rt.MakeCurrent();
                // Stays null if the scene made no GameLanguage, and the comparison with RU then
                // fails.
                language = TowerBlade.Game.Ui.GameLanguage.Instance?.crr_lang_code;
                var texts = TowerBlade.Game.Ui.GameLanguage.dict!.Values.Append(TowerBlade.Game.Ui.GameLanguage.lang!.name);
                foreach (var rune in string.Concat(texts).Normalize(System.Text.NormalizationForm.FormC).EnumerateRunes())
                {
                    if (rune.Value < 0x20 || rune.Value == ' ') continue;
                    if (!session.Fonts.Regular.TryResolve(rune.Value, out GlyphRef _)) problems.Add($"U+{rune.Value:X4} '{rune}'");
                }
            };
            TowerBlade.App.LanguageGlyphs.Follow(rt, session.Fonts);
        }) with
        {
            // Taller than 2:1, so the scene's cameras and canvas would be laid out otherwise at the runtime's own 540x960.
            Width = 480,
            Height = 1008,
            FirstScene = rt =>
            {
                builtFor = (rt.Screen.Width, rt.Screen.Height);
                rt.LoadSceneNow(TowerBlade.Game.Tower.TowerScene.Name);
            },
        });

        Assert.Equal(0, rc);
        Assert.Equal("Tower", runtime.CurrentScene);
        Assert.Equal("RU", language);
        Assert.Equal((480, 1008), firstFrame);
        // Together with the line above, this ties the size seen while building to the requested
        // 480x1008. If FirstScene had not run, builtFor would still be (0, 0).
        Assert.Equal(firstFrame, builtFor);
        Assert.True(problems.Count == 0, "not loaded for the first frame: " + string.Join(", ", problems.Distinct().Take(20)));
    }

    /// <summary>
    /// The error must come out of DesktopHost.Run as it was thrown: Assert.Throws accepts the exact
    /// type only, so an exception wrapped in another would fail. OnStart must not have been called
    /// by then.
    /// </summary>
    [WindowFact]
    public void A_first_scene_that_fails_to_build_stops_the_window_with_its_own_error()
    {
        using var runtime = NewRuntime();
        bool started = false;
        var e = Assert.Throws<InvalidOperationException>(() => DesktopHost.Run(runtime, Window(runtime, 2, (_, _) => started = true) with
        {
            FirstScene = _ => throw new InvalidOperationException("the tower fell over"),
        }));
        Assert.Equal("the tower fell over", e.Message);
        Assert.False(started);
    }

    /// <summary>
    /// Loads the same texts a second time inside OnStart and compares each face with the session's
    /// own: code points, glyph placement and atlas pixels. It is unsafe because glyphs, rectangles
    /// and image data are read through raw pointers.
    /// </summary>
    [WindowFact]
    public unsafe void The_fonts_made_while_the_window_opens_are_the_fonts_made_in_it()
    {
        using var runtime = NewRuntime();
        // Chinese and Korean too, so the fallback faces are made beside the window as well.
        var texts = GameSetup.DisplayTexts(runtime).Append("塔之刃 タワー 타워 Башня Tháp").ToArray();
        var problems = new List<string>();
        int compared = 0;
        int rc = DesktopHost.Run(runtime, Window(runtime, 1, (rt, session) =>
        {
            // The same fonts loaded here, on the window's thread, in one go.
            using var inWindow = GameFonts.Load(rt.Assets, texts, new Log());
            var before = session.Fonts.Regular.Faces.Concat(session.Fonts.Bold.Faces).Distinct().ToArray();
            var now = inWindow.Regular.Faces.Concat(inWindow.Bold.Faces).Distinct().ToArray();
            // Faces are paired by index below, so both lists must have the same assets in the same
            // order first.
            Assert.Equal(before.Select(f => f.Asset), now.Select(f => f.Asset));
            for (int i = 0; i < before.Length; i++)
            {
                var (a, b) = (before[i], now[i]);
                Assert.True(a.IsLoaded, a.Asset);
                Assert.Equal(b.Codepoints, a.Codepoints);
                // The glyph loop is bounded by the count of a and also indexes b through pointers,
                // which have no bounds check, so the counts must agree before it starts.
                Assert.Equal(b.Font.GlyphCount, a.Font.GlyphCount);
                for (int g = 0; g < a.Font.GlyphCount; g++)
                {
                    var (ga, gb) = (a.Font.Glyphs[g], b.Font.Glyphs[g]);
                    var (ra, rb) = (a.Font.Recs[g], b.Font.Recs[g]);
                    if ((ga.Value, ga.OffsetX, ga.OffsetY, ga.AdvanceX, ra.X, ra.Y, ra.Width, ra.Height) != (gb.Value, gb.OffsetX, gb.OffsetY, gb.AdvanceX, rb.X, rb.Y, rb.Width, rb.Height))
                        problems.Add($"{a.Asset}: glyph {g} (U+{ga.Value:X4}) placed otherwise");
                }
                // Copies the atlas texture back into main memory, which needs the window's
                // graphics context; each image is unloaded in the finally block.
                var ia = Raylib_cs.Raylib.LoadImageFromTexture(a.Font.Texture);
                var ib = Raylib_cs.Raylib.LoadImageFromTexture(b.Font.Texture);
                try
                {
                    int bytes = Raylib_cs.Raylib.GetPixelDataSize(ia.Width, ia.Height, ia.Format);
                    // Size and format are compared first. If they differ, || stops there, so the
                    // byte count worked out from ia is never used to read a smaller ib.
                    if ((ia.Width, ia.Height, ia.Format) != (ib.Width, ib.Height, ib.Format)
                        || !new ReadOnlySpan<byte>(ia.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(ib.Data, bytes)))
                        problems.Add($"{a.Asset}: atlas pixels differ");
                }
                finally
                {
                    Raylib_cs.Raylib.UnloadImage(ia);
                    Raylib_cs.Raylib.UnloadImage(ib);
                }
                compared++;
            }
        }) with
        {
            Texts = texts,
            FirstScene = rt => rt.LoadSceneNow(TowerBlade.Game.Tower.TowerScene.Name),
        });

        Assert.Equal(0, rc);
        // Guards against a loop that compared too few faces and so found no problems.
        Assert.Equal(5, compared);
        Assert.True(problems.Count == 0, string.Join("; ", problems.Take(10)));
        // Reported once, with the same figures as ever.
        Assert.Single(runtime.Log.Lines, l => l.Text.StartsWith("Fonts: ", StringComparison.Ordinal) && l.Text.Contains(" glyphs for ", StringComparison.Ordinal));
        // The second load was given a Log of its own, so its messages do not count here or in the
        // single "Fonts: " line above.
        Assert.DoesNotContain(runtime.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Needs a current OpenGL context, so it is called from OnStart. The string belongs to the
    /// driver: it is returned as a pointer and copied by the caller, because marshalling the return
    /// value as a string would make .NET try to free it.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    private static extern IntPtr glGetString(uint name);

    /// <summary>
    /// Compares three sources: the probe made before the window opens, the renderer name OpenGL
    /// reports inside it, and the line the host logs about the window. Multisample is null here, so
    /// the test does not force the setting either way.
    /// </summary>
    [WindowFact]
    public void Multisampling_is_asked_for_exactly_when_the_window_is_drawn_by_a_GPU()
    {
        using var runtime = NewRuntime();
        string renderer = "";
        bool? probe = GraphicsProbe.IsHardwareAccelerated();
        int rc = DesktopHost.Run(runtime, Window(runtime, 2, (_, _) =>
            renderer = System.Runtime.InteropServices.Marshal.PtrToStringUTF8(glGetString(0x1F01 /* GL_RENDERER */)) ?? "") with { Multisample = null });

        Assert.Equal(0, rc);
        bool software = new[] { "llvmpipe", "softpipe", "swrast", "SwiftShader", "Software Rasterizer" }.Any(n => renderer.Contains(n, StringComparison.OrdinalIgnoreCase));
        // The probe is nullable, and an answer of null fails here whichever renderer was found.
        Assert.Equal(!software, probe);
        var window = Assert.Single(runtime.Log.Lines, l => l.Text.StartsWith("Window ", StringComparison.Ordinal)).Text;
        Assert.Contains(software ? "no multisampling (software OpenGL)" : "4x multisampling (a GPU)", window);
    }
}
