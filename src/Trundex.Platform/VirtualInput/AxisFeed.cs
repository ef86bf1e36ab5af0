namespace Trundex.Platform.VirtualInput;

/// <summary>One control's share of a virtual axis, kept within -1..1.</summary>
public sealed class AxisFeed
{
    private readonly VirtualAxes _owner;
    private float _value;

    internal AxisFeed(VirtualAxes owner, string axis)
    {
        _owner = owner;
        Axis = axis;
    }

    public string Axis { get; }

    public float Value
    {
        get => _value;
        set => _value = float.IsNaN(value) ? 0 : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Stops feeding the axis.</summary>
    public void Close()
    {
        _value = 0;
        _owner.Remove(this);
    }
}
