using System.Collections.Concurrent;
using Trundex.Content.Imaging;
using Trundex.Content.Rooms;
using Trundex.Content.Studio;
using Trundex.Content.Vehicles;
using Trundex.Engine.Rendering;

namespace Trundex.Content;

/// <summary>
/// Generated content, made once and kept: the catalogue's vehicle meshes, the room, the studio
/// and the pictures. Each piece is made the first time it is asked for; <see cref="Prepare"/> and
/// <see cref="PrepareShowroom"/> make pieces ahead, on a worker thread if called from one, and
/// report 0..1 as they go, so that building scene objects on the main thread afterwards only
/// takes what is here. Safe to use from several threads; no piece is ever made twice.
/// </summary>
public sealed class ContentStore
{
    private readonly object _gate = new();
    private readonly ConcurrentDictionary<VehicleSpec, MadeOnce<VehicleMeshes>> _vehicles = new();
    private readonly Dictionary<VehicleSpec, Task<VehicleMeshes>> _vehiclesInBackground = new();
    private readonly ContentPictures _pictures = new();
    private readonly MadeOnce<RoomMeshes> _room = new(RoomMeshGenerator.Generate);
    private readonly MadeOnce<StudioMeshes> _studio = new(StudioMeshGenerator.Generate);
    private readonly Dictionary<(FeatureIcon, bool), Texture2D> _featureIcons = new();
    private Task? _background;

    /// <summary>True when everything <see cref="Prepare"/> makes is made.</summary>
    public bool IsPrepared => Everything().All(p => p.IsMade);

    /// <summary>
    /// Starts making, on the thread pool, what the menu shows first (the showroom with the catalogue's
    /// first vehicle) and, unless the run starts past it, the opening's logo; returns at once: at
    /// start-up, while the window opens. The rest is made when a scene asks for it.
    /// </summary>
    public void StartPreparing(bool opening = true)
    {
        lock (_gate) _background ??= Task.Run(() =>
        {
            var first = Showroom(VehicleCatalogue.Specs[0]);
            if (opening) first.Add(_pictures.LogoPiece);
            Make(first, null);
        });
    }

    /// <summary>
    /// Makes everything not made yet, the pieces side by side on the thread pool; reports progress
    /// (rising, one call at a time) after each piece and 1 at the end. A piece being made on another
    /// thread is waited for.
    /// </summary>
    public void Prepare(Action<float>? progress = null) => Make(Everything(), progress);

    /// <summary>Makes what a showroom with <paramref name="shown"/> on its podium needs (the studio, its pictures, that vehicle); reports as <see cref="Prepare"/>.</summary>
    public void PrepareShowroom(VehicleSpec shown, Action<float>? progress = null) => Make(Showroom(shown), progress);

    public VehicleMeshes Vehicle(VehicleSpec spec) => VehiclePiece(spec).Value;

    public bool IsVehicleMade(VehicleSpec spec) => _vehicles.TryGetValue(spec, out var piece) && piece.IsMade;

    /// <summary>The vehicle's meshes, made on the thread pool unless they are made already; every caller asking for one vehicle shares one task.</summary>
    public Task<VehicleMeshes> VehicleInBackground(VehicleSpec spec)
    {
        var piece = VehiclePiece(spec);
        if (piece.IsMade) return Task.FromResult(piece.Value);
        lock (_gate)
        {
            // A making that failed is tried again by the next caller.
            if (_vehiclesInBackground.TryGetValue(spec, out var running) && !running.IsFaulted) return running;
            var started = Task.Run(() => piece.Value);
            _vehiclesInBackground[spec] = started;
            return started;
        }
    }

    /// <summary>
    /// Until disposed, content this thread asks for that is not made yet is made for the look and not
    /// kept: for building scenes aside only to look at them, so what they made goes with the look.
    /// </summary>
    public IDisposable LookOnly(ContentLook look) => MadeOnce.Look(look);

    public RoomMeshes Room => _room.Value;

    public StudioMeshes Studio => _studio.Value;

    /// <summary>The pictures; each is painted the first time it is asked for, unless a preparation painted it before.</summary>
    public ContentPictures Pictures => _pictures;

    /// <summary>A feature menu picture, painted the first time it is asked for and kept.</summary>
    public Texture2D FeaturePicture(FeatureIcon icon, bool available)
    {
        lock (_gate)
        {
            if (_featureIcons.TryGetValue((icon, available), out var painted)) return painted;
        }
        if (MadeOnce.Current is { } look) return look.Hold((icon, available), () => FeatureIcons.Paint(icon, available));
        var made = FeatureIcons.Paint(icon, available);
        lock (_gate)
        {
            if (_featureIcons.TryGetValue((icon, available), out var painted)) return painted;
            _featureIcons[(icon, available)] = made;
            return made;
        }
    }

    private MadeOnce<VehicleMeshes> VehiclePiece(VehicleSpec spec) =>
        _vehicles.GetOrAdd(spec, static s => new MadeOnce<VehicleMeshes>(() => VehicleMeshGenerator.Generate(s)));

    private List<MadeOnce> Showroom(VehicleSpec shown) => [_studio, .. _pictures.Showroom, VehiclePiece(shown)];

    private List<MadeOnce> Everything() =>
        [.. VehicleCatalogue.Specs.Select(VehiclePiece), .. _pictures.All, _room, _studio];

    private static void Make(IReadOnlyList<MadeOnce> pieces, Action<float>? progress)
    {
        var jobs = pieces.Where(p => !p.IsMade).ToList();
        var finished = 0;
        var reporting = new object();
        Parallel.ForEach(jobs, job =>
        {
            job.Make();
            lock (reporting)
            {
                finished++;
                progress?.Invoke(finished / (jobs.Count + 1f));
            }
        });
        progress?.Invoke(1f);
    }
}
