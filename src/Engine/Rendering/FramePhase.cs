namespace TowerBlade.Engine.Rendering;

/// <summary>The parts a frame's time is split into by <see cref="FrameProfile"/>.</summary>
public enum FramePhase
{
    /// <summary>Everything of the frame but the physics steps and drawing: input, per-frame steps, routines, tweens, audio, end of frame.</summary>
    Simulate,
    /// <summary>The frame's physics steps, with their callbacks and contacts.</summary>
    Physics,
    /// <summary>Culling and sorting what each camera sees (the pure draw list).</summary>
    DrawList,
    /// <summary>Shadows: the blob shadows under the casters.</summary>
    ShadowPass,
    /// <summary>Lit opaque meshes and the tumbling cube particles.</summary>
    Opaque,
    /// <summary>Transparent meshes back to front, billboard particles, trail ribbons and 3D texts.</summary>
    TransparentAndParticles,
    /// <summary>Laying out and drawing the UI canvases.</summary>
    Ui,
    /// <summary>Handing the frame to the window (buffer swap; a software rasteriser finishes its work here).</summary>
    Present,
    /// <summary>The rest of the renderer's time: clearing, the sky gradient, the letterbox bars, uploads.</summary>
    RenderOther,
}
