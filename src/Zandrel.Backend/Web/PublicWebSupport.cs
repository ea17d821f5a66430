using System.Diagnostics.CodeAnalysis;

namespace Zandrel.Backend.Web;

/// <summary>
/// Whether this build can serve the public leaderboard pages and their read API. The game's release build turns the
/// switch off: its embedded backend never serves them, and the trimmer then drops the pages and the Razor renderer
/// from the native build. The backend server on its own always has them.
/// </summary>
internal static class PublicWebSupport
{
    public const string SwitchName = "Zandrel.Backend.PublicWeb";

    [FeatureSwitchDefinition(SwitchName)]
    public static bool IsAvailable => !AppContext.TryGetSwitch(SwitchName, out var on) || on;
}
