using Zandrel.Texts;

namespace Zandrel.Online;

/// <summary>What the ranking panel says besides its rows.</summary>
public static class LeaderboardTexts
{
    public static readonly Localized Loading = new("Loading the ranking...", "순위를 불러오는 중...");
    public static readonly Localized Empty = new("No scores yet — be the first!", "아직 기록이 없어요 — 첫 기록을 세워 보세요!");
    public static readonly Localized Offline = new("Offline — the ranking will appear when the server can be reached",
        "오프라인 — 서버에 연결되면 순위가 나타나요");

    /// <summary>The tag on the player's own row.</summary>
    public static readonly Localized You = new("YOU", "나");
}
