using TowerBlade.Engine;

namespace TowerBlade.Game.Core;

/// <summary>
/// Base of every manager. <see cref="Instance"/> finds the live component of type T in the loaded
/// scenes, or, when there is none, creates an object named after T carrying a new, already
/// initialised T that survives scene loads (unless T says it lives one scene, see
/// <see cref="KeepAcrossScenes"/>). Call it afresh at each use: after a scene reload the cached
/// reference tests as absent and the new scene's component is found.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>, new()
{
    // One cache per thread: each thread runs its own runtime (tests run side by side), and a cached
    // component from another runtime counts as absent.
    [ThreadStatic] private static T? _instance;
    // True while Instance is adding a component it makes on demand (its creation step runs inside).
    [ThreadStatic] private static bool _makingOnDemand;
    private static readonly object _lock = new();

    public static T Instance
    {
        get
        {
            lock (_lock)
            {
                var runtime = Runtime.Current;
                if (!IsLive(_instance, runtime))
                {
                    _instance = runtime.FindFirst<T>();
                    if (runtime.Count<T>() > 1) return _instance!;
                    if (!IsLive(_instance, runtime))
                    {
                        var holder = runtime.CreateObject(typeof(T).Name);
                        T created;
                        _makingOnDemand = true;
                        try { created = runtime.AddComponentNow<T>(holder); }
                        finally { _makingOnDemand = false; }
                        _instance = created;
                        holder.Name = typeof(T).Name;
                        if (created.KeepAcrossScenes) holder.MarkSurvivesSceneLoads();
                    }
                }
                return _instance!;
            }
        }
    }

    /// <summary>
    /// Whether a copy made on demand by <see cref="Instance"/> survives scene loads. Managers live
    /// for the whole run unless they say otherwise; a manager that belongs to one level (the event
    /// hub) answers false, so a copy made before its scene exists dies with the next scene load.
    /// </summary>
    protected virtual bool KeepAcrossScenes => true;

    /// <summary>True during the creation step of a component that <see cref="Instance"/> is making on demand.</summary>
    protected static bool MadeOnDemand => _makingOnDemand;

    /// <summary>The live component of type T if there is one, without making one when there is none.</summary>
    public static T? Existing
    {
        get
        {
            lock (_lock)
            {
                var runtime = Runtime.CurrentOrNull;
                if (runtime is null) return null;
                if (!IsLive(_instance, runtime)) _instance = runtime.FindFirst<T>();
                return IsLive(_instance, runtime) ? _instance : null;
            }
        }
    }

    private static bool IsLive(T? c, Runtime runtime) => c.IsAlive() && ReferenceEquals(c!.Runtime, runtime);

    /// <summary>The cached reference is left alone: once its component is destroyed it simply tests as absent.</summary>
    protected override void OnDestroy() { }
}
