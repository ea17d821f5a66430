/*
 * Paints the house-ad pictures and writes the manifest that describes them, both driven by one
 * table of creatives. Render walks that table, calls each entry's paint delegate once per frame
 * and language, and then serialises the same table to JSON, so pictures and manifest cannot
 * disagree on names or frame counts. Card painters pass their scene to a shared frame that lays
 * down rim, sky and rays first; banner entries share one painter. Painters keep no state between
 * calls: a picture depends only on frame index, frame count and language, which lets flip-books
 * loop and both languages move alike.
 */
using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Zandrel.ArtTool;

/// <summary>
/// The house ads: full-screen cards for the video placements (short flip-books and a still picture) and
/// 1080×150 banner strips, each in textures/ads/&lt;creative&gt;/NN.png, plus textures/ads/manifest.json that
/// tells the game each creative's frames, speed, length, placements and link (where its button takes the player).
/// Every frame is drawn twice, with its words in English (NN.png) and in Korean (NN_ko.png); the game shows the one
/// of its language. A card leaves the slot at its foot (<see cref="ActionSlot"/>) free: the game draws the button
/// there, in the player's language, saying what it does on the screen that shows the ad. A banner paints its PLAY
/// pill; the game puts the button over it.
/// </summary>
internal sealed class AdArt : IArtGroup
{
    /// <summary>
    /// Render clears this folder on each run, so anything kept here by hand would be lost.
    /// </summary>
    public const string Folder = "textures/ads";
    public const int CardW = 900, CardH = 1200;
    /// <summary>
    /// The height doubles as the mark of a banner: Render asks for full bleed when a creative is
    /// exactly this high.
    /// </summary>
    public const int BannerW = 1080, BannerH = 150;

    /// <summary>Where the game draws a card's button: 147 px above the card's foot, 480×126.</summary>
    public static readonly SKRect ActionSlot = new(210, 990, 690, 1116);

    /// <summary>
    /// Paint receives the canvas, the frame index, the frame count and whether to use Korean.
    /// Headline reaches only the manifest; the painted words are written separately in each
    /// painter, so a change of wording has to be made in both places. Width and Height must suit
    /// the painter, which draws to the card or banner constants rather than to these values.
    /// </summary>
    private sealed record Creative(string Name, string Headline, int Width, int Height, int Frames, int FramesPerSecond, int Seconds,
        string[] Placements, string Link, Action<SKCanvas, int, int, bool> Paint);

    /// <summary>A text in English or, when <paramref name="korean"/>, in Korean.</summary>
    private static string T(bool korean, string english, string koreanText) => korean ? koreanText : english;

    /// <summary>
    /// Table order is manifest order. Eight frames at 8 a second make a one-second flip-book,
    /// within a length of 10 seconds. The delegates run only when Render is called, so they may use
    /// static fields that are initialised further down, such as CardBody. Banner entries discard
    /// frame index and count because they have a single frame.
    /// </summary>
    private static readonly Creative[] Creatives =
    [
        new("timeattack", "Try time attack!", CardW, CardH, 8, 8, 10, ["video"], "timeattack", TimeAttack),
        new("stages", "32 stages to open", CardW, CardH, 8, 6, 12, ["video", "rewardedVideo"], "stages", Stages),
        new("leaderboard", "Beat your friends on the leaderboard", CardW, CardH, 1, 1, 10, ["rewardedVideo"], "ranking", Leaderboard),
        new("banner_timeattack", "Try time attack!", BannerW, BannerH, 1, 1, 10, ["banner"], "timeattack", (c, _, _, ko) => Banner(c, "clock", Tone.Orange, ko,
            T(ko, "Try time attack!", "타임 어택에 도전!"), T(ko, "How far can ten eggs take you?", "달걀 열 개로 어디까지 갈 수 있을까?"))),
        new("banner_stages", "32 stages to open", BannerW, BannerH, 1, 1, 10, ["banner"], "stages", (c, _, _, ko) => Banner(c, "stages", Tone.Green, ko,
            T(ko, "32 stages to open", "열어 갈 스테이지 32개"), T(ko, "From 1 + 1 to the final test", "1 + 1부터 최종 시험까지"))),
        new("banner_leaderboard", "Beat your friends", BannerW, BannerH, 1, 1, 10, ["banner"], "ranking", (c, _, _, ko) => Banner(c, "trophy", Tone.Purple, ko,
            T(ko, "Beat your friends", "친구를 이겨 보세요"), T(ko, "Top 20 on the leaderboard", "랭킹 상위 20명"))),
    ];

    public string Name => "ads";

    public void Render(ArtOutput output)
    {
        // Clearing has to come before the first picture; it keeps frames of a renamed or shortened
        // creative from lingering beside the new ones.
        output.ClearFolder(Folder);
        foreach (var creative in Creatives)
        {
            for (int i = 0; i < creative.Frames; i++)
            {
                // A for loop shares one variable among its lambdas. The copy gives each paint
                // callback its own frame number, even if it were run after the loop has moved on.
                int frame = i;
                output.Picture($"{Folder}/{creative.Name}/{frame:00}.png", creative.Width, creative.Height,
                    c => creative.Paint(c, frame, creative.Frames, false), fullBleed: creative.Height == BannerH);
                // Same index and count as the English picture, so the two differ only in what the
                // painter makes depend on the language. Eight frames therefore give sixteen files,
                // 00.png to 07.png and 00_ko.png to 07_ko.png.
                output.Picture($"{Folder}/{creative.Name}/{frame:00}_ko.png", creative.Width, creative.Height,
                    c => creative.Paint(c, frame, creative.Frames, true), fullBleed: creative.Height == BannerH);
            }
        }

        output.Text($"{Folder}/manifest.json", ManifestJson());
    }

    /// <summary>The creatives the game may show, in the form the game's house-ad catalogue reads.</summary>
    private static string ManifestJson()
    {
        // Backslashes are doubled before quotes are escaped; the other way round, the backslash
        // added for a quote would itself be doubled and the string would end early. Only these two
        // characters are handled, so the table's texts must hold no line breaks or other control
        // characters.
        static string Q(string s) => "\"" + s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";
        var text = new StringBuilder();
        text.Append("{\n  \"Creatives\": [\n");
        for (int i = 0; i < Creatives.Length; i++)
        {
            var c = Creatives[i];
            // Doubled braces print as single ones. Frames counts the pictures of one language, not
            // the files. Placements becomes an array of quoted strings, such as "video",
            // "rewardedVideo".
            text.Append(CultureInfo.InvariantCulture,
                $"    {{ \"Name\": {Q(c.Name)}, \"Headline\": {Q(c.Headline)}, \"Width\": {c.Width}, \"Height\": {c.Height}, \"Frames\": {c.Frames}, \"FramesPerSecond\": {c.FramesPerSecond}, \"Seconds\": {c.Seconds}, \"Placements\": [{string.Join(", ", c.Placements.Select(Q))}], \"Link\": {Q(c.Link)} }}");
            // JSON allows no comma after the last element, so the final entry gets only a line
            // break.
            text.Append(i + 1 < Creatives.Length ? ",\n" : "\n");
        }

        text.Append("  ]\n}\n");
        return text.ToString();
    }

    // ---- the card every video creative sits on -----------------------------------------------------------

    private static readonly SKRect CardBody = new(24, 16, CardW - 24, CardH - 40);

    /// <summary>
    /// Draws the shared frame and then calls the scene, which works in whole-card coordinates: x =
    /// 450 is the middle, and the rim's inset is not subtracted.
    /// </summary>
    private static void Card(SKCanvas c, SKColor top, SKColor bottom, Action<SKCanvas> scene)
    {
        using var outer = Draw.RoundRect(CardBody.Left, CardBody.Top, CardBody.Width, CardBody.Height, 64);
        Draw.Shadow(c, outer, 0, 14, 10);
        using (var rim = Draw.Fill(Tone.Cream.Deep))
        {
            c.DrawPath(outer, rim);
        }

        // Inset by 8 px at the left, top and right but 16 px at the foot, so the cream rim shows
        // thicker below. The face spans 32 to 868 across and 24 to 1144 down.
        using var face = Draw.RoundRect(CardBody.Left + 8, CardBody.Top + 8, CardBody.Width - 16, CardBody.Height - 24, 58);
        Draw.Inside(c, face, k =>
        {
            Scenery.Sky(k, CardW, CardH, top, Palette.Mix(top, bottom, 0.5f), bottom);
            Scenery.Rays(k, CardW / 2f, 560, 760, 16, 0.16f);
            // The scene comes last, over sky and rays.
            scene(k);
        });
    }

    /// <summary>Widest headline line on a card; longer lines are drawn smaller.</summary>
    private const float HeadlineWidth = 760f;

    /// <summary>White letters in a thick ink outline, centred on <paramref name="cx"/>, one line per entry.</summary>
    private static void Headline(SKCanvas c, float cx, float baseline, float size, params string[] lines)
    {
        // At least one line is required, as Max throws on an empty list. The widest line sets the
        // size for the whole block, so lines never differ in height.
        float widest = lines.Max(l => Words.Measure(l, size));
        if (widest > HeadlineWidth)
        {
            size *= HeadlineWidth / widest;
        }

        for (int i = 0; i < lines.Length; i++)
        {
            float width = Words.Measure(lines[i], size);
            // The first baseline stays put when the text shrinks, while the line step follows the
            // size: at 84 the second line sits 94 px lower.
            using var path = Words.Path(lines[i], size, cx - (width / 2f), baseline + (i * size * 1.12f));
            using (var outline = Draw.Grow(path, size * 0.1f))
            {
                // Painted from back to front: shadow, ink outline, then the letters. The outline
                // is grown by a tenth of the size, 9.6 px at 96.
                Draw.Shadow(c, outline, 0, size * 0.06f, 3, new SKColor(0x1B, 0x3A, 0x5C, 80));
                using var ink = Draw.Fill(Palette.Ink);
                c.DrawPath(outline, ink);
            }

            // The gradient spans this line's own bounds, so each line runs from white to cream by
            // itself.
            using var fill = Draw.Vertical(path.Bounds.Top, path.Bounds.Bottom, SKColors.White, Palette.Cream);
            c.DrawPath(path, fill);
        }
    }

    /// <summary>Plain text (no outline), centred or from the left, made smaller when wider than <paramref name="maxWidth"/>.</summary>
    private static void Caption(SKCanvas c, string text, float x, float baseline, float size, SKColor color, bool centred = true, float maxWidth = 800f)
    {
        using var fill = Draw.Fill(color);
        // A single Hangul character sends the whole text down the path route below; text without
        // any, including the digits on the eggs, is drawn directly with the Latin font.
        if (!text.Any(Words.IsHangul))
        {
            using var typeface = SKTypeface.FromFile(FontFiles.Require(FontFiles.Latin));
            using var font = new SKFont(typeface, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
            // x is the middle of a centred text and the left edge otherwise.
            float left = centred ? x - (font.MeasureText(text) / 2f) : x;
            c.DrawText(text, left, baseline, font, fill);
            return;
        }

        float width = Words.Measure(text, size);
        if (width > maxWidth)
        {
            // Size and width change together, because the centring below uses the width: 1000 px
            // at size 40 with a limit of 800 becomes size 32 and width 800.
            size *= maxWidth / width;
            width = maxWidth;
        }

        using var path = Words.Path(text, size, centred ? x - (width / 2f) : x, baseline);
        c.DrawPath(path, fill);
    }

    /// <summary>A pill button with a white label, like the game's own.</summary>
    private static void Pill(SKCanvas c, SKRect body, Tone tone, string label, float size)
    {
        Bevel.RoundRect(c, body, body.Height / 2f, tone, bevel: 12);
        float width = Words.Measure(label, size);
        // Leaves 12 px free on either side of the label; the 200 px banner pill has room for 176.
        float room = body.Width - 24f;
        if (width > room)
        {
            size *= room / width;
            width = room;
        }

        // The baseline lies below the pill's middle so that the letters straddle it. At size 44 in
        // the banner that is 78 + 13.2 - 6 = 85.2.
        using var path = Words.Path(label, size, body.MidX - (width / 2f), body.MidY + (size * 0.3f) - 6);
        // Stroked before filling: the white covers the inner half of the stroke, leaving about 3.5
        // px of dark edge at size 44.
        using var stroke = Draw.Stroke(Palette.Darker(tone.Deep, 0.1f), size * 0.16f);
        c.DrawPath(path, stroke);
        using var fill = Draw.Fill(SKColors.White);
        c.DrawPath(path, fill);
    }

    /// <summary>
    /// The hill's shape is fixed here; callers choose only its height and colours, and must stand
    /// their figures on the same y.
    /// </summary>
    private static void Ground(SKCanvas c, float y, SKColor top, SKColor bottom)
    {
        using var hill = Scenery.Hill(CardW, CardH, y, 18, 1.5f, 0.6f);
        Scenery.FilledHill(c, hill, top, bottom, Palette.Lighter(top, 0.3f));
    }

    // ---- the creatives -------------------------------------------------------------------------------------

    /// <summary>The chick races a draining time bar; the clock's hand sweeps round once per loop.</summary>
    private static void TimeAttack(SKCanvas c, int i, int n, bool ko)
    {
        // Dividing by n rather than n - 1 keeps t below 1: eight frames run from 0 to 0.875, and
        // the next step is frame 0 again, with no doubled picture.
        float t = i / (float)n;
        Card(c, Palette.Orange, Palette.SunnyLight, k =>
        {
            Headline(k, CardW / 2f, 190, 96, T(ko, "Try time attack!", "타임 어택에 도전!"));
            Caption(k, T(ko, "Ten eggs a pan, faster every stage", "한 판에 달걀 열 개, 갈수록 빨라져요"), CardW / 2f, 270, 40, Palette.Ink);

            // The bar drains over the loop and the clock ticks.
            var frame = new SKRect(150, 330, 790, 400);
            using var track = Draw.RoundRect(frame.Left, frame.Top, frame.Width, frame.Height, 35);
            Draw.Outlined(k, track, Palette.Cream, 6);
            // Falls from 1 to 0.3 over eight frames, then jumps back to full. The colour turns to
            // tomato near the end: frame 5, at 0.5, is still green and frame 7, at 0.3, is not.
            float fill = 1f - (0.8f * t);
            using var bar = Draw.RoundRect(frame.Left + 8, frame.Top + 8, (frame.Width - 16) * fill, frame.Height - 16, 27);
            using (var paint = Draw.Vertical(frame.Top, frame.Bottom, Tone.Green.Light, fill > 0.4f ? Palette.LeafDark : Palette.Tomato))
            {
                k.DrawPath(bar, paint);
            }

            // Painted after the bar because the disc, reaching from 64 to 196 across, overlaps the
            // bar's left end.
            Bevel.Circle(k, 130, 365, 66, Tone.Yellow, bevel: 8);
            using (var hand = Draw.Stroke(Palette.Ink, 9))
            {
                // One full turn per loop, 45 degrees a frame with eight frames, starting from -90.
                var tip = Draw.Polar(130, 361, 40, -90 + (360f * t));
                k.DrawLine(130, 361, tip.X, tip.Y, hand);
                using var pin = Draw.Fill(Palette.Ink);
                k.DrawCircle(130, 361, 8, pin);
            }

            Ground(k, 930, Palette.Leaf, Palette.LeafDark);
            // Speed lines behind the running chick.
            using (var lines = Draw.Stroke(Palette.WithAlpha(SKColors.White, 0.8f), 10))
            {
                for (int l = 0; l < 4; l++)
                {
                    float y = 660 + (l * 56);
                    // The remainder wraps the shift into 0 to 60 px, and 0.37 sets the four lines
                    // out of step. Four whole cycles per loop make the wrap seamless; with eight
                    // frames the top line alternates between 0 and 30 px.
                    float shift = ((t * 4f) + (l * 0.37f)) % 1f * 60f;
                    k.DrawLine(120 + shift, y, 300 + shift, y, lines);
                }
            }

            // Two full strides per loop. Eight frames sample 0, 1, 0, -1 and repeat, so the sign
            // picks the lifted foot and the absolute value drives the hop.
            float stride = MathF.Sin(t * MathF.PI * 4f);
            k.Save();
            // Puts the feet on the ground line at 930, less a hop of up to 24 px. The 1.9 must
            // equal the scale below, or the chick floats or sinks.
            k.Translate(500, 930 - (Chick.FootBottom * 1.9f) - (MathF.Abs(stride) * 24f));
            k.RotateDegrees(10);
            k.Scale(1.9f);
            Chick.Paint(k, new ChickPose
            {
                Stretch = 1f + (0.05f * MathF.Abs(stride)),
                WingLeft = 60 + (50 * stride),
                WingRight = 60 - (50 * stride),
                HappyEyes = false,
                MouthOpen = true,
                Feet = true,
                FootLiftLeft = stride > 0 ? stride * 22 : 0,
                FootLiftRight = stride < 0 ? -stride * 22 : 0,
                Look = 0.6f,
            });
            k.Restore();
        });
    }

    /// <summary>A board of sixteen eggs turning gold one after another.</summary>
    private static void Stages(SKCanvas c, int i, int n, bool ko)
    {
        Card(c, Palette.DeepSky, Palette.SkyLight, k =>
        {
            Headline(k, CardW / 2f, 190, 96, T(ko, "32 stages to open", "열어 갈 스테이지 32개"));
            Caption(k, T(ko, "From 1 + 1 to the final test", "1 + 1부터 최종 시험까지"), CardW / 2f, 270, 40, Palette.White);

            using var board = Draw.RoundRect(110, 320, 680, 640, 48);
            Draw.Outlined(k, board, Palette.WithAlpha(Palette.Cream, 0.92f), 6, Palette.WithAlpha(Palette.Ink, 0.6f));
            // Integer arithmetic from 2 to 16: with eight frames, two more eggs open per frame.
            // Max keeps a single-frame version from dividing by zero.
            int opened = 2 + (i * 14 / Math.Max(1, n - 1));
            for (int e = 0; e < 16; e++)
            {
                float x = 195 + ((e % 4) * 170);
                float y = 400 + ((e / 4) * 150);
                // Gold up to the count, the next three cream, the rest locked. Frame 0 shows eggs
                // 1 and 2 gold, 3 to 5 cream and 6 to 16 locked.
                var look = e < opened ? EggLook.Gold : e < opened + 3 ? EggLook.Cream : EggLook.Locked;
                // The seed depends on the egg and not on the frame, so an egg's random details
                // stay the same through the flip-book.
                Props.Egg(k, x, y, 96, 120, look, new Rng((ulong)(90 + e)), clearMiddle: true);
                Caption(k, (e + 1).ToString(CultureInfo.InvariantCulture), x, y + 16, 38, e < opened ? Palette.YolkDark : Palette.InkSoft);
                // Marks the newest gold egg, so the sparkle moves along the board as eggs open.
                if (e == opened - 1)
                {
                    EffectArt.Sparkle(k, x + 44, y - 52, 22, SKColors.White, Palette.Sunny, glow: true);
                }
            }

        });
    }

    /// <summary>The podium: the chick on top with the trophy star, the hen second, the egg buddy third.</summary>
    private static void Leaderboard(SKCanvas c, int i, int n, bool ko)
    {
        Card(c, Palette.Purple, Palette.Pink, k =>
        {
            // Each language breaks its headline into two lines at its own place, so the lines are
            // passed separately rather than through T.
            if (ko)
            {
                Headline(k, CardW / 2f, 170, 84, "랭킹에서", "친구를 이겨 보세요");
            }
            else
            {
                Headline(k, CardW / 2f, 170, 84, "Beat your friends", "on the leaderboard");
            }

            Ground(k, 960, Palette.Leaf, Palette.LeafDark);
            (float X, float Top, string Rank, Tone Tone)[] steps = [(450, 700, "1", Tone.Gold), (230, 790, "2", Tone.Blue), (670, 840, "3", Tone.Orange)];
            // Steps are 210 px wide with 10 px between them and reach down to 990, past the ground
            // line at 960. Their tops are repeated as numbers where the three figures are placed
            // below; change both together.
            foreach (var (x, top, rank, tone) in steps)
            {
                Bevel.RoundRect(k, new SKRect(x - 105, top, x + 105, 990), 22, tone, bevel: 14);
                Headline(k, x, top + 110, 84, rank);
            }

            k.Save();
            k.Translate(450, 700 - (Chick.FootBottom * 1.3f));
            k.Scale(1.3f);
            Chick.Paint(k, ChickPose.Standing with { WingLeft = 150, WingRight = 150, HappyEyes = true, MouthOpen = true });
            k.Restore();
            EffectArt.Star(k, 450, 320, 56, Tone.Yellow);
            EffectArt.Sparkle(k, 350, 360, 22, SKColors.White, Palette.Sunny);
            EffectArt.Sparkle(k, 560, 300, 18, SKColors.White, Palette.Sunny);

            k.Save();
            k.Translate(230, 790 - (Hen.FootBottom * 0.8f));
            k.Scale(0.8f);
            Hen.Paint(k, wing: 40, stretch: 1f, happyEyes: true, mouthOpen: false);
            k.Restore();

            k.Save();
            k.Translate(670, 840 - (EggBuddy.FootBottom * 0.7f));
            k.Scale(0.7f);
            EggBuddy.Paint(k, 1f, 0, 60, happyEyes: true, feetTucked: false);
            k.Restore();
        });
    }

    /// <summary>A banner strip: a round badge with an icon, a headline and a line of text, and a small play pill.</summary>
    private static void Banner(SKCanvas c, string icon, Tone tone, bool ko, string headline, string line)
    {
        using (var back = Draw.Vertical(0, BannerH, Palette.Lighter(tone.Light, 0.35f), tone.Light))
        {
            c.DrawRect(0, 0, BannerW, BannerH, back);
        }

        using (var edge = Draw.Fill(tone.Deep))
        {
            c.DrawRect(0, 0, BannerW, 6, edge);
        }

        Bevel.Circle(c, 92, 78, 58, tone, bevel: 8, shadowDy: 4, shadowBlur: 3);
        // The icon gets a layer of its own, so blending inside it cannot cut into the badge
        // beneath. Restore merges the layer and also undoes the move and scale.
        c.SaveLayer();
        // Centres an 80 px icon on (92, 74), 4 px above the middle of the badge.
        c.Translate(92 - 40, 74 - 40);
        c.Scale(80f / IconArt.Size);
        IconArt.Paint(c, icon);
        c.Restore();

        // Hangul text held to 650 px ends at 826 at the latest, short of the pill at 850.
        Caption(c, headline, 176, 74, 50, Palette.Ink, centred: false, maxWidth: 650);
        Caption(c, line, 178, 118, 30, Palette.InkSoft, centred: false, maxWidth: 650);
        Pill(c, new SKRect(850, 28, 1050, 128), tone, T(ko, "PLAY", "플레이"), 44);
        Caption(c, T(ko, "AD", "광고"), ko ? 1056 : 1062, 24, 16, Palette.WithAlpha(Palette.Ink, 0.6f));
    }
}
