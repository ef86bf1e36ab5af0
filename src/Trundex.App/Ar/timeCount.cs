namespace Trundex.App.Ar;

/// <summary>One counted reset of the placement UI: its number since the last clear and the wall-clock time it happened.</summary>
public sealed class timeCount
{
    public int id;
    public DateTime time;
}
