namespace Trundex.Platform.Android;

/// <summary>The desktop side of "startActivity": what happens with an intent the app sends.</summary>
public interface IIntentHandler
{
    void StartActivity(AndroidIntent intent);
}
