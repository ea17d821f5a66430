using Zandrel.Texts;

namespace Zandrel.Services.Ads;

/// <summary>
/// What the game tells the player around a full-screen ad: a line saying what watching it to the end gives, and a
/// button that says what happens next in place of the creative's own button. Pressing that button closes the ad as
/// skipped (once closing is offered), so the screen that asked for the ad goes on as it does after a skip.
/// </summary>
public sealed record AdOffer
{
    /// <summary>The line under the ad, or null for none.</summary>
    public Localized? Note { get; init; }

    /// <summary>The button's label, or null to keep the creative's own button.</summary>
    public Localized? Proceed { get; init; }
}
