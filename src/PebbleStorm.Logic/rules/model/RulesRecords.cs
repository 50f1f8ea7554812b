namespace PebbleStorm.Logic.Rules;

/// <summary>Records kept in memory, for rules played without the game's saved records.</summary>
public sealed class RulesRecords : IRulesRecords
{
    public int BestScore { get; set; }
    public int LevelMaxLv { get; set; }

    public void RaiseBestScore(int score) => BestScore = Math.Max(BestScore, score);

    public void RaiseLevelMax(int level) => LevelMaxLv = Math.Max(LevelMaxLv, level);
}
