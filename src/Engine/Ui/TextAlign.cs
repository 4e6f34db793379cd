/*
 * Text alignment choices; a zeroed value is Left, though UiText starts at Center.
 */
using System.Numerics;

namespace TowerBlade.Engine.Ui;

public enum TextAlign { Left, Center, Right }
