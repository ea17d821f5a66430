using Zandrel.Quiz;
using Zandrel.Services.Equations;

namespace Zandrel.Services.Equations;

/// <summary>The equation database that ships with the game.</summary>
public interface IEquationDatabase
{
    /// <summary>The database file this instance reads.</summary>
    string FilePath { get; }

    /// <summary>
    /// Runs an SQL text without parameters and returns its rows, in the order the query gives them,
    /// with each <see cref="eq"/> property filled from the result column of the same name.
    /// </summary>
    /// <exception cref="EquationDataException">for every fault: missing or damaged file, missing table,
    /// a missing column N, A, B or ANS, or a value in one of them that is NULL or not a 32-bit integer.</exception>
    List<eq> Query(string sql);

    /// <summary>
    /// Runs an SQL text on a subtraction, multiplication or division table and returns its rows in order, each
    /// <see cref="OperationRow"/> property filled from the column of the same name (N, A, B, ANS, F1, F2, F3).
    /// </summary>
    /// <exception cref="EquationDataException">for the faults of <see cref="Query"/>, and a missing or non-integer
    /// F1, F2 or F3.</exception>
    List<OperationRow> QueryOperation(string sql);
}
