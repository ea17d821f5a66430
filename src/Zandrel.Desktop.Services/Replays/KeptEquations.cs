using Zandrel.Quiz;
using Zandrel.Services.Equations;

namespace Zandrel.Desktop.Services.Replays;

/// <summary>
/// The equation database read once for a checker process: each query's rows are kept and handed out as a new list
/// each time, so a check after the first loads nothing from the file. The rows are the same whichever check asks.
/// </summary>
internal sealed class KeptEquations(IEquationDatabase database) : IEquationDatabase
{
    private readonly Dictionary<string, List<eq>> _rows = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<OperationRow>> _operationRows = new(StringComparer.Ordinal);

    public string FilePath => database.FilePath;

    public List<eq> Query(string sql)
    {
        if (!_rows.TryGetValue(sql, out var rows))
        {
            rows = database.Query(sql);
            _rows[sql] = rows;
        }
        return [.. rows.Select(r => new eq { N = r.N, A = r.A, B = r.B, ANS = r.ANS })];
    }

    public List<OperationRow> QueryOperation(string sql)
    {
        if (!_operationRows.TryGetValue(sql, out var rows))
        {
            rows = database.QueryOperation(sql);
            _operationRows[sql] = rows;
        }
        return [.. rows.Select(r => new OperationRow { N = r.N, A = r.A, B = r.B, ANS = r.ANS, F1 = r.F1, F2 = r.F2, F3 = r.F3 })];
    }
}
