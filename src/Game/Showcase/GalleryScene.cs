/*
 * Builds a scene that shows the game's content one page at a time. Build creates what lasts,
 * namely the camera, sun, page root and canvas, and its local function Show swaps the rest: it
 * empties the root, then runs the chosen entry of Pages to fill it again. The current page number
 * lives in the GalleryPager on the root, where the Prev and Next handlers and PageOf read it. Each
 * page method first sets the camera and light through View or Studio, then hangs its objects under
 * the page transform, which is what gets them removed at the next change.
 */
using System.Globalization;
using System.Numerics;
using TowerBlade.Engine;
using static TowerBlade.Game.Content.ModelKit;
using static TowerBlade.Engine.Ui.UiBuild;

namespace TowerBlade.Game.Showcase;

/// <summary>
/// The gallery: every model, animation and effect of the content, page by page, on turntables with
/// their names. "Prev"/"Next" buttons page through; the page to open first comes from the
/// environment variable TOWERBLADE_GALLERY_PAGE (1-based), so a screenshot run can pick one:
/// <c>TOWERBLADE_GALLERY_PAGE=3 dotnet run --project src/App -- --scene Gallery --frames 120 --screenshot page3.png</c>.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>Registers the content and the gallery scene that shows it.</summary>
    public static void Register(Runtime runtime)
    {
        ContentScenes.Register(runtime);
        runtime.Scenes.Register(Name, Build);
    }

    public const string PageVariable = "TOWERBLADE_GALLERY_PAGE";

    /// <summary>
    /// Build receives the page root and the shared camera. It must parent what it creates under
    /// that root, or the objects outlive the page, and it must aim the camera, which still stands
    /// where the previous page left it.
    /// </summary>
    private sealed record PageDef(string Title, Action<Runtime, Transform, Camera> Build);

    /// <summary>
    /// Order matters: a page's number is its index plus one, and Show takes the blade tab as the
    /// page number minus 8. The blade pages must therefore stay at 8, 9 and 10 with titles starting
    /// with "Blades", unless Show changes too.
    /// </summary>
    private static readonly PageDef[] Pages =
    [
        new("Play view · meadow", PlayView),
        new("Menu view · desert", MenuView),
        new("End view · snow", EndView),
        new("Enemies", EnemiesPage),
        new("Bosses", BossesPage),
        new("Rewards and hazards", RewardsPage),
        new("Effects", EffectsPage),
        new("Blades · tab 1", (r, p, c) => BladesPage(r, p, c, 0)),
        new("Blades · tab 2", (r, p, c) => BladesPage(r, p, c, 1)),
        new("Blades · tab 3", (r, p, c) => BladesPage(r, p, c, 2)),
    ];

    public static int PageCount => Pages.Length;

    /// <summary>The page on show in a runtime's gallery, 1-based (0 when no gallery is loaded).</summary>
    public static int PageOf(Runtime runtime) => runtime.FindFirst<GalleryPager>()?.Page ?? 0;

    /// <summary>
    /// Runs when the scene is loaded. What it creates directly is kept across pages; what Show
    /// creates is replaced.
    /// </summary>
    public static void Build(Runtime runtime)
    {
        // The blade pages' picture row asks for these sprites.
        ContentScenes.RegisterBladePictures(runtime);
        var camObj = runtime.CreateObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        // A starting value; View sets the field of view again for each page.
        cam.FieldOfView = CameraViews.FieldOfView;
        camObj.AddComponent<FrameMeter>();
        var sun = runtime.CreateObject("Sun");
        // Left plain here, because View applies the page's look to the lights it finds.
        sun.AddComponent<Light>();
        var root = runtime.CreateObject("Page");
        // Sits on the root itself, so clearing the root's children leaves the page number alone.
        var pager = root.AddComponent<GalleryPager>();

        // The command line refuses a bad page before the game starts; anything else that sets the
        // variable (a test, a benchmark) gets the first page rather than a broken gallery.
        var asked = System.Environment.GetEnvironmentVariable(PageVariable);
        int first = 1;
        // Unset or blank opens page 1 silently. A value such as "0", "11" or "two" also opens page
        // 1, but with a warning.
        if (!string.IsNullOrWhiteSpace(asked))
        {
            if (GalleryPager.TryParsePage(asked, Pages.Length, out int p)) first = p;
            else runtime.Log.Warning($"{PageVariable}='{asked}' is not a page from 1 to {Pages.Length}; the gallery opens on page 1.");
        }
        var ui = BuildUi(runtime, out var title, out var prev, out var next);
        // Switches to a page, taking numbers just past either end.
        void Show(int page)
        {
            // With ten pages, Prev on page 1 asks for 0 and gets 10, and Next on page 10 asks for
            // 11 and gets 1.
            pager.Page = GalleryPager.Wrap(page, Pages.Length);
            // Walks a copy, so that destroying children cannot disturb the list being enumerated.
            foreach (var child in root.Transform.Children.ToArray()) runtime.Destroy(child.GameObject);
            var def = Pages[pager.Page - 1];
            title.Text = $"{def.Title}   {pager.Page}/{Pages.Length}";
            // The blade pictures hang on the canvas, not under the page root, so they have to be
            // removed separately.
            foreach (var b in BladeUi(runtime, ui)) runtime.Destroy(b);
            def.Build(runtime, root.Transform, cam);
            // Page 8 gives tab 0, page 9 tab 1 and page 10 tab 2, matching the arguments in Pages.
            if (def.Title.StartsWith("Blades", StringComparison.Ordinal)) BladePictureRow(runtime, ui, pager.Page - 8);
        }
        // The handlers read the pager at the moment of the press, so they step from the page then
        // on show.
        prev.AddListener(() => Show(pager.Page - 1));
        next.AddListener(() => Show(pager.Page + 1));
        Show(first);
    }

    // ----- UI -----

    private static GameObject BuildUi(Runtime runtime, out UiText title, out UiButton prev, out UiButton next)
    {
        // Creates the title bar and the two buttons once; Show later changes the title's text and
        // adds or removes the blade pictures on this same canvas.
        var canvas = runtime.CreateObject("Canvas");
        canvas.Layer = Layers.UI;
        canvas.AddComponent<Canvas>();
        var bar = Panel(runtime, canvas, "Title bar", new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(1000f, 110f), Palette.Ink.WithAlpha(0.6f), 50f);
        title = Label(runtime, bar, "", 52f, Palette.Snow).GetComponent<UiText>()!;
        prev = Button(runtime, canvas, "Prev", new Vector2(0f, 0f), new Vector2(170f, 90f));
        next = Button(runtime, canvas, "Next", new Vector2(1f, 0f), new Vector2(-170f, 90f));
        return canvas;
    }

    /// <summary>
    /// A green face over a darker copy set 10 lower, which gives the button its raised edge. The
    /// UiButton goes on the face, and the caller adds the handler.
    /// </summary>
    private static UiButton Button(Runtime runtime, GameObject canvas, string text, Vector2 anchor, Vector2 at)
    {
        var shadow = Panel(runtime, canvas, text + " shadow", anchor, at + new Vector2(0f, -10f), new Vector2(280f, 120f), Palette.GreenDark, 50f);
        // The shadow sticks out below the face and must not take presses there.
        shadow.GetComponent<UiImage>()!.RaycastTarget = false;
        var face = Panel(runtime, canvas, text, anchor, at, new Vector2(280f, 120f), Palette.Green, 50f);
        var label = Label(runtime, face, text, 56f, Palette.Snow);
        label.GetComponent<UiText>()!.Outline = Palette.GreenDark;
        return face.AddComponent<UiButton>();
    }

    /// <summary>
    /// Finds the pictures by the start of their names, as given in BladePictureRow. Anything else
    /// put on the canvas must not have a name beginning with "Picture", or it is destroyed at the
    /// next page change. Returns an array, so the caller can destroy while looping.
    /// </summary>
    private static IEnumerable<GameObject> BladeUi(Runtime runtime, GameObject canvas) =>
        canvas.Transform.Children.Where(c => c.GameObject.Name.StartsWith("Picture", StringComparison.Ordinal)).Select(c => c.GameObject).ToArray();

    /// <summary>
    /// Shows the flat shop pictures of a tab's blades below the turning models, so the two can be
    /// compared.
    /// </summary>
    private static void BladePictureRow(Runtime runtime, GameObject canvas, int tab)
    {
        int i = 0;
        foreach (var blade in BladeModels.InTab(tab))
        {
            // Four blades stand at x = -375, -125, 125 and 375. The row is centred for that
            // number; a fifth would go further right at 625.
            var frame = Panel(runtime, canvas, "Picture " + blade.Name, new Vector2(0.5f, 0f), new Vector2(-375f + 250f * i, 330f), new Vector2(220f, 220f), Palette.Snow.WithAlpha(0.75f), 30f);
            var pic = Panel(runtime, frame, "Image", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f), Color.White, 0f);
            pic.GetComponent<UiImage>()!.Sprite = BladeModels.Sprite(blade);
            i++;
        }
    }

    // ----- helpers -----

    /// <summary>The studio pages frame their turntables for a narrower lens than the game's views.</summary>
    private const float StudioFieldOfView = 60f;

    /// <summary>
    /// Sets the camera's lens, position and angles, and gives one environment's look to both camera
    /// and lights. The game views use the default lens, while Studio passes its own.
    /// </summary>
    private static void View(Camera cam, Vector3 position, Vector3 euler, EnvironmentLook look, float fieldOfView = CameraViews.FieldOfView)
    {
        cam.FieldOfView = fieldOfView;
        cam.Transform.Position = position;
        cam.Transform.Rotation = Euler.ToQuaternion(euler);
        EnvironmentModels.ApplyTo(cam, look);
        // Comes after ApplyTo, so this is the top colour that stands.
        cam.BackgroundTop = look.SkyTop;
        // Reaches the lights present at this moment. The pages call it before adding their
        // content, so a light created later on the page is not touched.
        foreach (var light in cam.Runtime.FindAll<Light>()) EnvironmentModels.ApplyTo(light, look);
    }

    /// <summary>
    /// Hangs an object on the page and returns it, so calls can be chained. The position is set
    /// after the parent because it is local to it; without a rotation the object keeps the one it
    /// was made with.
    /// </summary>
    private static GameObject Add(Runtime runtime, Transform page, GameObject o, Vector3 at, Quaternion? rotation = null)
    {
        o.Transform.SetParent(page, false);
        o.Transform.LocalPosition = at;
        if (rotation is { } r) o.Transform.LocalRotation = r;
        return o;
    }

    /// <summary>
    /// Text standing in the scene rather than on the canvas. It is drawn on top, so a model in
    /// front cannot hide it.
    /// </summary>
    private static void Caption(Runtime runtime, Transform page, string text, Vector3 at, float size = 0.42f)
    {
        var o = Node(runtime, "Caption " + text, page, at);
        var t = o.AddComponent<TextMesh>();
        t.Text = text;
        t.Size = size;
        t.Color = Palette.Snow;
        t.Outline = Palette.Ink.WithAlpha(0.8f);
        t.AlwaysOnTop = true;
    }

    /// <summary>A studio floor and a podium with a caption; returns the turning pivot to put the item on.</summary>
    private static Transform Podium(Runtime runtime, Transform page, Vector3 at, float radius, string caption, float spin = 35f)
    {
        // The upper disc is centred at -0.12 and 0.24 thick, so its top is at the podium's own
        // height and an item placed at local y = 0 stands on it.
        MeshObject(runtime, "Podium", page, ModelKit.Build("Podium",
            P(Disc, new Vector3(0f, -0.12f, 0f), new Vector3(2f * radius, 0.24f, 2f * radius), Palette.StoneLight),
            P(Disc, new Vector3(0f, -0.27f, 0f), new Vector3(2f * radius + 0.2f, 0.1f, 2f * radius + 0.2f), Palette.StoneDark)), position: at);
        // The pivot is a sibling of the podium, not its child or parent, so the item turns while
        // podium and caption stay still. A spin of 0 keeps the item still as well.
        var pivot = Node(runtime, "Turntable", page, at);
        pivot.AddComponent<Turntable>().DegreesPerSecond = spin;
        Caption(runtime, page, caption, at + new Vector3(0f, -0.75f, -radius));
        return pivot.Transform;
    }

    /// <summary>
    /// Sets up the pages that are not game views: the meadow's look through the narrower lens, and
    /// a floor whose top lies at -0.4, a little below the podium tops.
    /// </summary>
    private static void Studio(Runtime runtime, Transform page, Camera cam, Vector3 eye, Vector3 euler)
    {
        View(cam, eye, euler, EnvironmentModels.MeadowLook, StudioFieldOfView);
        MeshObject(runtime, "Floor", page, ModelKit.Build("Studio floor", P(Cube, new Vector3(0f, -0.5f, 10f), new Vector3(120f, 1f, 80f), Palette.GrassLight)), position: new Vector3(0f, -0.4f, 0f));
    }

    /// <summary>
    /// Makes an enemy already playing a state. The offset starts each one at a different point, so
    /// a group does not move in step. Each kind's model must have a node named "bomb", which is
    /// shown or hidden here.
    /// </summary>
    private static GameObject Enemy(Runtime runtime, EnemyKind kind, string state, float timeOffset, bool bomb)
    {
        var e = EnemyModels.Create(runtime, kind);
        e.Transform.FindDeep("bomb")!.GameObject.SetActive(bomb);
        var anim = e.GetComponent<Animator>()!;
        anim.Play(state, timeOffset);
        return e;
    }

    // ----- pages -----

    private static void PlayView(Runtime runtime, Transform page, Camera cam)
    {
        // Recreates a moment of play from the game's own camera position: climbers on the tower,
        // old scratches, a blade in motion and a repeating flash.
        View(cam, CameraViews.PlayPosition, CameraViews.PlayEuler, EnvironmentModels.MeadowLook);
        Add(runtime, page, EnvironmentModels.Meadow(runtime), Vector3.Zero).GetComponent<EnvironmentAmbience>()!.Look = null;
        Add(runtime, page, TowerModels.Tower(runtime), TowerLayout.Position);
        float z = TowerLayout.BladePlaneZ - 0.25f;
        (EnemyKind Kind, float X, float Y, bool Bomb)[] climbers =
        [
            (EnemyModels.Grunt, -2.2f, 2.4f, false), (EnemyModels.Knight, 0.4f, 4.6f, true), (EnemyModels.Scout, 2.3f, 6.8f, false),
            (EnemyModels.Viking, -1.0f, 8.2f, false), (EnemyModels.Wizard, 1.6f, 1.0f, true),
        ];
        // Each climber starts 0.17 later in the climb than the one before: 0, 0.17, 0.34, 0.51 and
        // 0.68.
        int i = 0;
        foreach (var (kind, x, y, bomb) in climbers)
            Add(runtime, page, Enemy(runtime, kind, EnemyModels.Climb, 0.17f * i++, bomb), new Vector3(x, y, z), StandUp);
        Add(runtime, page, Enemy(runtime, EnemyModels.Ogre, EnemyModels.Climb, 0.3f, false), new Vector3(-1.2f, 3.6f, z - 0.35f), StandUp);
        // Scratches on the face, where earlier enemies were cut.
        for (int k = 0; k < 3; k++)
        {
            // The marks are at x = -2.4, 0 and 2.4, the middle one 2.8 higher. The 0.012 keeps
            // them just off the wall, since surfaces at the same depth would flicker.
            var s = Add(runtime, page, RewardModels.Scratch(runtime), new Vector3(-2.4f + 2.4f * k, 5.6f + (k % 2) * 2.8f, TowerLayout.FaceZ - 0.012f));
            // Gives each mark a different shape; the list must hold at least three.
            s.GetComponent<MeshFilter>()!.Mesh = RewardModels.ScratchMeshes[k];
        }
        var blade = Add(runtime, page, BladeModels.Create(runtime, BladeModels.All[8]), new Vector3(0f, 6f, TowerLayout.BladePlaneZ));
        BladeModels.AddTrail(blade, BladeModels.All[8].Trail);
        // BladeSweep sets the world position each frame, so this centre, not the place given to
        // Add, decides where the blade moves. The page root stays at the origin, so both use the
        // same coordinates.
        blade.AddComponent<BladeSweep>().Centre = new Vector3(0.5f, 6.5f, TowerLayout.BladePlaneZ);
        var slash = Add(runtime, page, EffectModels.SmallFlash(runtime), new Vector3(0.4f, 5.6f, z - 0.5f));
        // The replayer has a node of its own because it switches the effect off and on; being
        // under the page, it goes when the page does.
        Node(runtime, "Replay", page).AddComponent<EffectReplayer>().Effect = slash;
    }

    private static void MenuView(Runtime runtime, Transform page, Camera cam)
    {
        View(cam, CameraViews.MenuPosition, CameraViews.MenuEuler, EnvironmentModels.DesertLook);
        Add(runtime, page, EnvironmentModels.Desert(runtime), Vector3.Zero).GetComponent<EnvironmentAmbience>()!.Look = null;
        Add(runtime, page, TowerModels.Tower(runtime), TowerLayout.Position);
        Add(runtime, page, MenuModels.MenuObjects(runtime), Vector3.Zero);
        Add(runtime, page, MenuModels.PlayTarget(runtime), MenuModels.PlayObjectPosition);
    }

    private static void EndView(Runtime runtime, Transform page, Camera cam)
    {
        View(cam, CameraViews.EndPosition, CameraViews.EndEuler, EnvironmentModels.SnowLook);
        Add(runtime, page, EnvironmentModels.Snow(runtime), Vector3.Zero).GetComponent<EnvironmentAmbience>()!.Look = null;
        var tower = Add(runtime, page, TowerModels.Tower(runtime), TowerLayout.Position);
        // The chest is part of the tower's model, so it is searched for by name, and the page
        // relies on it having an Animator.
        var chest = tower.Transform.FindDeep("Chest")!.GameObject.GetComponent<Animator>()!;
        var cycler = Node(runtime, "Chest cycle", page).AddComponent<StateCycler>();
        cycler.Target = chest;
        cycler.States = [TowerModels.ChestOpenTrigger, TowerModels.ChestCloseTrigger];
        // The two names are animator triggers, not states to play, so the cycler has to fire them.
        cycler.AsTriggers = true;
        cycler.Every = 2f;
        // Three enemies who made it to the top, turned to the camera and jumping for joy.
        var onTop = Euler.ToQuaternion(-90f, 180f, 0f);
        // The offsets follow from x: -1.5 gives 0, 0 gives 0.3 and 1.5 gives 0.6, so the three do
        // not jump together.
        foreach (var (kind, x) in new[] { (EnemyModels.Grunt, -1.5f), (EnemyModels.Viking, 1.5f), (EnemyModels.Wizard, 0f) })
            Add(runtime, page, Enemy(runtime, kind, EnemyModels.Jump, (x + 1.5f) * 0.2f, false), new Vector3(x, TowerLayout.TopY, -1.5f), onTop);
        var show = Add(runtime, page, EffectModels.FireworkShow(runtime), TowerLayout.Position);
        var replay = Node(runtime, "Fireworks replay", page).AddComponent<EffectReplayer>();
        replay.Effect = show;
        // Set above the replayer's default of 2.2, giving the show longer before it restarts.
        replay.Every = 2.6f;
    }

    private static void EnemiesPage(Runtime runtime, Transform page, Camera cam)
    {
        Studio(runtime, page, cam, new Vector3(0f, 5.2f, -8.6f), new Vector3(22f, 0f, 0f));
        var kinds = EnemyModels.Ordinary;
        for (int i = 0; i < kinds.Count; i++)
        {
            bool back = i < 3;
            // Three stand behind at x = -2.3, 0 and 2.3, the rest in front, where the fourth and
            // fifth get -1.3 and 1.3. The front row is centred for two; a sixth kind would stand
            // at 3.9.
            var at = back ? new Vector3((i - 1) * 2.3f, 0f, 4.4f) : new Vector3((i - 3.5f) * 2.6f, 0f, -0.4f);
            var pivot = Podium(runtime, page, at, 0.8f, kinds[i].Name);
            // Every second enemy carries its bomb, so the page shows both looks.
            var e = Add(runtime, page, Enemy(runtime, kinds[i], EnemyModels.Run, 0.1f * i, i % 2 == 1), Vector3.Zero, StandUp);
            // Moves the enemy from the page to the turntable. Passing false keeps the local
            // position of zero, which now means the middle of the podium.
            e.Transform.SetParent(pivot, false);
            var c = e.AddComponent<StateCycler>();
            c.Target = e.GetComponent<Animator>();
            c.States = [EnemyModels.Run, EnemyModels.Climb, EnemyModels.Jump];
        }
    }

    private static void BossesPage(Runtime runtime, Transform page, Camera cam)
    {
        Studio(runtime, page, cam, new Vector3(0f, 8.6f, -12.5f), new Vector3(22f, 0f, 0f));
        var kinds = EnemyModels.Bosses;
        // One place per boss, two behind and one in front. A fourth boss needs a fourth entry, or
        // the loop runs past the end of the array.
        var places = new[] { new Vector3(-2.4f, 0f, 5.5f), new Vector3(2.4f, 0f, 5.5f), new Vector3(0f, 0f, 0.5f) };
        for (int i = 0; i < kinds.Count; i++)
        {
            var pivot = Podium(runtime, page, places[i], 1.6f, kinds[i].Name);
            var e = Add(runtime, page, Enemy(runtime, kinds[i], EnemyModels.Run, 0.2f * i, i == 2), Vector3.Zero, StandUp);
            e.Transform.SetParent(pivot, false);
            var c = e.AddComponent<StateCycler>();
            c.Target = e.GetComponent<Animator>();
            c.States = [EnemyModels.Run, EnemyModels.Climb, EnemyModels.Jump];
            c.Every = 3f;
        }
    }

    private static void RewardsPage(Runtime runtime, Transform page, Camera cam)
    {
        Studio(runtime, page, cam, new Vector3(0f, 4.4f, -7.4f), new Vector3(16f, 0f, 0f));
        // The turntable is still for the coin, which shows its own spin and lie animations.
        var coinPivot = Podium(runtime, page, new Vector3(-1.65f, 0f, 0f), 0.6f, "Coin", 0f);
        // Raised by its radius plus 0.05, so that the upright coin's edge just clears the podium.
        var coin = Add(runtime, page, RewardModels.Coin(runtime), new Vector3(0f, RewardModels.CoinRadius + 0.05f, 0f));
        coin.Transform.SetParent(coinPivot, false);
        var cc = coin.AddComponent<StateCycler>();
        cc.Target = coin.GetComponent<Animator>();
        cc.States = [RewardModels.CoinSpin, RewardModels.CoinLie];
        cc.AsTriggers = true;
        var gemPivot = Podium(runtime, page, new Vector3(0f, 0f, 0f), 0.6f, "Diamond", 0f);
        var diamond = Add(runtime, page, RewardModels.Diamond(runtime), new Vector3(0f, 0.75f, 0f));
        diamond.Transform.SetParent(gemPivot, false);
        diamond.Transform.LocalScale = new Vector3(1.5f);
        var bombPivot = Podium(runtime, page, new Vector3(1.65f, 0f, 0f), 0.6f, "Bomb");
        // The centre is one radius up, so the ball rests on the podium.
        Add(runtime, page, RewardModels.DroppedBomb(runtime), new Vector3(0f, RewardModels.BombRadius, 0f)).Transform.SetParent(bombPivot, false);
        Add(runtime, page, RewardModels.Balloon(runtime), new Vector3(-1.5f, 3.2f, 3.2f));
        Caption(runtime, page, "Gold balloon", new Vector3(-1.5f, 0.7f, 3f));
        var bombBalloon = Add(runtime, page, RewardModels.Balloon(runtime), new Vector3(1.5f, 3.2f, 3.2f));
        // A balloon contains both looks and is made with the gold one showing; the bomb version
        // swaps them by hand.
        bombBalloon.Transform.Find("GoldLook")!.GameObject.SetActive(false);
        bombBalloon.Transform.Find("BombLook")!.GameObject.SetActive(true);
        Caption(runtime, page, "Bomb balloon", new Vector3(1.5f, 0.7f, 3f));
        // The scratch marks on a piece of tower wall.
        var wall = new Vector3(0f, 2.0f, 7f);
        MeshObject(runtime, "Wall", page, ModelKit.Build("Wall", P(Cube, Vector3.Zero, new Vector3(7f, 2.4f, 0.3f), Palette.Stone)), position: wall);
        for (int k = 0; k < RewardModels.ScratchMeshes.Count; k++)
        {
            // The wall is 0.3 thick, so its front is 0.15 before its centre and -0.17 puts the
            // marks 0.02 clear of it. Four marks run from x = -2.55 to 2.55; a fifth at 4.25 would
            // miss the wall, which ends at 3.5.
            var mark = MeshObject(runtime, "Scratch", page, RewardModels.ScratchMeshes[k], ContentMaterials.Scratch, wall + new Vector3(-2.55f + 1.7f * k, 0f, -0.17f));
            mark.Transform.LocalScale = new Vector3(1.3f);
        }
        Caption(runtime, page, "Scratch marks", wall + new Vector3(0f, 1.6f, -0.3f));
    }

    private static void EffectsPage(Runtime runtime, Transform page, Camera cam)
    {
        Studio(runtime, page, cam, new Vector3(0f, 6.8f, -19f), new Vector3(3f, 0f, 0f));
        (string Name, Func<Runtime, GameObject> Make, float Every)[] effects =
        [
            ("Juice splash", r => EffectModels.JuiceSplash(r, EnemyModels.Grunt.Flesh), 1.6f),
            ("Juice (lime)", r => EffectModels.JuiceSplash(r, EnemyModels.Scout.Flesh), 1.7f),
            ("Large flash", EffectModels.LargeFlash, 2.0f),
            ("Small flash", EffectModels.SmallFlash, 1.2f),
            ("Explosion", EffectModels.BombExplosion, 2.6f),
            ("Balloon burst", EffectModels.BalloonPop, 1.4f),
        ];
        for (int i = 0; i < effects.Length; i++)
        {
            // Two columns at x = ±2.7 and rows at y = 13.2, 8.9 and 4.6, filled left to right. A
            // seventh effect would fall to 0.3, among the boss and the floating text.
            var at = new Vector3((i % 2 - 0.5f) * 5.4f, 13.2f - (i / 2) * 4.3f, 0f);
            var fx = Add(runtime, page, effects[i].Make(runtime), at);
            var r = Node(runtime, "Replay", page).AddComponent<EffectReplayer>();
            r.Effect = fx;
            // The intervals differ, so the effects drift apart instead of all firing together.
            r.Every = effects[i].Every;
            Caption(runtime, page, effects[i].Name, at + new Vector3(0f, -1.6f, 0f));
        }
        // A boss carrying slice lights, and a floating "+5".
        var boss = Add(runtime, page, Enemy(runtime, EnemyModels.Golem, EnemyModels.Run, 0f, false), new Vector3(-2.6f, 0f, 0f), StandUp);
        // The glows are hung on the model's "root" node rather than on the boss object, so they
        // follow what the run animation does to that node.
        var root = boss.Transform.FindDeep("root")!;
        foreach (var rot in new[] { new Vector3(130f, 40f, 20f), new Vector3(30f, 150f, 80f) })
        {
            var light = EffectModels.SliceGlow(runtime);
            light.Transform.SetParent(root, false);
            light.Transform.LocalRotation = Euler.ToQuaternion(rot);
        }
        Caption(runtime, page, "Slice lights on a boss", new Vector3(-2.6f, -0.6f, -1f));
        var text = Add(runtime, page, EffectModels.FloatingTextStyle(runtime), new Vector3(2.6f, 1.6f, 0f));
        var textReplay = Node(runtime, "Replay", page).AddComponent<EffectReplayer>();
        textReplay.Effect = text;
        textReplay.Every = 1.5f;
        Caption(runtime, page, "Floating text", new Vector3(2.6f, -0.6f, -1f));
        // Set 14 behind the other effects, so the large show serves as a background.
        var fireworks = Add(runtime, page, EffectModels.FireworkShow(runtime), new Vector3(0f, -2f, 14f));
        var fr = Node(runtime, "Replay", page).AddComponent<EffectReplayer>();
        fr.Effect = fireworks;
        fr.Every = 2.6f;
    }

    /// <summary>
    /// Shows one tab's blades, counted from 0, on swinging turntables, with a smaller blade below
    /// them drawing its trail.
    /// </summary>
    private static void BladesPage(Runtime runtime, Transform page, Camera cam, int tab)
    {
        Studio(runtime, page, cam, new Vector3(0f, 3.9f, -8.2f), new Vector3(4f, 0f, 0f));
        int i = 0;
        foreach (var blade in BladeModels.InTab(tab))
        {
            // Four blades fill x = ±1.6 at y = 5.9 and 2.7; a fifth would drop to -0.5, where the
            // trail blade sweeps.
            var at = new Vector3((i % 2 - 0.5f) * 3.2f, 5.9f - (i / 2) * 3.2f, 0f);
            var pivot = Node(runtime, "Turntable", page, at);
            var turn = pivot.AddComponent<Turntable>();
            // Speeds of 70, 85, 100 and so on keep the blades from turning in step.
            turn.DegreesPerSecond = 70f + 15f * i;
            turn.Swing = 35f;
            // The 20 degree tilt stays on the blade itself, while the pivot above it does the
            // turning.
            var b = Add(runtime, page, BladeModels.Create(runtime, blade), Vector3.Zero, Euler.ToQuaternion(0f, 0f, -20f));
            b.Transform.SetParent(pivot.Transform, false);
            Caption(runtime, page, blade.Name, at + new Vector3(0f, -1.55f, -0.4f), 0.36f);
            i++;
        }
        // One blade of the tab swinging so its trail shows.
        var design = BladeModels.InTab(tab).First();
        var swing = Add(runtime, page, BladeModels.Create(runtime, design), new Vector3(0f, 0f, -1f));
        swing.Transform.LocalScale = new Vector3(0.6f);
        BladeModels.AddTrail(swing, design.Trail);
        var sweep = swing.AddComponent<BladeSweep>();
        // With the radius of 1.6 set below, the path reaches 2.24 to either side and 0.8 up and
        // down from this point.
        sweep.Centre = new Vector3(0f, -0.6f, -1f);
        sweep.Radius = 1.6f;
    }
}
