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
    public static ReplayCheck Verify(byte[] bytes, Action<GameEngine, GameOptions> compose, string? assetRoot = null)
    {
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
            using var playback = ReplayPlayback.Start(host.Engine, replay);
            while (!playback.Finished)
            {
                host.Step();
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
