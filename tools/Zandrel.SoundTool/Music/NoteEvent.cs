namespace Zandrel.SoundTool.Music;

/// <summary>One note of a part: where it starts and how long it lasts, in sixteenth-note steps from the start of its bar.</summary>
public readonly record struct NoteEvent(int Step, int Steps, int Midi);
