using Zandrel.Engine;
using Zandrel.Texts;

namespace Zandrel.Scenes;

/// <summary>
/// The game's keys, in one place: the screens read their keys from here, and the title's information panel lists
/// them from here, so the list the player reads is the one the game uses.
/// </summary>
public static class KeyBindings
{
    /// <summary>On the play screen: the O button (true).</summary>
    public static readonly Key[] AnswerTrue = [Key.Left, Key.O, Key.PadSouth];

    /// <summary>On the play screen: the X button (false).</summary>
    public static readonly Key[] AnswerFalse = [Key.Right, Key.X, Key.PadEast];

    /// <summary>On the play screen: the centre button, time on the bar for one point.</summary>
    public static readonly Key[] BuyTime = [Key.Space, Key.PadWest];

    /// <summary>Presses the chosen (or main) button of what is open.</summary>
    public static readonly Key[] Press = [Key.Enter];

    /// <summary>Closes the topmost panel; with none open goes back (pause during play, quit on the title).</summary>
    public static readonly Key[] Back = [Key.Escape];

    /// <summary>A game pad's press on menus: South (A on an Xbox pad).</summary>
    public static readonly Key[] PadPress = [Key.PadSouth];

    private static readonly Key[] PadStartOnly = [Key.PadStart];
    private static readonly Key[] PadStartAndEast = [Key.PadStart, Key.PadEast];

    /// <summary>A game pad's back: Start, and on menus East (B) too.</summary>
    public static Key[] PadBack(bool onMenus) => onMenus ? PadStartAndEast : PadStartOnly;

    /// <summary>On menus and the title: choose the button before or after the chosen one.</summary>
    public static readonly Key[] ChoosePrevious = [Key.Up, Key.Left];

    public static readonly Key[] ChooseNext = [Key.Down, Key.Right, Key.Tab];

    /// <summary>On the game-over menu: share a screenshot.</summary>
    public const Key ShareScreenshot = Key.S;

    /// <summary>On the game-over and next-stage menus: watch the run just played.</summary>
    public const Key WatchReplay = Key.W;

    /// <summary>Hides and shows the debug overlay (with --debug).</summary>
    public const Key DebugOverlay = Key.F3;

    /// <summary>What the keys do, for the player to read: the keys and their use.</summary>
    public static IReadOnlyList<(Key[] Keys, Localized Use)> Table { get; } =
    [
        (AnswerTrue, new("Answer true (O)", "맞다 (O)")),
        (AnswerFalse, new("Answer false (X)", "틀리다 (X)")),
        (BuyTime, new("Buy time (1 point)", "시간 사기 (1점)")),
        (Press, new("Press the button", "버튼 누르기")),
        ([.. ChoosePrevious, .. ChooseNext], new("Choose a button", "버튼 고르기")),
        (Back, new("Close / back / pause", "닫기 / 뒤로 / 일시정지")),
        ([Key.PadUp, Key.PadDown, Key.PadLeft, Key.PadRight], new("Choose a button; A presses, B goes back", "버튼 고르기 (A 누르기, B 뒤로)")),
        ([ShareScreenshot], new("Share a screenshot", "스크린샷 공유")),
        ([WatchReplay], new("Watch the run just played", "방금 한 판 다시 보기")),
        ([DebugOverlay], new("Debug overlay (--debug)", "디버그 화면 (--debug)")),
    ];

    private static readonly Key[] Arrows = [Key.Up, Key.Down, Key.Left, Key.Right];

    /// <summary>A key as the player knows it.</summary>
    public static string Name(Key key, Language language) => key switch
    {
        Key.Left => language == Language.Korean ? "왼쪽 화살표" : "Left arrow",
        Key.Right => language == Language.Korean ? "오른쪽 화살표" : "Right arrow",
        Key.Up => language == Language.Korean ? "위 화살표" : "Up arrow",
        Key.Down => language == Language.Korean ? "아래 화살표" : "Down arrow",
        Key.Escape => "Esc",
        Key.Space => language == Language.Korean ? "스페이스" : "Space",
        Key.PadSouth => language == Language.Korean ? "패드 A" : "Pad A",
        Key.PadEast => language == Language.Korean ? "패드 B" : "Pad B",
        Key.PadWest => language == Language.Korean ? "패드 X" : "Pad X",
        Key.PadNorth => language == Language.Korean ? "패드 Y" : "Pad Y",
        Key.PadStart => language == Language.Korean ? "패드 Start" : "Pad Start",
        Key.PadSelect => language == Language.Korean ? "패드 Select" : "Pad Select",
        Key.PadUp or Key.PadDown or Key.PadLeft or Key.PadRight => language == Language.Korean ? "패드 방향" : "Pad d-pad",
        _ => key.ToString(),
    };

    /// <summary>A binding's keys, joined for the player ("Left arrow, O"); all four arrows are "Arrow keys".</summary>
    public static string Names(IReadOnlyCollection<Key> keys, Language language)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var names = new List<string>();
        if (Arrows.All(keys.Contains))
        {
            names.Add(language == Language.Korean ? "방향키" : "Arrow keys");
        }
        names.AddRange(keys.Where(k => !(names.Count > 0 && Arrows.Contains(k))).Select(k => Name(k, language)));
        return string.Join(", ", names.Distinct());
    }
}
