namespace Zandrel.Platform;

/// <summary>The desktop's clipboard, for the share panel's copy buttons.</summary>
public interface IClipboard
{
    /// <summary>Puts the text on the clipboard. False when it could not (the reason is logged as one error line).</summary>
    bool SetText(string text);
}
