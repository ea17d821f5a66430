namespace Zandrel.Backend.Replays;

/// <summary>
/// What the checker found: the run the replay holds (its mode, lower case, whether it was time attack, the stage it
/// started on, its score and final stage, the game version that recorded it) when it held, else why not. The reason
/// stays on the server.
/// </summary>
internal sealed record ReplayVerdict(bool Accepted, string Reason, int Score = 0, int FinalStage = 0, string Mode = "", bool TimeAttack = false, int Stage = 0, string GameVersion = "")
{
    public static ReplayVerdict Refused(string reason) => new(false, reason);

    /// <summary>Reads the checker's verdict line; a line it cannot read is a refusal naming it.</summary>
    public static ReplayVerdict Parse(string line)
    {
        var fields = line.Split('\t');
        if (fields is ["REFUSED", var reason]) return Refused(reason);
        if (fields is ["ACCEPTED", var score, var answers, var final, var mode, var ta, var stage, var version]
            && int.TryParse(score, System.Globalization.CultureInfo.InvariantCulture, out var s)
            && int.TryParse(answers, System.Globalization.CultureInfo.InvariantCulture, out _)
            && int.TryParse(final, System.Globalization.CultureInfo.InvariantCulture, out var f)
            && int.TryParse(stage, System.Globalization.CultureInfo.InvariantCulture, out var st)
            && ta is "0" or "1")
        {
            return new ReplayVerdict(true, "", s, f, mode, ta == "1", st, version);
        }
        return Refused("the checker answered something unreadable");
    }
}
