using Zandrel.Services.Share;

namespace Zandrel.Services.Share;

/// <summary>
/// An intent object being filled in: action, extras and type, as the framework's intent takes them. The extra
/// names are the bridge's own; the text and subject extras take strings and the stream extra a URI object, as the
/// framework's overloads do. A chooser made by <see cref="IShareBridge.CreateChooser"/> wraps its target and
/// takes no changes of its own. Each operation can be traced (the tests' bridge records every call).
/// </summary>
public sealed class ShareIntentBuilder
{
    private readonly IShareBridge _bridge;
    private readonly Action<string>? _trace;
    private readonly ShareIntentBuilder? _chooserTarget;
    private readonly string? _chooserTitle;
    private string? _action;
    private string? _type;
    private string? _text;
    private string? _subject;
    private ShareUri? _stream;

    public ShareIntentBuilder(IShareBridge bridge, Action<string>? trace = null)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        _bridge = bridge;
        _trace = trace;
    }

    private ShareIntentBuilder(ShareIntentBuilder target, string title, Action<string>? trace)
        : this(target._bridge, trace)
    {
        _chooserTarget = target;
        _chooserTitle = title;
    }

    /// <summary>A chooser intent for <paramref name="target"/>; bridges call this from their CreateChooser.</summary>
    public static ShareIntentBuilder ChooserFor(ShareIntentBuilder target, string title, Action<string>? trace = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(title);
        if (target.IsChooser)
        {
            throw new ArgumentException("A chooser offers an intent, not another chooser.", nameof(target));
        }
        return new ShareIntentBuilder(target, title, trace);
    }

    public bool IsChooser => _chooserTarget is not null;

    public ShareIntentBuilder SetAction(string action)
    {
        ArgumentNullException.ThrowIfNull(action);
        EnsureNotChooser();
        _trace?.Invoke($"SetAction({action})");
        _action = action;
        return this;
    }

    /// <summary>A string extra: the text or the subject.</summary>
    public ShareIntentBuilder PutExtra(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        EnsureNotChooser();
        _trace?.Invoke($"PutExtra({name}, \"{value}\")");
        if (name == _bridge.ExtraText)
        {
            _text = value;
        }
        else if (name == _bridge.ExtraSubject)
        {
            _subject = value;
        }
        else if (name == _bridge.ExtraStream)
        {
            throw new ArgumentException($"The extra '{name}' takes a URI object, not a string.", nameof(value));
        }
        else
        {
            throw new ArgumentException($"The extra '{name}' is not one the game shares.", nameof(name));
        }
        return this;
    }

    /// <summary>A URI extra: the stream.</summary>
    public ShareIntentBuilder PutExtra(string name, ShareUri value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        EnsureNotChooser();
        _trace?.Invoke($"PutExtra({name}, uri {value.Text})");
        if (name != _bridge.ExtraStream)
        {
            throw new ArgumentException($"The extra '{name}' takes a string, not a URI object.", nameof(name));
        }
        _stream = value;
        return this;
    }

    public ShareIntentBuilder SetType(string type)
    {
        ArgumentNullException.ThrowIfNull(type);
        EnsureNotChooser();
        _trace?.Invoke($"SetType({type})");
        _type = type;
        return this;
    }

    /// <summary>The intent as the receiving app sees it (for a chooser: its target, started through the chooser).</summary>
    public ShareIntent Build()
    {
        if (_chooserTarget is { } target)
        {
            return target.Build() with { StartedThroughChooser = true, ChooserTitle = _chooserTitle };
        }
        return new ShareIntent
        {
            Action = _action,
            Type = _type,
            Text = _text,
            StreamUri = _stream?.Text,
            Subject = _subject,
        };
    }

    public override string ToString() => IsChooser ? "chooser" : "intent";

    private void EnsureNotChooser()
    {
        if (IsChooser)
        {
            throw new InvalidOperationException("A chooser takes no action, extras or type of its own.");
        }
    }
}
