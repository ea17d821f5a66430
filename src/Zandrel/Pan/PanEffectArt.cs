using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Scenes;

namespace Zandrel.Pan;

/// <summary>The pictures of the play screen's star effects, loaded once when the screen is built (a missing one draws nothing).</summary>
public sealed class PanEffectArt(GameEngine engine)
{
    public Sprite? Ring { get; } = Ui.Sprite(engine, "textures/pan/ring");
    public Sprite? DanceStars { get; } = Ui.Sprite(engine, "textures/effects/dance_stars");
    public Sprite? StarRow { get; } = Ui.Sprite(engine, "textures/effects/star_row");
    public Sprite? Star { get; } = Ui.Sprite(engine, "textures/pan/star");
    public Sprite? Sparkle { get; } = Ui.Sprite(engine, "textures/pan/sparkle");
    public Sprite? SmallStar { get; } = Ui.Sprite(engine, "textures/pan/star_small");
    public Sprite? ComboFlash { get; } = Ui.Sprite(engine, "textures/effects/combo_flash");
    public Sprite? TimeFlash { get; } = Ui.Sprite(engine, "textures/effects/time_flash");
}
