namespace Zandrel.Quiz;

/// <summary>
/// Question kinds, and the modes of the game: addition (the game as it always was), subtraction, multiplication,
/// division, and a mix that draws one of the four for every question.
/// </summary>
public enum MathsType
{
    addition = 0,
    subtraction = 1,
    multiplication = 2,
    division = 3,
    mix = 4,
}
