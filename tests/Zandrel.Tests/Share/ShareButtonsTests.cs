/*
 * Builds a small menu scene around the game's share buttons and checks their icons, their places
 * and the shares they start. The nested Menus class boots a headless host with a scripted bridge,
 * and its Build fills the button properties that the tests read. The game over menu starts hidden,
 * so a test has to activate it and step before using its buttons or the S key. What was shared is
 * then read from the bridge's Started list.
 */
using Zandrel.Engine;
using Zandrel.Engine.Hosting;
using Zandrel.Engine.Widgets;
using Zandrel.Services.Share;
using Zandrel.Share;
using Zandrel.Texts;

namespace Zandrel.Tests.Share;

[Collection("Engine statics")]
public sealed class ShareButtonsTests
{
    private sealed class Menus : IDisposable
    {
        /// <summary>
        /// The bridge and the scene have to be registered before Boot, which builds the scene by
        /// name. The development environment is turned off because a screenshot share sends no
        /// intent there.
        /// </summary>
        public Menus()
        {
            Host = new HeadlessHost(new HeadlessOptions { IsDevelopmentEnvironment = false });
            Host.Engine.Services.Set<IShareBridge>(Bridge);
            Host.Engine.RegisterScene("Menus", Build);
            Host.Boot("Menus");
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public ScriptedShareBridge Bridge { get; } = new();
        public ButtonView? Screenshot { get; private set; }
        public ButtonView? Score { get; private set; }
        public ButtonView? Invite { get; private set; }
        public SceneNode? GameOver { get; private set; }

        public void Dispose() => Host.Dispose();

        private void Build(SceneBuildContext ctx)
        {
            var engine = ctx.Engine;
            var gm = new SceneNode("GameManager");
            gm.Add(new Zandrel.Core.GameManager());
            ctx.AddRoot(gm);
            var canvas = ctx.CreateRoot("Canvas");
            var shares = canvas.CreateChild("Shares");
            GameOver = canvas.CreateChild("GameOverMenu", 0, 0, 1080, 1920);
            var panel = GameOver.CreateChild("Panel", 0, 60, 940, 860);
            Screenshot = ShareButtons.AddScreenshotButton(engine, panel, shares, message: "hi");
            Score = ShareButtons.AddScoreButton(engine, panel, shares);
            // A second screenshot button on the same shares node; the tests expect it to reuse the
            // ShareScreenScript already there instead of adding another.
            ShareButtons.AddScreenshotButton(engine, panel, shares);
            // The key belongs to the menu's node, so S has to do nothing while that menu is
            // hidden.
            ShareButtons.AddScreenshotKey(GameOver, Screenshot);
            GameOver.SetActive(false);
            var group = canvas.CreateChild("SettingGroup", 400, -660, 200, 1200);
            // The five places lie at y = 210, 410, 610, 810 and 1010, so the next one in the
            // column is 1210, which the invite button is expected to take.
            for (var i = 0; i < 5; i++)
            {
                group.CreateChild("B" + i, 0, 210 + (i * 200), 180, 180);
            }
            Invite = ShareButtons.AddInviteButton(engine, group, shares);
        }
    }

    [Fact]
    public void TheButtonsCarryTheirIconsAndReachTheirShares()
    {
        using var m = new Menus();
        Assert.Equal(ShareButtons.CameraIcon, Icon(m.Screenshot!));
        Assert.Equal(ShareButtons.TextIcon, Icon(m.Score!));
        Assert.Equal(ShareButtons.InviteIcon, Icon(m.Invite!));
        Assert.Single(m.Host.Node("Canvas/Shares").Components.OfType<ShareScreenScript>());

        m.GameOver!.SetActive(true);
        m.Host.Step();
        m.Host.Click("Canvas/GameOverMenu/Panel/" + ShareButtons.ScreenshotButtonName);
        m.Host.Click("Canvas/GameOverMenu/Panel/" + ShareButtons.ScoreButtonName);
        m.Host.Click("Canvas/SettingGroup/" + ShareButtons.InviteButtonName);
        // The types follow the order of the clicks: the score goes out as plain text between two
        // images.
        Assert.Equal(["image/png", "text/plain", "image/png"], m.Bridge.Started.Select(i => i.Type));
        Assert.Equal("hi", m.Bridge.Started[0].Text);
        Assert.Equal(ShareTexts.Invitation.English, m.Bridge.Started[2].Text);
    }

    [Fact]
    public void TheInviteButtonTakesTheNextPlaceOfTheSettingColumn()
    {
        using var m = new Menus();
        Assert.Equal(new System.Numerics.Vector3(0, 1210, 0), m.Invite!.Node.LocalPosition);
    }

    [Fact]
    public void SOnTheShownMenuSharesTheScreenshot()
    {
        using var m = new Menus();
        // The menu is still hidden here, so the key must start nothing.
        m.Host.PressKey(Key.S);
        Assert.Empty(m.Bridge.Started);

        m.GameOver!.SetActive(true);
        m.Host.Step(2);
        m.Host.PressKey(Key.S);
        Assert.Single(m.Bridge.Started);

        // While the share panel is open the key waits.
        SharePanelBuilder.Attach(m.Host.Engine).Show(new ShareIntent { Text = "x" });
        // Lets the panel open before the key is pressed; the count then has to stay at the one
        // share made earlier.
        m.Host.Step();
        m.Host.PressKey(Key.S);
        Assert.Single(m.Bridge.Started);
    }

    /// <summary>
    /// A missing node, image or sprite gives null, so the test fails on the comparison and not with
    /// a null reference.
    /// </summary>
    private static string? Icon(ButtonView button) => button.Node.Find("Icon")?.Get<ImageView>()?.Sprite?.Texture.Name;
}
