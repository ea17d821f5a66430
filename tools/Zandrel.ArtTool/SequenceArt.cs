/*
 * Paints the numbered frames of eight short looping animations and hands them to the art output.
 * Render lists each sequence with its frame count, picture size and painter, and Sequence calls
 * that painter once per frame with the frame index and the total. The painters keep no state
 * between frames: a pose follows from the index alone, through a sine or a small table. Each
 * character painter here draws its ground shadow first, then moves the canvas so the feet meet a
 * fixed ground line, less the jump height.
 */
using SkiaSharp;

namespace Zandrel.ArtTool;

/// <summary>
/// Flip-book frames: the three dances, the idle and cheering chick, the drifting cloud and the tap
/// bursts of the answer buttons. Frames are named 00, 01, … so name order is play order, and all
/// frames of one sequence share one size and loop cleanly.
/// </summary>
internal sealed class SequenceArt : IArtGroup
{
    public string Name => "sequences";

    public void Render(ArtOutput output)
    {
        Sequence(output, "dance0", 8, 420, 420, ChickDance);
        Sequence(output, "dance1", 8, 420, 420, HenSpin);
        Sequence(output, "dance2", 8, 420, 420, EggJump);
        Sequence(output, "cloud", 6, 1080, 640, CloudFrames.Paint);
        Sequence(output, "idle", 4, 300, 300, Idle);
        Sequence(output, "fun", 4, 300, 300, Cheer);
        Sequence(output, "tap_o", 6, 320, 320, (c, i, n) => TapBurst.Paint(c, i, n, Tone.Green, o: true));
        Sequence(output, "tap_x", 6, 320, 320, (c, i, n) => TapBurst.Paint(c, i, n, Tone.Red, o: false));
    }

    /// <summary>
    /// The folder is cleared before the loop, as clearing it later would take the new frames too.
    /// Two-digit names keep name order equal to play order only up to 99, since "100" sorts before
    /// "11".
    /// </summary>
    private static void Sequence(ArtOutput output, string name, int frames, int w, int h, Action<SKCanvas, int, int> paint)
    {
        string folder = $"textures/sequences/{name}";
        output.ClearFolder(folder);
        for (int i = 0; i < frames; i++)
        {
            // A for loop shares one i among all its lambdas, so each gets its own copy and paints
            // the right frame whenever it is called.
            int frame = i;
            output.Picture($"{folder}/{frame:00}.png", w, h, c => paint(c, frame, frames));
        }
    }

    /// <summary>A soft oval shadow on the ground that shrinks while the dancer is in the air.</summary>
    private static void GroundShadow(SKCanvas c, float cx, float y, float rx, float height)
    {
        // The factor is 1 on the ground and falls towards 0 without reaching it. At height 46 it
        // is about 0.72, so a radius of 110 becomes about 80 and the alpha drops from 55 to 39.
        float k = 1f / (1f + (height / 120f));
        using var shadow = Draw.Fill(new SKColor(0, 0, 0, (byte)(55 * k)));
        shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
        c.DrawOval(new SKRect(cx - (rx * k), y - (rx * 0.18f * k), cx + (rx * k), y + (rx * 0.18f * k)), shadow);
    }

    private static void ChickDance(SKCanvas c, int i, int n)
    {
        // Two bounces per loop; the wings flap against the bounce and the body sways side to side.
        float t = i / (float)n;
        // Over eight frames this gives 0, 0.71, 1, 0.71 and then the same again, so the peaks fall
        // on frames 2 and 6. The sway below uses the signed sine, so it leans one way in the first
        // bounce and the other way in the second, and is level at each landing.
        float bounce = MathF.Abs(MathF.Sin(t * MathF.PI * 2f));
        float height = bounce * 46f;
        float stretch = 1f + (0.09f * (bounce - 0.45f));
        bool leftBeat = i < n / 2;
        // The busy wing gets this plus 20, from 50 on the ground to 130 at the peak, while the
        // other rests at 30. The two swap roles at half the loop.
        float flap = 30f + (80f * bounce);
        const float scale = 1.12f, ground = 392f;
        GroundShadow(c, 210, ground - 4, 110, height);
        c.Save();
        // Subtracting the scaled foot offset puts the soles on the ground line at height 0, so a
        // new scale needs no new offset.
        c.Translate(210, ground - (Chick.FootBottom * scale) - height);
        c.RotateDegrees(MathF.Sin(t * MathF.PI * 2f) * 9f);
        c.Scale(scale);
        Chick.Paint(c, new ChickPose
        {
            Stretch = stretch,
            WingLeft = leftBeat ? flap + 20 : 30,
            WingRight = leftBeat ? 30 : flap + 20,
            HappyEyes = bounce > 0.6f,
            MouthOpen = bounce > 0.3f,
            Feet = true,
            FootLiftLeft = leftBeat ? bounce * 14 : 0,
            FootLiftRight = leftBeat ? 0 : bounce * 14,
            Look = MathF.Sin(t * MathF.PI * 2f) * 0.5f,
        });
        c.Restore();
    }

    private static void HenSpin(SKCanvas c, int i, int n)
    {
        // Crouch, jump, one full turn in the air (shown by narrowing and mirroring), land.
        float[] heights = [0, 46, 86, 100, 100, 86, 46, 0];
        float[] turns = [1f, 1f, 0.45f, -0.45f, -1f, -0.45f, 0.45f, 1f];
        float[] stretches = [0.9f, 1.08f, 1.05f, 1f, 1f, 1.03f, 1.06f, 0.93f];
        // Maps any frame count onto the eight table entries: with 8 frames f equals i, with 4 it
        // picks 0, 2, 4 and 6. It stays within the tables as long as i is below n.
        int f = i * 8 / n;
        float height = heights[f];
        const float scale = 0.96f, ground = 392f;
        GroundShadow(c, 214, ground - 4, 112, height);
        c.Save();
        c.Translate(214, ground - (Hen.FootBottom * scale) - height);
        // Only the width takes the turn factor, and a negative one mirrors the hen. The table
        // jumps from 0.45 to -0.45, as a factor of 0 would flatten her to nothing.
        c.Scale(scale * turns[f], scale);
        Hen.Paint(c, wing: height > 20 ? 70 + (height * 0.5f) : 12, stretch: stretches[f], happyEyes: f is 3 or 4, mouthOpen: height > 60);
        c.Restore();
    }

    private static void EggJump(SKCanvas c, int i, int n)
    {
        // The last two entries are both on the ground: one squashes to 0.86 on landing, the next
        // recovers to 0.97 before the loop starts over.
        float[] heights = [0, 36, 78, 96, 80, 36, 0, 0];
        float[] stretches = [0.88f, 1.08f, 1.05f, 1f, 1.02f, 1.08f, 0.86f, 0.97f];
        float[] lids = [0, 4, 16, 24, 12, 2, 0, 0];
        int f = i * 8 / n;
        float height = heights[f];
        const float scale = 0.96f, ground = 392f;
        GroundShadow(c, 210, ground - 4, 100, height);
        c.Save();
        c.Translate(210, ground - (EggBuddy.FootBottom * scale) - height);
        c.RotateDegrees(f is 2 or 3 ? -5 : f is 4 ? 5 : 0);
        c.Scale(scale);
        EggBuddy.Paint(c, stretches[f], lids[f], arms: height > 30 ? 120 + (height * 0.25f) : 25, happyEyes: height > 60, feetTucked: height > 60);
        c.Restore();

        // Drawn after Restore, so the sparkles stay put in the picture instead of moving and
        // tilting with the egg.
        if (f is 3 or 4)
        {
            EffectArt.Sparkle(c, 300, 70, 18, SKColors.White, Palette.Sunny);
            EffectArt.Sparkle(c, 112, 96, 12, SKColors.White, Palette.Sunny);
        }
    }

    private static void Idle(SKCanvas c, int i, int n)
    {
        // Breathing in and out, with a blink on the third frame.
        float[] breath = [1f, 1.025f, 1.04f, 1.02f];
        const float scale = 0.86f, ground = 282f;
        GroundShadow(c, 150, ground - 2, 86, 0);
        c.Save();
        c.Translate(150, ground - (Chick.FootBottom * scale));
        c.Scale(scale);
        // The wings open by 3 a frame, from 14 to 23, and drop back to 14 when the loop restarts.
        Chick.Paint(c, ChickPose.Standing with { Stretch = breath[i % breath.Length], EyesClosed = i == 2, WingLeft = 14 + (i * 3), WingRight = 14 + (i * 3) });
        c.Restore();
    }

    private static void Cheer(SKCanvas c, int i, int n)
    {
        float[] hops = [0, 16, 26, 12];
        float height = hops[i % hops.Length];
        const float scale = 0.8f, ground = 282f;
        GroundShadow(c, 150, ground - 2, 86, height);
        c.Save();
        c.Translate(150, ground - (Chick.FootBottom * scale) - height);
        c.Scale(scale);
        float wave = (i % 2 == 0) ? 125 : 105;
        Chick.Paint(c, new ChickPose
        {
            Stretch = 1f + (height / 400f),
            WingLeft = wave,
            WingRight = 230 - wave,
            HappyEyes = true,
            MouthOpen = true,
            Feet = true,
            FootLiftLeft = height > 10 ? 8 : 0,
            FootLiftRight = height > 10 ? 8 : 0,
        });
        c.Restore();
        if (i % 2 == 1)
        {
            EffectArt.Sparkle(c, 44, 60, 14, SKColors.White, Palette.Sunny);
            EffectArt.Sparkle(c, 258, 52, 16, SKColors.White, Palette.Sunny);
        }
    }
}
