namespace Trundex.Engine.Input;

/// <summary>What the host hands the runtime for one frame: the raw events in order. Reused frame to frame.</summary>
public sealed class InputFrame
{
    public List<InputEvent> Events { get; } = new();

    public InputFrame Add(InputEvent e) { Events.Add(e); return this; }

    public void Clear() => Events.Clear();
}
