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

    /// <summary>The row's background colour as drawn (the list shows it opaque, lightened or darkened so its text reads).</summary>
    public Rgba color = Rgba.White;

    /// <summary>The local player's own row: highlighted and tagged.</summary>
    public bool isMine;

    /// <summary>The server proved the score by playing the run again from its replay: the row wears the verified mark.</summary>
    public bool verified;

    /// <summary>The rank shown in front of the row; 0: its place in the list plus one.</summary>
    public int rank;

    public override string ToString() => $"{title} {score} {country}";
}
