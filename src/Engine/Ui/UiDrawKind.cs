/*
 * Tells image commands from text ones; a zeroed UiDrawCommand reads as Image.
 */
using System.Numerics;

namespace TowerBlade.Engine.Ui;

public enum UiDrawKind { Image, Text }
