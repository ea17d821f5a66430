using Zandrel.Engine.Rendering;

namespace Zandrel.Online;

/// <summary>One leaderboard row as the list shows it: the player's name, score and country, and the row colour.</summary>
public sealed class MyListItemModel
{
    public MyListItemModel()
    {
    }

    public MyListItemModel(string title, string score, string country, Rgba color)
    {
        this.title = title;
        this.score = score;
        this.country = country;
        this.color = color;
    }

    /// <summary>The player's display name (empty when the player never set one).</summary>
    public string title = string.Empty;

    /// <summary>The score in decimal.</summary>
    public string score = string.Empty;

    /// <summary>The two-letter country code, "NoCountry", or empty.</summary>
    public string country = string.Empty;

    /// <summary>The row's background colour.</summary>
    public Rgba color = Rgba.White;

    public override string ToString() => $"{title} {score} {country}";
}
