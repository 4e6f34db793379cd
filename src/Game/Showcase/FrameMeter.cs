using System.Globalization;
using System.Numerics;
using TowerBlade.Engine;
using static TowerBlade.Game.Content.ModelKit;
using static TowerBlade.Engine.Ui.UiBuild;

namespace TowerBlade.Game.Showcase;

/// <summary>Measures the frames while the gallery runs and logs their mean real time now and then.</summary>
public sealed class FrameMeter : Component
{
    private double _sum;
    private int _n;

    protected override void Update()
    {
        if (Runtime.Time.FrameCount < 10) return;
        _sum += Runtime.Time.RealDeltaTime;
        if (++_n % 60 == 0)
            Runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"[Gallery] page {GalleryScene.PageOf(Runtime)}: mean frame {_sum / _n * 1000.0:0.00} ms over {_n} frames"));
    }
}
