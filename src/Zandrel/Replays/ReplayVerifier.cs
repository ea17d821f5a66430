using System.Globalization;
using Zandrel.Engine;
using Zandrel.Engine.Hosting;

namespace Zandrel.Replays;

/// <summary>What checking a replay found: the run's score, answers and stage when it holds, else why it was refused.</summary>
public sealed record ReplayCheck
{
    public required bool Accepted { get; init; }
    /// <summary>Why the replay was refused (one line), or null.</summary>
    public string? Refusal { get; init; }
    public int Score { get; init; }
    public int Answers { get; init; }
    public int Stage { get; init; }
    public Replay? Replay { get; init; }

    internal static ReplayCheck Refused(string why, Replay? replay = null) => new() { Accepted = false, Refusal = why, Replay = replay };
}

/// <summary>
/// What a check of a replay from someone else allows: runs no longer than <see cref="MaxSteps"/> steps, no answer
/// judged sooner than <see cref="MinAnswerSteps"/> steps after its question appeared, and (unless
/// <see cref="AllowAutoplay"/>) no run that played itself.
/// </summary>
public sealed record ReplayLimits
{
    /// <summary>No limits: the game's own check of its own replays.</summary>
    public static ReplayLimits None { get; } = new() { MaxSteps = int.MaxValue, MinAnswerSteps = 0, AllowAutoplay = true };

    public required int MaxSteps { get; init; }
    public required int MinAnswerSteps { get; init; }
    public bool AllowAutoplay { get; init; }
}

/// <summary>
/// Checks a replay without a window: reads it (format, checksum, version), plays the run again in a headless host
/// and compares where it ends, its score, its judged answers and its final stage with what the file says. The game
/// keeps state in static fields, so checks run one at a time, and never beside a running game in the same process.
/// </summary>
public static class ReplayVerifier
{
    private static readonly Lock Gate = new();

    /// <param name="bytes">The replay file.</param>
    /// <param name="compose">Sets the game's services on the headless engine (as the host's composition does).</param>
    /// <param name="assetRoot">The game's assets; those next to the program when null.</param>
    public static ReplayCheck Verify(byte[] bytes, Action<GameEngine, GameOptions> compose, string? assetRoot = null) =>
        Verify(bytes, compose, ReplayLimits.None, assetRoot);

    /// <summary>Checks a replay within <paramref name="limits"/>: a run beyond them is refused as not holding.</summary>
    public static ReplayCheck Verify(byte[] bytes, Action<GameEngine, GameOptions> compose, ReplayLimits limits, string? assetRoot = null)
    {
        ArgumentNullException.ThrowIfNull(limits);
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentNullException.ThrowIfNull(compose);
        Replay replay;
        try
        {
            replay = ReplayCodec.Decode(bytes);
        }
        catch (ReplayFormatException ex)
        {
            return ReplayCheck.Refused("The replay cannot be read: " + ex.Message + ".");
        }
        if (ReplayPlayback.Refusal(replay) is { } foreign)
        {
            return ReplayCheck.Refused("The replay cannot be played: " + foreign + ".", replay);
        }
        if (replay.Start.AutoplayAccuracy is not null && !limits.AllowAutoplay)
        {
            return ReplayCheck.Refused("The replay does not hold: the run played itself.", replay);
        }
        if (replay.Outcome.EndStep > limits.MaxSteps || replay.Outcome.EndStep < 0)
        {
            return ReplayCheck.Refused(string.Create(CultureInfo.InvariantCulture,
                $"The replay does not hold: it lasts {replay.Outcome.EndStep} steps, more than the {limits.MaxSteps} a check plays."), replay);
        }
        lock (Gate)
        {
            using var host = new HeadlessHost(new HeadlessOptions
            {
                Seed = replay.Start.RunSeed,
                AssetRoot = assetRoot,
                IsDevelopmentEnvironment = false,
            });
            var options = ReplayPlayback.OptionsFor(new GameOptions(), replay);
            compose(host.Engine, options);
            ZandrelGame.Register(host.Engine, options);
            using var pace = new AnswerPace(host.Engine.Log, limits.MinAnswerSteps);
            using var playback = ReplayPlayback.Start(host.Engine, replay);
            pace.Follow(playback);
            while (!playback.Finished && pace.TooFast is null)
            {
                host.Step();
            }
            if (pace.TooFast is { } fast)
            {
                return ReplayCheck.Refused(string.Create(CultureInfo.InvariantCulture,
                    $"The replay does not hold: an answer at step {fast.Step} came {fast.Steps} steps after its question, sooner than {limits.MinAnswerSteps}."), replay);
            }
            return Judge(playback);
        }
    }

    /// <summary>The verdict on a playback that has reached its recorded end step.</summary>
    public static ReplayCheck Judge(ReplayPlayback playback)
    {
        ArgumentNullException.ThrowIfNull(playback);
        var recorded = playback.Replay.Outcome;
        if (playback.Reached is not { } reached)
        {
            return ReplayCheck.Refused("The replay does not hold: the run played again did not end by step "
                + recorded.EndStep.ToString(CultureInfo.InvariantCulture) + ".", playback.Replay);
        }
        if (!reached.SameAs(recorded))
        {
            return ReplayCheck.Refused(string.Create(CultureInfo.InvariantCulture,
                $"The replay does not hold: played again it ends at step {reached.EndStep} with score {reached.Score}, {reached.Answers} answers, stage {reached.FinalStage}; the file says step {recorded.EndStep}, score {recorded.Score}, {recorded.Answers} answers, stage {recorded.FinalStage}{(reached.JudgedDigest.AsSpan().SequenceEqual(recorded.JudgedDigest) ? "" : ", other answers")}."), playback.Replay);
        }
        return new ReplayCheck { Accepted = true, Score = reached.Score, Answers = reached.Answers, Stage = reached.FinalStage, Replay = playback.Replay };
    }
}

/// <summary>
/// Follows a playback through the game's log: when each question appeared ("Get Stage EQ : ", "Get Evaluation Stage
/// EQ list : ") and when each answer was judged ("Yes!!", "Oh No !!"); notes the first answer judged sooner than the
/// minimum after its question.
/// </summary>
internal sealed class AnswerPace : IDisposable
{
    private readonly DebugLog _log;
    private readonly int _minSteps;
    private ReplayPlayback? _playback;
    private int _questionStep;

    public AnswerPace(DebugLog log, int minSteps)
    {
        _log = log;
        _minSteps = minSteps;
        log.LineWritten += OnLine;
    }

    public (int Step, int Steps)? TooFast { get; private set; }

    public void Follow(ReplayPlayback playback)
    {
        _playback = playback;
        _questionStep = playback.Step;
    }

    private void OnLine(LogLine line)
    {
        if (_playback is null || TooFast is not null)
        {
            return;
        }
        var text = line.Text;
        if (text.StartsWith("Get Stage EQ : ", StringComparison.Ordinal) || text.StartsWith("Get Evaluation Stage EQ list : ", StringComparison.Ordinal))
        {
            _questionStep = _playback.Step;
        }
        else if (text is "Yes!!" or "Oh No !!" && _playback.Step - _questionStep < _minSteps)
        {
            TooFast = (_playback.Step, _playback.Step - _questionStep);
        }
    }

    public void Dispose() => _log.LineWritten -= OnLine;
}
