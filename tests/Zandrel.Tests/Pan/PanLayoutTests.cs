/*
 * Checks where the play screen's buttons lie and which of them receives a tap. The geometry tests
 * gather the ButtonViews below a node and compare their ScreenRects with the screen less the
 * banner strip. The tap tests send screen coordinates instead of clicking a node by its path, so
 * whatever lies on top decides who gets the tap. The remaining tests read the question's labels
 * and compare the two answer buttons.
 */
using System.Text.RegularExpressions;
using Zandrel.Engine;
using Zandrel.Engine.Widgets;

namespace Zandrel.Tests.Pan;

/// <summary>The play screen's layout promises: controls on screen and clear of the banner strip, modal menus.</summary>
[Collection("Engine statics")]
public sealed partial class PanLayoutTests
{
    /// <summary>The strip at the foot of the screen kept for the banner, in layout units.</summary>
    private const float BannerStrip = 160f;

    /// <summary>
    /// Looks at the root and everything below it; OfType drops the nulls that come from nodes
    /// without a button.
    /// </summary>
    private static IEnumerable<ButtonView> Buttons(SceneNode root) =>
        root.SelfAndDescendants().Select(n => n.Get<ButtonView>()).OfType<ButtonView>();

    [Fact]
    public void ThePlayControlsAreOnScreenAndClearOfTheBannerStrip()
    {
        using var play = PanPlay.TimeAttack();
        var buttons = Buttons(play.Host.Node("Canvas")).ToArray();
        // Keeps the loop from passing on an empty list. Adding or removing a play control means
        // changing this number.
        Assert.Equal(4, buttons.Length);
        foreach (var b in buttons)
        {
            var r = b.Node.ScreenRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= global::Zandrel.Scenes.Ui.ScreenWidth, b.Node.Path);
            Assert.True(r.Y + r.Height <= global::Zandrel.Scenes.Ui.ScreenHeight - BannerStrip, b.Node.Path + " reaches into the banner strip");
        }
    }

    [Theory]
    [InlineData(PanPlay.GameOverMenu)]
    [InlineData(PanPlay.NextStageMenu)]
    [InlineData(PanPlay.Settings)]
    [InlineData("Menus/DataErrorPanel")]
    public void EveryMenuButtonIsOnScreenWhenItsMenuHasSlidIn(string menu)
    {
        using var play = PanPlay.TimeAttack();
        var node = play.Host.Node(menu);
        // Switching the menu on directly spares playing up to it, so one test serves all four.
        // SlideIn is then started by hand where the node has a player, and a second passes before
        // the rectangles are measured.
        node.SetActive(true);
        if (node.Get<Engine.Animation.AnimationPlayer>() is { } anim)
        {
            anim.Play("SlideIn");
        }
        play.Host.Advance(1f);
        var buttons = Buttons(node).ToArray();
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var r = b.Node.ScreenRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= global::Zandrel.Scenes.Ui.ScreenWidth && r.Y + r.Height <= global::Zandrel.Scenes.Ui.ScreenHeight - BannerStrip, b.Node.Path);
        }
    }

    [Fact]
    public void AnOpenMenuTakesTheTapsMeantForThePlayScreen()
    {
        using var play = PanPlay.TimeAttack();
        var o = play.Host.Node(PanPlay.O).ScreenRect;
        play.Host.Tap(o.X + (o.Width / 2), o.Y + (o.Height / 2));
        Assert.Equal(1, play.Host.CountLogged("button : OButton"));
        play.RunOutTheBar();
        play.Host.Advance(1f);
        // The same point as the first tap, which did reach the O button. The count staying at 1
        // shows that the menu now takes it.
        play.Host.Tap(o.X + (o.Width / 2), o.Y + (o.Height / 2));
        Assert.Equal(1, play.Host.CountLogged("button : OButton"));
    }

    [Fact]
    public void ASlidOutSettingsPanelLetsTheTapsThroughAgain()
    {
        using var play = PanPlay.TimeAttack();
        play.Host.Click(PanPlay.Pause);
        play.Host.Click(PanPlay.Resume);
        // Waits for the panel to slide out, since it could still cover the button before that.
        play.Host.Advance(1f);
        var x = play.Host.Node(PanPlay.X).ScreenRect;
        play.Host.Tap(x.X + (x.Width / 2), x.Y + (x.Height / 2));
        Assert.Equal(1, play.Host.CountLogged("button : XButton"));
    }

    [Fact]
    public void TheQuestionReadsAsAnAddition()
    {
        using var play = PanPlay.TimeAttack();
        // Alternates right and wrong answers, so the question after either kind is checked.
        for (var i = 0; i < 5; i++)
        {
            Assert.Matches(Addition(), play.QuestionText);
            play.Answer(right: i % 2 == 0);
        }
        Assert.Equal(("+", "="), (play.Text("Canvas/Question/Plus"), play.Text("Canvas/Question/Equals")));
    }

    [Fact]
    public void TheAnswerButtonsDifferInLookAndCarryTheirTags()
    {
        using var play = PanPlay.TimeAttack();
        var o = play.Host.Node(PanPlay.O);
        var x = play.Host.Node(PanPlay.X);
        // The tags use the same 1 and 0 as intTrueOrFalse, where 1 marks a true sum.
        Assert.Equal(("1", "0"), (o.Tag, x.Tag));
        Assert.NotEqual(o.Get<ImageView>()!.Sprite?.Texture.Name, x.Get<ImageView>()!.Sprite?.Texture.Name);
        Assert.NotNull(o.Get<ImageView>()!.Sprite);
    }

    /// <summary>
    /// Anchored at both ends and digits only: "12 + 7 = 19" matches, a minus sign or a missing
    /// number does not. It checks the form, not the sum, since false questions must match too.
    /// </summary>
    [GeneratedRegex(@"^\d+ \+ \d+ = \d+$")]
    private static partial Regex Addition();
}
