using Zandrel.Texts;

namespace Zandrel.Ads;

/// <summary>The house ad overlay's texts, in every language of the game.</summary>
public static class AdTexts
{
    public static readonly Localized AdTag = new("Ad", "광고");
    public static readonly Localized Caption = new("A message from Zandrel", "Zandrel이 알려 드려요");

    /// <summary>The seconds ({0}) until the close button is offered.</summary>
    public static readonly Localized CloseIn = new("Close in {0}", "{0}초 후 닫기");
}
