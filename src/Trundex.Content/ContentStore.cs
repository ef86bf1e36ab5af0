using Trundex.Content.Imaging;
using Trundex.Content.Rooms;
using Trundex.Content.Studio;
using Trundex.Content.Vehicles;
using Trundex.Engine.Rendering;

namespace Trundex.Content;

/// <summary>
/// Generated content, made once and kept: the catalogue's vehicle meshes, the room, the studio
/// and the pictures. <see cref="Prepare"/> may run on a worker thread and reports 0..1 as it
/// goes; building scene objects on the main thread afterwards only takes what is here. Anything
/// asked for before it is prepared is made on the spot. Safe to use from several threads.
/// </summary>
public sealed class ContentStore
{
    private readonly object _gate = new();
    private readonly Dictionary<VehicleSpec, VehicleMeshes> _vehicles = new();
    private ContentPictures? _pictures;
    private RoomMeshes? _room;
    private StudioMeshes? _studio;
    private readonly Dictionary<(FeatureIcon, bool), Texture2D> _featureIcons = new();
    private Task? _background;

    public bool IsPrepared
    {
        get { lock (_gate) return _pictures is not null && _room is not null && _studio is not null && VehicleCatalogue.Specs.All(_vehicles.ContainsKey); }
    }

    /// <summary>
    /// Starts making everything on the thread pool and returns at once (at start-up, while the
    /// window opens). A later <see cref="Prepare"/> waits for it and then makes only what is left.
    /// </summary>
    public void StartPreparing()
    {
        lock (_gate) _background ??= Task.Run(() =>
        {
            PrepareNow(null);
            // Making the content leaves about three times its size in garbage, which the collector
            // would otherwise keep committed for the whole run; once, at start-up, it goes back.
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        });
    }

    /// <summary>
    /// Makes everything not made yet, the pieces side by side on the thread pool; reports progress
    /// (rising, one call at a time) after each piece and 1 at the end.
    /// </summary>
    public void Prepare(Action<float>? progress = null)
    {
        Task? running;
        lock (_gate) running = _background;
        if (running is not null)
        {
            // A piece that failed there is made again below, where its fault reaches the caller.
            try { running.Wait(); }
            catch (AggregateException) { }
        }
        PrepareNow(progress);
    }

    private void PrepareNow(Action<float>? progress)
    {
        var jobs = new List<Action>();
        lock (_gate)
        {
            foreach (var spec in VehicleCatalogue.Specs)
                if (!_vehicles.ContainsKey(spec)) jobs.Add(() => Vehicle(spec));
            if (_pictures is null) jobs.Add(() => _ = Pictures);
            if (_room is null) jobs.Add(() => _ = Room);
            if (_studio is null) jobs.Add(() => _ = Studio);
        }
        var finished = 0;
        var reporting = new object();
        Parallel.ForEach(jobs, job =>
        {
            job();
            lock (reporting)
            {
                finished++;
                progress?.Invoke(finished / (jobs.Count + 1f));
            }
        });
        progress?.Invoke(1f);
    }

    public VehicleMeshes Vehicle(VehicleSpec spec)
    {
        lock (_gate)
        {
            if (_vehicles.TryGetValue(spec, out var meshes)) return meshes;
        }
        var made = VehicleMeshGenerator.Generate(spec);
        lock (_gate)
        {
            // Another thread may have made it meanwhile: keep the first, so everyone shares one set.
            if (_vehicles.TryGetValue(spec, out var meshes)) return meshes;
            _vehicles[spec] = made;
            return made;
        }
    }

    public RoomMeshes Room
    {
        get
        {
            lock (_gate) if (_room is not null) return _room;
            var made = RoomMeshGenerator.Generate();
            lock (_gate) return _room ??= made;
        }
    }

    public StudioMeshes Studio
    {
        get
        {
            lock (_gate) if (_studio is not null) return _studio;
            var made = StudioMeshGenerator.Generate();
            lock (_gate) return _studio ??= made;
        }
    }

    public ContentPictures Pictures
    {
        get
        {
            lock (_gate) if (_pictures is not null) return _pictures;
            var made = ContentPictures.Create();
            lock (_gate) return _pictures ??= made;
        }
    }

    /// <summary>A feature menu picture, painted the first time it is asked for and kept.</summary>
    public Texture2D FeaturePicture(FeatureIcon icon, bool available)
    {
        lock (_gate)
        {
            if (_featureIcons.TryGetValue((icon, available), out var painted)) return painted;
        }
        var made = FeatureIcons.Paint(icon, available);
        lock (_gate)
        {
            if (_featureIcons.TryGetValue((icon, available), out var painted)) return painted;
            _featureIcons[(icon, available)] = made;
            return made;
        }
    }
}
