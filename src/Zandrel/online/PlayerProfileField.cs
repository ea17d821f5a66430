using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Platform;
using Zandrel.Scenes;
using Zandrel.Screens;

namespace Zandrel.Online;

/// <summary>
/// The player-name field of the title's setting group: a text field left of the gear, shown while the group is open.
/// The name goes to the profile (<see cref="PlayerProfileStore"/>) when editing ends (Enter, a tap elsewhere, or the
/// group closing); the sign-in reads it, so the leaderboard shows it from the next start on. An emptied field puts
/// the stored name back.
/// </summary>
public sealed class PlayerProfileField : Component, IFrameTick
{
    public const string RowName = "NameRow";
    public const string FieldName = "NameField";

    /// <summary>Where the field's middle is while the group is open (screen layout units), left of the gear.</summary>
    public const float ShownX = -65f;
    public const float FieldWidth = 690f;
    public const float FieldHeight = 92f;

    public MainMenuController? menu;
    public SceneNode? row;
    public TextField? field;

    private PlayerProfileStore? _store;
    private PlayerProfile? _profile;
    private bool _wasFocused;

    /// <summary>Adds the field to the setting group (and this component to the group node, which is never hidden).</summary>
    public static PlayerProfileField AddTo(SceneNode group, GameEngine engine, MainMenuController menu)
    {
        ArgumentNullException.ThrowIfNull(group);
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(menu);
        // Local to the group, whose middle is the gear's place while the group is open.
        var rowNode = group.CreateChild(RowName, ShownX - TitleScene.GroupShownX, 0, FieldWidth, FieldHeight + 80);
        rowNode.SetActive(false);
        Ui.Label(rowNode, "Caption", "PLAYER NAME", 0, (FieldHeight / 2f) + 24, FieldWidth, 48, 34, Palette.White, TextAlign.Left, outline: true);
        var input = rowNode.CreateChild(FieldName, 0, -20, FieldWidth, FieldHeight).Add(new TextField
        {
            MaxLength = PlayerProfile.MaxNameLength,
            Placeholder = "Your name",
            FontSize = 42,
        });
        return group.Add(new PlayerProfileField { menu = menu, row = rowNode, field = input });
    }

    protected override void Start()
    {
        _store = new PlayerProfileStore(Engine.UserDataFolder);
        _profile = _store.Load();
        if (_store.LastProblem is { } problem)
        {
            Log.Warning(problem);
        }
        if (field is not null)
        {
            field.Text = _profile.Name;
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
        _wasFocused = field.IsFocused;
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
        var name = field.Text.Trim();
        if (name.Length == 0)
        {
            field.Text = _profile.Name;
            return;
        }
        if (name == _profile.Name)
        {
            return;
        }
        var changed = _profile with { Name = name };
        try
        {
            _store.Save(changed);
            _profile = changed;
            Log.Info("Player name saved : " + name + " (shown on the leaderboard from the next start)");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("The player name could not be saved in " + _store.FilePath + ": " + ex.Message);
        }
    }
}
