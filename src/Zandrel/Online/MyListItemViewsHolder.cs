using Zandrel.Engine;
using Zandrel.Engine.Widgets;
using Zandrel.Engine.Widgets.ListView;

namespace Zandrel.Online;

/// <summary>One leaderboard row view: the rank, name, score and country labels and the coloured background.</summary>
public sealed class MyListItemViewsHolder : BaseItemViewsHolder
{
    public TextLabel rankText = null!;
    public TextLabel titleText = null!;
    public TextLabel scoreText = null!;
    public TextLabel countryText = null!;
    public ImageView backgroundImage = null!;

    /// <summary>The frame around the player's own row ("Highlight"); null when the row template has none.</summary>
    public ImageView? highlightImage;

    /// <summary>The tag on the player's own row ("YouText"); null when the row template has none.</summary>
    public TextLabel? youText;

    /// <summary>The mark of a proven score ("VerifiedMark"), shown only on such rows; null when the row template has none.</summary>
    public SceneNode? verifiedMark;

    public override void CollectViews()
    {
        base.CollectViews();
        rankText = Part<TextLabel>("RankText");
        titleText = Part<TextLabel>("TitleText");
        scoreText = Part<TextLabel>("ScoreText");
        countryText = Part<TextLabel>("CountryText");
        backgroundImage = Part<ImageView>("BackgroundImage");
        highlightImage = Root.Find("Highlight")?.Get<ImageView>();
        youText = Root.Find("YouText")?.Get<TextLabel>();
        verifiedMark = Root.Find(LeaderboardRowTemplate.VerifiedMarkName);
    }

    private T Part<T>(string child) where T : class
    {
        var node = Root.Find(child)
            ?? throw new InvalidOperationException($"Leaderboard row '{Root.Name}' has no child '{child}'.");
        return node.Get<T>()
            ?? throw new InvalidOperationException($"Child '{child}' of leaderboard row '{Root.Name}' has no {typeof(T).Name}.");
    }
}
