/*
 * Runs once at start: the queries go to the equation database in turn, each row is formatted and
 * logged, and the collected lines reach the label together at the end.
 */
using System.Text;
using Zandrel.Engine;
using Zandrel.Engine.Widgets;
using Zandrel.Quiz;
using Zandrel.Services.Equations;

namespace Zandrel.Unused;

/// <summary>A diagnostic view: lists every equation of the four tables on screen and in the log. Fills no list.</summary>
public sealed class SimpleQuery2 : Component
{
    public IEquationDatabase? dbManager;
    public TextLabel? text;

    protected override void Start()
    {
        // A database assigned beforehand is kept; the lookup only fills a null.
        dbManager ??= Engine.Services.Find<IEquationDatabase>();
        if (dbManager is null)
        {
            Log.Error("Equation data: no equation database is set up.");
            return;
        }
        var sb = new StringBuilder();
        foreach (var query in EquationTables.Queries)
        {
            try
            {
                foreach (var e in dbManager.Query(query))
                {
                    var line = EqualQuery.Format(e);
                    sb.Append(line).Append('\n');
                    Log.Info(line);
                }
            }
            catch (EquationDataException ex)
            {
                Log.Error(ex.Message);
                // The first failure skips the remaining queries, but lines gathered so far still
                // reach the label.
                break;
            }
        }
        if (text is not null)
        {
            // Appends, so text already on the label stays in front.
            text.Text += sb.ToString();
        }
    }
}
