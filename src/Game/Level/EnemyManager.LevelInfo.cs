namespace TowerBlade.Game.Level;

public partial class EnemyManager
{
    /// <summary>
    /// The director's cursor over one level: it hands out the waves one after the other and, within
    /// the current wave, the spawn records one after the other.
    /// </summary>
    /// <remarks>
    /// Calling order: construct when the level is prepared; <see cref="NextWave"/> once per wave, the
    /// first time before any <see cref="Enemy"/>; then <see cref="Enemy"/> until the wave's count of
    /// spawns is reached. Every read of <see cref="Enemy"/> moves on by one, even past the end of the
    /// wave, so reads after the last record keep yielding null.
    /// Each record handed out has its <see cref="EnemyConfig.climbSpeed"/> overwritten with the
    /// level's, in place: all enemies of a level climb at the level's speed, whatever was authored.
    /// </remarks>
    public sealed class LevelInfo
    {
        /// <summary>Index of the current wave; −1 before the first.</summary>
        public int cWave;

        /// <summary>Index of the record last asked for in the current wave; −1 after a wave change.</summary>
        public int cEnemy;

        /// <summary>The level being walked.</summary>
        public DataLevel data;

        /// <summary>The number of spawn records over all waves.</summary>
        public int total;

        /// <summary>The record last handed out (null before the first).</summary>
        public EnemyConfig? enemy;

        public LevelInfo(DataLevel _data)
        {
            ArgumentNullException.ThrowIfNull(_data);
            cWave = -1;
            cEnemy = -1;
            data = _data;
            total = 0;
            foreach (var wave in _data.waves) total += wave.enemies.Length;
        }

        /// <summary>Moves to the next wave; false when there is none (the level's waves are used up).</summary>
        public bool NextWave()
        {
            cWave++;
            cEnemy = -1;
            return cWave < data.waves.Length;
        }

        /// <summary>
        /// The next record of the current wave, or null past its end (or past the last wave, or before
        /// the first <see cref="NextWave"/>). Reading moves the cursor on by one in every case.
        /// </summary>
        public EnemyConfig? Enemy
        {
            get
            {
                cEnemy++;
                if (cWave < 0 || cWave >= data.waves.Length) return null;
                var records = data.waves[cWave].enemies;
                if (cEnemy >= records.Length) return null;
                enemy = records[cEnemy];
                enemy.climbSpeed = data.climbSpeed;
                return enemy;
            }
        }

        /// <summary>Seconds to wait before the next spawn: 0 right after a wave change, else the last record's delay.</summary>
        public float Delay => cEnemy == -1 || enemy is null ? 0f : enemy.nextDelay;

        /// <summary>The number of spawn records over all waves.</summary>
        public int Total => total;

        /// <summary>The number of records of the current wave; 0 when there is no current wave (before the first, after the last).</summary>
        public int EnemyInWave => cWave >= 0 && cWave < data.waves.Length ? data.waves[cWave].enemies.Length : 0;

        /// <summary>The current wave, 0-based (−1 before the first).</summary>
        public int Wave => cWave;

        /// <summary>The level being walked.</summary>
        public DataLevel Data => data;
    }
}
