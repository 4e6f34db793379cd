using System.Numerics;

namespace TowerBlade.Engine.Rendering;

/// <summary>
/// What one camera draws this frame, in the game's frame, ready for a backend: opaque sub-meshes
/// (front to back), transparent ones (back to front), blob shadows, particles (back to front),
/// trail ribbons and 3D texts. Built by <see cref="DrawListBuilder"/>; the lists are reused frame
/// after frame so building allocates nothing once they have grown. They start at the size of a busy
/// frame of play (hundreds of meshes, thousands of particles), so a frame that draws more than any
/// before it (a firework going off late, a wave coming into view) does not grow them mid-play.
/// </summary>
public sealed class DrawList
{
    public CameraView View;
    public readonly List<MeshDraw> Opaque = new(1024);
    public readonly List<MeshDraw> Transparent = new(256);
    public readonly List<ShadowDraw> Shadows = new(256);
    public readonly List<ParticleDraw> Particles = new(4096);
    // A trail's length in points follows the frame rate (one point a frame over its lifetime), so this
    // list would grow again whenever the frames get faster: made big enough for several long trails up front.
    public readonly List<RibbonVertex> RibbonVertices = new(2048);
    public readonly List<RibbonDraw> Ribbons = new(32);
    public readonly List<TextDraw> Texts = new(128);
    /// <summary>Renderers left out because they were outside the view.</summary>
    public int Culled;

    public void Clear()
    {
        Opaque.Clear();
        Transparent.Clear();
        Shadows.Clear();
        Particles.Clear();
        RibbonVertices.Clear();
        Ribbons.Clear();
        Texts.Clear();
        Culled = 0;
    }
}
