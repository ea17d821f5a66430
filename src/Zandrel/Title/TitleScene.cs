using System.Numerics;
using Zandrel.Engine;
using Zandrel.Engine.Animation;
using Zandrel.Scenes;

namespace Zandrel.Title;

/// <summary>The title screen "0_TITLE": logo, play, ranking, and the setting group that slides in from the right.</summary>
public static class TitleScene
{
    /// <summary>Where the setting group rests when shown and when hidden (off the right edge).</summary>
    public const float GroupShownX = 400f;
    public const float GroupHiddenX = 760f;
    public const float SettingRowY = -660f;

    /// <summary>The column of setting buttons: its first button above the gear, the step between buttons, their size.</summary>
    public const float GroupFirstY = 185f;
    public const float GroupStep = 172f;
    public const float GroupButtonSize = 160f;

    public static void Build(SceneBuildContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var engine = ctx.Engine;
        ctx.AddRoot(GameManagerNode.Build(engine));
        ctx.AddRoot(Online.LeaderboardNode.Build(engine));

        var canvas = ctx.CreateRoot("Canvas");
        var menu = canvas.Add(new MainMenuController());
        Ui.Sound(canvas, engine, "sounds/click");

        Ui.Image(canvas, engine, "Background", "textures/title/background", 0, 0, Ui.ScreenWidth, Ui.ScreenHeight);
        Texts.LocalizedArt.Image(canvas, engine, "Logo", "textures/title/logo", 0, 660);

        var play = Ui.Button(canvas, engine, "PlayButton", "textures/ui/pill_green", 0, -20, menu.PlayButton, TitleTexts.Play, "textures/ui/icon_play", 80);
        // Every start of a run is a "PlayStart" event.
        play.OnClick(() => engine.FindNode(GameManagerNode.Name)?.Get<Ads.AnalyticsReporter>()?.setEventPlay());
        Ui.Button(canvas, engine, "LeaderboardButton", "textures/ui/pill_blue", 0, -230, menu.ShowTitleLeaderboard, TitleTexts.Ranking, "textures/ui/icon_trophy", 64);
        Ui.Button(canvas, engine, "SettingButton", "textures/ui/round_yellow", GroupShownX, SettingRowY, menu.SettingBtn, icon: "textures/ui/icon_gear");

        // The setting group: a column of round buttons above the gear, out of view until it slides in.
        var group = canvas.CreateChild("SettingGroup", GroupHiddenX, SettingRowY, 200, 1200);
        string?[] icons = [null, "textures/ui/icon_more", "textures/ui/icon_info", "textures/ui/icon_star", "textures/ui/icon_quit"];
        string[] names = ["MusicButton", "MoreGameButton", "InfoButton", "RateButton", "QuitButton"];
        string[] colours = ["textures/ui/button_music_on", "textures/ui/round_green", "textures/ui/round_orange", "textures/ui/round_pink", "textures/ui/round_grey"];
        Action[] actions = [menu.MusicButton, menu.MoreGameButton, menu.InfoButton, menu.RateButton, menu.QuitButton];
        for (var i = 0; i < names.Length; i++)
        {
            var b = Ui.Button(group, engine, names[i], colours[i], 0, GroupFirstY + (i * GroupStep), actions[i], icon: icons[i], width: GroupButtonSize, height: GroupButtonSize);
            if (i == 0)
            {
                menu.musicBtn = b;
            }
        }
        // The music button's own picture shows the setting: element 0 music off, element 1 music on.
        menu.musicBtnSprite = [Ui.Sprite(engine, "textures/ui/button_music_off"), Ui.Sprite(engine, "textures/ui/button_music_on")];
        var anim = group.Add(new AnimationPlayer());
        anim.AddState(new AnimationState("SlideIn", false,
            new PositionTrack("", new Keyframe<Vector3>(0f, new(GroupHiddenX, SettingRowY, 0), Ease.OutBack), new Keyframe<Vector3>(0.45f, new(GroupShownX, SettingRowY, 0)))));
        anim.AddState(new AnimationState("SlideOut", false,
            new PositionTrack("", new Keyframe<Vector3>(0f, new(GroupShownX, SettingRowY, 0), Ease.In), new Keyframe<Vector3>(0.35f, new(GroupHiddenX, SettingRowY, 0)))));
        menu.settingButtonAnim = anim;
        Online.PlayerProfileField.AddTo(group, engine, menu);
        Share.ShareButtons.AddInviteButton(engine, group, canvas, y: GroupFirstY + (names.Length * GroupStep), size: GroupButtonSize);

        Ui.Label(canvas, "Hint", TitleTexts.KeyHint, 0, -790, 1000, 50, 32, Palette.White, outline: true);

        canvas.Add(new KeyboardNavigator
        {
            Back = menu.QuitButton,
            MainButton = () => play,
        }.AddPanel(() => !menu.hidden, menu.SettingBtn));
    }
}
