/*
 * Holds the fixed colours that model builders hand to helpers such as ModelKit.P, which tint each
 * mesh part before the parts are merged. Every entry is parsed from its hex string once, when the
 * type is initialised, and is read-only afterwards, so there is no state to reset. Related tones
 * are separate literals, so editing one leaves its partners as they were. Lighter and Darker
 * instead compute a variant from the colour they are given and keep its alpha.
 */
using TowerBlade.Engine;

namespace TowerBlade.Game.Content;

/// <summary>
/// Every colour the game's models are painted with, in one place. The look is bright and friendly:
/// warm sunlit stone, saturated toy-like clothes, clean skies. Models multiply these into vertex
/// colours (see <see cref="ContentMaterials.Painted"/>), so one material draws almost everything.
/// Pick from here rather than writing a new colour in a model, so the world stays of a piece.
/// </summary>
public static class Palette
{
    // ----- neutrals -----
    public static readonly Color Ink = Color.Hex("#2B2D42");
    public static readonly Color Charcoal = Color.Hex("#3D4152");
    public static readonly Color Slate = Color.Hex("#5C6378");
    public static readonly Color Cloud = Color.Hex("#F4F6FB");
    /// <summary>
    /// Pure white, so multiplying it into a vertex colour changes nothing. EyeWhite has the same
    /// value but is its own entry, so either can be changed alone; the diamond's highlight uses
    /// this one.
    /// </summary>
    public static readonly Color Snow = Color.Hex("#FFFFFF");

    // ----- stone (tower, rocks) -----
    public static readonly Color StoneLight = Color.Hex("#E3D8C6");
    public static readonly Color Stone = Color.Hex("#CDBFA8");
    public static readonly Color StoneDark = Color.Hex("#AE9F89");
    public static readonly Color StoneShadow = Color.Hex("#8B7D6B");
    /// <summary>
    /// Last step of a ramp that falls in every channel from StoneLight through Stone, StoneDark and
    /// StoneShadow. Keep that order when retuning, or joints stop reading as darker than the
    /// blocks.
    /// </summary>
    public static readonly Color Mortar = Color.Hex("#74685A");
    /// <summary>
    /// Cool where the tower stone is warm: blue is the highest channel here (9D, A3, AE) and the
    /// lowest in Stone (CD, BF, A8), which keeps loose rocks distinct from masonry.
    /// </summary>
    public static readonly Color RockGrey = Color.Hex("#9DA3AE");
    public static readonly Color RockDark = Color.Hex("#737A87");

    // ----- wood -----
    public static readonly Color WoodLight = Color.Hex("#E0A765");
    public static readonly Color Wood = Color.Hex("#C07F43");
    public static readonly Color WoodDark = Color.Hex("#8C5530");
    public static readonly Color Bark = Color.Hex("#7A4B2A");

    // ----- metal -----
    public static readonly Color Steel = Color.Hex("#D7DEE8");
    public static readonly Color SteelDark = Color.Hex("#98A3B3");
    public static readonly Color Iron = Color.Hex("#5E6675");
    /// <summary>
    /// Body of both the coin and the golden balloon. The coin's star uses GoldLight and its rim
    /// GoldDark, so the three must stay apart in brightness for the relief to show.
    /// </summary>
    public static readonly Color Gold = Color.Hex("#FFC83D");
    public static readonly Color GoldLight = Color.Hex("#FFE58A");
    public static readonly Color GoldDark = Color.Hex("#E0981A");
    public static readonly Color Bronze = Color.Hex("#C9803A");

    // ----- saturated accents -----
    public static readonly Color Red = Color.Hex("#F0524F");
    /// <summary>
    /// Picked by hand, not a plain darkening of Red: red drops from F0 to C2 (about 81 percent) but
    /// green from 52 to 36 (about 66 percent), so Darker(Red, x) cannot reproduce it.
    /// </summary>
    public static readonly Color RedDark = Color.Hex("#C2363A");
    public static readonly Color Orange = Color.Hex("#FF9A3C");
    public static readonly Color Yellow = Color.Hex("#FFE066");
    public static readonly Color Lime = Color.Hex("#A8E05F");
    public static readonly Color Green = Color.Hex("#5CC85A");
    public static readonly Color GreenDark = Color.Hex("#3C9A48");
    public static readonly Color Teal = Color.Hex("#32C4B5");
    /// <summary>
    /// An accent, not a backdrop: the diamond's lower half is painted with it, under a Cyan crown.
    /// The environments have their own SkyTop and SkyHorizon entries.
    /// </summary>
    public static readonly Color Sky = Color.Hex("#5EB8F2");
    public static readonly Color Blue = Color.Hex("#3F82E0");
    public static readonly Color BlueDark = Color.Hex("#2C5CB0");
    public static readonly Color Purple = Color.Hex("#9B6BD6");
    public static readonly Color PurpleDark = Color.Hex("#6C44A8");
    public static readonly Color Pink = Color.Hex("#FF7EB6");
    public static readonly Color Cyan = Color.Hex("#6FE7FF");

    // ----- skin and creatures -----
    public static readonly Color Skin = Color.Hex("#FFD1A6");
    public static readonly Color SkinTan = Color.Hex("#E6A673");
    public static readonly Color OgreGreen = Color.Hex("#8CC152");
    public static readonly Color OgreGreenDark = Color.Hex("#5E9A33");
    /// <summary>
    /// Lighter than OgreGreen in every channel, which helps tell the two greens apart at a glance.
    /// </summary>
    public static readonly Color GoblinGreen = Color.Hex("#B5D96A");
    public static readonly Color Blush = Color.Hex("#FF9E9E");
    public static readonly Color EyeWhite = Color.Hex("#FFFFFF");
    public static readonly Color Hair = Color.Hex("#5A3A26");
    public static readonly Color Ginger = Color.Hex("#E2702E");

    // ----- cut faces and juice (the flesh seen inside a cut enemy) -----
    public static readonly Color FleshMelon = Color.Hex("#FF5A6E");
    public static readonly Color FleshLime = Color.Hex("#9BE36B");
    public static readonly Color FleshOrange = Color.Hex("#FFA94D");
    public static readonly Color FleshGrape = Color.Hex("#B77CF0");
    public static readonly Color FleshBerry = Color.Hex("#FF6FB5");
    public static readonly Color FleshMagma = Color.Hex("#FF7A2E");
    /// <summary>
    /// Lies between Stone and StoneDark in every channel, so the inside of a cut stays in the stone
    /// family.
    /// </summary>
    public static readonly Color FleshStone = Color.Hex("#C4B7A6");
    public static readonly Color FleshRuby = Color.Hex("#E83E5C");
    /// <summary>
    /// Paler than even WoodLight in every channel, so a fresh cut stands out against any of the
    /// wood tones above.
    /// </summary>
    public static readonly Color CutWood = Color.Hex("#F2CF94");

    // ----- ground and sky, per environment -----
    public static readonly Color Grass = Color.Hex("#7ACB55");
    public static readonly Color GrassDark = Color.Hex("#5DAF45");
    public static readonly Color GrassLight = Color.Hex("#9BDC6E");
    public static readonly Color Leaf = Color.Hex("#4FB34E");
    public static readonly Color LeafLight = Color.Hex("#7DD35E");
    /// <summary>
    /// Inside this class the simple name Path means this colour, so file path code here would have
    /// to write System.IO.Path.
    /// </summary>
    public static readonly Color Path = Color.Hex("#E4C98F");
    public static readonly Color MeadowSkyTop = Color.Hex("#62B6F5");
    public static readonly Color MeadowSkyHorizon = Color.Hex("#CDEBFF");
    public static readonly Color MeadowHill = Color.Hex("#8BCF6C");
    /// <summary>
    /// Paler than MeadowHill and nearer to MeadowSkyHorizon in every channel, as haze makes distant
    /// ground look.
    /// </summary>
    public static readonly Color MeadowHillFar = Color.Hex("#A6D98F");

    public static readonly Color Sand = Color.Hex("#F2CF86");
    public static readonly Color SandDark = Color.Hex("#E0B56A");
    public static readonly Color SandLight = Color.Hex("#FBE2A8");
    public static readonly Color Mesa = Color.Hex("#E08A55");
    public static readonly Color MesaDark = Color.Hex("#C46E3F");
    public static readonly Color Cactus = Color.Hex("#5DB35B");
    public static readonly Color CactusDark = Color.Hex("#3F8F46");
    public static readonly Color DesertSkyTop = Color.Hex("#4FA8E8");
    /// <summary>
    /// Warm, unlike the blue top of the same sky, and close to SandLight (FFE3B8 against FBE2A8),
    /// so sand and sky meet softly.
    /// </summary>
    public static readonly Color DesertSkyHorizon = Color.Hex("#FFE3B8");

    public static readonly Color SnowGround = Color.Hex("#EEF6FF");
    /// <summary>
    /// Falls from SnowGround by 31 in red, 22 in green and only 10 in blue, so shaded snow turns
    /// bluer instead of grey.
    /// </summary>
    public static readonly Color SnowShade = Color.Hex("#CFE0F5");
    public static readonly Color Ice = Color.Hex("#A9E4FF");
    public static readonly Color Pine = Color.Hex("#2F8F6A");
    public static readonly Color PineDark = Color.Hex("#236F55");
    public static readonly Color SnowSkyTop = Color.Hex("#8CB8E8");
    public static readonly Color SnowSkyHorizon = Color.Hex("#EAF3FF");
    public static readonly Color Mountain = Color.Hex("#9BB0CC");

    // ----- light -----
    public static readonly Color Sunlight = Color.Hex("#FFF4DE");
    public static readonly Color Flash = Color.Hex("#FFF7D6");
    public static readonly Color Fire = Color.Hex("#FF8A2A");
    public static readonly Color Spark = Color.Hex("#FFE27A");
    /// <summary>
    /// The light colours all have full red and differ mainly in blue, which runs from 2A in Fire up
    /// to EA here, the nearest to white of them.
    /// </summary>
    public static readonly Color Glow = Color.Hex("#FFFBEA");

    /// <summary>A colour made lighter (towards white) by <paramref name="amount"/> 0..1.</summary>
    public static Color Lighter(Color c, float amount) => Color.Lerp(c, Color.White.WithAlpha(c.A), amount);

    /// <summary>A colour made darker (towards black) by <paramref name="amount"/> 0..1.</summary>
    public static Color Darker(Color c, float amount) => new(c.R * (1f - amount), c.G * (1f - amount), c.B * (1f - amount), c.A);
}
