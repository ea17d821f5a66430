namespace Zandrel.EquationTool;

/// <summary>One subtraction, multiplication or division of a table with its three designed false answers.</summary>
internal readonly record struct DesignedRow(int A, int B, int Ans, int F1, int F2, int F3);
