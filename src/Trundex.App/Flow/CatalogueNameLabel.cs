/*
 * Polls the index held by the manageer component and rewrites up to three labels only when it
 * differs from the last one shown. The names array sets the valid range and the total; details may
 * be shorter, and then the detail label keeps its text.
 */
using Trundex.Engine.Core;
using Trundex.Engine.Ui;

namespace Trundex.App.Flow;

/// <summary>Shows the name, the place in the list and a line of facts of the vehicle the manager holds.</summary>
public sealed class CatalogueNameLabel : Component
{
    public string[] names = Array.Empty<string>();
    public string[] details = Array.Empty<string>();
    public Text? nameText;
    public Text? countText;
    public Text? detailText;

    private manageer? _manager;
    /// <summary>
    /// No valid index is -1, so the first one is written even when it is 0.
    /// </summary>
    private int _shown = -1;

    public override void Update()
    {
        _manager ??= Find(manageer.ObjectName)?.GetComponent<manageer>();
        if (_manager is null || names.Length == 0) return;
        var index = _manager.num;
        if (index == _shown || index < 0 || index >= names.Length) return;
        _shown = index;
        if (nameText is not null) nameText.Content = names[index];
        if (countText is not null) countText.Content = $"{index + 1} / {names.Length}";
        if (detailText is not null && index < details.Length) detailText.Content = details[index];
    }
}
