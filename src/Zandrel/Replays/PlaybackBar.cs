using System.Globalization;
using System.Numerics;
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Scenes;
using Zandrel.Texts;

namespace Zandrel.Replays;

/// <summary>
/// The bar over a playback: pause and resume, 1×, 2× or 4× (that many steps of the run in each step's time, never
/// a longer step, so the run stays the one recorded), and leave. It sits at the foot of the screen, over the banner
/// strip, and is drawn over the run's screen by <see cref="Over"/>. The player's input reaches the bar and never
/// the run: keys (Space pauses, the left and right arrows change the speed, Up, Down and Tab choose a button, Enter
/// presses it, Escape leaves), the pad (X pauses, the d-pad as the arrows, A presses, B and Start leave) and taps.
/// </summary>
public sealed class PlaybackBar
{
    public const string PausedLine = "Replay : paused";
    public const string ResumedLine = "Replay : resumed";
    public const string SpeedLine = "Replay : speed ";
    public const string LeaveLine = "Replay : left by the player";

    public static readonly int[] Speeds = [1, 2, 4];

    public static readonly Localized Title = new("REPLAY", "리플레이");
    public static readonly Localized Pause = new("PAUSE", "일시정지");
    public static readonly Localized Resume = new("PLAY", "재생");
    public static readonly Localized Leave = new("LEAVE", "나가기");
    public static readonly Localized Paused = new("Paused", "일시정지됨");
    public static readonly Localized Ended = new("End of the replay: score {0}", "리플레이 끝: 점수 {0}");
    public static readonly Localized Differs = new("This replay did not play back to its score", "이 리플레이는 기록된 점수에 이르지 못했습니다");
    public static readonly Localized KeyHint = new("Space pause · ←/→ speed · Esc leave", "스페이스 일시정지 · ←/→ 속도 · Esc 나가기");
    public static readonly Localized PadHint = new("X pause · d-pad speed · B leave", "X 일시정지 · 방향 버튼 속도 · B 나가기");

    /// <summary>The bar's place on the logical screen (1080 × 1920, y down).</summary>
    public const float Top = Ui.ScreenHeight - Height;
    public const float Height = 214f;

    private const float ButtonY = Top + 68f, ButtonHeight = 100f;
    private static readonly Rgba Backdrop = new(0.07f, 0.08f, 0.13f, 0.9f);
    private static readonly Rgba ButtonColor = Rgba.Hex("#3A3F55");
    private static readonly Rgba Track = new(1f, 1f, 1f, 0.18f);

    /// <summary>The buttons, left to right: pause/play, the three speeds, leave.</summary>
    private static readonly RectF[] Buttons =
    [
        new(30f, ButtonY, 300f, ButtonHeight),
        new(350f, ButtonY, 150f, ButtonHeight),
        new(515f, ButtonY, 150f, ButtonHeight),
        new(680f, ButtonY, 150f, ButtonHeight),
        new(850f, ButtonY, 200f, ButtonHeight),
    ];

    private readonly ReplayPlayback _playback;
    private readonly DebugLog _log;
    private readonly List<Key> _keys = [];
    private readonly List<(bool IsDown, Vector2 Position)> _pointer = [];
    private readonly DrawList _drawn = new();
    private int _chosen;
    private bool _padHints;
    private string _modeLine = string.Empty;
    private Language _modeLanguage = (Language)(-1);
    private int _clockSeconds = -1;
    private string _clockLine = string.Empty;
    private Language _endLanguage = (Language)(-1);
    private string _endLine = string.Empty;

    public PlaybackBar(ReplayPlayback playback, DebugLog log, int speed = 1)
    {
        _playback = playback ?? throw new ArgumentNullException(nameof(playback));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        Speed = Array.IndexOf(Speeds, speed) >= 0 ? speed : throw new ArgumentOutOfRangeException(nameof(speed), speed, "The speed is 1, 2 or 4.");
    }

    public bool IsPaused { get; private set; }

    /// <summary>Steps of the run played in the time of one.</summary>
    public int Speed { get; private set; }

    /// <summary>True once the player asked to leave.</summary>
    public bool LeaveAsked { get; private set; }

    /// <summary>The language the bar is drawn in.</summary>
    public Language Language { get; set; }

    /// <summary>The button the keys and the pad have chosen (0 pause, 1 to 3 the speeds, 4 leave).</summary>
    public int Chosen => _chosen;

    /// <summary>The steps of the run to play now for <paramref name="stepsOfTime"/> steps of time.</summary>
    public int StepsFor(int stepsOfTime) => IsPaused || LeaveAsked ? 0 : stepsOfTime * Speed;

    /// <summary>Takes what the player queued on the engine (which the run must not get) and acts on it.</summary>
    public void TakeInput(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        _keys.Clear();
        _pointer.Clear();
        var device = input.DrainQueued(_keys, _pointer);
        if (_keys.Count > 0 || _pointer.Count > 0)
        {
            _padHints = device == InputDevice.Pad;
        }
        foreach (var key in _keys)
        {
            Press(key);
        }
        foreach (var (down, at) in _pointer)
        {
            if (down)
            {
                Tap(at);
            }
        }
    }

    /// <summary>A key of the keyboard or the pad.</summary>
    public void Press(Key key)
    {
        switch (key)
        {
            case Key.Space or Key.P or Key.PadWest:
                TogglePause();
                break;
            case Key.Right or Key.PadRight:
                SetSpeed(Speeds[Math.Min(Array.IndexOf(Speeds, Speed) + 1, Speeds.Length - 1)]);
                break;
            case Key.Left or Key.PadLeft:
                SetSpeed(Speeds[Math.Max(Array.IndexOf(Speeds, Speed) - 1, 0)]);
                break;
            case Key.Down or Key.Tab or Key.PadDown:
                _chosen = (_chosen + 1) % Buttons.Length;
                break;
            case Key.Up or Key.PadUp:
                _chosen = (_chosen + Buttons.Length - 1) % Buttons.Length;
                break;
            case Key.Enter or Key.PadSouth:
                PressButton(_chosen);
                break;
            case Key.Escape or Key.Backspace or Key.PadEast or Key.PadStart:
                AskLeave();
                break;
            default:
                break;
        }
    }

    /// <summary>A tap or click on the logical screen; true when it hit a button of the bar.</summary>
    public bool Tap(Vector2 at)
    {
        for (var i = 0; i < Buttons.Length; i++)
        {
            if (Buttons[i].Contains(at.X, at.Y))
            {
                _chosen = i;
                PressButton(i);
                return true;
            }
        }
        return false;
    }

    /// <summary>Where a button is on the logical screen (0 pause, 1 to 3 the speeds, 4 leave).</summary>
    public static RectF ButtonRect(int index) => Buttons[index];

    private void PressButton(int index)
    {
        switch (index)
        {
            case 0:
                TogglePause();
                break;
            case 4:
                AskLeave();
                break;
            default:
                SetSpeed(Speeds[index - 1]);
                break;
        }
    }

    private void TogglePause()
    {
        IsPaused = !IsPaused;
        _log.Info(IsPaused ? PausedLine : ResumedLine);
    }

    private void SetSpeed(int speed)
    {
        if (speed != Speed)
        {
            Speed = speed;
            _log.Info(SpeedLine + speed.ToString(CultureInfo.InvariantCulture) + "x");
        }
    }

    private void AskLeave()
    {
        if (!LeaveAsked)
        {
            LeaveAsked = true;
            _log.Info(LeaveLine);
        }
    }

    /// <summary>Draws the bar into a list (after the run's own drawing, so it lies on top).</summary>
    public void Draw(DrawList target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var lang = Language;
        target.Rect(new RectF(0f, Top, Ui.ScreenWidth, Height), Backdrop);
        var replay = _playback.Replay;
        var end = Math.Max(1, replay.Outcome.EndStep);
        var step = Math.Clamp(_playback.Step, 0, end);
        // The run's progress: a thin track along the bar's top edge.
        target.Rect(new RectF(0f, Top, Ui.ScreenWidth, 10f), Track);
        target.Rect(new RectF(0f, Top, Ui.ScreenWidth * step / end, 10f), Palette.Yolk);
        if (_modeLanguage != lang)
        {
            _modeLanguage = lang;
            _modeLine = Title.In(lang) + " · " + ModeNames.Of(replay.Start.Mode).In(lang);
        }
        target.Text(_modeLine, new RectF(36f, Top + 14f, 600f, 50f), 34f, Palette.Sun, TextAlign.Left);
        if (step / 60 != _clockSeconds)
        {
            // Made again once a second of the run, not every frame.
            _clockSeconds = step / 60;
            _clockLine = Clock(step) + " / " + Clock(end);
        }
        target.Text(_clockLine, new RectF(640f, Top + 14f, 404f, 50f), 34f, Palette.White, TextAlign.Right);
        for (var i = 0; i < Buttons.Length; i++)
        {
            var rect = Buttons[i];
            var on = i is >= 1 and <= 3 && Speeds[i - 1] == Speed;
            target.Rect(rect, on ? Palette.DeepSky : i == 4 ? Palette.Tomato : i == 0 && IsPaused ? Palette.Leaf : ButtonColor);
            if (i == _chosen)
            {
                // The button the keys and the pad would press: a frame round it.
                target.Rect(new RectF(rect.X - 6f, rect.Y - 6f, rect.Width + 12f, 6f), Palette.Sun);
                target.Rect(new RectF(rect.X - 6f, rect.Bottom, rect.Width + 12f, 6f), Palette.Sun);
                target.Rect(new RectF(rect.X - 6f, rect.Y, 6f, rect.Height), Palette.Sun);
                target.Rect(new RectF(rect.Right, rect.Y, 6f, rect.Height), Palette.Sun);
            }
            var label = i switch
            {
                0 => (IsPaused ? Resume : Pause).In(lang),
                4 => Leave.In(lang),
                _ => SpeedLabels[i - 1],
            };
            target.Text(label, rect, 44f, Palette.White, outline: Palette.TextOutline, outlineWidth: 2f);
        }
        if (_playback.Finished && _endLanguage != lang)
        {
            _endLanguage = lang;
            _endLine = _playback.Matches ? Ended.Format(lang, replay.Outcome.Score.ToString(CultureInfo.InvariantCulture)) : Differs.In(lang);
        }
        var note = _playback.Finished ? _endLine : IsPaused ? Paused.In(lang) : (_padHints ? PadHint : KeyHint).In(lang);
        target.Text(note, new RectF(30f, Top + 174f, 1020f, 36f), 28f, _playback.Finished ? Palette.Sun : Palette.Cream);
    }

    private static readonly string[] SpeedLabels = ["1×", "2×", "4×"];

    private static string Clock(int steps)
    {
        var seconds = steps / 60;
        return (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("D2", CultureInfo.InvariantCulture);
    }

    /// <summary>A renderer that draws the run's frame and then the bar over it.</summary>
    public IRenderer Over(IRenderer inner) => new BarRenderer(this, inner ?? throw new ArgumentNullException(nameof(inner)));

    private sealed class BarRenderer(PlaybackBar bar, IRenderer inner) : IRenderer
    {
        public void Render(DrawList scene, DrawList overlay)
        {
            var drawn = bar._drawn;
            drawn.Clear();
            foreach (ref readonly var command in overlay.Commands)
            {
                drawn.Add(command);
            }
            bar.Draw(drawn);
            inner.Render(scene, drawn);
        }
    }
}
