namespace Trundex.Engine.Ui;

/// <summary>Marks a component that takes UI pointer events; the event system looks for its sub-interfaces.</summary>
public interface IEventSystemHandler
{
}
