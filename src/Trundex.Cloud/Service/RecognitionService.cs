using Trundex.Cloud.Matching;
using Trundex.Cloud.Storage;

namespace Trundex.Cloud.Service;

/// <summary>
/// Adds, removes and recognises targets. The database is the only truth: the index is built from
/// it at start and brought up to date from its change log before each query and after each write,
/// so instances on one database see each other's changes.
/// </summary>
public sealed class RecognitionService(ITargetStore store, TargetIndex index, ILogger<RecognitionService> log) : IDisposable
{
    private readonly SemaphoreSlim _refresh = new(1, 1);

    public TargetIndex Index => index;

    public void Dispose() => _refresh.Dispose();

    public async Task StartAsync(CancellationToken ct)
    {
        await store.InitialiseAsync(ct);
        var (version, targets) = await store.LoadAllAsync(ct);
        index.Apply(targets, [], version);
        CloudLog.IndexBuilt(log, targets.Count, version);
        await RefreshAsync(ct);
    }

    public async Task<TargetInfo> AddAsync(string name, string metadata, string url, int? width, int? height, byte[] picture, CancellationToken ct)
    {
        FeatureSet features;
        int pixelWidth, pixelHeight;
        using (var gray = PictureDecoder.DecodeGray(picture))
        {
            pixelWidth = gray.Width;
            pixelHeight = gray.Height;
            features = FeatureExtractor.ExtractTarget(gray);
        }
        if (features.Count < MinTargetFeatures)
            throw new BadPictureException($"the picture has too little detail to be recognised ({features.Count} features found, at least {MinTargetFeatures} are needed)");
        var type = PictureHeader.IsPng(picture) ? "image/png" : "image/jpeg";
        var info = await store.AddAsync(new NewTarget(name, metadata, url, width ?? pixelWidth, height ?? pixelHeight, picture, type, features), ct);
        await RefreshAsync(ct);
        return info;
    }

    public const int MinTargetFeatures = 50;

    public async Task<bool> RemoveAsync(string id, CancellationToken ct)
    {
        var removed = await store.RemoveAsync(id, ct);
        await RefreshAsync(ct);
        return removed;
    }

    public async Task<CloudResult> QueryAsync(byte[] frame, CancellationToken ct)
    {
        FeatureSet features;
        using (var gray = PictureDecoder.DecodeGray(frame))
            features = FeatureExtractor.Extract(gray, FeatureExtractor.QueryFeatures);
        await RefreshAsync(ct);
        var found = index.Recognise(features);
        if (found is null) return CloudResult.Nothing;
        var t = found.Target;
        return new CloudResult(t.Url, t.Name, t.Metadata, CloudCodes.Recognised, t.Width, t.Height);
    }

    /// <summary>Applies the database's changes made since the index's version, by this instance or another.</summary>
    public async Task RefreshAsync(CancellationToken ct)
    {
        // Most calls find nothing new: they read one number, side by side, without queueing.
        if (await store.CurrentVersionAsync(ct) <= index.Version) return;
        await _refresh.WaitAsync(ct);
        try
        {
            // Even after waiting for another caller's pass, look again: that pass may have started
            // before this caller's own write committed.
            var changes = await store.ChangesSinceAsync(index.Version, ct);
            if (changes.Count == 0) return;
            var last = changes[^1].Version;
            // Replaying in order reduces to: the ids whose last change is an add, and all the others removed.
            var finalState = new Dictionary<string, bool>();
            foreach (var c in changes) finalState[c.TargetId] = c.Added;
            var addIds = finalState.Where(p => p.Value).Select(p => p.Key).ToList();
            var loaded = await store.LoadAsync(addIds, ct);
            var removes = finalState.Where(p => !p.Value).Select(p => p.Key);
            index.Apply(loaded, removes, last);
            CloudLog.IndexAt(log, index.Version, index.Count);
        }
        finally { _refresh.Release(); }
    }
}
