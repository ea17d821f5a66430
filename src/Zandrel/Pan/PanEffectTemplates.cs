using System.Numerics;
using Zandrel.Effects;
using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Scenes;

namespace Zandrel.Pan;

/// <summary>
/// The star effects the play screen spawns: the dance stars (a ring of stars round the dancing chick and a row of
/// three whose first lights up), the combo flash by the hit counter and the time flash over the time button.
/// Each is a top-level node drawn over the play screen and under its menus, tagged with its kind, and each ends by
/// itself (<see cref="EffectLifetime"/>) after a second or so.
/// </summary>
public static class PanEffectTemplates
{
    public const string DanceTag = "EffectsDance";
    public const string ComboTag = "EffectCombo";
    public const string TimeTag = "EffectTime";

    /// <summary>Effects draw above the play screen (0) and below its menus.</summary>
    public const int EffectSortOrder = 10;

    public const float DanceLifetime = 1.5f;
    public const float ComboLifetime = 0.8f;
    public const float TimeLifetime = 1.0f;
    public const float StarDelay = 0.14f;

    public static NodeTemplate DanceStars(PanEffectArt art, int dance)
    {
        return new NodeTemplate("DanceStars" + dance, () =>
        {
            var root = Root("DanceStars" + dance, DanceTag, new Vector2(0, PanScene.ChickY));
            Pic(root, "Ring", art.Ring, 0, 0, 340, 340, Palette.Sun.WithAlpha(0.7f));
            Pic(root, "Stars", art.DanceStars, 0, 0, 420, 420, Rgba.White);
            Burst(root, art, 8, 95f);

            // The row of three stars under the chick; the star reveal lights them in order (the centre first).
            var row = Pic(root, "StarRow", art.StarRow, 0, -200, 300, 100, Rgba.White);
            SceneNode[] lit =
            [
                Pic(row, "Lit0", art.Star, 0, 4, 84, 84, Rgba.White),
                Pic(row, "Lit1", art.Star, -96, 0, 64, 64, Rgba.White),
                Pic(row, "Lit2", art.Star, 96, 0, 64, 64, Rgba.White),
            ];
            root.Add(new starFxController { starFX = lit, delay = StarDelay });
            root.Add(new EffectLifetime { lifetime = DanceLifetime, fadeOut = 0.4f, popFrom = 0.5f, burstDistance = 160f });
            return root;
        });
    }

    public static NodeTemplate ComboStars(PanEffectArt art)
    {
        return new NodeTemplate("ComboStars", () =>
        {
            var root = Root("ComboStars", ComboTag, PanSceneEffects.HitCounterAt);
            Pic(root, "Flash", art.ComboFlash, 0, 0, 420, 210, Rgba.White.WithAlpha(0.85f));
            Burst(root, art, 6, 70f);
            root.Add(new EffectLifetime { lifetime = ComboLifetime, fadeOut = 0.35f, popFrom = 0.3f, burstDistance = 120f });
            return root;
        });
    }

    public static NodeTemplate TimeStars(PanEffectArt art)
    {
        return new NodeTemplate("TimeStars", () =>
        {
            var root = Root("TimeStars", TimeTag, new Vector2(0, PanScene.CenterY));
            Pic(root, "Ring", art.Ring, 0, 0, 300, 300, Palette.Sky.WithAlpha(0.8f));
            Pic(root, "Flash", art.TimeFlash, 0, 0, 260, 260, Rgba.White);
            Burst(root, art, 6, 80f);
            root.Add(new EffectLifetime { lifetime = TimeLifetime, fadeOut = 0.4f, popFrom = 0.4f, rise = 150f, burstDistance = 110f });
            return root;
        });
    }

    private static SceneNode Root(string name, string tag, Vector2 at) => new(name, tag)
    {
        SortOrder = EffectSortOrder,
        LocalPosition = new Vector3(at, 0),
        LocalScale = new Vector2(0.5f, 0.5f),
    };

    /// <summary>Sparkles and small stars on a circle; the effect's lifetime sends them flying outward.</summary>
    private static void Burst(SceneNode root, PanEffectArt art, int count, float radius)
    {
        var burst = root.CreateChild(EffectLifetime.BurstNodeName);
        for (var i = 0; i < count; i++)
        {
            var angle = (MathF.PI * 2f * i / count) + 0.3f;
            var big = i % 2 == 0;
            Pic(burst, "Spark" + i, big ? art.Sparkle : art.SmallStar, MathF.Cos(angle) * radius, MathF.Sin(angle) * radius,
                big ? 46 : 34, big ? 46 : 34, big ? Rgba.White : Palette.Sun);
        }
    }

    private static SceneNode Pic(SceneNode parent, string name, Sprite? sprite, float x, float y, float w, float h, Rgba color)
    {
        var node = parent.CreateChild(name, x, y, w, h);
        node.Add(new ImageView { Sprite = sprite, Color = sprite is null ? Rgba.Clear : color, RaycastTarget = false });
        return node;
    }
}
