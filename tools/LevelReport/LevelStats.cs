using TowerBlade.Game.Level;

namespace TowerBlade.LevelReport;

/// <summary>The figures of one level that show where it sits on the difficulty curve.</summary>
internal sealed record LevelStats(
    int Level, bool BonusSlot, int Waves, int Enemies, int Bosses, int Bombs,
    float ClimbSpeed, double? MeanGap, double HitPoints, string Kinds)
{
    private static readonly string[] KindNames = ["Grunt", "Scout", "Knight", "Viking", "Wizard"];
    private static readonly string[] BossNames = ["Ogre", "Golem", "Warlord"];

    /// <summary>Levels 3, 8, 13, … are played as the balloon bonus, so their files are met only when the levels cycle.</summary>
    public static bool IsBonusSlot(int level) => (level - 3) % 5 == 0;

    public static LevelStats Of(int level, DataLevel data)
    {
        var records = data.waves.SelectMany(w => w.enemies).ToArray();
        // The gap between two spawns of a wave is the earlier one's delay; the last of a wave waits for nothing.
        var gaps = data.waves.SelectMany(w => w.enemies.SkipLast(1)).Select(e => (double)e.nextDelay).ToArray();
        var kinds = records.Select(e => e.id).Distinct().Order()
            .Select(id => id >= LevelValidation.BossIdBase ? BossNames[id - LevelValidation.BossIdBase] : KindNames[id]);
        return new LevelStats(
            level,
            IsBonusSlot(level),
            data.waves.Length,
            records.Length,
            records.Count(e => e.id >= LevelValidation.BossIdBase),
            records.Count(e => e.useBomb),
            data.climbSpeed,
            gaps.Length == 0 ? null : gaps.Average(),
            records.Sum(e => Math.Max(1.0, e.hp)),
            string.Join(", ", kinds));
    }
}
