using Trundex.Engine.Logging;

namespace Trundex.Engine.Core;

/// <summary>
/// The device stages of a runtime, run by ascending order (equal orders in the order they were
/// added). A stage added or removed while the stages run takes effect from the next frame.
/// </summary>
public sealed class DeviceStages
{
    private readonly List<(IDeviceStage Stage, int Order)> _stages = new();
    private readonly List<IDeviceStage> _running = new();
    private bool _changed = true;

    public int Count => _stages.Count;

    /// <summary>Adds the stage (once; adding it again changes its order).</summary>
    public void Add(IDeviceStage stage, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(stage);
        Remove(stage);
        var at = _stages.Count;
        while (at > 0 && _stages[at - 1].Order > order) at--;
        _stages.Insert(at, (stage, order));
        _changed = true;
    }

    public bool Remove(IDeviceStage stage)
    {
        for (var i = 0; i < _stages.Count; i++)
        {
            if (!ReferenceEquals(_stages[i].Stage, stage)) continue;
            _stages.RemoveAt(i);
            _changed = true;
            return true;
        }
        return false;
    }

    public bool Contains(IDeviceStage stage)
    {
        for (var i = 0; i < _stages.Count; i++)
            if (ReferenceEquals(_stages[i].Stage, stage)) return true;
        return false;
    }

    internal void Run(float deltaSeconds, Log log)
    {
        if (_changed)
        {
            _running.Clear();
            for (var i = 0; i < _stages.Count; i++) _running.Add(_stages[i].Stage);
            _changed = false;
        }
        for (var i = 0; i < _running.Count; i++)
        {
            try { _running[i].RunDeviceStage(deltaSeconds); }
            catch (Exception fault) { log.Fault($"The device stage {_running[i].GetType().Name} failed", fault); }
        }
    }
}
