using System.Diagnostics;
using System.Numerics;

namespace TowerBlade.Engine.Core;

/// <summary>The frame: its fixed order, the physics steps, the per-frame walks and the end of the frame.</summary>
public sealed partial class Runtime
{
    // ----- the frame -----

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> seconds. The order, fixed here and nowhere else:
    /// <list type="number">
    /// <item>input: the pointer is polled and its went-down/went-up edges settled;</item>
    /// <item>physics steps: as many fixed steps as the accumulated game time allows (at most
    /// <see cref="MaxPhysicsStepsPerFrame"/>, the rest dropped), each running the physics-step callbacks,
    /// the physics-segment routines, the world step, then contact and trigger callbacks;</item>
    /// <item>first-frame steps of components that have not had one;</item>
    /// <item>per-frame steps;</item>
    /// <item>routines resumed by this frame (frame and slow-update segments);</item>
    /// <item>delayed calls that are due;</item>
    /// <item>tweens;</item>
    /// <item>late steps (the camera);</item>
    /// <item>audio: sources and the mixer hand their state to the audio device;</item>
    /// <item>render (the backend draws and presents the frame, if there is one);</item>
    /// <item>end of frame: the pointer's edges cleared, deferred component and object destruction,
    /// then a pending scene load.</item>
    /// </list>
    /// The time each phase took (simulate, physics; the renderer adds its own) lands in <see cref="Profile"/>.
    /// </summary>
    public void Step(float realDelta)
    {
        using var _ = EnterFrame();
        long frameStart = Stopwatch.GetTimestamp();
        Profile.BeginFrame();
        Time.BeginFrame(realDelta);

        // 1. input
        PointerSource?.Poll(Input, this);
        Input.BeginFrame();

        // 2. physics steps
        long physicsStart = Stopwatch.GetTimestamp();
        _physicsAccumulator += Time.DeltaTime;
        float fixedDt = Time.FixedDeltaTime;
        int steps = 0;
        while (_physicsAccumulator >= fixedDt - 1e-6f)
        {
            if (steps == MaxPhysicsStepsPerFrame)
            {
                _physicsAccumulator = 0f;
                break;
            }
            _physicsAccumulator -= fixedDt;
            PhysicsStep(fixedDt);
            steps++;
        }
        if (_physicsAccumulator < 0f) _physicsAccumulator = 0f;
        long physicsTicks = Stopwatch.GetTimestamp() - physicsStart;

        // 3. first-frame steps
        RunPendingStarts();

        // 4. per-frame steps
        Walk(_updaters, Phase.Update);

        // 5. routines waiting on this frame
        Routines.ResumeFrame();

        // 6. delayed calls
        DelayedCalls.RunDue();

        // 7. tweens
        Tweens.Update();

        // 8. late steps
        Walk(_lateUpdaters, Phase.LateUpdate);

        // 9. audio
        Audio.Update();

        // 10. render
        long renderStart = Stopwatch.GetTimestamp();
        Renderer?.Render(this);
        long renderTicks = Stopwatch.GetTimestamp() - renderStart;

        // 11. end of frame
        EndOfFrame();

        long frameTicks = Stopwatch.GetTimestamp() - frameStart;
        Profile.FrameTicks = frameTicks;
        Profile.Add(FramePhase.Physics, physicsTicks);
        Profile.Add(FramePhase.Simulate, frameTicks - physicsTicks - renderTicks);
        long drawn = 0;
        for (int i = (int)FramePhase.DrawList; i < FrameProfile.PhaseCount; i++) drawn += Profile[(FramePhase)i];
        if (Renderer is not null) Profile.Add(FramePhase.RenderOther, Math.Max(0, renderTicks - drawn));
        Profile.EndFrame();
    }

    /// <summary>Where the last frame's time went, phase by phase (the frame report reads it).</summary>
    public FrameProfile Profile { get; } = new();

    public const int MaxPhysicsStepsPerFrame = 5;

    /// <summary>Frames at 60 Hz.</summary>
    public const float FrameTime = 1f / 60f;

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s, as a headless host does.</summary>
    public void RunFrames(int frames, float delta = FrameTime)
    {
        for (int i = 0; i < frames; i++) Step(delta);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds, float delta = FrameTime)
    {
        int frames = (int)MathF.Ceiling(seconds / delta - 1e-4f);
        RunFrames(frames, delta);
    }

    private void PhysicsStep(float dt)
    {
        Time.InPhysicsStep = true;
        try
        {
            Time.AdvanceFixed();
            Walk(_fixedUpdaters, Phase.FixedUpdate);
            Routines.ResumePhysics();
            _physics?.Step(dt);
            AfterPhysicsStep?.Invoke();
            _physics?.DispatchContacts();
        }
        finally
        {
            Time.InPhysicsStep = false;
        }
    }

    private void RunPendingStarts()
    {
        // Components queued while starting (created by a Start) start in the same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            c.StartQueued = false;
            if (c.Destroyed || c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Guard(c, Phase.Start);
        }
        _pendingStart.Clear();
    }

    private enum Phase { Awake, OnEnable, OnDisable, Start, Update, LateUpdate, FixedUpdate }

    private void Walk(ComponentList list, Phase phase)
    {
        int n = list.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = list[i];
                if (c is null || !c.Started || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
                Guard(c, phase);
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    /// <summary>One faulty component logs its error and the frame goes on.</summary>
    private void Guard(Component c, Phase phase)
    {
        try
        {
            switch (phase)
            {
                case Phase.Awake: c.Awake(); break;
                case Phase.OnEnable: c.OnEnable(); break;
                case Phase.OnDisable: c.OnDisable(); break;
                case Phase.Start: c.Start(); break;
                case Phase.Update: c.Update(); break;
                case Phase.LateUpdate: c.LateUpdate(); break;
                case Phase.FixedUpdate: c.FixedUpdate(); break;
            }
        }
        catch (Exception e) when (!ThrowComponentErrors)
        {
            Log.Error($"{c}: {phase} failed: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Tests set this to see a component's exception instead of a log line.</summary>
    public bool ThrowComponentErrors { get; set; }

    private void EndOfFrame()
    {
        Input.EndFrame();
        if (_componentDestroyQueue.Count > 0)
        {
            var comps = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in comps)
            {
                if (c.Destroyed) continue;
                DestroyComponentNow(c, callDisable: true);
                c.GameObject.RemoveComponent(c);
            }
        }
        while (_destroyQueue.Count > 0)
        {
            var list = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in list) DestroyImmediate(o);
        }
        if (_objectsHaveHoles) CompactObjects();
        if (_pendingScene is { } scene)
        {
            _pendingScene = null;
            LoadSceneNow(scene);
        }
    }

    private void CompactObjects()
    {
        _objects.RemoveAll(o => o.IsDestroyed);
        _objectsHaveHoles = false;
    }
}
