namespace TowerBlade.Engine.Assets;

/// <summary>
/// Data files shipped with the game (levels, language table, fonts), read by a name relative to
/// the assets folder, for example "lang/languages.txt".
/// </summary>
public sealed class AssetLibrary
{
    public AssetLibrary(string? root) => Root = root;

    /// <summary>The assets folder, or null when none was found (every read then fails clearly).</summary>
    public string? Root { get; }

    /// <summary>The assets folder beside the program, or the repository's assets folder above it.</summary>
    public static AssetLibrary FindDefault()
    {
        var env = Environment.GetEnvironmentVariable("TOWERBLADE_ASSETS");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return new AssetLibrary(Path.GetFullPath(env));
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        for (var d = dir; d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(candidate)) return new AssetLibrary(candidate);
        }
        return new AssetLibrary(null);
    }

    /// <summary>The full path of an asset; refuses names that climb out of the assets folder.</summary>
    public string PathOf(string name)
    {
        if (Root is null) throw new FileNotFoundException($"No assets folder was found; cannot read '{name}'.");
        if (string.IsNullOrWhiteSpace(name) || Path.IsPathRooted(name))
            throw new ArgumentException($"Asset name '{name}' must be a relative path inside the assets folder.");
        var full = Path.GetFullPath(Path.Combine(Root, name));
        var root = Path.GetFullPath(Root) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
            throw new ArgumentException($"Asset name '{name}' points outside the assets folder.");
        return full;
    }

    public bool Exists(string name)
    {
        try { return File.Exists(PathOf(name)); }
        catch (ArgumentException) { return false; }
        catch (FileNotFoundException) { return false; }
    }

    public string ReadText(string name)
    {
        var path = PathOf(name);
        if (!File.Exists(path)) throw new FileNotFoundException($"Asset '{name}' not found at {path}.", path);
        return File.ReadAllText(path);
    }

    public byte[] ReadBytes(string name)
    {
        var path = PathOf(name);
        if (!File.Exists(path)) throw new FileNotFoundException($"Asset '{name}' not found at {path}.", path);
        return File.ReadAllBytes(path);
    }

    /// <summary>Asset names under a folder, sorted, with forward slashes.</summary>
    public IReadOnlyList<string> List(string folder, string pattern = "*")
    {
        if (Root is null) return Array.Empty<string>();
        var dir = PathOf(folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.GetFiles(dir, pattern)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToArray();
    }
}
