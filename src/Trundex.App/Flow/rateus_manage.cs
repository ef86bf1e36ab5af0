using Trundex.Engine.Animation;
using Trundex.Engine.Core;

namespace Trundex.App.Flow;

/// <summary>
/// Counts returns from the AR scene and, on the fourth in this component's lifetime, slides in the
/// rating panel — unless the user has agreed to rate or the panel has been shown three times.
/// </summary>
public sealed class rateus_manage : Component
{
    public const string ObjectName = "Rate now";
    public const string ClickedKey = "Rateus_clicked";
    public const string ShowedTimeKey = "Rateus_showed_time";

    public AnimationController? m_animator;
    public int i;

    protected override void OnStarted() => i = 0;

    public void manage_review()
    {
        var settings = Runtime.Settings;
        if (settings.HasKey(ClickedKey)) return;
        if (!settings.HasKey(ShowedTimeKey))
        {
            settings.SetInt(ShowedTimeKey, 1);
            settings.Save();
        }
        i++;
        if (i != 4) return;
        Runtime.Log.Info("ok");
        var shown = settings.GetInt(ShowedTimeKey);
        if (shown <= 3)
        {
            m_animator = GetComponent<AnimationController>();
            Animator.SetBool("slidein", true);
            settings.SetInt(ShowedTimeKey, shown + 1);
        }
    }

    public void close_retus()
    {
        m_animator?.SetBool("slidein", false);
    }

    public void ok_retus()
    {
        if (m_animator is null) return; // the panel has not been shown in this lifetime
        m_animator.SetBool("slidein", false);
        Runtime.Settings.SetInt(ClickedKey, 1);
        Runtime.Settings.Save();
        var review = GetComponent<playstore_review>() ?? throw new InvalidOperationException("\"Rate now\" has no playstore_review component.");
        review.StartRoutine(review.StartTheReview());
    }

    private AnimationController Animator =>
        m_animator ?? throw new InvalidOperationException("The rating panel \"Rate now\" has no animation controller.");
}
