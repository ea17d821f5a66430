using Zandrel.Engine;
using Zandrel.Engine.Widgets;
using Zandrel.Scenes;

namespace Zandrel.Share;

/// <summary>
/// Puts the share buttons into a screen as it is built: round buttons wired to the share components, which are added
/// to a host node of the same screen (once each). The screenshot and score buttons belong on the game-over menu,
/// the invitation on the title screen's setting group.
/// </summary>
public static class ShareButtons
{
    public const string ScreenshotButtonName = "ShareScreenshotButton";
    public const string ScoreButtonName = "ShareScoreButton";
    public const string InviteButtonName = "InviteButton";
    public const string CameraIcon = "textures/ui/icon_camera";
    public const string TextIcon = "textures/ui/icon_text";
    public const string InviteIcon = "textures/ui/icon_invite";

    /// <summary>Size of the round buttons on the game-over panel, and their places beside its score.</summary>
    public const float MenuButtonSize = 140f;
    public const float GameOverScreenshotX = -365f;
    public const float GameOverScoreX = 365f;
    public const float GameOverButtonY = 140f;

    /// <summary>Size of a round button of the title's setting group (as its others).</summary>
    public const float SettingButtonSize = 180f;

    /// <summary>A "share screenshot" button on <paramref name="menu"/>, wired to the <see cref="ShareScreenScript"/> of
    /// <paramref name="host"/> (added with <paramref name="message"/> when it has none).</summary>
    public static ButtonView AddScreenshotButton(GameEngine engine, SceneNode menu, SceneNode host,
        float x = GameOverScreenshotX, float y = GameOverButtonY, float size = MenuButtonSize, string? message = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var share = host.Get<ShareScreenScript>() ?? host.Add(new ShareScreenScript { message = message });
        return Ui.Button(menu, engine, ScreenshotButtonName, "textures/ui/round_blue", x, y, share.ButtonShare, icon: CameraIcon, width: size, height: size);
    }

    /// <summary>A "share score" button on <paramref name="menu"/>, wired to the <see cref="NativeShareText"/> of <paramref name="host"/>.</summary>
    public static ButtonView AddScoreButton(GameEngine engine, SceneNode menu, SceneNode host,
        float x = GameOverScoreX, float y = GameOverButtonY, float size = MenuButtonSize)
    {
        ArgumentNullException.ThrowIfNull(host);
        var share = host.Get<NativeShareText>() ?? host.Add(new NativeShareText());
        return Ui.Button(menu, engine, ScoreButtonName, "textures/ui/round_green", x, y, () => share.ShareScreenshotWithTextAnd(string.Empty), icon: TextIcon, width: size, height: size);
    }

    /// <summary>An "invite" button in the setting group, wired to the <see cref="NativeShare"/> of <paramref name="host"/>.
    /// Without a place it goes one step (200 units) above the group's topmost button.</summary>
    public static ButtonView AddInviteButton(GameEngine engine, SceneNode settingGroup, SceneNode host,
        float x = 0f, float? y = null, float size = SettingButtonSize)
    {
        ArgumentNullException.ThrowIfNull(settingGroup);
        ArgumentNullException.ThrowIfNull(host);
        var share = host.Get<NativeShare>() ?? host.Add(new NativeShare());
        var top = settingGroup.Children.Count == 0 ? -200f : settingGroup.Children.Max(c => c.LocalPosition.Y);
        return Ui.Button(settingGroup, engine, InviteButtonName, "textures/ui/round_blue", x, y ?? top + 200f, () => share.ShareScreenshotWithText(string.Empty), icon: InviteIcon, width: size, height: size);
    }

    /// <summary>The S key on <paramref name="menu"/>: while the menu is shown, S presses <paramref name="screenshotButton"/>.</summary>
    public static ShareScreenshotKey AddScreenshotKey(SceneNode menu, ButtonView screenshotButton)
    {
        ArgumentNullException.ThrowIfNull(menu);
        ArgumentNullException.ThrowIfNull(screenshotButton);
        return menu.Add(new ShareScreenshotKey { shareButton = screenshotButton });
    }
}
