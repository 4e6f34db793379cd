using System.Diagnostics;
using System.Numerics;

namespace TowerBlade.Engine.Core;

/// <summary>Scene loads: at the end of a frame, or at once for the host's first scene and for tests.</summary>
public sealed partial class Runtime
{
    // ----- scenes -----

    /// <summary>Loads a scene at the end of this frame (or of the next frame when called between frames).</summary>
    public void LoadScene(string name)
    {
        if (!Scenes.Contains(name)) throw new KeyNotFoundException($"No scene named '{name}'.");
        _pendingScene = name;
    }

    /// <summary>Loads a scene at once; for the host's first scene and for tests.</summary>
    public void LoadSceneNow(string name)
    {
        var build = Scenes.Get(name) ?? throw new KeyNotFoundException($"No scene named '{name}'.");
        using var _ = MakeCurrent();
        foreach (var o in _objects.ToArray())
        {
            if (o.IsDestroyed || o.Transform.Parent is not null || o.SurvivesSceneLoads) continue;
            DestroyImmediate(o);
        }
        CompactObjects();
        CurrentScene = name;
        BeginBatch();
        try { build(this); }
        finally { EndBatch(); }
        // The scene's bodies and colliders join the physics world while it loads, not in its first frame.
        _physics?.Sync();
        // And the code its first frames run is compiled by now, not one method at a time in them.
        FrameCodeWarmup.WaitIdle();
        SceneLoadCount++;
        SceneLoaded?.Invoke(name);
    }

    public bool IsSceneLoadPending => _pendingScene is not null;
}
