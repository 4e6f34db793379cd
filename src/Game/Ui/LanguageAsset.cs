namespace TowerBlade.Game.Ui;

/// <summary>One language the game offers, with the fonts its labels switch to (none: keep the label's own).</summary>
public sealed class LanguageAsset
{
    /// <summary>The language's own name, shown in the settings panel's language choice.</summary>
    public string name = "";

    /// <summary>Its code, as in the language table's header.</summary>
    public string lang_code = "";

    /// <summary>Font file (asset name) for plain UI texts in this language, or null.</summary>
    public string? font;

    /// <summary>Font file (asset name) for texts standing in the world, or null.</summary>
    public string? tm_font;
}
