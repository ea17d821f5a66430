using System.Globalization;

namespace Zandrel.EquationTool;

/// <summary>
/// Writes the equation database that ships with the game.
/// Usage: Zandrel.EquationTool [output path]; without a path it writes
/// src/Zandrel.Desktop/assets/data/equations.db of the repository the tool was built in.
/// </summary>
internal static class Program
{
    /// <summary>One seed for the whole database; each table draws from its own stream of it.</summary>
    private const ulong Seed = 0x5A414E4452454CUL;

    /// <summary>Where the streams of the other operations' tables start, well past the addition tables' streams.</summary>
    private const ulong OperationStreams = 100;

    private const string SolutionFile = "Zandrel.slnx";

    private static readonly string ShippedDatabase = Path.Combine("src", "Zandrel.Desktop", "assets", "data", "equations.db");

    private static int Main(string[] args)
    {
        if (args.Length > 1 || args is ["-h" or "--help"])
        {
            Console.Error.WriteLine("usage: Zandrel.EquationTool [output path]");
            return args.Length > 1 ? 2 : 0;
        }

        try
        {
            var output = args.Length == 1 ? Path.GetFullPath(args[0]) : DefaultOutput();
            var tables = new List<(string Table, IReadOnlyList<Addition> Rows)>();

            Console.WriteLine(TableStatistics.Header);
            for (var i = 0; i < EquationDesigns.All.Count; i++)
            {
                var design = EquationDesigns.All[i];
                var rows = EquationPlanner.Plan(design, new SplitMix64(Seed + (ulong)i));
                tables.Add((design.Table, rows));
                Console.WriteLine(TableStatistics.Of(rows).Line(design.Table, design.Stages));
            }

            var operationTables = new List<(string Table, IReadOnlyList<DesignedRow> Rows)>();
            Console.WriteLine();
            Console.WriteLine(OperationStatistics.Header);
            for (var i = 0; i < OperationDesigns.All.Count; i++)
            {
                var design = OperationDesigns.All[i];
                var rows = OperationPlanner.Plan(design, new SplitMix64(Seed + OperationStreams + (ulong)i));
                operationTables.Add((design.Table, rows));
                Console.WriteLine(OperationStatistics.Line(design, rows));
            }

            EquationDatabaseWriter.Write(output, tables, operationTables);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"wrote {output} ({new FileInfo(output).Length} bytes)"));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException
                                      or Microsoft.Data.Sqlite.SqliteException)
        {
            Console.Error.WriteLine($"equation database not written: {e.Message}");
            return 1;
        }
    }

    /// <summary>The shipped database path, found from the tool's own location, not the working directory.</summary>
    private static string DefaultOutput()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, SolutionFile)))
            {
                return Path.Combine(folder.FullName, ShippedDatabase);
            }
        }

        throw new InvalidOperationException(
            $"{SolutionFile} not found above {AppContext.BaseDirectory}; pass the output path.");
    }
}
