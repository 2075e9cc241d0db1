/*
 * Selects how ScriptPlayer plays a step; Tap takes its default branch.
 */
namespace LaneMerge.Desktop.Input;

public enum ScriptStepKind
{
    Wait,
    Tap,
    Screenshot,
    Drag,
}
