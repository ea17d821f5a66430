using Zandrel.Services.Backend;

namespace Zandrel.Services.Backend;

/// <summary>
/// The public leaderboard pages of the shared server the game posts to: every board at its base address, and each
/// player's page under "players/". The host sets one only when the game talks to a shared server; the server inside
/// the game serves no pages, and without this service nothing links to them.
/// </summary>
public sealed class PublicPages
{
    /// <param name="server">The shared server's base address (http or https); the pages lie under it.</param>
    public PublicPages(Uri server)
    {
        ArgumentNullException.ThrowIfNull(server);
        if (!server.IsAbsoluteUri || server.Scheme is not ("http" or "https") || server.UserInfo.Length > 0)
        {
            throw new ArgumentException($"The public pages need an http or https address without a user name, not {server}.", nameof(server));
        }
        // The pages lie under the base address, also when it names a folder without its final slash.
        var text = server.GetLeftPart(UriPartial.Path);
        BaseAddress = new Uri(text.EndsWith('/') ? text : text + "/");
    }

    /// <summary>The server's base address, ending in "/", without a query or fragment.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The page of every board, at the board of <paramref name="statistic"/>.</summary>
    public Uri Boards(string statistic)
    {
        ArgumentException.ThrowIfNullOrEmpty(statistic);
        return new Uri(BaseAddress, "#board-" + Uri.EscapeDataString(statistic));
    }

    /// <summary>The page of one player, by the player's public id.</summary>
    public Uri Player(string playerId)
    {
        ArgumentException.ThrowIfNullOrEmpty(playerId);
        return new Uri(BaseAddress, "players/" + Uri.EscapeDataString(playerId));
    }
}
