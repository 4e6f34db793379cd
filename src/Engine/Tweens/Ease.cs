/*
 * Names the curve that reshapes a tween's linear progress before it is applied; tweens start on
 * OutQuad, not the zero value Linear.
 */
namespace TowerBlade.Engine.Tweens;

public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InExpo, OutExpo, InOutExpo,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic,
    InBounce, OutBounce, InOutBounce,
}
