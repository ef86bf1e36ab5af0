namespace Trundex.Platform.Android;

/// <summary>A Java-side error surfaced by the bridge: no such class, method or field, a bad argument.</summary>
public sealed class AndroidJavaException(string message) : Exception(message);
