/*
 * Two screen-space modes; an unset value is ScreenSpaceOverlay, the zero member.
 */
using System.Numerics;

namespace TowerBlade.Engine.Ui;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera }
