namespace TowerBlade.Game.Ui.PopupSystem;

/// <summary>A popup template the manager can create: the template's name and the popup type its root carries.</summary>
public sealed record PopupPrefab(Type PopupType, string Template);
