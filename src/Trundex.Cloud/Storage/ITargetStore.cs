using Trundex.Cloud.Matching;

namespace Trundex.Cloud.Storage;

/// <summary>
/// The target database. Every add and remove is numbered in commit order in a change log, so any
/// number of service instances on one database can bring their index up to date by reading the
/// changes after the number they hold.
/// </summary>
public interface ITargetStore : IAsyncDisposable
{
    Task InitialiseAsync(CancellationToken ct);

    /// <exception cref="DuplicateTargetNameException">a target of that name exists</exception>
    Task<TargetInfo> AddAsync(NewTarget target, CancellationToken ct);

    Task<bool> RemoveAsync(string id, CancellationToken ct);

    Task<IReadOnlyList<TargetInfo>> ListAsync(CancellationToken ct);

    Task<TargetInfo?> GetAsync(string id, CancellationToken ct);

    Task<StoredPicture?> GetPictureAsync(string id, CancellationToken ct);

    /// <summary>Every target's features and the change number they are current at, from one snapshot.</summary>
    Task<(long Version, IReadOnlyList<IndexedTarget> Targets)> LoadAllAsync(CancellationToken ct);

    Task<IReadOnlyList<TargetChange>> ChangesSinceAsync(long version, CancellationToken ct);

    /// <summary>The number of the latest committed change.</summary>
    Task<long> CurrentVersionAsync(CancellationToken ct);

    /// <summary>The features of those targets that still exist.</summary>
    Task<IReadOnlyList<IndexedTarget>> LoadAsync(IReadOnlyCollection<string> ids, CancellationToken ct);
}
