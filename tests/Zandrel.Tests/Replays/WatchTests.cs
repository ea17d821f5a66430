/*
 * Plays recorded runs again inside a live game and checks that the player's own game, files and
 * score posts are left as they were. A GameHarness records a run, Open turns its replay into a
 * WatchSession with a separate engine, and the tests step that session by hand and steer it
 * through its playback bar. GameManager.singleton is static: an open watch replaces it, and
 * disposing the watch must bring the player's back. Theatre takes the place of whatever would show
 * a watch and only notes the replay it was asked for.
 */
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Hosting;
using Zandrel.Pan;
using Zandrel.Replays;
using Zandrel.Title;
using Zandrel.Engine.Widgets;

namespace Zandrel.Tests.Replays;

/// <summary>
/// "Watch replay" inside a running game: the run just played plays again in a game of its own under the playback
/// bar, and the player's game goes on afterwards as if nothing had happened to it.
/// </summary>
[Collection("Engine statics")]
public sealed class WatchTests
{
    private const int StepLimit = 60 * 60 * 5;
    /// <summary>
    /// The frame time handed to the watch on each step, a sixtieth of a second.
    /// </summary>
    private const float Step = 1f / 60f;
    private const string GameOverButton = "Menus/GameOverMenu/Panel/" + PanWatchReplay.ButtonName;

    private sealed class Theatre : IReplayTheatre
    {
        public Replay? Asked { get; private set; }

        /// <summary>
        /// Accepts every request without opening anything; keeping the same reference lets a test
        /// check that exactly the recorder's last replay was asked for.
        /// </summary>
        public bool Watch(Replay replay)
        {
            Asked = replay;
            return true;
        }
    }

    /// <summary>
    /// A condition that already holds takes no step, and one still unmet after 18,000 steps fails
    /// the test.
    /// </summary>
    private static void StepUntil(HeadlessHost host, Func<bool> done)
    {
        for (var i = 0; i < StepLimit && !done(); i++)
        {
            host.Step();
        }
        Assert.True(done(), "the run did not get there");
    }

    /// <summary>
    /// The data folder's files and their bytes, but the analytics queue, which the player's own analytics write from a
    /// thread of their own whenever they flush (the watch's events go to the watch's own queue, in its own folder).
    /// </summary>
    private static string[] FilesOf(string folder) =>
        [.. Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Where(f => !Path.GetFileName(f).StartsWith("analytics-queue", StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(folder, f) + ":" + Convert.ToHexString(File.ReadAllBytes(f)))];

    /// <summary>
    /// The watch's engine shares the player's resources and screen, but takes its data folder, log
    /// and random seed from the session, so what it writes and draws stays apart from the player's
    /// game.
    /// </summary>
    private static WatchSession Open(GameHarness player, Replay replay, Action<GameEngine>? doubles = null) =>
        WatchSession.Open(player.Engine, replay,
            (folder, log, seed) => new GameEngine(new EngineServices
            {
                Resources = player.Engine.Resources,
                UserDataFolder = folder,
                Random = new SeededRandom(seed),
                Log = log,
                Screen = player.Engine.Screen,
            }),
            (engine, options) => GameHarness.Compose(engine, options, doubles));

    [Fact]
    public void The_run_just_played_is_watched_to_its_score_and_the_players_game_goes_on_untouched()
    {
        // Assigned by the callback that installs the doubles, before anything reads it.
        ScorePosts playerPosts = null!;
        using var player = new GameHarness(new HeadlessOptions { Seed = 7 }, new GameOptions { Seed = 7, AutoplayAccuracy = 0.6, AdsEnabled = false },
            e => playerPosts = ScorePosts.Install(e));
        using var recorder = RunRecorder.Attach(player.Engine, new ReplayStore(player.DataFolder))!;
        var theatre = new Theatre();
        // No theatre is registered yet, so there is nowhere to watch; the next line supplies one
        // before the game starts.
        Assert.False(ReplayShelf.CanWatch(player.Engine));
        player.Engine.Services.Set<IReplayTheatre>(theatre);
        player.Start();
        var host = player.Host;
        StepUntil(host, () => host.Logged(RunWatch.GameOverLine));
        // Leaves time for what follows the game-over line: the menu and the score post that are
        // checked below.
        host.Step(2);
        // Flushed before the folder is read, since a save landing later would look like a change
        // made by the watch.
        recorder.Store.Flush();
        var manager = GameManager.singleton;
        var files = FilesOf(player.DataFolder);
        // A copy, because the player's list gets a second score after the retry.
        var posts = playerPosts.Scores.ToArray();
        var lastRun = recorder.LastReplay!;
        Assert.Single(posts);

        Assert.True(host.Node(GameOverButton).ActiveSelf);
        host.Click(GameOverButton);
        Assert.Same(lastRun, theatre.Asked);

        ScorePosts watchPosts = null!;
        // A block of its own, so the watch is disposed before the checks on the player's game that
        // follow it.
        using (var watch = Open(player, lastRun, e => watchPosts = ScorePosts.Install(e)))
        {
            Assert.NotSame(manager, GameManager.singleton);
            var bar = watch.Bar;
            bar.Press(Key.Right);
            bar.Press(Key.Right);
            // Each press moves one notch through 1, 2 and 4, so two presses from the start give 4.
            Assert.Equal(4, bar.Speed);
            bar.Press(Key.Space);
            // While the bar is paused, thirty frames must not move the playback on by a single
            // step.
            var before = watch.Playback.Step;
            for (var i = 0; i < 30; i++)
            {
                watch.Step(Step);
            }
            Assert.Equal(before, watch.Playback.Step);
            // The pad button toggles the same pause that Space set, so it resumes here.
            bar.Press(Key.PadWest);
            Assert.False(bar.IsPaused);
            // Runs until the session has judged the replay; if the limit is reached first, the
            // verdict is still null and the next assertion fails.
            for (var i = 0; i < StepLimit && watch.Verdict is null; i++)
            {
                watch.Step(Step);
            }

            var verdict = watch.Verdict;
            Assert.NotNull(verdict);
            Assert.True(verdict.Accepted, verdict.Refusal);
            Assert.Equal(lastRun.Outcome.Score, verdict.Score);
            Assert.Equal(lastRun.Outcome.Answers, verdict.Answers);
            // The watched game posted its score to its own backend, never to the player's.
            Assert.Equal(posts, watchPosts.Scores);
            // The player's posts still hold just the one score from before the watch.
            Assert.Equal(posts, playerPosts.Scores);
            // The watch's own engine has no theatre, so a watch cannot be opened from within a
            // watch.
            Assert.False(ReplayShelf.CanWatch(watch.Engine));
            bar.Press(Key.Escape);
            Assert.True(bar.LeaveAsked);
            // Asking to leave stops playback even though the bar is not paused; at speed 4 the
            // three frames would otherwise give 12 steps.
            Assert.Equal(0, bar.StepsFor(3));
        }

        Assert.Same(manager, GameManager.singleton);
        // Compares relative names and contents, so an added, removed or rewritten file would show.
        Assert.Equal(files, FilesOf(player.DataFolder));
        Assert.Same(lastRun, recorder.LastReplay);
        // The watch's log reaches the player's log behind a prefix, and the next check needs that:
        // the watched game over must not count as a second one of the player's.
        Assert.Contains(host.LogLines, l => l.StartsWith(WatchSession.EchoPrefix + "Replay : holds, score " + lastRun.Outcome.Score + ",", StringComparison.Ordinal));
        Assert.Equal(1, host.CountLogged(RunWatch.GameOverLine));

        // The player's game is where it was: the game-over menu, whose retry plays a new run that is posted and kept.
        Assert.True(host.Node("Menus/GameOverMenu").ActiveSelf);
        host.Click("Menus/GameOverMenu/Panel/RetryButton");
        StepUntil(host, () => host.CountLogged(RunWatch.GameOverLine) == 2);
        host.Step(2);
        recorder.Store.Flush();
        Assert.Equal(2, playerPosts.Scores.Count);
        // The retry must have been recorded as a run of its own, which also makes the second file
        // in the store.
        Assert.NotSame(lastRun, recorder.LastReplay);
        Assert.Equal(2, recorder.Store.Files().Count);
    }

    /// <summary>
    /// Arrow keys move the speed through 1, 2 and 4 and stop at either end, so a third Right stays
    /// at 4. Buttons count from 0: pause, speeds 1, 2 and 4, then leave. Selection starts at button
    /// 0 and wraps, so Down Down Enter picks button 2 (speed 2) and Up Enter picks button 4
    /// (leave).
    /// </summary>
    public static TheoryData<string, bool, int, bool> BarInput => new()
    {
        // Keys (and pad buttons, and taps on the bar's buttons by number) → paused, speed, leave asked.
        { "Space", true, 1, false },
        { "Space Space", false, 1, false },
        { "PadWest", true, 1, false },
        { "Right", false, 2, false },
        { "Right Right Right", false, 4, false },
        { "Right Right Left", false, 2, false },
        { "Left", false, 1, false },
        { "Down Down Enter", false, 2, false },
        { "Up Enter", false, 1, true },
        { "PadDown PadDown PadDown PadSouth", false, 4, false },
        { "Escape", false, 1, true },
        { "PadEast", false, 1, true },
        { "PadStart", false, 1, true },
        { "tap0", true, 1, false },
        { "tap3", false, 4, false },
        { "tap2 tap1", false, 1, false },
        { "tap4", false, 1, true },
    };

    [Theory]
    [MemberData(nameof(BarInput))]
    public void The_playback_bar_answers_keys_the_pad_and_taps(string input, bool paused, int speed, bool leave)
    {
        using var player = new GameHarness(new HeadlessOptions { Seed = 7 }, new GameOptions { Seed = 7, AutoplayAccuracy = 0.6, AdsEnabled = false });
        using var recorder = RunRecorder.Attach(player.Engine, new ReplayStore(player.DataFolder))!;
        player.Start();
        // Waits for the recorder and not for the game-over line, because the replay itself is what
        // gets opened next.
        StepUntil(player.Host, () => recorder.LastReplay is not null);
        using var watch = Open(player, recorder.LastReplay!);
        foreach (var word in input.Split(' '))
        {
            if (word.StartsWith("tap", StringComparison.Ordinal))
            {
                // The digits after "tap" are the button's number, so "tap3" aims at the middle of
                // button 3.
                var rect = PlaybackBar.ButtonRect(int.Parse(word[3..], System.Globalization.CultureInfo.InvariantCulture));
                // Taps reach the bar through the engine's queue, as the window's do; the run never sees them.
                watch.Engine.Input.QueuePointerDown(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
                watch.Engine.Input.QueuePointerUp(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
            }
            else
            {
                // Words that are not taps must be names of Key members; a misspelt one throws
                // here.
                watch.Engine.Input.QueueKey(Enum.Parse<Key>(word));
            }
            // One step per word lets the bar take each input before the next is queued; a paused
            // bar still takes input, as "Space Space" shows.
            watch.Step(Step);
        }

        Assert.Equal((paused, speed, leave), (watch.Bar.IsPaused, watch.Bar.Speed, watch.Bar.LeaveAsked));
        // Three frames give three steps times the speed, so 12 at speed 4, and none while paused
        // or leaving.
        Assert.Equal(paused || leave ? 0 : speed * 3, watch.Bar.StepsFor(3));
    }

    /// <summary>
    /// Another game version and another file format lead the player to the same message, while a
    /// damaged file has its own.
    /// </summary>
    public static TheoryData<string, string?> KeptBests => new()
    {
        // What is in the kept best file → the message the player reads on the mode select (null: it is watched).
        { "good", null },
        { "damaged", "This replay cannot be played: its file is damaged." },
        { "other version", "This replay was recorded by another version of the game." },
        { "other format", "This replay was recorded by another version of the game." },
    };

    [Theory]
    [MemberData(nameof(KeptBests))]
    public void Watch_best_on_the_mode_select_plays_the_kept_best_or_says_why_it_cannot(string kept, string? message)
    {
        const string Panel = TitleScene.DialogsName + "/" + ModeSelectScene.Name + "/Panel/";
        Replay best;
        var folder = Directory.CreateTempSubdirectory("zandrel-watch-best-").FullName;
        try
        {
            // Records the best in a first game that is closed before a second one opens on the
            // same folder.
            using (var earlier = new GameHarness(new HeadlessOptions { Seed = 7, DataFolder = folder }, new GameOptions { Seed = 7, AutoplayAccuracy = 0.6, AdsEnabled = false }))
            {
                using var recorder = RunRecorder.Attach(earlier.Engine, new ReplayStore(folder))!;
                earlier.Start();
                StepUntil(earlier.Host, () => recorder.LastReplay is not null);
                recorder.Store.Flush();
                best = recorder.LastReplay!;
            }
            Assert.True(best.Outcome.Score > 0);
            // Exactly one file may be there, so the one changed below is surely the one the mode
            // select finds.
            var file = Assert.Single(new ReplayStore(folder).Files());
            var bytes = File.ReadAllBytes(file);
            // "damaged" drops the last 40 bytes, "other version" is a well-formed encoding with a
            // different version text, and "other format" replaces only the byte at index 4,
            // keeping the length.
            File.WriteAllBytes(file, kept switch
            {
                "damaged" => bytes[..^40],
                "other version" => ReplayCodec.Encode(best with { GameVersion = "0.0.1" }),
                "other format" => [.. bytes[..4], 9, .. bytes[5..]],
                _ => bytes,
            });

            using var game = new GameHarness(new HeadlessOptions { Seed = 3, DataFolder = folder }, new GameOptions { Seed = 3, AdsEnabled = false });
            var theatre = new Theatre();
            game.Engine.Services.Set<IReplayTheatre>(theatre);
            game.Start();
            game.Host.Click("Canvas/PlayButton");
            // The button shows for a mode that has a kept file, even one that cannot be played;
            // the refusal comes only on the click. Subtraction has no file and shows none.
            Assert.True(game.Host.Node(Panel + ModeSelectScene.WatchBestPrefix + "addition").ActiveSelf);
            Assert.False(game.Host.Node(Panel + ModeSelectScene.WatchBestPrefix + "subtraction").ActiveSelf);

            game.Host.Click(Panel + ModeSelectScene.WatchBestPrefix + "addition");

            var shown = game.Host.Get<TextLabel>(Panel + ModeSelectScene.ReplayProblemName).Text;
            if (message is null)
            {
                // The replay was read back from disk and is a different object, so the outcomes
                // are compared and not the references.
                Assert.True(theatre.Asked?.Outcome.SameAs(best.Outcome), "the kept best was not the one watched");
                Assert.Equal(string.Empty, shown);
            }
            else
            {
                // A refused file must not reach the theatre; the player reads the message and the
                // log keeps a line of its own.
                Assert.Null(theatre.Asked);
                Assert.Equal(message, shown);
                Assert.Contains(game.Host.LogLines, l => l.StartsWith(ReplayShelf.RefusedLine, StringComparison.Ordinal));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_replay_of_another_version_does_not_open_a_watch_and_leaves_the_game_as_it_was()
    {
        using var player = new GameHarness(new HeadlessOptions { Seed = 3 }, new GameOptions { Seed = 3 });
        player.Start();
        var manager = GameManager.singleton;
        // Built by hand, since only its version matters: it must be turned away before any of its
        // run is played.
        var replay = new Replay
        {
            GameVersion = "0.0.1",
            Start = new ReplayStart
            {
                Mode = Zandrel.Quiz.MathsType.addition,
                TimeAttack = true,
                Stage = 1,
                HiStage = 1,
                MusicOn = true,
                TimeForQuestion = 1 / 64f,
                RunSeed = 1,
                AdsOff = true,
                ClockSeconds = 0,
                ClockSteps = 0,
            },
            Events = [],
            Outcome = new ReplayOutcome { End = RunEnd.GameOver, EndStep = 10, Score = 0, FinalStage = 1, Answers = 0, JudgedDigest = new byte[32] },
        };

        Assert.Throws<ReplayFormatException>(() => Open(player, replay));
        // The failed opening must leave the static manager as the player's, since no session was
        // returned that could be disposed to restore it.
        Assert.Same(manager, GameManager.singleton);
    }
}
