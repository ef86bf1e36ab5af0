using Trundex.Engine.Core;
using Trundex.Engine.Ui;

namespace Trundex.App.Driving;

/// <summary>
/// An on-screen pedal: held, it sets the pedal state of the vehicle that bound it; let go, it
/// clears it. It remembers nothing between events.
/// </summary>
public abstract class PedalButton : Component, IPointerDownHandler, IPointerUpHandler
{
    private CarUserControl? car_;

    /// <summary>The driving input this pedal writes into, or null before a vehicle binds it.</summary>
    public CarUserControl? Car => car_;

    /// <summary>Binds the pedal to the driving input of <paramref name="player"/> (the vehicle).</summary>
    public void Setplayer(SceneObject player) => car_ = player.GetComponent<CarUserControl>();

    public void OnPointerDown(PointerEventData eventData) => Press();

    public void OnPointerUp(PointerEventData eventData) => Release();

    /// <summary>What a finger coming down on the pedal does (keyboard shortcuts press the same way).</summary>
    public void Press()
    {
        if (car_ is null) return;
        OnPress(car_);
        Runtime.Log.Info(Name + "Game Object Click in Progress");
    }

    public void Release()
    {
        if (car_ is null) return;
        OnRelease(car_);
        Runtime.Log.Info(Name + "No longer being clicked");
    }

    protected abstract void OnPress(CarUserControl car);

    protected abstract void OnRelease(CarUserControl car);
}
