/*
 * Carries one script line as plain data: ScriptPlayer switches on Kind, then reads just the values
 * that kind needs, with Line for its error messages.
 */
using System.Numerics;
using Trundex.Engine.Input;

namespace Trundex.App.Hosting;

/// <summary>One parsed line of a script.</summary>
public sealed record ScriptStep(int Line, ScriptStepKind Kind)
{
    public Vector2 Point { get; init; }
    public Vector2 To { get; init; }
    public float Seconds { get; init; }
    public int Frames { get; init; }
    public KeyCode Key { get; init; }
    public string Text { get; init; } = "";
}
