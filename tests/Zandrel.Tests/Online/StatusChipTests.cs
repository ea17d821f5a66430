using Zandrel.Contracts.Wire;
using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Online;
using Zandrel.Services.Backend;
using Zandrel.Texts;

namespace Zandrel.Tests.Online;

/// <summary>
/// The status chip as the player meets it: nothing while all is well, "signing in…" only for a sign-in that takes a
/// while, "offline — scores will be posted later" while scores cannot reach the backend, a short note once a kept
/// score went out, and on every screen a place that covers none of the screen's controls.
/// </summary>
[Collection("Engine statics")]
public sealed class StatusChipTests
{
    /// <summary>What the chip must never cover, per screen: nodes checked with everything under them.</summary>
    public static TheoryData<string, Language, string[]> Screens => new()
    {
        { ZandrelGame.PanScene, Language.English, PanControls },
        { ZandrelGame.PanScene, Language.Korean, PanControls },
        { ZandrelGame.TitleScene, Language.English, ["Canvas/Logo", "Canvas/PlayButton", "Canvas/LeaderboardButton", "Canvas/SettingButton", "Canvas/Hint"] },
        { ZandrelGame.StageScene, Language.English, ["Canvas/BackButton", "Canvas/Title", "Canvas/Legend", "Canvas/ModeChip", "Canvas/Eggs", "Canvas/Nests"] },
        { ZandrelGame.StageScene, Language.Korean, ["Canvas/BackButton", "Canvas/Title", "Canvas/Legend", "Canvas/ModeChip", "Canvas/Eggs", "Canvas/Nests"] },
    };

    // The HUD (badges, pause button, time bar), the mode's chip, the sum, the eggs in the pan (the pan's picture has room for its
    // shadow below it) and the answer buttons.
    private static readonly string[] PanControls =
        ["Canvas/Hud/ScoreBadge", "Canvas/Hud/StageBadge", "Canvas/Hud/PauseButton", "Canvas/TimeBar", "Canvas/ModeChip", "Canvas/Question", "Canvas/Pan/EggPan", "Canvas/OButton", "Canvas/XButton", "Canvas/CenterButton"];

    private static readonly HashSet<string> TapAreas = ["Tap"];

    private static void StepUntil(MainGuiHarness h, Func<bool> done, string what, float seconds = 10f)
    {
        for (var frames = (int)(seconds * 60f); !done(); frames--)
        {
            Assert.True(frames > 0, $"After {seconds} s of play still waiting for {what}.");
            h.Host.Step();
        }
    }

    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>The screen rectangles of a node and every node under it, shown or not (a button's flip-book tap area aside).</summary>
    private static IEnumerable<(string Path, RectF Rect)> Rects(SceneNode node, string path)
    {
        if (node.Size.X > 0 && node.Size.Y > 0)
        {
            yield return (path, node.ScreenRect);
        }
        foreach (var child in node.Children)
        {
            if (!TapAreas.Contains(child.Name))
            {
                foreach (var r in Rects(child, path + "/" + child.Name))
                {
                    yield return r;
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void AfterAFailedSignInTheChipSaysOfflineAndCoversNoControlOfTheScreen(string scene, Language language, string[] controls)
    {
        using var h = new MainGuiHarness();
        GameLanguage.Of(h.Engine).Choose(language);
        h.SignIn.Answer(false);
        h.Host.Step();
        h.Engine.LoadScene(scene);
        h.Host.Step(3);

        Assert.Equal(scene, h.Engine.ActiveSceneName);
        Assert.Equal(StatusChip.OfflineText.In(language), h.Chip.Message);
        var chip = h.Engine.FindPath(StatusChipNode.NodeName + "/" + StatusChipNode.ChipName)!;
        var rect = chip.ScreenRect;
        Assert.True(rect is { X: >= 0, Y: >= 0 } && rect.Right <= global::Zandrel.Scenes.Ui.ScreenWidth && rect.Bottom <= global::Zandrel.Scenes.Ui.ScreenHeight, $"The chip {rect} leaves the screen.");
        // The text is drawn this frame, inside the chip, and fits it.
        var text = Assert.Single(h.Engine.SceneDrawList.Commands.ToArray(), c => c.Kind == DrawKind.Text && c.Text == h.Chip.Message);
        Assert.True(text.Dest.X >= rect.X && text.Dest.Right <= rect.Right, $"The text {text.Dest} sticks out of the chip {rect}.");
        foreach (var control in controls)
        {
            var node = h.Engine.FindPath(control);
            Assert.True(node is not null, $"No node {control} on {scene}.");
            foreach (var (path, r) in Rects(node!, control))
            {
                Assert.False(Overlaps(rect, r), $"The chip {rect} covers {path} {r} on {scene}.");
            }
        }
    }

    [Fact]
    public void AQuickSignInNeverShowsTheChip()
    {
        using var h = new MainGuiHarness();
        h.Host.Step(10);
        h.LoggedIn();
        h.Answer(h.Single(BackendPaths.GetLeaderboard), MainGuiHarness.Board());
        for (var i = 0; i < 300; i++)
        {
            h.Host.Step();
            Assert.False(h.Chip.IsShown, $"The chip shows '{h.Chip.Message}' after a quick sign-in.");
        }
        Assert.Equal("Ready", h.Gui.mStatusText);
    }

    [Fact]
    public void ASlowSignInShowsSigningInUntilTheLoginIsAnswered()
    {
        using var h = new MainGuiHarness();
        StepUntil(h, () => h.Chip.IsShown, "the chip of a slow sign-in");
        Assert.Equal(StatusChip.SigningInText.English, h.Chip.Message);

        h.SignedIn();
        Assert.Equal(StatusChip.SigningInText.English, h.Chip.Message);
        h.Backend.Succeed(h.Single(BackendPaths.LoginWithGoogleAccount), new LoginResult { PlayerId = MainGuiHarness.PlayerId, SessionTicket = "ticket" });
        h.Host.Step();
        Assert.False(h.Chip.IsShown);
    }

    [Fact]
    public void AScoreThatCannotReachTheBackendShowsOfflineUntilALaterPostTakesIt()
    {
        using var h = new MainGuiHarness();
        h.Ready();
        Assert.False(h.Chip.IsShown);

        h.Gui.SetStats(120, true);
        h.Host.Step();
        // The post is out: nothing to say yet.
        Assert.False(h.Chip.IsShown);
        var unreachable = new BackendError(0, BackendError.ConnectionFailed, "The backend could not be reached.", BackendPaths.UpdatePlayerStatistics);
        h.Backend.Fail(h.Single(BackendPaths.UpdatePlayerStatistics), unreachable);
        h.Host.Step();
        Assert.Equal(StatusChip.OfflineText.English, h.Chip.Message);
        Assert.Equal(OnlineStatus.Offline, h.Gui.Status);

        // The next game over reaches the backend; the kept score follows it and the chip says so, then goes.
        h.Posted(90, false);
        var kept = h.Single(BackendPaths.UpdatePlayerStatistics);
        Assert.Equal(120, kept.RequestAs<UpdatePlayerStatisticsRequest>().Statistics![0]!.Value);
        h.Backend.Succeed(kept, new UpdatePlayerStatisticsResult());
        h.Host.Step();
        Assert.Equal(StatusChip.PostedText.English, h.Chip.Message);
        StepUntil(h, () => !h.Chip.IsShown, "the note of the posted score to go");
        Assert.Equal(OnlineStatus.None, h.Gui.Status);
    }

    [Fact]
    public void TheChipFollowsTheChosenLanguageWhileItShows()
    {
        using var h = new MainGuiHarness();
        h.SignIn.Answer(false);
        h.Host.Step();
        Assert.Equal(StatusChip.OfflineText.English, h.Chip.Message);
        var englishWidth = h.Chip.Chip!.Size.X;

        GameLanguage.Of(h.Engine).Choose(Language.Korean);
        h.Host.Step();

        Assert.Equal("오프라인 — 점수는 나중에 등록돼요", h.Chip.Message);
        Assert.NotEqual(englishWidth, h.Chip.Chip!.Size.X);
    }
}
