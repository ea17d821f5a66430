namespace Zandrel.Quiz;

/// <summary>Question kinds; the play screen asks additions only.</summary>
public enum MathsType
{
    addition = 0,
    subtraction = 1,
    multiplication = 2,
    division = 3,
    mix = 4,
}
