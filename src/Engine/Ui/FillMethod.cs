/*
 * Choices of fill direction; None is zero, so it is the default.
 */
using System.Numerics;

namespace TowerBlade.Engine.Ui;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }
