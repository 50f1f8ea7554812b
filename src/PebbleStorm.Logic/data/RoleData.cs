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
}
