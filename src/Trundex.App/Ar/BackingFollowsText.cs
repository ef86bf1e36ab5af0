using Trundex.Engine.Core;
using Trundex.Engine.Ui;

namespace Trundex.App.Ar;

/// <summary>Shows a label's backing only while the label has text (an empty status line leaves no dark bar).</summary>
public sealed class BackingFollowsText : Component
{
    public Image? backing;
    public Text? text;

    public override void LateStep()
    {
        if (backing is null || text is null) return;
        var wanted = text.Content.Length > 0;
        if (backing.Enabled != wanted) backing.Enabled = wanted;
    }
}
