namespace Zandrel.Platform;

/// <summary>A clipboard tool: the program's name and the arguments that make it take the clipboard's text from its input.</summary>
public sealed record ClipboardTool(string Program, IReadOnlyList<string> Arguments);
