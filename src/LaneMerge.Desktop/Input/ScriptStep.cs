namespace LaneMerge.Desktop.Input;

/// <summary>One line of an input script: wait some frames, tap a named button, or save a screenshot.</summary>
public readonly record struct ScriptStep(ScriptStepKind Kind, string Argument, int Frames);
