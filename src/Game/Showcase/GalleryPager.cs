using System.Globalization;
using System.Numerics;
using TowerBlade.Engine;
using static TowerBlade.Game.Content.ModelKit;
using static TowerBlade.Engine.Ui.UiBuild;

namespace TowerBlade.Game.Showcase;

/// <summary>Which gallery page is on show (kept per scene, so galleries in different runtimes do not share it).</summary>
public sealed class GalleryPager : Component
{
    public int Page { get; internal set; } = 1;
}
