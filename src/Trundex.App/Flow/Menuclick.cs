/*
 * Each click_ call flips the animator's SlideOut parameter, with clicked remembering which way the
 * panel last went. OnStarted resets that flag and takes the controller from the same object;
 * click_ throws if there is none.
 */
using Trundex.Engine.Animation;
using Trundex.Engine.Core;

namespace Trundex.App.Flow;

/// <summary>Slides a menu panel out and back with one control.</summary>
public sealed class Menuclick : Component
{
    public bool clicked;
    public AnimationController? m_animator;

    protected override void OnStarted()
    {
        clicked = false;
        m_animator = GetComponent<AnimationController>();
    }

    public void click_()
    {
        var animator = m_animator ?? throw new InvalidOperationException("Menuclick needs an animation controller on its object.");
        if (clicked)
        {
            animator.SetBool("SlideOut", false);
            clicked = false;
        }
        else
        {
            animator.SetBool("SlideOut", true);
            clicked = true;
        }
    }
}
