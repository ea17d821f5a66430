using System.Globalization;

namespace Zandrel.SaveCrasher;

/// <summary>What a run of kills found. <see cref="Failures"/> is empty when every file decoded to an announced record.</summary>
public sealed record SaveCrashReport(
    int Kills,
    int Verified,
    int FoundNewest,
    int FoundPrevious,
    int TemporaryFilesLeft,
    long RecordsAnnounced,
    IReadOnlyList<string> Failures,
    TimeSpan Elapsed)
{
    public const string SummaryPrefix = "kills ";

    public IEnumerable<string> Describe()
    {
        yield return string.Create(CultureInfo.InvariantCulture,
            $"{SummaryPrefix}{Kills}, verified {Verified}, the record being written {FoundNewest}, the one before it {FoundPrevious}, "
            + $"temporary files left by a kill {TemporaryFilesLeft}, records announced {RecordsAnnounced}, {Elapsed.TotalSeconds:0.0} s");
        foreach (var f in Failures)
        {
            yield return "FAILED: " + f;
        }
    }
}
