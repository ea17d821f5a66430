using Zandrel.Contracts;
using Zandrel.Contracts.Wire;
using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Scenes;
using Zandrel.Title;
using Zandrel.Services.Backend;
using Zandrel.Services.SignIn;
using Zandrel.Texts;

namespace Zandrel.Online;

/// <summary>
/// The player-name field of the title's setting group: a rounded field under the logo, clear of the title's art and
/// buttons, shown while the group is open, with "Your name" above it, a "Saved ✓" (or "Not saved") badge beside that
/// once editing ends, and a status line under it.
/// <para>
/// When editing ends (Enter, a tap elsewhere, or the group closing) the name is checked with the backend's display-name
/// rules (<see cref="PlayerNameCheck"/>); a refused name is not kept, and the status line says why. A name that passes
/// goes to the leaderboard at once when the game is logged in to the backend, and into the profile
/// (<see cref="IPlayerProfileStore"/>) once the backend has taken it; a name the backend refuses is not kept, and its
/// reason shows in the status line. Not logged in (or the backend not reached), the name is kept and the sign-in of the
/// next start sends it. An emptied field puts the stored name back.
/// </para>
/// </summary>
public sealed class PlayerProfileField : Component, IFrameTick
{
    public const string RowName = "NameRow";
    public const string BadgeName = "NameSaved";
    public const string FieldName = "NameField";
    public const string StatusName = "NameStatus";

    /// <summary>Where the field's middle is while the group is open (screen layout units): under the logo, left of the setting column.</summary>
    public const float ShownX = -65f;
    public const float ShownY = 330f;
    public const float FieldWidth = 690f;
    public const float FieldHeight = 92f;
    public const float CaptionFontSize = 38f;
    public const float StatusFontSize = 30f;
    public const int StatusLines = 2;

    public static readonly Localized CaptionText = new("Your name", "내 이름");
    public static readonly Localized SavedBadge = new("Saved ✓", "저장됨 ✓");
    public static readonly Localized NotSavedBadge = new("Not saved", "저장 안 됨");

    private static readonly Rgba FocusedBack = Rgba.Hex("#FFF4C7");

    /// <summary>A generous average advance of the game's font, as a share of the font size, for wrapping the status
    /// (Hangul letters are a full em wide).</summary>
    private const float StatusAdvance = 0.6f;
    private const float WideStatusAdvance = 1f;

    public MainMenuController? menu;
    public SceneNode? row;
    public TextField? field;
    public TextLabel? status;
    public ImageView? background;
    public SceneNode? badge;
    public LocalizedText? badgeText;

    private IPlayerProfileStore? _store;
    private PlayerProfile? _profile;
    private bool _wasFocused;
    private string? _sent;
    private Func<Language, string> _statusText = _ => string.Empty;
    private Localized? _badge;

    /// <summary>Adds the field to the setting group (and this component to the group node, which is never hidden).</summary>
    public static PlayerProfileField AddTo(SceneNode group, GameEngine engine, MainMenuController menu)
    {
        ArgumentNullException.ThrowIfNull(group);
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(menu);
        // Local to the group, whose middle is the gear's place while the group is open.
        var rowNode = group.CreateChild(RowName, ShownX - TitleScene.GroupShownX, ShownY - TitleScene.SettingRowY, FieldWidth, FieldHeight + 170);
        rowNode.SetActive(false);
        var captionY = (FieldHeight / 2f) + 34f;
        Ui.Label(rowNode, "Caption", CaptionText, 0, captionY, FieldWidth, 50, CaptionFontSize, Palette.White, TextAlign.Left, outline: true);
        // The game's rounded field: the box is the picture, the text field draws only the text and the caret.
        var back = Ui.Image(rowNode, engine, "FieldBack", "textures/ui/panel_row", 0, -2, FieldWidth + 16, FieldHeight + 14).Require<ImageView>();
        var input = rowNode.CreateChild(FieldName, 0, 0, FieldWidth, FieldHeight).Add(new TextField
        {
            MaxLength = PlayerProfile.MaxNameLength,
            Placeholder = OnlineTexts.NamePlaceholder.English,
            BoxColor = Rgba.Clear,
            FocusBorder = 0f,
            Padding = 28f,
            FontSize = 42,
        });
        input.Node.Add(new LocalizedPlaceholder(OnlineTexts.NamePlaceholder));
        // The badge sits at the right end of the caption's line.
        var badgeNode = Ui.Image(rowNode, engine, BadgeName, "textures/ui/pill_green", (FieldWidth / 2f) - 130f, captionY, 260, 64);
        var badgeLabel = Ui.Label(badgeNode, "Label", "", 0, 3, 250, 60, 34, Palette.White, outline: true);
        badgeNode.SetActive(false);
        // Under the field, two lines high, from its top down.
        var statusHeight = (StatusFontSize * 1.3f * StatusLines) + 4f;
        var statusLabel = Ui.Label(rowNode, StatusName, "", 0, -(FieldHeight / 2f) - 10f - (statusHeight / 2f), FieldWidth, statusHeight,
            StatusFontSize, Palette.White, TextAlign.Left, outline: true);
        statusLabel.VAlign = TextVAlign.Top;
        statusLabel.FitToBox = true;
        var profileField = new PlayerProfileField { menu = menu, row = rowNode, field = input, status = statusLabel, background = back, badge = badgeNode };
        // The badge's words follow the language.
        profileField.badgeText = badgeLabel.Node.Add(new LocalizedText(profileField.BadgeIn));
        statusLabel.Node.Add(new LocalizedText(language => Wrap(profileField._statusText(language),
            (int)(FieldWidth / (StatusFontSize * (language == Language.Korean ? WideStatusAdvance : StatusAdvance))), StatusLines)));
        return group.Add(profileField);
    }

    protected override void Start()
    {
        _store = Engine.Services.Get<IPlayerProfileStore>();
        _profile = _store.Load();
        if (_store.LastProblem is { } problem)
        {
            Log.Warning(problem);
        }
        if (field is not null)
        {
            field.Text = _profile.Name;
        }
        // A name written into the profile by hand is sent as it is; say now when the backend will refuse it.
        if (PlayerNameCheck.Check(_profile.Name, out _, out var reason) is null)
        {
            Show(language => OnlineTexts.StoredNameRefused.Format(language, reason.In(language)));
        }
    }

    public void FrameTick(float dt)
    {
        if (row is null || field is null)
        {
            return;
        }
        var open = menu is { hidden: false };
        if (row.ActiveSelf != open)
        {
            if (!open)
            {
                field.Blur();
            }
            row.SetActive(open);
        }
        if (_wasFocused && !field.IsFocused)
        {
            Save();
        }
        else if (!_wasFocused && field.IsFocused)
        {
            // Editing again: the last confirmation no longer speaks for what is in the field.
            Badge(null);
        }
        _wasFocused = field.IsFocused;
        background?.Color = field.IsFocused ? FocusedBack : Rgba.White;
    }

    protected override void Removed()
    {
        if (_wasFocused)
        {
            Save();
        }
    }

    private void Save()
    {
        if (_store is null || _profile is null || field is null)
        {
            return;
        }
        if (field.Text.Trim().Length == 0)
        {
            field.Text = _profile.Name;
            return;
        }
        if (PlayerNameCheck.Check(field.Text, out var refusal, out var reason) is not { } name)
        {
            Show(language => OnlineTexts.NameNotSaved.Format(language, reason.In(language)));
            Badge(NotSavedBadge);
            Log.Info("Player name not saved: " + refusal);
            return;
        }
        field.Text = name;
        if (name == _sent)
        {
            return;
        }
        if (name == _profile.Name)
        {
            // Back to the kept name (after a refusal, say): nothing to send, nothing to report.
            _sent = null;
            Show(_ => string.Empty);
            Badge(null);
            return;
        }
        if (Engine.Services.Find<IGameBackend>() is { IsLoggedIn: true } backend)
        {
            Send(backend, name);
            return;
        }
        if (Keep(name))
        {
            Show(OnlineTexts.NameNextStart.In);
        }
    }

    /// <summary>
    /// Sends the name to the backend; the profile keeps it once the backend has taken it. Only the answer for the name
    /// sent last counts (an earlier one is logged only); the sign-in of every start sends the kept name again.
    /// </summary>
    private void Send(IGameBackend backend, string name)
    {
        _sent = name;
        Show(OnlineTexts.NameSent.In);
        Badge(null);
        backend.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = name },
            result => Answered(name, result.DisplayName, null),
            error => Answered(name, null, error));
    }

    private void Answered(string name, string? taken, BackendError? error)
    {
        var log = Engine.Log;
        if (name != _sent)
        {
            log.Info("An earlier player name's answer came after a later name was sent; it is left aside.");
            return;
        }
        _sent = null;
        if (error is null)
        {
            log.Info("Player name taken by the leaderboard : " + taken);
            if (Keep(name))
            {
                Show(OnlineTexts.NameShown.In);
            }
            return;
        }
        if (error.ErrorCode == DisplayNameRules.ErrorCode)
        {
            // Nothing is kept: the sign-in would only send the refused name again.
            log.Info("Player name not saved: " + error.GenerateErrorReport());
            var message = error.ErrorMessage;
            Show(language => OnlineTexts.NameRefused.Format(language, message));
            Badge(NotSavedBadge);
            return;
        }
        // The name was not judged (no answer, no login): keep it; the sign-in of the next start sends it.
        log.Info("Player name not sent: " + error.GenerateErrorReport());
        if (Keep(name))
        {
            Show(OnlineTexts.NameUnreached.In);
        }
    }

    /// <summary>Writes the name into the profile; false (with the reason shown and logged) when the file cannot be written.</summary>
    private bool Keep(string name)
    {
        if (_store is null || _profile is null)
        {
            return false;
        }
        var changed = _profile with { Name = name };
        try
        {
            _store.Save(changed);
            _profile = changed;
            Engine.Log.Info("Player name saved : " + name);
            Badge(SavedBadge);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error("The player name could not be saved in " + _store.FilePath + ": " + ex.Message);
            Show(OnlineTexts.ProfileNotWritten.In);
            Badge(NotSavedBadge);
            return false;
        }
    }

    /// <summary>The badge's words now, in a language (empty while it is hidden).</summary>
    internal string BadgeIn(Language language) => _badge?.In(language) ?? "";

    /// <summary>Shows "Saved ✓" on green or "Not saved" on red beside the caption; null hides it.</summary>
    private void Badge(Localized? text)
    {
        _badge = text;
        if (badge is null)
        {
            return;
        }
        badge.SetActive(text is not null);
        if (badge.Get<ImageView>() is { } chip && Ui.Sprite(Engine, text == SavedBadge ? "textures/ui/pill_green" : "textures/ui/pill_red") is { } sprite)
        {
            chip.Sprite = sprite;
        }
        badgeText?.Refresh();
    }

    /// <summary>Shows a status in the game's language (again in another one when the player changes it).</summary>
    private void Show(Func<Language, string> text)
    {
        _statusText = text;
        status?.Node.Get<LocalizedText>()?.Refresh();
    }

    /// <summary>Breaks a text into at most <paramref name="lines"/> lines of about <paramref name="perLine"/> characters at spaces; what does not fit ends in "...".</summary>
    internal static string Wrap(string text, int perLine, int lines)
    {
        var result = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length == 0 || line.Length + 1 + word.Length <= perLine)
            {
                line = line.Length == 0 ? word : line + " " + word;
                continue;
            }
            result.Add(line);
            line = word;
        }
        if (line.Length > 0)
        {
            result.Add(line);
        }
        if (result.Count > lines)
        {
            result.RemoveRange(lines, result.Count - lines);
            var last = result[^1];
            result[^1] = (last.Length + 3 > perLine ? last[..Math.Max(0, perLine - 3)] : last) + "...";
        }
        return string.Join('\n', result);
    }
}
