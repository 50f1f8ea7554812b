namespace PebbleStorm.Logic.Data;

/// <summary>The player's progress: gold, best score, the tutorial flag and the highest level reached.</summary>
public sealed class RoleData : AbstractData
{
    int m_BestScore;

    /// <summary>
    /// Best score of any game. Setting a value above the stored best raises <see cref="newScore"/>; an
    /// equal or lower value leaves the flag as it was. The value is stored either way.
    /// </summary>
    public int BestScore
    {
        get => m_BestScore;
        set
        {
            newScore = newScore || value > m_BestScore;
            m_BestScore = value;
        }
    }

    /// <summary>The tutorial has been completed.</summary>
    public bool haveGuide;
    /// <summary>A new best score was set since the battle screen last opened.</summary>
    public bool newScore;
    public int healthCounter;
    public int gold;
    /// <summary>Highest level reached in any game; item unlocks compare against it.</summary>
    public int levelMaxLv = 1;

    public override void Init() => healthCounter = 0;

    /// <summary>Gold 0..the gold ceiling (a negative sum would overflow the ceiling's sum), best score ≥ 0, level ≥ 1.</summary>
    public override void KeepInRange(RecordLimits limits, Action<string> changed)
    {
        gold = Clamp(nameof(gold), gold, 0, limits.GoldMax, changed);
        // the stored flag holds, as after loading: the setter must not raise it
        m_BestScore = Clamp(nameof(BestScore), m_BestScore, 0, int.MaxValue, changed);
        levelMaxLv = Clamp(nameof(levelMaxLv), levelMaxLv, 1, int.MaxValue, changed);
    }
}
