namespace PebbleStorm.Logic.Rules;

/// <summary>Where the rules raise the player's records: the game keeps them in its saved records, a bot in memory.</summary>
public interface IRulesRecords
{
    /// <summary>The score reached now; the best score is raised to it, never lowered.</summary>
    void RaiseBestScore(int score);

    /// <summary>The level reached now; the highest level is raised to it, never lowered.</summary>
    void RaiseLevelMax(int level);
}
