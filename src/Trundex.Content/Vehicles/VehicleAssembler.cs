using Trundex.Engine.Core;
using Trundex.Engine.Platform;

namespace Trundex.Content.Vehicles;

/// <summary>
/// On a vehicle's root built before its meshes were made: asks for them to be made on the thread
/// pool once the root is active, and adds the parts in the first frame after they are ready. A
/// making that fails is logged once and leaves the root empty. Until the parts are in place a host
/// on game time of its own (a script) holds its clock, so it meets the vehicle at the same game
/// time however long the making takes on the machine.
/// </summary>
public sealed class VehicleAssembler : Component, IPlatformPreparation
{
    private Task<VehicleMeshes>? _making;
    private PlatformPreparations? _preparations;

    public VehicleSpec? Spec { get; set; }

    public ContentStore? Store { get; set; }

    /// <summary>True once the parts are in place.</summary>
    public bool IsAssembled { get; private set; }

    /// <summary>While the making runs for a vehicle that is shown (a hidden one holds nothing: it adds its parts when shown again).</summary>
    public bool IsWaiting => _making is not null && IsRunning;

    public override void Update()
    {
        if (Spec is null || Store is null) return;
        if (_making is null)
        {
            _making = Store.VehicleInBackground(Spec);
            _preparations = Runtime.Services.Find<PlatformPreparations>();
            _preparations?.Add(this);
        }
        if (!_making.IsCompleted) return;
        if (_making.IsCompletedSuccessfully)
        {
            VehicleFactory.AddParts(Runtime, Object, _making.Result, Store.Pictures);
            IsAssembled = true;
        }
        else Runtime.Log.Fault($"Making the meshes of {Spec.DisplayName}", _making.Exception!.GetBaseException());
        Enabled = false;
        _preparations?.Remove(this);
    }

    protected override void OnDestroyed() => _preparations?.Remove(this);
}
