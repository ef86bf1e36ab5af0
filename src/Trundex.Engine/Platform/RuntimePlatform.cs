namespace Trundex.Engine.Platform;

/// <summary>Where the app runs. The desktop build is <see cref="Desktop"/>; <c>--editor</c> gives <see cref="Editor"/>.</summary>
public enum RuntimePlatform { Desktop, Editor, Android, IPhone }
