/*
 * Gives each shop test a prepared save, a loaded shop scene and short ways to read the outcome.
 * The constructor fills the store first, then builds the runtime around it, loads the scene, steps
 * one frame and clears the log, so the log holds only what the test itself causes. Tests act
 * through Shop and move time with Run or RunUntil. Shop, Gold and Flag read the game's static
 * instances, while Owned reads the store, so a test can compare live state with saved state.
 */
using TowerBlade.Engine;
using TowerBlade.Game.Shop;
using TowerBlade.Game.Slicing;
using TowerBlade.Game.Ui;
using TowerBlade.Sdk.Ads;

namespace TowerBlade.Game.Tests.Shop;

/// <summary>
/// The shop on a headless runtime with the virtual clock: the hub, the twelve blades in the blade
/// manager (bare objects carrying their pictures' names), and the shop's real interface. The store
/// records which writes came inside a batch. Ads come from the stand-in networks.
/// </summary>
internal sealed class ShopFixture : IDisposable
{
    public readonly Runtime Rt;
    /// <summary>
    /// Keeps the runtime current for as long as the fixture lives; Dispose ends this scope before
    /// it disposes the runtime.
    /// </summary>
    private readonly IDisposable _scope;
    public readonly RecordingStore Store;

    public ShopFixture(int gold = 10000, int[]? owned = null, int seed = 11, float videoLength = 4f)
    {
        Store = new RecordingStore();
        // Gold and owned blades are written before the runtime gets the store, so the game finds
        // them as an existing save. A null owned list leaves blade 0 alone.
        Store.SetInt(Const.GOLD, gold);
        foreach (var id in owned ?? []) Store.SetInt(BladeItem.KeyOf(id), 1);
        Rt = new Runtime(new RuntimeOptions { Seed = seed, Store = Store }) { ThrowComponentErrors = true };
        _scope = Rt.MakeCurrent();
        Rt.SetService(new GameConfig { Headless = true });
        Rt.SetService(new AdNetworkSettings { Latency = 0.5f, FillRate = 1f, VideoLength = videoLength });
        // The scene is registered as a callback, so loading "Shop" a second time builds all of
        // these objects anew.
        Rt.Scenes.Register("Shop", rt =>
        {
            rt.CreateObject("GameTowerEvent").AddComponent<GameTowerEvent>();
            var bm = rt.CreateObject("BladeManager").AddComponent<BladeManager>();
            // Blades are added in the order of BladeModels.All, so a blade's id is also its index
            // in bm.blades; tests look up the bought blade that way.
            foreach (var design in BladeModels.All)
            {
                var o = rt.CreateObject("Blade " + design.Name);
                var blade = o.AddComponent<Blade>();
                blade.img = BladeModels.Sprite(design);
                bm.blades.Add(blade);
            }
            ShopSetup.AddTo(rt);
        });
        Rt.LoadSceneNow("Shop");
        Rt.Step(Runtime.FrameTime);
        // Drops the seeding writes and any made while loading, so that a test can expect the
        // purchase at Log[0] or an empty log.
        Store.Log.Clear();
    }

    public ShopManager Shop => ShopManager.Instance;
    public int Gold => PlayerData.Instance.GOLD;
    public bool Flag => GlobalSetting.Instance.isShowPopup;

    /// <summary>The blade ids stored as owned (blade 0 is owned without a key).</summary>
    public int[] Owned => [0, .. Enumerable.Range(1, BladeModels.All.Count - 1).Where(id => Rt.Store.GetInt(BladeItem.KeyOf(id)) == 1)];

    /// <summary>
    /// Searches the slots of every tab, shown or hidden. Slots not yet inited are skipped, and
    /// Single throws unless exactly one slot has the id.
    /// </summary>
    public BladeItem Slot(int id) => Shop.containers.SelectMany(c => c.items).Single(i => i.inited && i.GetID() == id);

    public void Run(float seconds) => Rt.RunSeconds(seconds);

    /// <summary>Runs until <paramref name="ready"/> holds, at most <paramref name="limit"/> seconds.</summary>
    public void RunUntil(Func<bool> ready, float limit = 10f)
    {
        // Counts 60 steps to the second, so a limit of 10 allows 600. The condition is tested
        // before each step, so one that already holds costs no frame, and once more after the
        // loop.
        for (int i = 0; i < limit * 60f && !ready(); i++) Rt.Step(Runtime.FrameTime);
        Assert.True(ready(), "the condition did not come true in time");
    }

    public void Dispose()
    {
        _scope.Dispose();
        Rt.Dispose();
    }

    /// <summary>A memory store that writes down each write, and whether it came inside a batch.</summary>
    internal sealed class RecordingStore : IKeyValueStore
    {
        private readonly MemoryStore _inner = new();
        public readonly List<string> Log = new();

        public string Location => "recording";
        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        public string? GetString(string key, string? defaultValue = null) => _inner.GetString(key, defaultValue);
        public bool HasKey(string key) => _inner.HasKey(key);
        /// <summary>
        /// Logged as key=value, and a deletion as -key; reads are passed on without a trace.
        /// </summary>
        public void SetInt(string key, int value) { Log.Add($"{key}={value}"); _inner.SetInt(key, value); }
        public void SetString(string key, string value) { Log.Add($"{key}={value}"); _inner.SetString(key, value); }
        public void DeleteKey(string key) { Log.Add($"-{key}"); _inner.DeleteKey(key); }

        /// <summary>
        /// Writes inside a batch go to their own list and become one entry, such as
        /// batch[gold=2500,blade_1=1]. A test can thus tell a joint save from two single ones.
        /// </summary>
        public void Batch(Action<IKeyValueStore> writes)
        {
            var inside = new List<string>();
            _inner.Batch(s => writes(new Noting(s, inside)));
            Log.Add("batch[" + string.Join(",", inside) + "]");
        }

        /// <summary>
        /// Wraps the store that the inner batch hands to the callback, so the writes are noted on
        /// their way and still belong to that batch.
        /// </summary>
        private sealed class Noting(IKeyValueStore s, List<string> log) : IKeyValueStore
        {
            public string Location => s.Location;
            public int GetInt(string key, int defaultValue = 0) => s.GetInt(key, defaultValue);
            public string? GetString(string key, string? defaultValue = null) => s.GetString(key, defaultValue);
            public bool HasKey(string key) => s.HasKey(key);
            public void SetInt(string key, int value) { log.Add($"{key}={value}"); s.SetInt(key, value); }
            public void SetString(string key, string value) { log.Add($"{key}={value}"); s.SetString(key, value); }
            public void DeleteKey(string key) { log.Add($"-{key}"); s.DeleteKey(key); }
            /// <summary>
            /// A nested batch runs on this same wrapper, so its writes join the outer entry.
            /// </summary>
            public void Batch(Action<IKeyValueStore> writes) => writes(this);
        }
    }
}
