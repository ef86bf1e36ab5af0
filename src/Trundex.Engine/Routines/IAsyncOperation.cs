namespace Trundex.Engine.Routines;

/// <summary>Something that completes later: a background scene load, a platform request.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }

    float Progress { get; }
}
