using Zandrel.Engine;

namespace Zandrel.Effects;

/// <summary>
/// The star reveal inside a star effect: lights <see cref="ea"/> stars of <see cref="starFX"/> one after another,
/// <see cref="delay"/> seconds apart, then ends with them lit. The down-arrow key starts the lighting over.
/// The newest reveal registers itself in <see cref="myStarFxController"/>, where the controllers find it.
/// </summary>
public sealed class starFxController : Component, IFrameTick
{
    /// <summary>The star nodes, in lighting order.</summary>
    public SceneNode[] starFX = [];
    /// <summary>How many stars to light (at most the number of <see cref="starFX"/> nodes).</summary>
    public int ea;
    public int currentEa;
    public float delay;
    public float currentDelay;
    public bool isEnd;
    public int idStar;

    /// <summary>The most recently created star reveal. It may belong to an effect already removed; check
    /// <see cref="Component.IsLive"/> before use.</summary>
    public static starFxController? myStarFxController;

    protected override void Created() => myStarFxController = this;

    protected override void Start() => Reset();

    public void FrameTick(float dt)
    {
        if (!isEnd)
        {
            currentDelay -= dt;
            if (currentDelay <= 0f)
            {
                if (currentEa >= StarsToLight)
                {
                    isEnd = true;
                    currentEa = 0;
                    currentDelay = delay;
                }
                else
                {
                    currentDelay = delay;
                    starFX[currentEa]?.SetActive(true);
                    currentEa++;
                }
            }
        }
        if (Engine.Input.IsKeyDown(Key.Down))
        {
            Reset();
        }
    }

    /// <summary>Hides every star and starts the lighting over; <see cref="ea"/> stays.</summary>
    public void Reset()
    {
        foreach (var star in starFX ?? [])
        {
            star?.SetActive(false);
        }
        currentEa = 0;
        isEnd = false;
        currentDelay = delay;
    }

    /// <summary><see cref="ea"/> kept within the stars there are.</summary>
    private int StarsToLight => Math.Clamp(ea, 0, starFX?.Length ?? 0);
}
