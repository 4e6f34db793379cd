namespace TowerBlade.Engine.Audio;

/// <summary>
/// Named output groups ("music", "sfx", ...) with attenuations in decibels. A group's gain is
/// 10^(dB/20); −80 dB counts as silent.
/// </summary>
public sealed class AudioMixer
{
    private readonly Dictionary<string, float> _db = new(StringComparer.Ordinal);

    public const float SilentDb = -80f;

    public void SetFloat(string parameter, float decibels) => _db[parameter] = decibels;

    public bool GetFloat(string parameter, out float decibels) => _db.TryGetValue(parameter, out decibels);

    public float GainOf(string? group)
    {
        if (group is null || !_db.TryGetValue(group, out var db)) return 1f;
        return db <= SilentDb ? 0f : MathF.Pow(10f, db / 20f);
    }
}
