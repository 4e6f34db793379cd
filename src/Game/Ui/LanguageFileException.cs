namespace TowerBlade.Game.Ui;

/// <summary>The language table is malformed: the message names the file, the line and the problem.</summary>
public sealed class LanguageFileException(string message) : Exception(message);
