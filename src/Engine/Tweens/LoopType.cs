/*
 * Sets how loops repeat: Yoyo runs every second one backwards, so two loops end at progress 0.
 */
using System.Numerics;

namespace TowerBlade.Engine.Tweens;

public enum LoopType { Restart, Yoyo }
