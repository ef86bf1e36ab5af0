namespace Trundex.Engine.Tests.Settings;

/// <summary>A clock that always tells the same UTC time.</summary>
public sealed class FixedTime(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
