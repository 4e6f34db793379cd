using System.Numerics;
using Raylib_cs;

namespace TowerBlade.Engine.Desktop;

/// <summary>What a running window offers the code that starts it.</summary>
public sealed class DesktopSession
{
    internal DesktopSession(RaylibRenderer renderer, GameFonts fonts, RaylibAudio? audio)
    {
        Renderer = renderer;
        Fonts = fonts;
        Audio = audio;
    }

    public RaylibRenderer Renderer { get; }
    public GameFonts Fonts { get; }
    public RaylibAudio? Audio { get; }
}
