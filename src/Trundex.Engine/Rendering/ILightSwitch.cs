namespace Trundex.Engine.Rendering;

/// <summary>
/// A component that switches lights on and off while the scene runs. A light switched off as
/// built that no switch holds stays off, so a host preparing for the mixes of lights a scene can
/// come to show leaves it out.
/// </summary>
public interface ILightSwitch
{
    IEnumerable<Light> SwitchedLights { get; }
}
