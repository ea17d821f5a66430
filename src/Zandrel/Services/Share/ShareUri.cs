using Zandrel.Services.Share;

namespace Zandrel.Services.Share;

/// <summary>A URI object of the platform, as its parse operation returns it; the text is kept as given.</summary>
public sealed record ShareUri(string Text)
{
    public override string ToString() => Text;
}
