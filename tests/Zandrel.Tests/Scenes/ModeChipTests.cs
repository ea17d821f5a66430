/*
 * Drives a headless game to the play and stage select screens and checks the mode chip there from
 * the node tree and the draw commands. The theory reaches both screens by clicking through the
 * title's mode select; the fact starts on the play screen and switches language while it is open.
 * Both end in SeesChip, which checks the chip's text and then uses Rects and Overlaps to compare
 * its rectangle with the parts it must leave clear. The game has to be stepped after a change of
 * scene or language before SeesChip reads the draw list.
 */
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Hosting;
using Zandrel.Engine.Rendering;
using Zandrel.Quiz;
using Zandrel.Scenes;
using Zandrel.Texts;
using Zandrel.Title;

namespace Zandrel.Tests.Scenes;

/// <summary>
/// The mode's chip as the player meets it: a mode chosen on the title's mode select is named, with its sign, on its
/// play screen and on its stage select screen, in the game's language, clear of the screens' controls and of the sum;
/// addition shows no chip, so its screens look as they always did.
/// </summary>
[Collection("Engine statics")]
public sealed class ModeChipTests
{
    private const string ModesPanel = TitleScene.DialogsName + "/" + ModeSelectScene.Name + "/Panel/";
    private const string PanChip = "Canvas/" + ModeChip.NodeName;

    public static TheoryData<MathsType, Language, string?> Modes => new()
    {
        { MathsType.addition, Language.English, null },
        { MathsType.addition, Language.Korean, null },
        { MathsType.subtraction, Language.English, "\u2212  SUBTRACTION" },
        { MathsType.multiplication, Language.Korean, "\u00D7  곱셈" },
        { MathsType.division, Language.English, "\u00F7  DIVISION" },
        { MathsType.mix, Language.English, "+\u2212\u00D7\u00F7  MIX" },
        { MathsType.mix, Language.Korean, "+\u2212\u00D7\u00F7  혼합" },
    };

    // What the chip must leave in sight on each screen, with everything under it.
    private static readonly string[] PanParts =
        ["Canvas/Hud", "Canvas/TimeBar", "Canvas/Question/ValueA", "Canvas/Question/Plus", "Canvas/Question/ValueB", "Canvas/Question/Equals", "Canvas/Question/ValueAnswer", "Canvas/OButton", "Canvas/XButton", "Canvas/CenterButton"];

    private static readonly string[] StageParts = ["Canvas/BackButton", "Canvas/Title", "Canvas/Legend", "Canvas/Eggs"];

    [Theory]
    [MemberData(nameof(Modes))]
    public void TheChosenModeIsNamedOnItsPlayAndStageSelectScreens_AndAdditionShowsNoChip(MathsType mode, Language language, string? text)
    {
        using var game = new GameHarness(new HeadlessOptions { Seed = 3 }, new GameOptions { AdsEnabled = false, Seed = 3 });
        // Chosen before Start, so these cases don't depend on a live change of language, which has
        // its own test.
        GameLanguage.Of(game.Engine).Choose(language);
        game.Start();
        // The name is taken without a language, so the same button paths serve the English and the
        // Korean cases.
        var name = ProgressFormat.ModeName(mode);

        game.Host.Click("Canvas/PlayButton");
        game.Host.Click(ModesPanel + ModeSelectScene.PlayButtonPrefix + name);
        game.Host.Step(2);
        Assert.Equal(ZandrelGame.PanScene, game.Engine.ActiveSceneName);
        SeesChip(game, text, PanParts);

        game.Engine.LoadScene(ZandrelGame.TitleScene);
        game.Host.Step(2);
        game.Host.Click("Canvas/PlayButton");
        game.Host.Click(ModesPanel + ModeSelectScene.StagesButtonPrefix + name);
        game.Host.Step(2);
        Assert.Equal(ZandrelGame.StageScene, game.Engine.ActiveSceneName);
        SeesChip(game, text, StageParts);
        Assert.Empty(game.Host.Errors);
    }

    [Fact]
    public void TheChipFollowsAChangeOfLanguage()
    {
        using var game = new GameHarness(new HeadlessOptions { Seed = 3 }, new GameOptions { AdsEnabled = false, Seed = 3, Mode = MathsType.division }).Start(ZandrelGame.PanScene);
        game.Host.Step(2);
        SeesChip(game, "\u00F7  DIVISION", PanParts);

        // The scene is not loaded again: the chip already on screen has to take up the new text
        // within one step.
        GameLanguage.Of(game.Engine).Choose(Language.Korean);
        game.Host.Step();
        SeesChip(game, "\u00F7  나눗셈", PanParts);
    }

    private static void SeesChip(GameHarness game, string? text, string[] parts)
    {
        var chip = game.Engine.FindPath(PanChip);
        Assert.NotNull(chip);
        var scene = game.Engine.ActiveSceneName;
        var texts = game.Engine.SceneDrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.Text).ToArray();
        // Even for addition the chip's node must exist, only inactive. The draw list is searched
        // as well, with Contains, so that addition's chip text is also found inside a longer
        // string or drawn by another node.
        if (text is null)
        {
            Assert.False(chip!.ActiveInHierarchy, $"Addition shows a mode chip on {scene}.");
            Assert.DoesNotContain(texts, c => c.Text is { } t && t.Contains(ModeChip.TextOf(MathsType.addition, GameLanguage.Of(game.Engine).Current), StringComparison.Ordinal));
            return;
        }

        Assert.True(chip!.ActiveInHierarchy, $"No mode chip on {scene}.");
        // Exactly one text command may match, so a chip drawn twice fails like a missing one.
        var drawn = Assert.Single(texts, c => c.Text == text);
        var rect = chip.ScreenRect;
        // Only the left and right edges are compared: a text longer than its chip is what this
        // catches.
        Assert.True(drawn.Dest.X >= rect.X && drawn.Dest.Right <= rect.Right, $"The text {drawn.Dest} sticks out of the chip {rect} on {scene}.");
        foreach (var part in parts)
        {
            var node = game.Engine.FindPath(part);
            // A part that was renamed or removed fails here instead of passing unchecked.
            Assert.True(node is not null, $"No node {part} on {scene}.");
            foreach (var (path, r) in Rects(node!, part))
            {
                Assert.False(Overlaps(rect, r), $"The mode chip {rect} covers {path} {r} on {scene}.");
            }
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch don't overlap: with a.Right at 10
    /// and b.X at 10, 10 &lt; 10 is false.
    /// </summary>
    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// Walks the tree depth first. A node without area yields nothing itself, but its children are
    /// still visited; children named "Tap" are left out with everything below them. Inactive nodes
    /// are measured too, and the growing path tells a failure message which node was covered.
    /// </summary>
    private static IEnumerable<(string Path, RectF Rect)> Rects(SceneNode node, string path)
    {
        if (node.Size.X > 0 && node.Size.Y > 0)
        {
            yield return (path, node.ScreenRect);
        }
        foreach (var child in node.Children.Where(c => c.Name != "Tap"))
        {
            foreach (var r in Rects(child, path + "/" + child.Name))
            {
                yield return r;
            }
        }
    }
}
