namespace Zandrel.Core;

/// <summary>
/// The record kept in the save file: the score at the last save, the music setting,
/// the first-start flag and the highest stage open on the stage select screen.
/// The manager reads and writes the fields directly; the accessors exist for the scenes.
/// </summary>
[Serializable]
public sealed class GameData : IEquatable<GameData>
{
    public int hiScore;
    public bool isMusicOn;
    public bool isGameStartedFirstTime;
    public int hiStage;

    public GameData()
    {
    }

    public GameData(int hiScore, bool isMusicOn, bool isGameStartedFirstTime, int hiStage)
    {
        this.hiScore = hiScore;
        this.isMusicOn = isMusicOn;
        this.isGameStartedFirstTime = isGameStartedFirstTime;
        this.hiStage = hiStage;
    }

    public int getHiScore() => hiScore;

    public void setHiScore(int value) => hiScore = value;

    public bool getIsMusicOn() => isMusicOn;

    public void setIsMusicOn(bool value) => isMusicOn = value;

    public bool getIsGameStartedFirstTime() => isGameStartedFirstTime;

    public void setIsGameStartedFirstTime(bool value) => isGameStartedFirstTime = value;

    public int getHiStage() => hiStage;

    public void setHiStage(int value) => hiStage = value;

    public bool Equals(GameData? other) =>
        other is not null
        && hiScore == other.hiScore
        && isMusicOn == other.isMusicOn
        && isGameStartedFirstTime == other.isGameStartedFirstTime
        && hiStage == other.hiStage;

    public override bool Equals(object? obj) => Equals(obj as GameData);

    public override int GetHashCode() => HashCode.Combine(hiScore, isMusicOn, isGameStartedFirstTime, hiStage);

    public override string ToString() =>
        $"GameData(hiScore {hiScore}, isMusicOn {isMusicOn}, isGameStartedFirstTime {isGameStartedFirstTime}, hiStage {hiStage})";
}
