using System.Reflection;

namespace Zandrel;

/// <summary>How this run of the game is set up (from the command line or the tests).</summary>
public sealed class GameOptions
{
    /// <summary>The scene to start in ("0_TITLE" unless told otherwise).</summary>
    public string StartScene { get; init; } = ZandrelGame.TitleScene;

    /// <summary>Plays by itself, answering right with this probability (0 to 1); null for a human player.</summary>
    public double? AutoplayAccuracy { get; init; }

    /// <summary>The debug overlay may be shown (F3).</summary>
    public bool Debug { get; init; }

    /// <summary>Seed of the game's random draws; the autoplayer seeds its own draws from it too.</summary>
    public int Seed { get; init; }

    /// <summary>Video and banner ads are shown.</summary>
    public bool AdsEnabled { get; init; } = true;

    /// <summary>The kind of sums the game starts with (addition unless told otherwise).</summary>
    public Quiz.MathsType Mode { get; init; } = Quiz.MathsType.addition;

    /// <summary>
    /// The mode was given (the command line's --mode): the title's PLAY then goes straight into that mode's time
    /// attack instead of opening the mode select, so scripted runs need no clicks.
    /// </summary>
    public bool ModeGiven { get; init; }

    /// <summary>
    /// The version the player reads in the title's information panel. The desktop host gives the one its
    /// <c>--version</c> prints; without a host's, the game's own build version (with its source revision).
    /// </summary>
    public string Version { get; init; } = BuildVersion(typeof(GameOptions).Assembly);

    /// <summary>An assembly's informational version ("1.0.0+commit"), else its plain version.</summary>
    public static string BuildVersion(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        return assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString()
            ?? "unknown";
    }
}
